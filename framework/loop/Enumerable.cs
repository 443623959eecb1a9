namespace ioframework;

/// <summary>Collection utilities of the framework.</summary>
public static class Enumerable
{
    /// <summary>True for an absent sequence, a sized collection of count 0, or a sequence that yields nothing.</summary>
    public static bool IsNullOrEmpty<T>(this IEnumerable<T>? enumerable)
    {
        switch (enumerable)
        {
            case null: return true;
            case ICollection<T> c: return c.Count == 0;
            case IReadOnlyCollection<T> r: return r.Count == 0;
            case System.Collections.ICollection n: return n.Count == 0;
        }
        using var e = enumerable.GetEnumerator();
        return !e.MoveNext();
    }

    /// <summary>Appends each present, non-empty range to <paramref name="source"/>, in order.</summary>
    public static void AddRanges<T>(this List<T> source, params IEnumerable<T>?[]? ranges)
    {
        if (ranges == null || ranges.Length == 0)
            return;
        foreach (var range in ranges)
        {
            if (range == null)
                continue;
            var array = range as T[] ?? System.Linq.Enumerable.ToArray(range);
            if (array.Length != 0)
                source.AddRange(array);
        }
    }

    /// <summary>A key chosen uniformly; an empty dictionary fails with "Empty dictinary.".</summary>
    public static TKey RandomKey<TKey, TValue>(this IDictionary<TKey, TValue> dict)
    {
        if (dict.Count == 0)
            throw new InvalidOperationException("Empty dictinary.");
        return System.Linq.Enumerable.ElementAt(dict.Keys, new Random().Next(dict.Count));
    }

    /// <summary>A value chosen uniformly; an empty dictionary yields the default value.</summary>
    public static TValue? RandomValue<TKey, TValue>(this IDictionary<TKey, TValue> dict)
    {
        if (dict.Count == 0)
            return default;
        return System.Linq.Enumerable.ElementAt(dict.Values, new Random().Next(dict.Count));
    }

    /// <summary>Lazily copies the values when first stepped, then yields each once in random order.</summary>
    public static IEnumerable<TValue> RandomValues<TKey, TValue>(this IDictionary<TKey, TValue> dict)
    {
        var values = new List<TValue>(dict.Values);
        var random = new Random();
        while (values.Count > 0)
        {
            int i = random.Next(values.Count);
            yield return values[i];
            values.RemoveAt(i);
        }
    }
}
