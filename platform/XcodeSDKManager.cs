using System.Runtime.InteropServices;
using GameShell;
using PivraEngine;

/// <summary>
/// The iOS counterpart of <see cref="AndroidSDKManager"/>: its calls go to the iOS plug-in linked
/// into the app, and the plug-in answers with messages to the object carrying this component. On any
/// other platform (the desktop included) every call does nothing: the string calls answer the empty
/// string and no callbacks are stored. The platform is read once, when the class is first used.
/// </summary>
public class XcodeSDKManager : MonoBehaviour
{
    private static readonly bool OnIOS = Application.platform == RuntimePlatform.IPhonePlayer;

    private static XcodeSDKManager? instance;

    public static XcodeSDKManager? Instance => instance;

    public Action<string>? onGetShareTraceInfoSuccess;
    public Action<string>? onGetShareTraceInfoFail;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public string GetIOSDevInfo() => OnIOS ? IOSPlugin._GetIOSDevInfo() ?? "" : "";

    public string GetUUIDInKeychain() => OnIOS ? IOSPlugin._GetUUIDInKeychain() ?? "" : "";

    public string GetUUID() => OnIOS ? IOSPlugin._GetUUID() ?? "" : "";

    public void DeleteUUIDInKeychain()
    {
        if (OnIOS) IOSPlugin._DeleteUUIDInKeychain();
    }

    public void IOSLocalShare(string content, string imgPath, string url)
    {
        if (OnIOS) IOSPlugin._IOSLocalShare(content, imgPath, url);
    }

    public void OpenAlbum()
    {
        if (OnIOS) IOSPlugin._OpenAlbum();
    }

    public string GetIPv6(string host) => OnIOS ? IOSPlugin._GetIPv6(host) ?? "" : "";

    public void GetShareTraceInfo(Action<string>? okCallback, Action<string>? failCallback)
    {
        if (!OnIOS) return;
        onGetShareTraceInfoSuccess = okCallback;
        onGetShareTraceInfoFail = failCallback;
        IOSPlugin._GetShareTraceInfo();
    }

    // Answers from the plug-in.

    public void GetIOSImagePath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        var fullPath = Application.persistentDataPath + "/" + path;
        Debug.Log("imagePath===== " + fullPath);
        NotificationToLua.OnPickPhotoBack?.Invoke(fullPath);
    }

    public void OnGetIOSShareTraceInfoSuccess(string? msg)
    {
        Debug.Log("IOS GetShareTraceInfo成功----" + msg);
        onGetShareTraceInfoSuccess?.Invoke(msg ?? "");
    }

    public void OnGetIOSShareTraceInfoFail(string? msg)
    {
        Debug.Log("IOS GetShareTraceInfo失败----" + msg);
        onGetShareTraceInfoFail?.Invoke(msg ?? "");
    }

    /// <summary>The plug-in's entry points, linked into the iOS app itself.</summary>
    private static class IOSPlugin
    {
        private const string Linked = "__Internal";

        [DllImport(Linked)] public static extern string? _GetIOSDevInfo();
        [DllImport(Linked)] public static extern string? _GetUUIDInKeychain();
        [DllImport(Linked)] public static extern string? _GetUUID();
        [DllImport(Linked)] public static extern void _DeleteUUIDInKeychain();
        [DllImport(Linked)] public static extern void _IOSLocalShare(string content, string imgPath, string url);
        [DllImport(Linked)] public static extern void _OpenAlbum();
        [DllImport(Linked)] public static extern string? _GetIPv6(string host);
        [DllImport(Linked)] public static extern void _GetShareTraceInfo();
    }
}
