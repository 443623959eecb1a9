using System.Globalization;
using GameShell;
using PivraEngine;
using PivraPlatform;

/// <summary>
/// The scripts' way to the phone's own services. Each call goes to the native activity by method
/// name; the activity answers later with a message naming one of the <c>On…</c> methods below,
/// delivered to the scene object that carries this component. Placed on a scene object at start-up.
/// </summary>
public class AndroidSDKManager : MonoBehaviour
{
    public static int Permission_Req_WRITE_CONTACTS = 1;
    public static int Permission_Req_READ_PHONE_STATE = 2;
    public static int Permission_Req_WRITE_CALENDAR = 3;
    public static int Permission_Req_CAMERA = 4;
    public static int Permission_Req_BODY_SENSORS = 5;
    public static int Permission_Req_ACCESS_FINE_LOCATION = 6;
    public static int Permission_Req_WRITE_EXTERNAL_STORAGE = 7;
    public static int Permission_Req_RECORD_AUDIO = 8;
    public static int Permission_Req_READ_SMS = 9;

    private static AndroidSDKManager? instance;

    /// <summary>The one manager, or none until a scene object carrying it has been created.</summary>
    public static AndroidSDKManager? Instance => instance;

    /// <summary>The native activity, fetched from the player when the component is created.</summary>
    public NativeObject? m_JavaActivity;

    // One callback per kind: a new request replaces the last one's, and an answer does not clear it.
    public Action<int, int>? onRequestPermission;
    public Action<string>? onGetShareTraceInfoSuccess;
    public Action<string>? onGetShareTraceInfoFail;
    public Action<bool>? onGoogleScoreCallBack;

    protected override void Awake()
    {
        instance = this;
        m_JavaActivity = NativePlayer.currentActivity;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The manager for a call that needs one; an error to the script when there is none.</summary>
    internal static AndroidSDKManager Required =>
        instance is { } m && m ? m : throw new InvalidOperationException("AndroidSDKManager.Instance is empty: no scene object carries AndroidSDKManager");

    private NativeObject Activity =>
        m_JavaActivity ?? throw new NativeCallException("there is no native activity on this platform");

    public string GetDeviceInfo() => Activity.Call<string>("GetDeviceInfo");

    public int CheckHasInstallAPK(string strPackageName) => Activity.Call<int>("CheckHasInstallAPK", strPackageName);

    public void LauchApp(string packageName, string className) => Activity.Call("LauchApp", packageName, className);

    public void InstallAPK(string filename) => Activity.Call("InstallAPK", filename);

    public void OpenPhotoAlbum() => Activity.Call("OpenPhotoAlbum");

    public void OpenAuthoritySetting() => Activity.Call("OpenAuthoritySetting");

    public void ShareImage(string path, string title) => Activity.Call("ShareImage", path, title);

    public void ShareText(string content, string title) => Activity.Call("ShareText", content, title);

    public void ReqPermission(int code, Action<int, int>? callback)
    {
        onRequestPermission = callback;
        Activity.Call("CheckAndRequestPermission", code);
    }

    public string GetHashKey(string packageName) => Activity.Call<string>("GetHashKey", packageName);

    public void GetShareTraceInfo(Action<string>? okCallback, Action<string>? failCallback)
    {
        onGetShareTraceInfoSuccess = okCallback;
        onGetShareTraceInfoFail = failCallback;
        Activity.Call("GetShareTraceInfo");
    }

    public void GoogleScore(Action<bool>? callback)
    {
        onGoogleScoreCallBack = callback;
        Activity.Call("GoogleScore");
    }

    public void PostAfEvent(string contentId, string contentType, string eventName, string eventKey, string eventValue) =>
        Activity.Call("PostAfEvent", contentId, contentType, eventName, eventKey, eventValue);

    public void PostAJEvent(string eventName) => Activity.Call("PostAJEvent", eventName);

    // Answers from the native side (also callable by the scripts).

    public void OnGetAndroidImagePath(string? imagePath)
    {
        if (string.IsNullOrEmpty(imagePath)) return;
        Debug.Log("imagePath===== " + imagePath);
        NotificationToLua.OnPickPhotoBack?.Invoke(imagePath);
    }

    public void OnAndroidCheckAndRequestPermissionFinish(string? msg)
    {
        Debug.Log("授权返回----" + msg);
        if (!TryReadPermissionAnswer(msg, out var code, out var result))
        {
            Debug.LogError($"AndroidSDKManager: the permission answer '{msg}' does not hold two integers");
            return;
        }
        onRequestPermission?.Invoke(code, result);
    }

    /// <summary>"4:1", "::4::1:" → (4, 1): the pieces between colons, empty ones dropped, the first two as decimal integers.</summary>
    internal static bool TryReadPermissionAnswer(string? msg, out int code, out int result)
    {
        code = result = 0;
        var pieces = (msg ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        return pieces.Length >= 2
            && int.TryParse(pieces[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out code)
            && int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
    }

    public void OnGetAndroidShareTraceInfoSuccess(string? msg)
    {
        Debug.Log("Android GetShareTraceInfo成功----" + msg);
        onGetShareTraceInfoSuccess?.Invoke(msg ?? "");
    }

    public void OnGetAndroidShareTraceInfoFail(string? msg)
    {
        Debug.Log("Android GetShareTraceInfo失败----" + msg);
        onGetShareTraceInfoFail?.Invoke(msg ?? "");
    }

    public void OnGoogleScoreResult(string? msg)
    {
        Debug.Log("谷歌应用内评分 OnGoogleScoreResult:" + msg);
        onGoogleScoreCallBack?.Invoke(string.Equals(msg, "true", StringComparison.Ordinal));
    }

    public void OnLogNativeMsg(string? msg) => Util.Log(msg ?? "");

    public void PostAfEventSuccess(string? msg) => Debug.Log("Android PostAfEventSuccess----" + msg);

    public void PostAfEventFail(string? msg) => Debug.Log("Android PostAfEventFail----" + msg);
}
