namespace Pivra.LoadBots;

/// <summary>Whether a process's memory stayed flat over a run, from samples taken at even intervals.</summary>
public static class MemoryTrend
{
    /// <summary>
    /// The first third is warm-up. Flat when the median of the last third is at most
    /// <paramref name="slackMiB"/> (or a tenth, whichever is more) above the median of the middle third.
    /// </summary>
    public static (bool Flat, double Middle, double Last) Judge(IReadOnlyList<double> samplesMiB, double slackMiB = 16)
    {
        if (samplesMiB.Count < 6) throw new ArgumentException("at least six samples are needed to judge a trend");
        var third = samplesMiB.Count / 3;
        var middle = Median(samplesMiB.Skip(third).Take(third));
        var last = Median(samplesMiB.Skip(samplesMiB.Count - third));
        return (last <= middle + Math.Max(slackMiB, middle / 10), middle, last);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
