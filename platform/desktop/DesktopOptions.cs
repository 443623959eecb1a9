namespace PivraPlatform;

/// <summary>Where the desktop side looks and whom it answers.</summary>
public sealed class DesktopOptions
{
    /// <summary>The scene object that carries the SDK managers; the answers are sent to it by name.</summary>
    public string ReceiverObject { get; init; } = "Main";

    /// <summary>The folder the photo picker shows: the user's pictures folder unless given.</summary>
    public string PicturesFolder { get; init; } = DefaultPicturesFolder();

    /// <summary>The font of the picker's captions (Debian fonts-wqy-microhei); without it the picker shows no captions.</summary>
    public string FontPath { get; init; } = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    /// <summary>XDG_PICTURES_DIR when set, else the platform's pictures folder, else ~/Pictures.</summary>
    public static string DefaultPicturesFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
        var special = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (!string.IsNullOrEmpty(special)) return special;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
    }
}
