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
    /// <summary>The code <see cref="ReqPermission"/> takes for Android's WRITE_CONTACTS permission (1).</summary>
    public static int Permission_Req_WRITE_CONTACTS = 1;
    /// <summary>The code <see cref="ReqPermission"/> takes for Android's READ_PHONE_STATE permission (2).</summary>
    public static int Permission_Req_READ_PHONE_STATE = 2;
    /// <summary>The code <see cref="ReqPermission"/> takes for Android's WRITE_CALENDAR permission (3).</summary>
    public static int Permission_Req_WRITE_CALENDAR = 3;
    /// <summary>The code <see cref="ReqPermission"/> takes for Android's CAMERA permission (4).</summary>
    public static int Permission_Req_CAMERA = 4;
    /// <summary>The code <see cref="ReqPermission"/> takes for Android's BODY_SENSORS permission (5).</summary>
    public static int Permission_Req_BODY_SENSORS = 5;
    /// <summary>The code <see cref="ReqPermission"/> takes for Android's ACCESS_FINE_LOCATION permission (6).</summary>
    public static int Permission_Req_ACCESS_FINE_LOCATION = 6;
    /// <summary>The code <see cref="ReqPermission"/> takes for Android's WRITE_EXTERNAL_STORAGE permission (7).</summary>
    public static int Permission_Req_WRITE_EXTERNAL_STORAGE = 7;
    /// <summary>The code <see cref="ReqPermission"/> takes for Android's RECORD_AUDIO permission (8).</summary>
    public static int Permission_Req_RECORD_AUDIO = 8;
    /// <summary>The code <see cref="ReqPermission"/> takes for Android's READ_SMS permission (9).</summary>
    public static int Permission_Req_READ_SMS = 9;

    private static AndroidSDKManager? instance;

    /// <summary>The one manager, or none until a scene object carrying it has been created.</summary>
    public static AndroidSDKManager? Instance => instance;

    /// <summary>The native activity, fetched from the player when the component is created.</summary>
    public NativeObject? m_JavaActivity;

    // One callback per kind: a new request replaces the last one's, and an answer does not clear it.
    /// <summary>The callback of the last <see cref="ReqPermission"/>: (code, result).</summary>
    public Action<int, int>? onRequestPermission;
    /// <summary>The success callback of the last <see cref="GetShareTraceInfo"/>: the trace information.</summary>
    public Action<string>? onGetShareTraceInfoSuccess;
    /// <summary>The failure callback of the last <see cref="GetShareTraceInfo"/>: the native side's message.</summary>
    public Action<string>? onGetShareTraceInfoFail;
    /// <summary>The callback of the last <see cref="GoogleScore"/>: whether the rating went through.</summary>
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

    /// <summary>The device description the native activity gives.</summary>
    /// <exception cref="NativeCallException">There is no native activity (as on the desktop).</exception>
    public string GetDeviceInfo() => Activity.Call<string>("GetDeviceInfo");

    /// <summary>What the native activity answers on whether the app <paramref name="strPackageName"/> is installed.</summary>
    /// <exception cref="NativeCallException">There is no native activity (as on the desktop).</exception>
    public int CheckHasInstallAPK(string strPackageName) => Activity.Call<int>("CheckHasInstallAPK", strPackageName);

    /// <summary>Asks the native activity to start the app's activity <paramref name="className"/> of package <paramref name="packageName"/>.</summary>
    /// <exception cref="NativeCallException">There is no native activity (as on the desktop).</exception>
    public void LauchApp(string packageName, string className) => Activity.Call("LauchApp", packageName, className);

    /// <summary>Asks the native activity to install the package file <paramref name="filename"/>.</summary>
    /// <exception cref="NativeCallException">There is no native activity (as on the desktop).</exception>
    public void InstallAPK(string filename) => Activity.Call("InstallAPK", filename);

    /// <summary>Opens the photo album; a picked photo arrives through <see cref="OnGetAndroidImagePath"/>.</summary>
    /// <exception cref="NativeCallException">There is no native activity (as on the desktop).</exception>
    public void OpenPhotoAlbum() => Activity.Call("OpenPhotoAlbum");

    /// <summary>Opens the app's permission settings.</summary>
    /// <exception cref="NativeCallException">There is no native activity (as on the desktop).</exception>
    public void OpenAuthoritySetting() => Activity.Call("OpenAuthoritySetting");

    /// <summary>Shares the image file <paramref name="path"/> with the system's share sheet titled <paramref name="title"/>.</summary>
    /// <exception cref="NativeCallException">There is no native activity (as on the desktop).</exception>
    public void ShareImage(string path, string title) => Activity.Call("ShareImage", path, title);

    /// <summary>Shares the text with the system's share sheet titled <paramref name="title"/>.</summary>
    /// <exception cref="NativeCallException">There is no native activity (as on the desktop).</exception>
    public void ShareText(string content, string title) => Activity.Call("ShareText", content, title);

    /// <summary>Checks and asks for the permission <paramref name="code"/> (a <c>Permission_Req_…</c> value);
    /// <paramref name="callback"/> gets (code, result) when the native side answers, and replaces the last request's.</summary>
    /// <exception cref="NativeCallException">There is no native activity (as on the desktop).</exception>
    public void ReqPermission(int code, Action<int, int>? callback)
    {
        onRequestPermission = callback;
        Activity.Call("CheckAndRequestPermission", code);
    }

    /// <summary>The signing key hash of the package, as the native activity gives it.</summary>
    /// <exception cref="NativeCallException">There is no native activity (as on the desktop).</exception>
    public string GetHashKey(string packageName) => Activity.Call<string>("GetHashKey", packageName);

    /// <summary>Asks for the share trace information; one of the two callbacks gets the answer (each replaces the last request's).</summary>
    /// <exception cref="NativeCallException">There is no native activity (as on the desktop).</exception>
    public void GetShareTraceInfo(Action<string>? okCallback, Action<string>? failCallback)
    {
        onGetShareTraceInfoSuccess = okCallback;
        onGetShareTraceInfoFail = failCallback;
        Activity.Call("GetShareTraceInfo");
    }

    /// <summary>Asks for the store's in-app rating; <paramref name="callback"/> learns whether it went through.</summary>
    /// <exception cref="NativeCallException">There is no native activity (as on the desktop).</exception>
    public void GoogleScore(Action<bool>? callback)
    {
        onGoogleScoreCallBack = callback;
        Activity.Call("GoogleScore");
    }

    /// <summary>Posts an analytics event with its content id and type and one key and value.</summary>
    /// <exception cref="NativeCallException">There is no native activity (as on the desktop).</exception>
    public void PostAfEvent(string contentId, string contentType, string eventName, string eventKey, string eventValue) =>
        Activity.Call("PostAfEvent", contentId, contentType, eventName, eventKey, eventValue);

    /// <summary>Posts an analytics event by name.</summary>
    /// <exception cref="NativeCallException">There is no native activity (as on the desktop).</exception>
    public void PostAJEvent(string eventName) => Activity.Call("PostAJEvent", eventName);

    // Answers from the native side (also callable by the scripts).

    /// <summary>The native answer to <see cref="OpenPhotoAlbum"/>: hands the path to <see cref="NotificationToLua.OnPickPhotoBack"/>; nothing for nil or "".</summary>
    public void OnGetAndroidImagePath(string? imagePath)
    {
        if (string.IsNullOrEmpty(imagePath)) return;
        Debug.Log("imagePath===== " + imagePath);
        NotificationToLua.OnPickPhotoBack?.Invoke(imagePath);
    }

    /// <summary>The native answer to <see cref="ReqPermission"/>, "code:result": calls <see cref="onRequestPermission"/>; an answer without two integers is logged and dropped.</summary>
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

    /// <summary>The native success answer: calls <see cref="onGetShareTraceInfoSuccess"/> with the text (nil as "").</summary>
    public void OnGetAndroidShareTraceInfoSuccess(string? msg)
    {
        Debug.Log("Android GetShareTraceInfo成功----" + msg);
        onGetShareTraceInfoSuccess?.Invoke(msg ?? "");
    }

    /// <summary>The native failure answer: calls <see cref="onGetShareTraceInfoFail"/> with the text (nil as "").</summary>
    public void OnGetAndroidShareTraceInfoFail(string? msg)
    {
        Debug.Log("Android GetShareTraceInfo失败----" + msg);
        onGetShareTraceInfoFail?.Invoke(msg ?? "");
    }

    /// <summary>The native rating answer: calls <see cref="onGoogleScoreCallBack"/> with true exactly for "true".</summary>
    public void OnGoogleScoreResult(string? msg)
    {
        Debug.Log("谷歌应用内评分 OnGoogleScoreResult:" + msg);
        onGoogleScoreCallBack?.Invoke(string.Equals(msg, "true", StringComparison.Ordinal));
    }

    /// <summary>Writes a message of the native side to the log.</summary>
    public void OnLogNativeMsg(string? msg) => Util.Log(msg ?? "");

    /// <summary>The native side's report that an analytics event went out; logged.</summary>
    public void PostAfEventSuccess(string? msg) => Debug.Log("Android PostAfEventSuccess----" + msg);

    /// <summary>The native side's report that an analytics event failed; logged.</summary>
    public void PostAfEventFail(string? msg) => Debug.Log("Android PostAfEventFail----" + msg);
}
