using PivraPlatform;

/// <summary>
/// The scripts' device facade. Apart from the device identifier every call goes to
/// <see cref="AndroidSDKManager.Instance"/>, on every platform; with no manager placed yet the call
/// fails to the script.
/// </summary>
public class Client
{
    public static string GetDeviceId() => DeviceIdentifier.Value;

    public static string GetDeviceInfo() => AndroidSDKManager.Required.GetDeviceInfo();

    public static int CheckHasInstallAPK(string strPackageName) => AndroidSDKManager.Required.CheckHasInstallAPK(strPackageName);

    public static void LauchApp(string packageName, string className) => AndroidSDKManager.Required.LauchApp(packageName, className);

    public static void InstallAPK(string filename) => AndroidSDKManager.Required.InstallAPK(filename);

    public static void OpenPhotoAlbum() => AndroidSDKManager.Required.OpenPhotoAlbum();

    public static void OpenAuthoritySetting() => AndroidSDKManager.Required.OpenAuthoritySetting();

    public static void ShareImage(string path, string title) => AndroidSDKManager.Required.ShareImage(path, title);

    public static void GetShareTraceInfo(Action<string>? successCall, Action<string>? failCall) =>
        AndroidSDKManager.Required.GetShareTraceInfo(successCall, failCall);
}
