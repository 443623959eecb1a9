using PivraPlatform;

/// <summary>
/// The scripts' device facade. Apart from the device identifier every call goes to
/// <see cref="AndroidSDKManager.Instance"/>, on every platform; with no manager placed yet the call
/// fails to the script.
/// </summary>
public class Client
{
    /// <summary>This machine's identifier: 40 lower-case hex digits, the same on every run.</summary>
    public static string GetDeviceId() => DeviceIdentifier.Value;

    /// <summary>The manager's <see cref="AndroidSDKManager.GetDeviceInfo"/>.</summary>
    /// <exception cref="InvalidOperationException">No scene object carries <see cref="AndroidSDKManager"/>.</exception>
    public static string GetDeviceInfo() => AndroidSDKManager.Required.GetDeviceInfo();

    /// <summary>The manager's <see cref="AndroidSDKManager.CheckHasInstallAPK"/>.</summary>
    /// <exception cref="InvalidOperationException">No scene object carries <see cref="AndroidSDKManager"/>.</exception>
    public static int CheckHasInstallAPK(string strPackageName) => AndroidSDKManager.Required.CheckHasInstallAPK(strPackageName);

    /// <summary>The manager's <see cref="AndroidSDKManager.LauchApp"/>.</summary>
    /// <exception cref="InvalidOperationException">No scene object carries <see cref="AndroidSDKManager"/>.</exception>
    public static void LauchApp(string packageName, string className) => AndroidSDKManager.Required.LauchApp(packageName, className);

    /// <summary>The manager's <see cref="AndroidSDKManager.InstallAPK"/>.</summary>
    /// <exception cref="InvalidOperationException">No scene object carries <see cref="AndroidSDKManager"/>.</exception>
    public static void InstallAPK(string filename) => AndroidSDKManager.Required.InstallAPK(filename);

    /// <summary>The manager's <see cref="AndroidSDKManager.OpenPhotoAlbum"/>.</summary>
    /// <exception cref="InvalidOperationException">No scene object carries <see cref="AndroidSDKManager"/>.</exception>
    public static void OpenPhotoAlbum() => AndroidSDKManager.Required.OpenPhotoAlbum();

    /// <summary>The manager's <see cref="AndroidSDKManager.OpenAuthoritySetting"/>.</summary>
    /// <exception cref="InvalidOperationException">No scene object carries <see cref="AndroidSDKManager"/>.</exception>
    public static void OpenAuthoritySetting() => AndroidSDKManager.Required.OpenAuthoritySetting();

    /// <summary>The manager's <see cref="AndroidSDKManager.ShareImage"/>.</summary>
    /// <exception cref="InvalidOperationException">No scene object carries <see cref="AndroidSDKManager"/>.</exception>
    public static void ShareImage(string path, string title) => AndroidSDKManager.Required.ShareImage(path, title);

    /// <summary>The manager's <see cref="AndroidSDKManager.GetShareTraceInfo"/>.</summary>
    /// <exception cref="InvalidOperationException">No scene object carries <see cref="AndroidSDKManager"/>.</exception>
    public static void GetShareTraceInfo(Action<string>? successCall, Action<string>? failCall) =>
        AndroidSDKManager.Required.GetShareTraceInfo(successCall, failCall);
}
