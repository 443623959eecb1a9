namespace Pivra.Bench;

/// <summary>The values one figure took over a suite's rounds; figures are reported by median with min and max.</summary>
public sealed class Samples
{
    private readonly List<double> _values = new();

    public Samples() { }

    public Samples(IEnumerable<double> values) => _values.AddRange(values);

    public int Count => _values.Count;

    public IReadOnlyList<double> Values => _values;

    public void Add(double value) => _values.Add(value);

    public double Median
    {
        get
        {
            if (_values.Count == 0) return double.NaN;
            var sorted = _values.Order().ToArray();
            int mid = sorted.Length / 2;
            return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
        }
    }

    public double Min => _values.Count == 0 ? double.NaN : _values.Min();
    public double Max => _values.Count == 0 ? double.NaN : _values.Max();

    /// <summary>Each value scaled (unit changes such as jobs/s to Mjobs/s).</summary>
    public Samples Scaled(double factor) => new(_values.Select(v => v * factor));

    /// <summary>Runs <paramref name="measure"/> <paramref name="rounds"/> times and keeps each result.</summary>
    public static Samples Of(int rounds, Func<double> measure)
    {
        var s = new Samples();
        for (int i = 0; i < rounds; i++) s.Add(measure());
        return s;
    }

    /// <summary>
    /// Ours and the anchor measured in turn, round after round, so that a change in the machine's
    /// load during the run reaches both alike.
    /// </summary>
    public static (Samples Ours, Samples Anchor) Alternating(int rounds, Func<double> ours, Func<double> anchor)
    {
        var (o, a) = (new Samples(), new Samples());
        for (int i = 0; i < rounds; i++)
        {
            o.Add(ours());
            a.Add(anchor());
        }
        return (o, a);
    }
}
