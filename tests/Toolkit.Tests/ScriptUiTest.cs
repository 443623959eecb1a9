using GameShell;
using PivraEngine;
using PivraEngine.EventSystems;
using PivraEngine.UI;
using PivraLua;

namespace PivraToolkit.Tests;

/// <summary>
/// A headless engine host with a 1280 × 720 screen, an event system, and a real LuaJIT VM that
/// exports the engine classes and the UI helpers and carries the protected extensions. Pointer
/// input goes through the engine's input layer, one frame after each press, move and release.
/// </summary>
public abstract class ScriptUiTest : IDisposable
{
    private readonly TempHost _temp = new();

    protected readonly LuaState Lua = new();

    private static readonly Type[] Classes =
    [
        typeof(PivraEngine.Object), typeof(Component), typeof(Behaviour), typeof(MonoBehaviour), typeof(GameObject),
        typeof(Transform), typeof(Vector2), typeof(Vector3), typeof(Color), typeof(Material), typeof(Camera),
        typeof(RectTransform), typeof(Graphic), typeof(MaskableGraphic), typeof(Image), typeof(Text),
        typeof(Selectable), typeof(Button), typeof(Toggle), typeof(Slider), typeof(Scrollbar), typeof(InputField),
        typeof(ScrollRect), typeof(HorizontalOrVerticalLayoutGroup), typeof(HorizontalLayoutGroup), typeof(VerticalLayoutGroup),
        typeof(BaseEventData), typeof(PointerEventData),
        typeof(Rigidbody2D), typeof(Collider2D), typeof(BoxCollider2D), typeof(Rigidbody), typeof(Collider), typeof(BoxCollider),
    ];

    protected ScriptUiTest()
    {
        // a new host, not a run ended on the same one (the program's ScriptRun.End): only the shell's state is set to its folders
        ShellState.Reset();
        ManualWrap.ResetState();
        var exports = new ScriptExports();
        foreach (var t in Classes) exports.Add(t);
        exports
            .AddPlain(typeof(TouchTriggerUtility), "TouchTriggerUtility")
            .AddCallable(typeof(TouchTriggerUtility.VoidDelegate), "TouchTriggerUtility.VoidDelegate")
            .AddPlain(typeof(CollisionTriggerUtility), "CollisionTriggerUtility")
            .AddCallable(typeof(CollisionTriggerUtility.VoidDelegate), "CollisionTriggerUtility.VoidDelegate")
            .AddPlain(typeof(PointerEventListener), "PointerEventListener")
            .AddPrefixed(typeof(UIEvent), "UIEvent")
            .AddExtensions(ManualWrap.Register);
        Lua.RegisterAll(exports.Registrations.Select(r => (r.Type, (string?)r.ScriptName)));
        foreach (var addMembers in exports.Extensions) addMembers(Lua);
        Lua.DoString(exports.AliasScript(), ScriptExports.AliasChunkName);
        Lua.DoString("""
            V2 = PivraEngine.Vector2.New
            seen = {}
            function note(...) local parts = {} for i = 1, select('#', ...) do parts[#parts + 1] = tostring((select(i, ...))) end seen[#seen + 1] = table.concat(parts, ' ') end
            """);
        Canvas = new GameObject("Canvas");
        Canvas.AddComponent<Canvas>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        // what the set-up wrote (the shell's reset logs its paths) is not the test's
        Log.Clear();
    }

    protected EngineHost Host => _temp.Host;

    protected EngineLogCapture Log => _temp.Log;

    /// <summary>An overlay canvas at scale 1: its world units are screen pixels.</summary>
    protected GameObject Canvas { get; }

    protected void Step(int frames = 1) => _temp.Step(frames);

    protected object? Eval(string expression) => Lua.DoString("return " + expression)[0];

    protected void Run(string chunk) => Lua.DoString(chunk);

    /// <summary>What the scripts noted with note(...), one string per call.</summary>
    protected string[] Seen() =>
        Enumerable.Range(1, Convert.ToInt32(Eval("#seen"))).Select(i => (string)Eval($"seen[{i}]")!).ToArray();

    protected void Global(string name, object? value) => Lua[name] = value;

    protected static readonly Vector2 ScreenMiddle = new(640f, 360f);

    /// <summary>A UI element on the canvas (or under <paramref name="parent"/>), centred on a screen point (with no parent given).</summary>
    protected T Element<T>(string name, Vector2 screenCenter, Vector2 size, Transform? parent = null) where T : Component
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent ?? Canvas.transform, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = screenCenter - ScreenMiddle;
        return go.AddComponent<T>();
    }

    protected void PointerMove(Vector2 at) { Host.Input.ReportPointer(0, at); Step(); }

    protected void PointerDown(Vector2 at) { Host.Input.ReportPointer(0, at, true); Step(); }

    protected void PointerUp(Vector2 at) { Host.Input.ReportPointer(0, at, false); Step(); }

    protected void Click(Vector2 at)
    {
        PointerMove(at);
        PointerDown(at);
        PointerUp(at);
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> equal steps to <paramref name="to"/>, release there.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        PointerMove(from);
        PointerDown(from);
        for (var i = 1; i <= steps; i++) PointerMove(Vector2.Lerp(from, to, (float)i / steps));
        PointerUp(to);
    }

    /// <summary>The shell's ordinary log lines (their stamp cut off).</summary>
    protected string[] ShellLines() => Log.Lines(LogType.Log)
        .Where(l => l.Contains("\t[Log]", StringComparison.Ordinal))
        .Select(l => l[(l.IndexOf("\t[Log]", StringComparison.Ordinal) + 6)..]).ToArray();

    public virtual void Dispose()
    {
        Lua.Dispose();
        _temp.Dispose();
        ManualWrap.ResetState();
        ShellState.Reset();
    }
}
