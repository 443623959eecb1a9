/*
 * Runs one Lua script against the exported classes and checks the effects from C#. The constructor
 * registers the engine types and the three toolkit classes, then runs the alias script that gives
 * them their script names. The test places C# objects in Lua globals, lets the script change them
 * and reads both the returned values and the objects' fields.
 */
using GameShell;
using PivraEngine;
using PivraEngine.UI;
using PivraLua;

namespace PivraToolkit.Tests;

/// <summary>The QR-code maker, the emoji text and the screen wave as the scripts reach them, in a real LuaJIT VM.</summary>
public sealed class ScriptExportTests : TweenTest
{
    private readonly LuaState _lua = new();

    public ScriptExportTests()
    {
        // The emoji index is static, so it is cleared before and after each test to keep tables
        // from leaking between tests.
        EmojiText.ResetEmojiIndex();
        var exports = new ScriptExports();
        foreach (var t in new[]
        {
            typeof(PivraEngine.Object), typeof(Component), typeof(Behaviour), typeof(MonoBehaviour), typeof(GameObject),
            typeof(Transform), typeof(Texture), typeof(Texture2D), typeof(Sprite), typeof(Rect), typeof(TextAsset), typeof(Shader),
            typeof(Graphic), typeof(MaskableGraphic), typeof(Text),
        }) exports.Add(t);
        exports.AddPrefixed(typeof(CreateQRCode), "CreateQRCode")
            .AddPlain(typeof(EmojiText), "EmojiText")
            .AddPlain(typeof(LQ_ScreenWave), "LQ_ScreenWave");
        _lua.RegisterAll(exports.Registrations.Select(r => (r.Type, (string?)r.ScriptName)));
        // Must follow RegisterAll, because the aliases refer to types that are already registered.
        _lua.DoString(exports.AliasScript(), ScriptExports.AliasChunkName);
    }

    public override void Dispose()
    {
        _lua.Dispose();
        EmojiText.ResetEmojiIndex();
        base.Dispose();
    }

    [Fact]
    public void A_script_makes_a_qr_sprite_sets_an_emoji_table_and_tunes_the_wave()
    {
        var label = new GameObject("Label").AddComponent<EmojiText>();
        var wave = new GameObject("Camera").AddComponent<LQ_ScreenWave>();
        _lua["label"] = label;
        _lua["wave"] = wave;
        // This global takes the place of Lua's own table library in this VM, so the script below
        // cannot use functions such as table.concat.
        _lua["table"] = new TextAsset("h\n1\t[a]\ta\t0\t0\t0.5\n");
        var result = _lua.DoString("""
            local sprite = CreateQRCode.createQRCode("https://pivra.example/invite?from=lua")
            label.Emoji = table
            wave._Amplitude = 0.05
            wave._Frequency = wave._Frequency + 1
            return sprite.rect.width, sprite.texture.height, label.Emoji == table, PivraGame_CreateQRCode == nil, wave._Speed
            """);
        // Lua numbers come back as doubles, hence 256.0. The speed of 3 is a default that the
        // script only reads, while the frequency of 41 is the default 40 plus one.
        Assert.Equal([256.0, 256.0, true, true, 3.0], result);
        Assert.Equal((0.05f, 41f), (wave._Amplitude, wave._Frequency));
        // A sprite without a code would have no pixels, so this shows that the picture was really
        // drawn.
        Assert.NotEmpty(((Sprite)_lua.DoString("return CreateQRCode.createQRCode('x')")[0]!).texture.GetPixels32());
    }
}
