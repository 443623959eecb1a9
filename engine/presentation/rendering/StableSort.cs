namespace PivraEngine;

/// <summary>An insertion sort that keeps equal items in their order (cameras of one depth, canvases of
/// one sorting order draw in the order they were enabled, frame after frame) and allocates nothing.</summary>
internal static class StableSort
{
    public static void Sort<T>(List<T> list, Func<T, float> key, bool descending = false)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var k = key(item);
            var j = i - 1;
            while (j >= 0 && (descending ? key(list[j]) < k : key(list[j]) > k))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
