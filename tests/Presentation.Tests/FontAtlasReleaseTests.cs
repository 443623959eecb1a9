using System.Runtime.CompilerServices;
using PivraEngine.UI;

namespace PivraEngine.Presentation.Tests;

/// <summary>A font's glyph texture, whose GPU copy the drawing layer keeps until the texture is
/// destroyed, goes with its font.</summary>
public sealed class FontAtlasReleaseTests : PresentationTest
{
    private static Texture2D GlyphsOf(Font font)
    {
        var g = new TextGenerator();
        g.Populate("欢迎", new TextGenerationSettings { font = font, fontSize = 24, color = Color.white, generationExtents = new Vector2(400, 100) });
        return FontAtlas.Of(font).texture;
    }

    // apart, so that no local of the test keeps the font alive
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Texture2D GlyphsOfAFontLetGo() => GlyphsOf(FontLoader.FromFile(CjkFontPath)!);

    [Fact]
    public void Destroying_a_font_destroys_its_glyph_texture()
    {
        var font = FontLoader.FromFile(CjkFontPath)!;
        var glyphs = GlyphsOf(font);
        Assert.False(glyphs.IsDestroyed);

        Object.Destroy(font);
        Step();

        Assert.True(glyphs.IsDestroyed);
    }

    [Fact]
    public void The_glyph_texture_of_a_font_nobody_holds_is_destroyed_on_the_main_thread_after_a_collection()
    {
        var glyphs = GlyphsOfAFontLetGo();
        Step();
        Assert.False(glyphs.IsDestroyed);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(glyphs.IsDestroyed);
        Step();

        Assert.True(glyphs.IsDestroyed);
    }
}
