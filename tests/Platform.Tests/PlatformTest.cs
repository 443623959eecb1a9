using GameShell;
using PivraEngine;
using PivraEngine.EventSystems;
using PivraEngine.UI;
using Pivra.TestSupport;
using PivraLua;

// The engine's facades read one current host, and the managers' instances are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace PivraPlatform.Tests;

/// <summary>
/// A fresh headless engine per test with the receiver object ("Main") carrying both managers, the
/// desktop side answering with a temporary pictures folder, and a LuaJIT VM that sees the platform
/// classes the way the program exports them.
/// </summary>
public abstract class PlatformTest : IDisposable
{
    protected const float Frame = 1f / 60f;
    private readonly TempHost _temp = new();
    private LuaState? _lua;

    protected PlatformTest()
    {
        PicturesFolder = Path.Combine(Root, "Pictures");
        Directory.CreateDirectory(PicturesFolder);
        NotificationToLua.OnPickPhotoBack = null;
        Desktop = new DesktopActivity(new DesktopOptions { PicturesFolder = PicturesFolder });
        NativePlayer.Use(Desktop);
        Receiver = new GameObject("Main");
        Android = Receiver.AddComponent<AndroidSDKManager>();
        Xcode = Receiver.AddComponent<XcodeSDKManager>();
    }

    protected string Root => _temp.Root;

    protected string PicturesFolder { get; }

    protected EngineHost Host => _temp.Host;

    protected DesktopActivity Desktop { get; }

    protected GameObject Receiver { get; }

    protected AndroidSDKManager Android { get; }

    protected XcodeSDKManager Xcode { get; }

    protected string[] Logged(LogType type = LogType.Log) => _temp.Log.Lines(type).ToArray();

    /// <summary>The platform classes in their export order, and what the tests' scripts use beside them.</summary>
    public static ScriptExports Exports() => new ScriptExports()
        .Add(typeof(Application)).Add(typeof(PivraEngine.Object)).Add(typeof(Component)).Add(typeof(Behaviour))
        .Add(typeof(MonoBehaviour)).Add(typeof(GameObject)).Add(typeof(Transform)).Add(typeof(RectTransform))
        .Add(typeof(Vector2)).Add(typeof(Rect)).Add(typeof(Color)).Add(typeof(Texture)).Add(typeof(Texture2D)).Add(typeof(PlayerPrefs))
        .Add(typeof(Canvas)).Add(typeof(Graphic)).Add(typeof(MaskableGraphic)).Add(typeof(Image)).Add(typeof(RawImage))
        .Add(typeof(Selectable)).Add(typeof(Button)).Add(typeof(EngineEvent)).Add(typeof(Button.ButtonClickedEvent))
        .Add(typeof(EventSystem)).Add(typeof(PivraEngine.Debug))
        .Add(typeof(AsyncOperation)).Add(typeof(WebRequest)).Add(typeof(DownloadHandler)).Add(typeof(CertificateHandler))
        .Add(typeof(WebRequestAsyncOperation)).Add(typeof(WebRequestResult))
        .AddPrefixed(typeof(NotificationToLua), "NotificationToLua", NotificationToLua.CallableTypes)
        .AddPlain(typeof(global::Client), "Client")
        .AddPlain(typeof(FacebookUtil), "FacebookUtil")
        .AddPlain(typeof(AndroidSDKManager), "AndroidSDKManager")
        .AddPlain(typeof(XcodeSDKManager), "XcodeSDKManager")
        .AddPlain(typeof(WebRequestCertificateHandler), "WebRequestCertificateHandler");

    protected LuaState Lua
    {
        get
        {
            if (_lua is not null) return _lua;
            var lua = new LuaState();
            var exports = Exports();
            lua.RegisterAll(exports.Registrations.Select(t => (t.Type, (string?)t.ScriptName)));
            StandardCallables.Register(lua);
            lua.DoString(exports.AliasScript(), ScriptExports.AliasChunkName);
            return _lua = lua;
        }
    }

    protected object? Eval(string expression) => Lua.DoString("return " + expression)[0];

    protected void Run(string chunk) => Lua.DoString(chunk);

    protected void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Step(Frame);
    }

    /// <summary>Steps until the condition holds, failing after a generous limit.</summary>
    protected void StepUntil(Func<bool> condition, string what) => _temp.RunUntil(condition, what, Frame);

    /// <summary>The centre of a UI element on the screen (overlay canvases work in screen pixels).</summary>
    protected static Vector2 ScreenCenter(GameObject element)
    {
        var corners = new Vector3[4];
        ((RectTransform)element.transform).GetWorldCorners(corners);
        return new Vector2((corners[0].x + corners[2].x) / 2f, (corners[0].y + corners[2].y) / 2f);
    }

    /// <summary>A mouse click through the engine's input layer: move, press, release, a frame after each.</summary>
    protected void Click(Vector2 at)
    {
        Host.Input.ReportPointer(0, at);
        Step();
        Host.Input.ReportPointer(0, at, true);
        Step();
        Host.Input.ReportPointer(0, at, false);
        Step();
    }

    protected void Click(GameObject element) => Click(ScreenCenter(element));

    public virtual void Dispose()
    {
        NotificationToLua.OnPickPhotoBack = null;
        _lua?.Dispose();
        _temp.Dispose();
    }
}
