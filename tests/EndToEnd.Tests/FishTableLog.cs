using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Pivra.EndToEnd.Tests;

/// <summary>What a program told about the fish table in its "fish: …" and "hall: …" lines.</summary>
public sealed partial class FishTableLog(string output)
{
    private readonly string[] _lines = output.Split('\n');

    /// <summary>"fish: at the table T seat S chips C fish a,b,c": the seat, the chips and the fish on entry.</summary>
    public (int Seat, long Chips, int[] Fish) Entry()
    {
        var m = First(AtTable());
        var fish = m.Groups[3].Value.Length == 0 ? [] : m.Groups[3].Value.Split(',').Select(int.Parse).ToArray();
        return (int.Parse(m.Groups[1].Value), long.Parse(m.Groups[2].Value), fish);
    }

    /// <summary>Own shots as "fish: shot ID cost B chips C", in order.</summary>
    public IReadOnlyList<(long Id, long Cost, long Chips)> OwnShots() =>
        All(OwnShot()).Select(m => (long.Parse(m.Groups[1].Value), long.Parse(m.Groups[2].Value), long.Parse(m.Groups[3].Value))).ToList();

    /// <summary>Shots of other seats as "fish: seat S shot ID".</summary>
    public IReadOnlyList<(int Seat, long Id)> OtherShots() =>
        All(OtherShot()).Select(m => (int.Parse(m.Groups[1].Value), long.Parse(m.Groups[2].Value))).ToList();

    /// <summary>Catches as "fish: caught fish F by seat S reward R chips C".</summary>
    public IReadOnlyList<(int Fish, int Seat, long Reward, long Chips)> Catches() =>
        All(Caught()).Select(m => (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), long.Parse(m.Groups[3].Value), long.Parse(m.Groups[4].Value))).ToList();

    /// <summary>What own bullets that touched no fish gave back, as "fish: refund R for shot ID".</summary>
    public long Refunded() => All(Refund()).Sum(m => long.Parse(m.Groups[1].Value));

    /// <summary>The fish ids seen: those at the table on entry and every one that swam in, up to the first line holding <paramref name="until"/>.</summary>
    public ISet<int> FishSeen(string? until = null)
    {
        var seen = new HashSet<int>(Entry().Fish);
        foreach (var line in _lines)
        {
            if (until is not null && line.Contains(until, StringComparison.Ordinal)) break;
            if (Spawned().Match(line) is { Success: true } m) seen.Add(int.Parse(m.Groups[1].Value));
        }
        return seen;
    }

    /// <summary>"hall: back from the game module with chips C": what the hall shows after play.</summary>
    public long HallChipsAfterPlay() => long.Parse(First(BackInHall()).Groups[1].Value);

    private Match First(Regex pattern) =>
        All(pattern).FirstOrDefault() ?? throw new Xunit.Sdk.XunitException("no line matches " + pattern + " in:\n" + string.Join('\n', _lines.TakeLast(40)));

    private IEnumerable<Match> All(Regex pattern) => _lines.Select(l => pattern.Match(l)).Where(m => m.Success);

    /// <summary>The chips the server's database holds for the account of that nickname.</summary>
    public static long ChipsInDatabase(string serverData, string nickname)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(serverData, "accounts.db"), Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT chips FROM accounts WHERE nickname = $nickname;";
        command.Parameters.AddWithValue("$nickname", nickname);
        return Convert.ToInt64(command.ExecuteScalar() ?? throw new Xunit.Sdk.XunitException("no account " + nickname));
    }

    /// <summary>The nickname the hall showed ("hall: …" lines do not carry it; the table's seat card line does).</summary>
    public string Nickname() => First(Player()).Groups[1].Value;

    [GeneratedRegex(@"fish: (?:back )?at the table \d+ seat (\d+) chips (\d+) fish ([\d,]*)")]
    private static partial Regex AtTable();

    [GeneratedRegex(@"fish: shot (\d+) cost (\d+) chips (\d+)")]
    private static partial Regex OwnShot();

    [GeneratedRegex(@"fish: seat (\d+) shot (\d+)")]
    private static partial Regex OtherShot();

    [GeneratedRegex(@"fish: refund (\d+) for shot \d+")]
    private static partial Regex Refund();

    [GeneratedRegex(@"fish: caught fish (\d+) by seat (\d+) reward (\d+) chips (\d+)")]
    private static partial Regex Caught();

    [GeneratedRegex(@"fish: fish (\d+) kind \d+")]
    private static partial Regex Spawned();

    [GeneratedRegex(@"hall: back from the game module with chips (\d+)")]
    private static partial Regex BackInHall();

    [GeneratedRegex(@"fish: player (\S+) sat down")]
    private static partial Regex Player();
}
