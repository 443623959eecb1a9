using System.Globalization;

namespace Pivra.Developer;

/// <summary>One function's samples: where it was the running one (self) and where it was anywhere on the stack (total).</summary>
internal readonly record struct FunctionTime(string Name, int Self, int Total);

/// <summary>One bar of the flame view: a call path's samples, <paramref name="Depth"/> frames above the root, starting <paramref name="Start"/> samples in.</summary>
internal readonly record struct FlameBar(string Name, int Depth, int Start, int Samples);

/// <summary>
/// Sampled stacks in the folded form flame-graph tools read: one "root;caller;callee count" line
/// a stack. Counts a function once a sample even when it recurses.
/// </summary>
internal sealed class FoldedStacks
{
    private readonly List<(string[] Frames, int Count)> _stacks;

    private FoldedStacks(List<(string[] Frames, int Count)> stacks)
    {
        _stacks = stacks;
        Samples = stacks.Sum(s => s.Count);
    }

    public static readonly FoldedStacks Empty = new([]);

    public int Samples { get; }

    public IReadOnlyList<(string[] Frames, int Count)> Stacks => _stacks;

    /// <summary>Reads "stack count" lines; a line that is not one throws <see cref="FormatException"/> naming it.</summary>
    public static FoldedStacks Parse(string text)
    {
        var stacks = new List<(string[], int)>();
        var number = 0;
        foreach (var line in text.Split('\n'))
        {
            number++;
            var trimmed = line.TrimEnd('\r');
            if (trimmed.Length == 0) continue;
            var space = trimmed.LastIndexOf(' ');
            if (space <= 0 || !int.TryParse(trimmed.AsSpan(space + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count <= 0)
                throw new FormatException($"line {number} is not \"stack count\": {trimmed}");
            var frames = trimmed[..space].Split(';');
            if (frames.Any(f => f.Length == 0)) throw new FormatException($"line {number} has an empty frame: {trimmed}");
            stacks.Add((frames, count));
        }
        return new FoldedStacks(stacks);
    }

    public string Text() => string.Join("\n", _stacks.Select(s => string.Join(';', s.Frames) + " " + s.Count.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Every function with its self and total samples, the most self time first.</summary>
    public List<FunctionTime> Functions()
    {
        var self = new Dictionary<string, int>(StringComparer.Ordinal);
        var total = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (frames, count) in _stacks)
        {
            self[frames[^1]] = self.GetValueOrDefault(frames[^1]) + count;
            foreach (var name in frames.Distinct(StringComparer.Ordinal)) total[name] = total.GetValueOrDefault(name) + count;
        }
        return total
            .Select(t => new FunctionTime(t.Key, self.GetValueOrDefault(t.Key), t.Value))
            .OrderByDescending(f => f.Self).ThenByDescending(f => f.Total).ThenBy(f => f.Name, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The flame view's bars: equal call paths merged, children in name order left to right.</summary>
    public List<FlameBar> Bars()
    {
        var root = new Node("");
        foreach (var (frames, count) in _stacks)
        {
            var node = root;
            foreach (var name in frames)
            {
                if (!node.Children.TryGetValue(name, out var child)) node.Children[name] = child = new Node(name);
                child.Samples += count;
                node = child;
            }
        }
        var bars = new List<FlameBar>();
        Lay(root, -1, 0, bars);
        return bars;
    }

    private static void Lay(Node node, int depth, int start, List<FlameBar> bars)
    {
        if (depth >= 0) bars.Add(new FlameBar(node.Name, depth, start, node.Samples));
        foreach (var child in node.Children.Values)
        {
            Lay(child, depth + 1, start, bars);
            start += child.Samples;
        }
    }

    private sealed class Node(string name)
    {
        public string Name { get; } = name;
        public int Samples { get; set; }
        public SortedDictionary<string, Node> Children { get; } = new(StringComparer.Ordinal);
    }
}
