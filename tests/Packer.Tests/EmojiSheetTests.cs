/*
 * Checks how an .emoji source becomes a texture and a tab-separated table of cells. Two tests go
 * through a whole package build in a PackFixture, one reading the bundle back and one expecting a
 * reported problem. The last calls EmojiSheet.Build directly to check number formatting. All but
 * some of the bad-source cases draw on the font at EmojiFont, so it must be installed at that
 * path.
 */
using System.Globalization;
using System.Text;
using PivraEngine;
using SkiaSharp;

namespace Pivra.Packer.Tests;

/// <summary>The emoji sheet drawn from the Debian colour emoji font, and its table.</summary>
public sealed class EmojiSheetTests
{
    private const string EmojiFont = "/usr/share/fonts/truetype/noto/NotoColorEmoji.ttf";

    /// <summary>
    /// The emoji argument is the inside of a JSON object, already quoted, such as "[a]": "1F604".
    /// With the $$ prefix single braces are literal and only double ones insert a value.
    /// </summary>
    private static string Source(string emoji, int cell = 32) =>
        $$"""{ "font": "{{EmojiFont}}", "cell": {{cell}}, "emoji": { {{emoji}} } }""";

    [Fact]
    public void A_packed_sheet_gives_a_power_of_two_texture_whose_table_cells_hold_colour_pictures()
    {
        using var f = new PackFixture();
        // One source file yields two assets in the hall_ui bundle, faces.txt and faces.png, both
        // loaded below.
        File.WriteAllText(f.ContentFile("hall/hall_ui/faces.emoji"),
            Source("\"[smile]\": \"1F604\", \"[heart]\": \"2764 FE0F\", \"[fire]\": \"1F525\", \"[fish]\": \"1F41F\", \"[clover]\": \"1F340\""));
        var report = f.Build();
        Assert.True(report.Ok, string.Join("\n", report.Problems));

        var bundle = f.LoadBundle("hall_ui.abdata");
        var table = bundle.LoadAsset<TextAsset>("assets/hall_ui/faces.txt")!.text;
        var png = bundle.LoadAsset<Texture2D>("assets/hall_ui/faces.png")!.encodedData!;
        using var sheet = SKBitmap.Decode(png);
        Assert.Equal((128, 128), (sheet.Width, sheet.Height)); // three columns of 32 pixels fit in 128
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "pivra-emoji-sheet.png"), png);

        var lines = table.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(EmojiSheet.Header, lines[0]);
        // Table rows must keep the order of the source. Field 1 is the emoji code; fields 3, 4 and
        // 5 are x, y and size as fractions of the sheet.
        Assert.Equal(["[smile]", "[heart]", "[fire]", "[fish]", "[clover]"], lines[1..].Select(l => l.Split('\t')[1]));
        var expectedMain = new Dictionary<string, Func<SKColor, bool>>
        {
            ["[heart]"] = c => c.Red > 180 && c.Green < 90 && c.Blue < 90,
            ["[clover]"] = c => c.Green > c.Red + 40 && c.Green > c.Blue + 40,
            ["[smile]"] = c => c.Red > 200 && c.Green > 150 && c.Blue < 100,
        };
        foreach (var line in lines[1..])
        {
            var fields = line.Split('\t');
            float x = float.Parse(fields[3], CultureInfo.InvariantCulture), y = float.Parse(fields[4], CultureInfo.InvariantCulture);
            var size = float.Parse(fields[5], CultureInfo.InvariantCulture);
            // A 32-pixel cell in a 128-pixel sheet is 32 / 128 = 0.25.
            Assert.Equal(0.25f, size);
            // the cell in pixels, rows counted from the top of the image
            int left = (int)(x * 128), top = 128 - (int)((y + size) * 128);
            var opaque = new List<SKColor>();
            for (var py = top; py < top + 32; py++)
                for (var px = left; px < left + 32; px++)
                    if (sheet.GetPixel(px, py) is { Alpha: > 200 } c) opaque.Add(c);
            // The integer division gives 204, so at least 205 of the 1024 pixels must be nearly
            // opaque. An empty or misplaced cell fails here.
            Assert.True(opaque.Count > 32 * 32 / 5, $"{fields[1]}: the cell holds a picture ({opaque.Count} opaque pixels)");
            if (expectedMain.TryGetValue(fields[1], out var looksRight))
                Assert.True(opaque.Count(looksRight) > opaque.Count / 3, $"{fields[1]} has its colours");
        }
    }

    [Theory]
    [InlineData("{ \"emoji\": { \"[a]\": \"1F604\" } }", "needs \"font\"")]
    [InlineData("{ \"font\": \"" + EmojiFont + "\", \"emoji\": { \"smile\": \"1F604\" } }", "is not an emoji code")]
    [InlineData("{ \"font\": \"" + EmojiFont + "\", \"emoji\": { \"[a]\": \"zz\" } }", "hexadecimal code points")]
    [InlineData("{ \"font\": \"/nowhere/emoji.ttf\", \"emoji\": { \"[a]\": \"1F604\" } }", "is missing")]
    [InlineData("{ \"font\": \"" + EmojiFont + "\", \"emoji\": { \"[a]\": \"41\" , \"[b]\": \"E000\" } }", "has no picture")]
    [InlineData("{ \"font\": ", "not valid JSON")]
    public void A_bad_sheet_source_is_a_problem_named_and_nothing_is_written(string source, string problem)
    {
        using var f = new PackFixture();
        File.WriteAllText(f.ContentFile("hall/hall_ui/faces.emoji"), source);
        var report = f.Build();
        Assert.False(report.Ok);
        // The problem must carry the name of the .emoji source, and one bad sheet must keep its
        // whole bundle from being written.
        Assert.Contains(report.Problems, p => p.File.EndsWith("faces.emoji") && p.Message.Contains(problem));
        Assert.False(File.Exists(f.OutFile("hall_ui.abdata")));
    }

    [Fact]
    public void The_table_numbers_are_written_the_same_under_a_culture_with_a_decimal_comma()
    {
        var saved = CultureInfo.CurrentCulture;
        // German formatting would write 0,375, so a table written with the current culture would
        // fail the comparison below.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var sheet = EmojiSheet.Build(Encoding.UTF8.GetBytes(Source("\"[a]\": \"1F604\", \"[b]\": \"1F602\"", 48)), ".", out var problem);
            Assert.Null(problem);
            // Index 2 is the second emoji, after the header and [a]. With 48-pixel cells in a
            // 128-pixel sheet, x is 48 / 128 = 0.375 and y is 1 - 0.375 = 0.625.
            Assert.Equal("2\t[b]\t1F602\t0.375\t0.625\t0.375", sheet!.Table.Split('\n')[2]);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }
}
