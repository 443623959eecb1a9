/*
 * Covers two components: one that puts a picture from the user folder on a target image, and one
 * that copies an input field's text into an emoji text child. The picture tests write a file, set
 * up the loader and run one frame, then look at the sprite and the size. The typing test goes the
 * whole way from pointer and text input through the field's change event to the child's text.
 * Util.userPath is static, so the constructor points it at this test's folder and Dispose resets
 * it.
 */
using GameShell;
using PivraEngine;
using PivraEngine.EventSystems;
using PivraEngine.UI;
using SkiaSharp;

namespace PivraToolkit.Tests;

public sealed class UserImageAndFilterTests : TweenTest
{
    /// <summary>
    /// Ends with a slash because file names are appended to it directly.
    /// </summary>
    private string UserFolder => Path.Combine(DataRoot, "User") + "/";

    public UserImageAndFilterTests()
    {
        // The folder must exist before a test writes into it; base.Dispose deletes it together
        // with DataRoot.
        Directory.CreateDirectory(UserFolder);
        Util.userPath = UserFolder;
    }

    public override void Dispose()
    {
        Util.userPath = "";
        base.Dispose();
    }

    private void WritePicture(string name, SKEncodedImageFormat format, int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(new SKColor(200, 40, 40));
        // The 90 is the encoder's quality, which matters for JPEG; PNG is lossless.
        using var data = SKImage.FromBitmap(bitmap).Encode(format, 90);
        File.WriteAllBytes(UserFolder + name, data.ToArray());
    }

    /// <summary>
    /// Starts at 10 by 10, a size no test picture has, so both a resize and the absence of one can
    /// be seen.
    /// </summary>
    private static Image Target()
    {
        var go = new GameObject("Loading");
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(10, 10);
        return go.AddComponent<Image>();
    }

    /// <summary>
    /// Neither picture is square, so exchanged width and height would show. The sprite's pivot is
    /// in pixels: 96 by 54 gives (48, 27), the middle.
    /// </summary>
    [Theory]
    [InlineData("loading.jpg", SKEncodedImageFormat.Jpeg, 96, 54)]
    [InlineData("splash.png", SKEncodedImageFormat.Png, 40, 70)]
    public void A_picture_in_the_user_folder_goes_on_the_target_at_its_own_size(string name, SKEncodedImageFormat format, int w, int h)
    {
        WritePicture(name, format, w, h);
        var image = Target();
        var loader = new GameObject("Loader").AddComponent<OnResetImageInUserPath>();
        loader.Target = image.gameObject;
        if (name != "loading.jpg") loader.ImageName = name; // loading.jpg is the default name
        Step();

        var sprite = image.sprite!;
        Assert.Equal((w, h), (sprite.texture.width, sprite.texture.height));
        Assert.Equal(new Rect(0, 0, w, h), sprite.rect);
        Assert.Equal(new Vector2(w / 2f, h / 2f), sprite.pivot);
        Assert.Equal(new Vector2(w, h), image.rectTransform.sizeDelta);
    }

    /// <summary>
    /// In each row the image must keep an empty sprite and its 10 by 10 size, and nothing may be
    /// logged as an error, not even when the file's bytes cannot be decoded.
    /// </summary>
    [Theory]
    [InlineData(false, true, "a missing file")]
    [InlineData(true, false, "no target")]
    [InlineData(true, true, "a file that is not a picture")]
    public void Without_a_picture_or_a_target_nothing_changes(bool file, bool target, string what)
    {
        if (file) File.WriteAllText(UserFolder + "loading.jpg", what == "a file that is not a picture" ? "not a picture" : "");
        var image = Target();
        var loader = new GameObject("Loader").AddComponent<OnResetImageInUserPath>();
        if (target) loader.Target = image.gameObject;
        Step();
        Assert.Null(image.sprite);
        Assert.Equal(new Vector2(10, 10), image.rectTransform.sizeDelta);
        Assert.DoesNotContain(Messages, m => m.Type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void Typing_into_a_field_bound_to_the_filter_shows_the_typed_codes_in_its_emoji_text_child()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        // The raycaster and the event system carry the pointer press to the field; without them it
        // would never get the focus.
        canvas.AddComponent<GraphicRaycaster>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var font = FontLoader.FromFile("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc")!;
        var fieldGo = new GameObject("Field");
        fieldGo.AddComponent<RectTransform>().SetParent(canvas.transform, false);
        ((RectTransform)fieldGo.transform).sizeDelta = new Vector2(400, 60);
        fieldGo.AddComponent<Image>();
        var field = fieldGo.AddComponent<InputField>();
        // Hangs a text under the field with the given name. The name matters for the filter, which
        // fills the child called "Text"; "Typed" is the field's own text component.
        Text Child(string name, Text text)
        {
            text.rectTransform.SetParent(fieldGo.transform, false);
            text.gameObject.name = name;
            text.font = font;
            return text;
        }
        field.textComponent = Child("Typed", new GameObject("Typed").AddComponent<Text>());
        var shown = (EmojiText)Child("Text", new GameObject("Text").AddComponent<EmojiText>());
        var filter = fieldGo.AddComponent<EmojiFilter>();
        filter.input = field;
        // The new value is ignored here because the filter reads the text from its input field.
        field.onValueChanged.AddListener(_ => filter.OnInputChange()); // as the scene binds it
        Step();

        var centre = new Vector2(640, 360);
        // Press and release are reported in separate frames, so the field sees both halves of the
        // click that focuses it.
        Host.Input.ReportPointer(0, centre, true);
        Step();
        Host.Input.ReportPointer(0, centre, false);
        Step();
        Host.Input.ReportText("hi [smile]");
        Step();
        Assert.Equal("hi [smile]", field.text);
        Assert.Equal("hi [smile]", shown.text);

        // a field with no child named "Text" leaves everything as it is
        shown.gameObject.name = "Other";
        // The field still has the focus, so "!" is added to its text without another click. The
        // renamed child stays unchanged, which shows that the filter goes by the child's current
        // name.
        Host.Input.ReportText("!");
        Step();
        Assert.Equal("hi [smile]!", field.text);
        Assert.Equal("hi [smile]", shown.text);
    }
}
