/*
 * Tests how a tab-separated emoji table is read into EmojiInfo entries, and when the index shared
 * by the emoji texts is built from one. Read calls the parser directly with a fresh dictionary,
 * while the last test goes through the Rebuild of real labels. That index is static, so it is
 * reset both before and after a test.
 */
using System.Globalization;
using PivraEngine;

namespace PivraToolkit.Tests;

public sealed class EmojiTableTests : TweenTest
{
    public EmojiTableTests() => EmojiText.ResetEmojiIndex();

    public override void Dispose()
    {
        // Without this the index built here would stay in place for later tests, since a built
        // index is not replaced.
        EmojiText.ResetEmojiIndex();
        base.Dispose();
    }

    private Dictionary<string, EmojiInfo> Read(string text)
    {
        var map = new Dictionary<string, EmojiInfo>();
        // The last argument is the name the parser puts in its warnings.
        EmojiTable.Fill(text, map, "table");
        return map;
    }

    /// <summary>
    /// The first line that is not blank is dropped as the header, whatever it holds. A further
    /// column is ignored; a missing column, a decimal comma or NaN costs the line its entry.
    /// </summary>
    [Theory]
    [InlineData("header\n1\t[a]\ta\t0.5\t0.25\t0.125\n", new[] { "[a]" })]
    [InlineData("\n\r\nheader\r\n\r\n1\t[a]\ta\t0.5\t0.25\t0.125\r\n\n2\t[b]\tb\t0\t0\t1\textra\n", new[] { "[a]", "[b]" })]
    [InlineData("1\t[a]\ta\t0.5\t0.25\t0.125\n2\t[b]\tb\t0\t0\t1\n", new[] { "[b]" })] // no header: the first emoji is lost
    [InlineData("header\n1\t[a]\ta\t0.5\t0.25\n2\t[b]\tb\tx\t0\t1\n3\t[c]\tc\t0\t0\t1\n", new[] { "[c]" })] // short and not-a-number lines are skipped
    [InlineData("header\n1\t[a]\ta\t0,5\t0\t1\n2\t[b]\tb\tNaN\t0\t1\n", new string[0])]
    public void Lines_after_the_header_become_entries_and_bad_lines_are_skipped(string table, string[] codes)
    {
        // Both sides are sorted because a dictionary promises no order.
        Assert.Equal(codes.Order(), Read(table).Keys.Order());
    }

    [Fact]
    public void Numbers_read_the_same_under_a_culture_with_a_decimal_comma_and_a_bad_line_is_named_in_a_warning()
    {
        var saved = CultureInfo.CurrentCulture;
        // In German the comma is the decimal sign and the point groups digits, so a culture-bound
        // parse would not read "0.5" as a half.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var map = Read("h\n1\t[a]\ta\t0.5\t0.25\t0.125\t\r\n2\t[b]\tb\t1\n");
            Assert.Equal(new EmojiInfo { x = 0.5f, y = 0.25f, size = 0.125f, len = 0 }, map["[a]"]);
        }
        finally { CultureInfo.CurrentCulture = saved; }
        Assert.Contains(Messages, m => m.Type == LogType.Warning && m.Text.Contains("'table' line 3") && m.Text.Contains("skipped"));
    }

    [Fact]
    public void The_first_text_without_a_table_leaves_the_index_unbuilt_and_the_next_one_with_a_table_builds_it_once()
    {
        var font = FontLoader.FromFile("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc")!;
        EmojiText Label(TextAsset? table)
        {
            var go = new GameObject("Label");
            go.AddComponent<RectTransform>().sizeDelta = new Vector2(400, 100);
            var t = go.AddComponent<EmojiText>();
            t.font = font;
            t.Emoji = table;
            t.text = "[a]";
            return t;
        }

        // A missing table must not leave an empty index behind, or the next label's table would
        // never be read.
        Label(null).Rebuild();
        Assert.Null(EmojiText.EmojiIndex);
        Assert.Single(Messages, m => m.Type == LogType.Warning && m.Text.Contains("no emoji table"));

        Label(new TextAsset("h\n1\t[a]\ta\t0\t0\t0.5\n")).Rebuild();
        var built = EmojiText.EmojiIndex;
        Assert.NotNull(built);
        Assert.True(built!.ContainsKey("[a]"));

        var later = Label(new TextAsset("h\n1\t[b]\tb\t0\t0\t0.5\n"));
        later.Rebuild();
        // The first table wins: a later label's own table is not merged in, so [b] stays unknown.
        Assert.Same(built, EmojiText.EmojiIndex);
        Assert.False(built.ContainsKey("[b]"));
    }
}
