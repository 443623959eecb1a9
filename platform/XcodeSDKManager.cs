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

    /// <summary>The one manager, or none until a scene object carrying it has been created.</summary>
    public static XcodeSDKManager? Instance => instance;

    /// <summary>The success callback of the last <see cref="GetShareTraceInfo"/> on iOS.</summary>
    public Action<string>? onGetShareTraceInfoSuccess;
    /// <summary>The failure callback of the last <see cref="GetShareTraceInfo"/> on iOS.</summary>
    public Action<string>? onGetShareTraceInfoFail;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The device description of the iOS plug-in. Elsewhere "".</summary>
    public string GetIOSDevInfo() => OnIOS ? IOSPlugin._GetIOSDevInfo() ?? "" : "";

    /// <summary>The identifier the plug-in keeps in the keychain. Elsewhere "".</summary>
    public string GetUUIDInKeychain() => OnIOS ? IOSPlugin._GetUUIDInKeychain() ?? "" : "";

    /// <summary>The plug-in's device identifier. Elsewhere "".</summary>
    public string GetUUID() => OnIOS ? IOSPlugin._GetUUID() ?? "" : "";

    /// <summary>Removes the identifier from the keychain on iOS; elsewhere nothing.</summary>
    public void DeleteUUIDInKeychain()
    {
        if (OnIOS) IOSPlugin._DeleteUUIDInKeychain();
    }

    /// <summary>Shares the text, the image file and the link with the iOS share sheet; elsewhere nothing.</summary>
    public void IOSLocalShare(string content, string imgPath, string url)
    {
        if (OnIOS) IOSPlugin._IOSLocalShare(content, imgPath, url);
    }

    /// <summary>Opens the photo album on iOS; a picked photo arrives through <see cref="GetIOSImagePath"/>. Elsewhere nothing.</summary>
    public void OpenAlbum()
    {
        if (OnIOS) IOSPlugin._OpenAlbum();
    }

    /// <summary>The plug-in's IPv6 form of <paramref name="host"/>. Elsewhere "".</summary>
    public string GetIPv6(string host) => OnIOS ? IOSPlugin._GetIPv6(host) ?? "" : "";

    /// <summary>On iOS asks for the share trace information, and one of the two callbacks gets the answer; elsewhere nothing, and the callbacks are not kept.</summary>
    public void GetShareTraceInfo(Action<string>? okCallback, Action<string>? failCallback)
    {
        if (!OnIOS) return;
        onGetShareTraceInfoSuccess = okCallback;
        onGetShareTraceInfoFail = failCallback;
        IOSPlugin._GetShareTraceInfo();
    }

    // Answers from the plug-in.

    /// <summary>The plug-in's answer to <see cref="OpenAlbum"/>, a path under the data folder: hands the full path to <see cref="NotificationToLua.OnPickPhotoBack"/>; nothing for nil or "".</summary>
    public void GetIOSImagePath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        var fullPath = Application.persistentDataPath + "/" + path;
        Debug.Log("imagePath===== " + fullPath);
        NotificationToLua.OnPickPhotoBack?.Invoke(fullPath);
    }

    /// <summary>The plug-in's success answer: calls <see cref="onGetShareTraceInfoSuccess"/> with the text (nil as "").</summary>
    public void OnGetIOSShareTraceInfoSuccess(string? msg)
    {
        Debug.Log("IOS GetShareTraceInfo成功----" + msg);
        onGetShareTraceInfoSuccess?.Invoke(msg ?? "");
    }

    /// <summary>The plug-in's failure answer: calls <see cref="onGetShareTraceInfoFail"/> with the text (nil as "").</summary>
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
