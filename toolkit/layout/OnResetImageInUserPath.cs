/*
 * Runs once, in Start: reads the file, decodes it into a texture, then gives the target's image a
 * sprite of it; any check that fails on the way returns before the image is touched.
 */
using GameShell;
using PivraEngine;
using PivraEngine.UI;

namespace PivraToolkit;

/// <summary>Shows a picture from the user folder (PNG or JPEG) on the target's image at the picture's own size, when it starts.</summary>
public sealed class OnResetImageInUserPath : MonoBehaviour
{
    public GameObject? Target;
    public string ImageName = "loading.jpg";

    protected override void Start()
    {
        // Joined without a separator, so one of the two strings must supply it.
        var path = Util.userPath + ImageName;
        // A missing file ends silently here, while one that exists but can't be read is logged
        // below.
        if (Target is null || !Target || !File.Exists(path)) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Util.LogWarning($"OnResetImageInUserPath: {path} cannot be read: {e.Message}");
            return;
        }
        // The 2 × 2 size is only a start: LoadImage resizes the texture to the picture, so width
        // and height are read after it.
        var texture = new Texture2D(2, 2) { name = ImageName };
        if (!texture.LoadImage(bytes))
        {
            Util.LogWarning($"OnResetImageInUserPath: {path} is not a PNG or JPEG image");
            return;
        }
        var image = Target.GetComponent<Image>();
        if (image is null) return;
        image.sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
        image.rectTransform.sizeDelta = new Vector2(texture.width, texture.height);
    }
}
