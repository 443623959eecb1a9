namespace Pivra.Server;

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

    /// <summary>Milliseconds a bullet flies before it is spent.</summary>
    public uint BulletLifetime { get; init; } = 6000;

    /// <summary>Milliseconds after its lifetime that a hit from the bullet's flight may still arrive (the trip from the client).</summary>
    public uint LateHitGrace { get; init; } = 2000;

    /// <summary>How far a hit's table time may lie ahead of the server's clock (clients estimate it).</summary>
    public uint ClockSlack { get; init; } = 500;

    /// <summary>Units of slack beyond the fish's and the bullet's radius when a hit is checked.</summary>
    public float HitTolerance { get; init; } = 40;

    /// <summary>Milliseconds between two spawns (a spawn is one fish or a group).</summary>
    public uint SpawnInterval { get; init; } = 700;

    /// <summary>Fish on the table at most; no spawn adds more.</summary>
    public int MaxFish { get; init; } = 40;

    /// <summary>Milliseconds between two waves; 0 turns waves off.</summary>
    public uint WaveInterval { get; init; } = 120_000;

    /// <summary>Milliseconds a wave's sweep lasts, with no fish, before its formation swims in.</summary>
    public uint WavePause { get; init; } = 4000;

    /// <summary>How strongly the catch chance steers the table's running return to its figure (see <see cref="CatchRule"/>).</summary>
    public double SteeringSpan { get; init; } = 400;
}
