using System.Globalization;
using PivraEngine;

namespace PivraToolkit;

/// <summary>
/// Reads the emoji table asset: UTF-8 lines; everything up to and including the first non-empty
/// line is the header; after it every non-empty line is tab-separated fields, field 1 the code
/// (brackets included) and fields 3, 4, 5 the cell's x, y and size. Numbers are read the same on
/// every device (invariant culture, '.' as the decimal point).
/// </summary>
public static class EmojiTable
{
    /// <summary>
    /// Adds every good line to <paramref name="into"/>. A line with fewer than six fields or with a
    /// field 3 to 5 that is not a number is skipped with a warning naming it; the lines after it
    /// still count, so one bad line loses one emoji and not the rest of the table.
    /// </summary>
    public static void Fill(string text, Dictionary<string, EmojiInfo> into, string tableName)
    {
        var lines = text.Split('\n');
        var headerSeen = false;
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            if (!headerSeen)
            {
                headerSeen = line.Trim().Length > 0;
                continue;
            }
            if (line.Trim().Length == 0) continue;
            var fields = line.Split('\t');
            if (fields.Length < 6)
            {
                Debug.LogWarning($"Emoji table '{tableName}' line {n + 1}: {fields.Length} fields where 6 are needed; the line is skipped");
                continue;
            }
            if (!Number(fields[3], out var x) || !Number(fields[4], out var y) || !Number(fields[5], out var size))
            {
                Debug.LogWarning($"Emoji table '{tableName}' line {n + 1}: x, y and size must be numbers; the line is skipped");
                continue;
            }
            into[fields[1]] = new EmojiInfo { x = x, y = y, size = size, len = 0 };
        }
    }

    private static bool Number(string field, out float value) =>
        float.TryParse(field.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
