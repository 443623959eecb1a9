using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using PivraEngine;

namespace PivraPlatform;

/// <summary>
/// The desktop's stand-in for the phone's activity: the methods the Android manager calls by name,
/// answering through messages to the receiver object like the phone does. Programs are never started
/// or installed from here: a script must not be able to run anything on the user's machine.
/// </summary>
public sealed class DesktopActivity
{
    private readonly DesktopOptions _options;

    public DesktopActivity(DesktopOptions? options = null) => _options = options ?? new DesktopOptions();

    public DesktopOptions Options => _options;

    /// <summary>The picker on screen, if one is open.</summary>
    public PhotoPicker? OpenPicker { get; private set; }

    private void Answer(string method, string message) => NativeMessages.Send(_options.ReceiverObject, method, message);

    public string GetDeviceInfo() => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["os"] = System.Runtime.InteropServices.RuntimeInformation.OSDescription,
        ["machine"] = Environment.MachineName,
        ["screenWidth"] = Screen.width,
        ["screenHeight"] = Screen.height,
        ["locale"] = CultureInfo.CurrentCulture.Name,
    });

    /// <summary>Nothing is installed from a package store on the desktop.</summary>
    public int CheckHasInstallAPK(string packageName) => 0;

    public void LauchApp(string packageName, string className) =>
        Debug.Log($"desktop: LauchApp {packageName} {className} ignored: scripts do not start programs on this machine");

    public void InstallAPK(string filename) =>
        Debug.Log($"desktop: InstallAPK {filename} ignored: scripts do not install programs on this machine");

    /// <summary>Opens the in-game picker over the pictures folder; the chosen file's path comes back
    /// as OnGetAndroidImagePath, and nothing comes back when the user cancels.</summary>
    public void OpenPhotoAlbum()
    {
        if (OpenPicker is { } open && open)
        {
            Debug.Log("desktop: the photo picker is already open");
            return;
        }
        OpenPicker = PhotoPicker.Open(_options.PicturesFolder, _options.FontPath, path =>
        {
            OpenPicker = null;
            if (path is not null) Answer("OnGetAndroidImagePath", path);
        });
    }

    public void OpenAuthoritySetting() => Debug.Log("desktop: OpenAuthoritySetting: the desktop asks no permissions");

    public void ShareText(string content, string title)
    {
        var copied = DesktopClipboard.Copy(content);
        Debug.Log($"desktop: ShareText \"{title}\" {(copied ? "copied to the clipboard" : "not copied: no clipboard without a window")}");
    }

    /// <summary>The clipboard takes text here, so the image's path is what is copied.</summary>
    public void ShareImage(string path, string title)
    {
        var copied = DesktopClipboard.Copy(path);
        Debug.Log($"desktop: ShareImage \"{title}\" {path} {(copied ? "path copied to the clipboard" : "not copied: no clipboard without a window")}");
    }

    /// <summary>Every permission is granted on the desktop.</summary>
    public void CheckAndRequestPermission(int code) =>
        Answer("OnAndroidCheckAndRequestPermissionFinish", code.ToString(CultureInfo.InvariantCulture) + ":1");

    /// <summary>Base64 of the SHA-1 of the package name: stable, and the shape of a phone's key hash.</summary>
    public string GetHashKey(string packageName) => Convert.ToBase64String(SHA1.HashData(Encoding.UTF8.GetBytes(packageName ?? "")));

    public void GetShareTraceInfo() => Answer("OnGetAndroidShareTraceInfoFail", "desktop: no share trace");

    /// <summary>There is no store to rate the game in on the desktop.</summary>
    public void GoogleScore() => Answer("OnGoogleScoreResult", "false");

    public void PostAfEvent(string contentId, string contentType, string eventName, string eventKey, string eventValue) =>
        Debug.Log($"desktop: analytics event {eventName} content {contentId} ({contentType}) {eventKey}={eventValue}");

    public void PostAJEvent(string eventName) => Debug.Log($"desktop: analytics event {eventName}");
}
