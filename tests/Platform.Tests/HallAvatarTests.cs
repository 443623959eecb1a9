/*
 * Runs the real HallAvatar.lua against a small scene built in code. StartHall creates the event
 * system, canvas and quit dialog, runs the base script, attaches the looper and loads the avatar
 * script as the global HallAvatar; RunHall then calls its Start and steps a frame. Pictures load
 * over several frames, so the tests wait with StepUntil before reading HallAvatar.Path(). The
 * chosen path is kept in PlayerPrefs under "hall.avatar", which is how one start passes it to the
 * next.
 */
using PivraEngine;
using PivraEngine.UI;
using PivraLua;

namespace PivraPlatform.Tests;

/// <summary>The hall's avatar script on a canvas, driven by clicks through the engine's input layer:
/// the avatar opens the album, the picked picture is loaded and shown, and comes back on the next start.</summary>
public sealed class HallAvatarTests : PlatformTest
{
    /// <summary>
    /// Climbs from the test's output folder towards the drive's root until the script is found, so
    /// it works at any build depth inside the source tree. If no folder above holds it, the test
    /// fails with the path it wanted.
    /// </summary>
    private static string HallScript()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "content", "hall", "hall_lua", "HallAvatar.lua");
            if (File.Exists(path)) return File.ReadAllText(path);
        }
        throw new FileNotFoundException("content/hall/hall_lua/HallAvatar.lua above " + AppContext.BaseDirectory);
    }

    /// <summary>The hall's canvas, the base script's per-frame events, and the avatar placed on it.</summary>
    private void StartHall(LuaState lua)
    {
        // the start scene's persistent object carries the event system in the program
        new GameObject("EventSystem").AddComponent<PivraEngine.EventSystems.EventSystem>();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var dialog = new GameObject("QuitDialog");
        dialog.AddComponent<RectTransform>().SetParent(canvas.transform, false);

        ScriptRoutines.Bind(lua, Android);
        lua.RunBaseScript(fromLoader: false);
        Receiver.AddComponent<LuaLooper>().luaState = lua;
        // The source is wrapped in a function that is called at once, so the table the script
        // returns becomes the global. The line break before "end" keeps a comment on the script's
        // last line from swallowing it.
        lua.DoString("HallAvatar = (function()\n" + HallScript() + "\nend)()", "HallAvatar");
    }

    private LuaState StartedHall()
    {
        var lua = Lua;
        StartHall(lua);
        return lua;
    }

    private object? Hall(string expression) => Lua.DoString("return " + expression)[0];

    [Fact]
    public void Clicking_the_avatar_and_then_a_picture_shows_that_picture_and_keeps_it_for_the_next_start()
    {
        // The album lists files by name, so the cat is cell 0 and the dog is cell 1, the one
        // clicked below.
        Pictures.Write(PicturesFolder, "cat.png", 120, 60, new SkiaSharp.SKColor(20, 160, 60));
        var dog = Pictures.Write(PicturesFolder, "dog.jpg", 40, 80, new SkiaSharp.SKColor(40, 60, 200));
        RunHall();

        var avatar = GameObject.Find("Avatar")!;
        // drawn under the quit question, which covers the whole screen
        Assert.Equal(avatar.transform.GetSiblingIndex() + 1, GameObject.Find("QuitDialog")!.transform.GetSiblingIndex());
        Click(avatar);
        var picker = Desktop.OpenPicker;
        Assert.NotNull(picker);

        Click(picker.Cells[1]);
        StepUntil(() => Hall("HallAvatar.Path()") is not null, "the picked picture on the avatar");

        Assert.Equal(dog, Hall("HallAvatar.Path()"));
        var picture = avatar.transform.Find("Picture")!.GetComponent<RawImage>()!;
        var texture = Assert.IsType<Texture2D>(picture.texture);
        Assert.Equal((40, 80), (texture.width, texture.height));
        // The picture is cropped to its central square: at 40 by 80, half the height is 40 pixels,
        // and a quarter is left out above and below.
        Assert.Equal(new Rect(0f, 0.25f, 1f, 0.5f), picture.uvRect);
        Assert.Equal(dog, PlayerPrefs.GetString("hall.avatar"));
    }

    private void RunHall()
    {
        var lua = StartedHall();
        lua.DoString("HallAvatar.Start(PivraEngine.GameObject.Find('Canvas').transform)");
        Step();
    }

    [Fact]
    public void A_remembered_picture_is_shown_at_start_and_a_missing_one_is_reported()
    {
        var cat = Pictures.Write(PicturesFolder, "cat.png", 120, 60);
        // The path must be stored before the hall starts, because this test makes no click that
        // could set it later.
        PlayerPrefs.SetString("hall.avatar", cat);
        RunHall();
        StepUntil(() => Hall("HallAvatar.Path()") is not null, "the remembered picture");
        Assert.Equal(cat, Hall("HallAvatar.Path()"));

        // This file was never written. The failed load must leave both the shown picture and the
        // remembered path as they were.
        Lua.DoString($"HallAvatar.Show('{Path.Combine(PicturesFolder, "gone.png")}', true)");
        StepUntil(() => Logged(LogType.Warning).Any(l => l.StartsWith("hall: cannot read the picture", StringComparison.Ordinal)), "the warning");
        Assert.Equal(cat, Hall("HallAvatar.Path()"));
        Assert.Equal(cat, PlayerPrefs.GetString("hall.avatar"));
    }
}
