/*
 * Feeds MemoryReturn a series of connection counts and checks at which looks it runs a full
 * collection, using its log lines as the signal and the runtime's own counter as proof.
 */
namespace Pivra.Server.Tests;

public class MemoryReturnTests
{
    /// <summary>Looks as the sweep makes them: the connections open now and the most open at once since the last look.</summary>
    public static TheoryData<string, (int Open, int Highest)[], int[]> Looks => new()
    {
        { "players coming and going, 250 at most leaving", [(300, 300), (200, 310), (100, 250), (60, 120)], [] },
        { "a flood opened and closed between two looks", [(1, 1), (1, 1001)], [1] },
        { "connections falling over several looks", [(1000, 1000), (800, 1000), (744, 800)], [2] },
        { "the highest counts again from the collection", [(1000, 1000), (0, 1000), (200, 200), (0, 200), (300, 300), (44, 300)], [1, 5] },
    };

    /// <summary>
    /// In the third case 1000 - 800 = 200 is too little and 1000 - 744 = 256 is just enough, at
    /// index 2. In the fourth, the collection at index 1 resets the peak, so 200 - 0 does not count
    /// but 300 - 44 = 256 does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Looks))]
    public void A_full_collection_runs_once_the_connections_fell_by_256_from_their_highest_since_the_last_one(string _, (int Open, int Highest)[] looks, int[] collectedAt)
    {
        var log = new LogLines();
        var memory = new MemoryReturn(log);
        var collected = new List<int>();
        for (var i = 0; i < looks.Length; i++)
        {
            var gen2 = GC.CollectionCount(2);
            memory.Look(looks[i].Open, looks[i].Highest);
            // Each collection logs one line, so more lines than noted collections means that this
            // look ran one.
            if (log.All.Count > collected.Count)
            {
                collected.Add(i);
                Assert.True(GC.CollectionCount(2) > gen2);
            }
        }

        Assert.Equal(collectedAt, collected);
        Assert.All(log.All, l => Assert.Matches(@"^Info Demo server: \d+ connections fewer than at the peak of \d+; a full collection in \d+ ms took the committed heap from [\d.]+ to [\d.]+ MiB$", l));
    }
}
