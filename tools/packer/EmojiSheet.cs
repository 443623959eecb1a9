/*
 * Draws a set of emoji into one PNG texture and writes a tab-separated table saying where each
 * picture lies. Build parses the source, has IsCode and Sequence check each entry, picks a grid
 * and a sheet size, then draws each picture and adds its table row in the same loop, so numbers
 * and cells follow the source's order. Add hands both results to a callback or the failure to the
 * report. A problem found at one emoji gives up the whole sheet.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using PivraEngine;
using SkiaSharp;

namespace Pivra.Packer;

/// <summary>
/// Builds an emoji sheet from a ".emoji" source: JSON naming a colour emoji font, the cell size in
/// pixels and the codes with the Unicode sequence each one shows, for example
/// <c>{ "font": "/usr/share/fonts/truetype/noto/NotoColorEmoji.ttf", "cell": 64, "emoji": { "[smile]": "1F604" } }</c>.
/// The pictures are drawn into square cells of one power-of-two texture (entry NAME.png) and the
/// table the emoji text reads goes beside it (NAME.txt): a header line, then per emoji its number,
/// code, sequence and the cell's x, y and size in texture coordinates from the bottom left.
/// </summary>
public static class EmojiSheet
{
    /// <summary>
    /// The column order has to match the chain of Append calls in Build, which writes the rows.
    /// </summary>
    public const string Header = "index\tcode\tsequence\tx\ty\tsize";
    private const int MaxSheet = 4096;

    public sealed record Sheet(byte[] Png, string Table, int Size);

    /// <summary>Adds the sheet and its table under <paramref name="entryPath"/> with .png and .txt.</summary>
    public static void Add(byte[] source, string file, string entryPath, PackReport report, Action<string, BundleAssetType, byte[]> add)
    {
        // A relative font path is resolved against the folder of the source file.
        var sheet = Build(source, Path.GetDirectoryName(file) ?? ".", out var problem);
        if (sheet is null) { report.Problem(file, problem!); return; }
        add(Path.ChangeExtension(entryPath, ".png"), BundleAssetType.Texture, sheet.Png);
        add(Path.ChangeExtension(entryPath, ".txt"), BundleAssetType.Text, Encoding.UTF8.GetBytes(sheet.Table));
    }

    /// <summary>
    /// Gives either a sheet with a null problem, or null with the problem's text. Size is the side
    /// of the square texture in pixels.
    /// </summary>
    public static Sheet? Build(byte[] source, string baseFolder, out string? problem)
    {
        problem = null;
        string fontPath;
        int cell;
        List<(string Code, string Sequence, string Text)> emoji = new();
        try
        {
            using var doc = JsonDocument.Parse(source, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("font", out var font) || font.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("emoji", out var list) || list.ValueKind != JsonValueKind.Object)
            {
                problem = "an emoji sheet source needs \"font\" (a font file) and \"emoji\" (code -> Unicode sequence)";
                return null;
            }
            // Path.Combine drops the base folder when the font path is rooted, so absolute system
            // fonts work as well.
            fontPath = Path.GetFullPath(Path.Combine(baseFolder, font.GetString()!));
            // A missing "cell", or a number that is no whole int such as 64.5, gives 64.
            cell = root.TryGetProperty("cell", out var c) && c.TryGetInt32(out var n) ? n : 64;
            if (cell is < 8 or > 512) { problem = $"cell size {cell} is outside 8 to 512 pixels"; return null; }
            foreach (var item in list.EnumerateObject())
            {
                if (!IsCode(item.Name)) { problem = $"\"{item.Name}\" is not an emoji code (letters and digits in square brackets)"; return null; }
                if (item.Value.ValueKind != JsonValueKind.String || Sequence(item.Value.GetString()!) is not { } text)
                {
                    problem = $"\"{item.Name}\": the sequence must be hexadecimal code points separated by blanks";
                    return null;
                }
                emoji.Add((item.Name, item.Value.GetString()!.Trim(), text));
            }
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
            return null;
        }
        if (emoji.Count == 0) { problem = "the emoji list is empty"; return null; }
        if (!File.Exists(fontPath)) { problem = $"the emoji font {fontPath} is missing (Debian package fonts-noto-color-emoji)"; return null; }

        // The grid is as near to square as it can be, and its rows never outnumber its columns, so
        // a square sheet holds them all. Ten emoji of 64 pixels need 4 columns, 256 pixels, which
        // is the size; seventeen need 5 columns, 320 pixels, and the size doubles on to 512.
        var columns = (int)Math.Ceiling(Math.Sqrt(emoji.Count));
        var size = 1;
        while (size < columns * cell) size *= 2;
        if (size > MaxSheet) { problem = $"{emoji.Count} emoji of {cell} pixels need a sheet over {MaxSheet} pixels"; return null; }

        using var typeface = SKTypeface.FromFile(fontPath);
        if (typeface is null) { problem = $"{fontPath} is not a font SkiaSharp can read"; return null; }
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var table = new StringBuilder(Header).Append('\n');
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { IsAntialias = true })
        using (var skFont = new SKFont(typeface, cell * 0.8f) { Subpixel = true })
        {
            canvas.Clear(SKColors.Transparent);
            for (var i = 0; i < emoji.Count; i++)
            {
                var (code, sequence, text) = emoji[i];
                // Looks up only the first code point of the sequence, so the later ones are not
                // checked. First cannot fail, because Sequence never returns empty text.
                if (!skFont.ContainsGlyphs(text.EnumerateRunes().First().ToString()))
                {
                    problem = $"\"{code}\": the font has no picture for {sequence}";
                    return null;
                }
                int col = i % columns, row = i / columns;
                skFont.MeasureText(text, out var bounds, paint);
                // Shrinks a picture whose longer side is over 92% of the cell but never enlarges
                // one. With a cell of 64 the limit is 58.88 pixels, so bounds 80 wide give a scale
                // of 0.736. Empty bounds divide to infinity, and the scale stays 1.
                var scale = Math.Min(1f, cell * 0.92f / Math.Max(bounds.Width, bounds.Height));
                canvas.Save();
                // The origin moves to the cell's centre before scaling, so the picture shrinks
                // around that point, and the text is drawn with the middle of its bounds there.
                // Restore undoes both steps for the next cell.
                canvas.Translate(col * cell + cell / 2f, row * cell + cell / 2f);
                canvas.Scale(scale);
                canvas.DrawText(text, -bounds.MidX, -bounds.MidY, SKTextAlign.Left, skFont, paint);
                canvas.Restore();
                // Texture coordinates count rows from the bottom of the sheet.
                float x = (float)(col * cell) / size, y = (float)(size - (row + 1) * cell) / size, s = (float)cell / size;
                // Numbers start at 1. With 4 columns of 64 pixels on a 256 sheet, i = 5 lies in
                // column 1, row 1: x is 0.25, y is (256 - 128) / 256 = 0.5 and the size 0.25. The
                // invariant culture keeps the decimal point a '.' on every machine.
                table.Append(i + 1).Append('\t').Append(code).Append('\t').Append(sequence).Append('\t')
                    .Append(x.ToString("R", CultureInfo.InvariantCulture)).Append('\t')
                    .Append(y.ToString("R", CultureInfo.InvariantCulture)).Append('\t')
                    .Append(s.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
            }
        }
        // Taken after the canvas has been disposed, so the drawing is finished when the bitmap is
        // read.
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return new Sheet(png.ToArray(), table.ToString(), size);
    }

    /// <summary>
    /// "[a]" is the shortest code accepted. Allowing only letters and digits inside also keeps tabs
    /// and line breaks out of the table's code column.
    /// </summary>
    private static bool IsCode(string code) =>
        code.Length > 2 && code[0] == '[' && code[^1] == ']' && code[1..^1].All(char.IsAsciiLetterOrDigit);

    /// <summary>
    /// Turns "1F468 200D 1F469" into one string of three code points; null when a part is malformed
    /// or the text holds only blanks.
    /// </summary>
    private static string? Sequence(string hex)
    {
        var text = new StringBuilder();
        foreach (var part in hex.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Eight hex digits from 80000000 up parse as a negative int, hence the lower bound.
            // Surrogates and values over 10FFFF are refused here because ConvertFromUtf32 would
            // throw on them.
            if (!int.TryParse(part, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var cp) || cp is < 0 or > 0x10FFFF || cp is >= 0xD800 and <= 0xDFFF)
                return null;
            text.Append(char.ConvertFromUtf32(cp));
        }
        return text.Length == 0 ? null : text.ToString();
    }
}
