/*
 * Opens the photo album through the script call, clicks its parts and checks which path comes back
 * to Lua. OpenFromScript gives the open picker, and the tests read its files, cells and buttons
 * directly. A click on a picture closes the picker in that frame, while the path travels as a
 * message, so one more Step is needed before Picked can see it. Every test shares the script table
 * picked, filled by the hook set in the constructor.
 */
using GameShell;
using PivraEngine;
using PivraEngine.UI;

namespace PivraPlatform.Tests;

/// <summary>The desktop photo album opened from a script, driven by clicks through the engine's input layer.</summary>
public sealed class PhotoPickerTests : PlatformTest
{
    /// <summary>
    /// The test framework makes a new instance for each test, so every test starts with an empty
    /// list and its own hook.
    /// </summary>
    public PhotoPickerTests()
    {
        Run("""
            picked = {}
            NotificationToLua.OnPickPhotoBack = NotificationToLua.DelegatePickPhotoBack(function(path) picked[#picked + 1] = path end)
            """);
    }

    private PhotoPicker OpenFromScript()
    {
        Run("Client.OpenPhotoAlbum()");
        Step();
        var picker = Desktop.OpenPicker;
        Assert.NotNull(picker);
        return picker;
    }

    /// <summary>
    /// Lua counts from 1, and an index past the end reads as null, which is how the tests see that
    /// nothing was picked.
    /// </summary>
    private object? Picked(int i) => Eval($"picked[{i}]");

    private static string Caption(GameObject element) => element.transform.Find("Text")!.GetComponent<Text>()!.text;

    [Fact]
    public void Clicking_a_picture_on_the_second_page_hands_its_path_to_the_script_between_frames()
    {
        // Ten names in mixed case and with three endings. The text file and the folder named like
        // a picture, made below, must not be listed.
        var names = new[] { "b.png", "A.jpg", "c.JPEG", "d.png", "e.jpg", "f.png", "g.png", "h.jpeg", "i.png", "j.png" };
        foreach (var name in names) Pictures.Write(PicturesFolder, name);
        File.WriteAllText(Path.Combine(PicturesFolder, "notes.txt"), "not a picture");
        Directory.CreateDirectory(Path.Combine(PicturesFolder, "album.png"));

        var picker = OpenFromScript();

        // The order ignores case: "A.jpg" comes before "b.png", and "c.JPEG" falls between "b.png"
        // and "d.png".
        Assert.Equal(names.Order(StringComparer.OrdinalIgnoreCase).Select(n => Path.Combine(PicturesFolder, n)), picker.Files);
        Assert.Equal(PhotoPicker.PageSize, picker.Cells.Count);
        Assert.All(picker.Cells, c => Assert.NotNull(c.transform.Find("Thumbnail")!.GetComponent<RawImage>()!.texture));
        Assert.False(picker.PreviousButton.interactable);
        Assert.Equal(PhotoPicker.NextCaption, Caption(picker.NextButton.gameObject));

        Click(picker.NextButton.gameObject);
        Assert.Equal(1, picker.Page);
        // Ten pictures with eight on the first page leave two for the second, "i.png" and "j.png",
        // so its cell 1 is "j.png".
        Assert.Equal(2, picker.Cells.Count);
        Assert.False(picker.NextButton.interactable);

        Click(picker.Cells[1]);
        // The picker is gone at the end of the click's frame; the answer is a message for the next frame.
        Assert.True(picker.IsDestroyed);
        Assert.Null(Picked(1));
        Step();

        var expected = Path.Combine(PicturesFolder, "j.png");
        Assert.Equal(expected, Picked(1));
        Assert.Contains("imagePath===== " + expected, Logged());
        Assert.Null(Desktop.OpenPicker);
    }

    [Fact]
    public void Cancelling_hands_back_nothing_and_the_album_opens_again()
    {
        Pictures.Write(PicturesFolder, "only.png");
        var picker = OpenFromScript();
        Assert.Equal(PhotoPicker.CancelCaption, Caption(picker.CancelButton.gameObject));

        Click(picker.CancelButton.gameObject);
        Assert.True(picker.IsDestroyed);
        // Anything the picker sent would arrive before this later message.
        NativeMessages.Send("Main", "OnLogNativeMsg", "after the cancel");
        StepUntil(() => Logged().Any(l => l.EndsWith("[Log]after the cancel", StringComparison.Ordinal)), "the later message");
        Assert.Null(Picked(1));
        Assert.DoesNotContain(Logged(), l => l.StartsWith("imagePath", StringComparison.Ordinal));

        var again = OpenFromScript();
        // A cancelled picker is not used again; the next call builds a new one.
        Assert.NotSame(picker, again);
        Click(again.Cells[0]);
        Step();
        Assert.Equal(Path.Combine(PicturesFolder, "only.png"), Picked(1));
    }

    [Fact]
    public void Clicks_beside_the_panel_and_on_an_unreadable_picture_choose_nothing()
    {
        // Five bytes that are no image. The file still gets a cell, and by name it comes before
        // "good.jpg", so it is cell 0.
        File.WriteAllBytes(Path.Combine(PicturesFolder, "broken.png"), [1, 2, 3, 4, 5]);
        Pictures.Write(PicturesFolder, "good.jpg");
        var picker = OpenFromScript();
        Assert.Equal(2, picker.Cells.Count);
        Assert.False(picker.Cells[0].GetComponent<Button>()!.interactable);
        Assert.Contains(Logged(LogType.Warning), l => l.Contains("broken.png") && l.Contains("not a picture"));

        Click(picker.Cells[0]);
        // A point near the screen's corner, outside the panel: clicking there must not close the
        // picker.
        Click(new Vector2(20f, 20f));
        Step();
        Assert.False(picker.IsDestroyed);
        Assert.Null(Picked(1));

        // A second call while the album is open keeps the same picker and does not stack another
        // on top.
        Run("Client.OpenPhotoAlbum()");
        Assert.Same(picker, Desktop.OpenPicker);
        Assert.Single(LivePickers());

        Click(picker.Cells[1]);
        Step();
        Assert.Equal(Path.Combine(PicturesFolder, "good.jpg"), Picked(1));
    }

    /// <summary>
    /// Pickers already destroyed are left out, so the count covers just those still open.
    /// </summary>
    private static PhotoPicker[] LivePickers() =>
        PivraEngine.Object.FindObjectsOfType<PhotoPicker>().Where(p => !p.IsDestroyed).ToArray();

    [Fact]
    public void An_empty_or_missing_folder_says_so_and_can_be_cancelled()
    {
        // This form of Delete works only on an empty folder, so it has to run before any picture
        // is written.
        Directory.Delete(PicturesFolder);
        var picker = OpenFromScript();

        Assert.Empty(picker.Files);
        Assert.Empty(picker.Cells);
        Assert.Equal(PhotoPicker.EmptyCaption, picker.transform.Find("Panel/Grid/Empty")!.GetComponent<Text>()!.text);
        Assert.Contains(Logged(LogType.Warning), l => l.StartsWith("photo picker: cannot list", StringComparison.Ordinal));
        Click(picker.CancelButton.gameObject);
        Assert.True(picker.IsDestroyed);
    }

    /// <summary>
    /// The smaller of the two scales wins. For 400 by 200 in a box of 200 by 140 they are 0.5 and
    /// 0.7, giving 200 by 100; for 100 by 400 they are 2 and 0.35, giving 35 by 140. Small pictures
    /// are enlarged, as 20 by 14 grows tenfold, and a size of zero, which has no proportions, gets
    /// the whole box.
    /// </summary>
    [Theory]
    [InlineData(400f, 200f, 200f, 140f, 200f, 100f)]
    [InlineData(100f, 400f, 200f, 140f, 35f, 140f)]
    [InlineData(20f, 14f, 200f, 140f, 200f, 140f)]
    [InlineData(0f, 0f, 200f, 140f, 200f, 140f)]
    public void Thumbnails_keep_their_proportions_inside_their_box(float w, float h, float boxW, float boxH, float fitW, float fitH)
    {
        var size = PhotoPicker.Fit(w, h, boxW, boxH);
        Assert.Equal(fitW, size.x, 3);
        Assert.Equal(fitH, size.y, 3);
    }
}
