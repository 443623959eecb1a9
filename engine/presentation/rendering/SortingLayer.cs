namespace PivraEngine;

/// <summary>Named sorting layers drawn in the order they were added; "Default" is always first.</summary>
public static class SortingLayer
{
    private static readonly List<string> _names = new() { "Default" };
    private static readonly object _lock = new();

    /// <summary>Adds a layer after the existing ones (nothing happens if it exists).</summary>
    public static void Add(string name)
    {
        lock (_lock)
            if (!string.IsNullOrEmpty(name) && !_names.Contains(name)) _names.Add(name);
    }

    /// <summary>The drawing position of a layer; unknown names draw with "Default".</summary>
    public static int GetLayerValueFromName(string name)
    {
        lock (_lock)
        {
            var i = _names.IndexOf(name);
            return i < 0 ? 0 : i;
        }
    }

    /// <summary>The sorting layers' names in drawing order, "Default" first.</summary>
    public static string[] layers { get { lock (_lock) return _names.ToArray(); } }
}
