namespace Pivra.Server.Core;

/// <summary>The numbers one table plays by; the server builds them from <see cref="DemoServerOptions"/>.</summary>
internal sealed record TableRules
{
    public const float Width = 1280;
    public const float Height = 720;

    /// <summary>What hits pay back per chip bet on them, on average (0.96 = 96%).</summary>
    public double ReturnToPlayer { get; init; } = 0.96;

    /// <summary>The steady rate one seat may fire at, and the shots it may fire at once before that rate applies.</summary>
    public double ShotsPerSecond { get; init; } = 10;
    public int ShotBurst { get; init; } = 10;

    /// <summary>Cannon turns one seat may report per second (the rest are refused).</summary>
    public double AimsPerSecond { get; init; } = 20;

    public float BulletSpeed { get; init; } = 700;
    public float BulletRadius { get; init; } = 10;

    /// <summary>Milliseconds a bullet flies; one that touched no fish by then is refunded.</summary>
    public uint BulletLifetime { get; init; } = 6000;

    /// <summary>Milliseconds between two spawns (a spawn is one fish or a group).</summary>
    public uint SpawnInterval { get; init; } = 700;

    /// <summary>Fish on the table at most; no spawn adds more.</summary>
    public int MaxFish { get; init; } = 40;

    /// <summary>Milliseconds between two waves; 0 turns waves off.</summary>
    public uint WaveInterval { get; init; } = 120_000;

    /// <summary>Milliseconds a wave's sweep lasts, with no fish, before its formation swims in.</summary>
    public uint WavePause { get; init; } = 4000;

    /// <summary>The bets a game's table takes: 1, 2 and 5 times the powers of ten within its range, and both ends.</summary>
    public IReadOnlyList<long> BetLevelsOf(GameInfo game)
    {
        var levels = new SortedSet<long> { game.MinCost, game.MaxCost };
        for (long power = 1; power <= game.MaxCost && power < long.MaxValue / 10; power *= 10)
            foreach (var level in new[] { power, 2 * power, 5 * power })
                if (level >= game.MinCost && level <= game.MaxCost) levels.Add(level);
        return levels.ToList();
    }
}
