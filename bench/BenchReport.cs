namespace Pivra.Bench;

/// <summary>
/// Collects figures measured beside their anchors and prints them: a table while the suite runs,
/// then one closing line per figure, "bench SUITE.FIGURE ours=V anchor=V ratio=R", where R &gt; 1
/// always means ours is better.
/// </summary>
public sealed class BenchReport(string suite)
{
    private readonly List<(string Figure, double Ours, double Anchor, double Ratio, string Unit)> _rows = new();

    /// <summary>A figure where more is better (throughput): ratio = ours / anchor.</summary>
    public void HigherIsBetter(string figure, double ours, double anchor, string unit) =>
        Add(figure, ours, anchor, anchor == 0 ? double.PositiveInfinity : ours / anchor, unit);

    /// <summary>A figure where less is better (time, bytes): ratio = anchor / ours.</summary>
    public void LowerIsBetter(string figure, double ours, double anchor, string unit) =>
        Add(figure, ours, anchor, ours == 0 ? double.PositiveInfinity : anchor / ours, unit);

    private void Add(string figure, double ours, double anchor, double ratio, string unit)
    {
        _rows.Add((figure, ours, anchor, ratio, unit));
        Console.WriteLine($"  {figure,-32} ours {Format(ours),14} {unit,-10} anchor {Format(anchor),14}  ratio {Format(ratio)}");
    }

    public void PrintClosingLines()
    {
        foreach (var row in _rows)
            Console.WriteLine($"bench {suite}.{row.Figure} ours={Format(row.Ours)} anchor={Format(row.Anchor)} ratio={Format(row.Ratio)}");
    }

    private static string Format(double v) =>
        double.IsInfinity(v) ? "inf" : v >= 100 ? v.ToString("0") : v.ToString("0.###");
}
