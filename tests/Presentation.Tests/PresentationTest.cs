using PivraEngine.EventSystems;
using PivraEngine.UI;

// The engine's facades read one current host, and the window is one per process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace PivraEngine.Presentation.Tests;

/// <summary>A fresh headless engine host per test, with a screen of 1280 × 720 and helpers to build UI.</summary>
public abstract partial class PresentationTest : IDisposable
{
    protected const float Frame = 1f / 60f;
    public const string CjkFontPath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
    private static Font? _font;

    private readonly TempHost _temp = new();

    protected EngineHost Host => _temp.Host;

    /// <summary>The host's data root (its preferences file lives here).</summary>
    protected string DataRoot => _temp.DataRoot;

    protected IReadOnlyList<(string Text, LogType Type)> Messages => _temp.Log.Messages;

    /// <summary>The CJK font the tests and the demo use (Debian fonts-wqy-microhei).</summary>
    protected static Font CjkFont => _font ??= FontLoader.FromFile(CjkFontPath)
        ?? throw new InvalidOperationException($"{CjkFontPath} is missing: install fonts-wqy-microhei");

    protected void Step(int frames = 1, float delta = Frame) => _temp.Step(frames, delta);

    /// <summary>An overlay canvas at the screen's size (scale 1) and an event system.</summary>
    protected RectTransform NewCanvas(int sortingOrder = 0)
    {
        var go = new GameObject("Canvas");
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        if (EventSystem.current is null || !EventSystem.current) new GameObject("EventSystem").AddComponent<EventSystem>();
        return (RectTransform)go.transform;
    }

    /// <summary>A child element of <paramref name="parent"/> centred on <paramref name="center"/> (parent units from its centre).</summary>
    protected static T Element<T>(Transform parent, string name, Vector2 center, Vector2 size) where T : Component
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = center;
        return go.AddComponent<T>();
    }

    /// <summary>Screen point of a position given from the screen's centre.</summary>
    protected static Vector2 FromCenter(float x, float y) => new(640f + x, 360f + y);

    protected void PointerDown(Vector2 at) => Host.Input.ReportPointer(0, at, true);

    protected void PointerMove(Vector2 at) => Host.Input.ReportPointer(0, at);

    protected void PointerUp(Vector2 at) => Host.Input.ReportPointer(0, at, false);

    /// <summary>Press, optional moves, release, a frame after each.</summary>
    protected void Tap(Vector2 at)
    {
        PointerMove(at);
        Step();
        PointerDown(at);
        Step();
        PointerUp(at);
        Step();
    }

    public virtual void Dispose()
    {
        _temp.Dispose();
    }
}
