namespace Pivra.Bench;

/// <summary>
/// Collects figures measured beside their anchors and prints them: a table while the suite runs
/// (median, then min–max over the rounds), then one closing line per figure,
/// "bench SUITE.FIGURE ours=V anchor=V ratio=R" with the medians, where R &gt; 1 always means ours
/// is better.
/// </summary>
public sealed class BenchReport(string suite)
{
    private readonly List<(string Figure, double Ours, double Anchor, double Ratio)> _rows = new();

    /// <summary>A figure where more is better (throughput): ratio = ours / anchor, by median.</summary>
    public void HigherIsBetter(string figure, Samples ours, Samples anchor, string unit) =>
        Add(figure, ours, anchor, Ratio(ours.Median, anchor.Median), unit);

    /// <summary>A figure where less is better (time, bytes): ratio = anchor / ours, by median.</summary>
    public void LowerIsBetter(string figure, Samples ours, Samples anchor, string unit) =>
        Add(figure, ours, anchor, Ratio(anchor.Median, ours.Median), unit);

    /// <summary>
    /// A figure where more is better, measured in interleaved rounds (ours, anchor, ours, anchor…):
    /// the ratio is the median of the rounds' own ratios, printed with their range.
    /// </summary>
    public void HigherIsBetterInterleaved(string figure, Samples ours, Samples anchor, string unit) =>
        AddInterleaved(figure, ours, anchor, (o, a) => Ratio(o, a), unit);

    /// <summary>A figure where less is better, measured in interleaved rounds: the median of the rounds' ratios anchor / ours.</summary>
    public void LowerIsBetterInterleaved(string figure, Samples ours, Samples anchor, string unit) =>
        AddInterleaved(figure, ours, anchor, (o, a) => Ratio(a, o), unit);

    /// <summary>A single measurement on each side (a budget, a count found by search).</summary>
    public void HigherIsBetter(string figure, double ours, double anchor, string unit) =>
        HigherIsBetter(figure, new Samples([ours]), new Samples([anchor]), unit);

    public void LowerIsBetter(string figure, double ours, double anchor, string unit) =>
        LowerIsBetter(figure, new Samples([ours]), new Samples([anchor]), unit);

    /// <summary>A line of context in the table, not a figure (a machine limit's own value, a note).</summary>
    public static void Note(string text) => Console.WriteLine($"  {text}");

    private static double Ratio(double better, double worse) =>
        worse == 0 ? (better == 0 ? 1 : double.PositiveInfinity) : better / worse;

    private void Add(string figure, Samples ours, Samples anchor, double ratio, string unit)
    {
        _rows.Add((figure, ours.Median, anchor.Median, ratio));
        Console.WriteLine($"  {figure,-34} ours {Cell(ours),-30} anchor {Cell(anchor),-30} {unit,-10} ratio {Format(ratio)}");
    }

    private void AddInterleaved(string figure, Samples ours, Samples anchor, Func<double, double, double> ratio, string unit)
    {
        var rounds = Math.Min(ours.Count, anchor.Count);
        if (rounds == 0)
        {
            Add(figure, ours, anchor, double.NaN, unit);
            return;
        }
        var ratios = new Samples(Enumerable.Range(0, rounds).Select(i => ratio(ours.Values[i], anchor.Values[i])));
        _rows.Add((figure, ours.Median, anchor.Median, ratios.Median));
        Console.WriteLine($"  {figure,-34} ours {Cell(ours),-30} anchor {Cell(anchor),-30} {unit,-10} ratio {Cell(ratios)} over {rounds} interleaved rounds");
    }

    private static string Cell(Samples s) =>
        s.Count > 1 ? $"{Format(s.Median)} [{Format(s.Min)}–{Format(s.Max)}]" : Format(s.Median);

    public void PrintClosingLines()
    {
        foreach (var row in _rows)
            Console.WriteLine($"bench {suite}.{row.Figure} ours={Format(row.Ours)} anchor={Format(row.Anchor)} ratio={Format(row.Ratio)}");
    }

    public static string Format(double v) =>
        double.IsInfinity(v) ? "inf" : double.IsNaN(v) ? "n/a" : Math.Abs(v) >= 100 ? v.ToString("0") : v.ToString("0.###");
}
