using PivraEngine;
using PivraEngine.EventSystems;
using PivraEngine.UI;
using PivraLua;

namespace GameShell;

/// <summary>
/// A small notice in the bottom-right corner when a script fails while the game runs: the error's
/// first line, the script frame it failed in and how many errors came since the notice last went away. The error is still logged
/// with its traceback and the game goes on; a click on the notice dismisses it. A script error is
/// an error in the log that carries a Lua traceback.
/// </summary>
public sealed class ScriptErrorNotice : MonoBehaviour, IPointerClickHandler
{
    public const string Marker = "stack traceback:";
    private const int MaxFirstLine = 140;

    private static readonly Color PanelColor = new(0.35f, 0.08f, 0.08f, 0.92f);
    private static readonly Color TextColor = new(1f, 0.92f, 0.88f, 1f);

    public static ScriptErrorNotice? Inst { get; private set; }

    /// <summary>Forgets the instance. Part of <see cref="ShellState.Reset"/>.</summary>
    internal static void ResetState() => Inst = null;

    private readonly object _lock = new();
    private string? _latest;
    private int _arrived;
    private Font? _font;
    private bool _fontRead;
    private GameObject? _panel;

    /// <summary>Errors shown since the notice was last dismissed.</summary>
    public int Count { get; private set; }

    public Text? NoticeText { get; private set; }

    /// <summary>Starts watching the log (once); the notice stays hidden until a script error comes.</summary>
    public static ScriptErrorNotice Watch()
    {
        if (Inst is { } shown && shown) return shown;
        var go = new GameObject("ScriptErrorNotice");
        DontDestroyOnLoad(go);
        return Inst = go.AddComponent<ScriptErrorNotice>();
    }

    protected override void Awake()
    {
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = 1500;
        var scaler = gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1280f, 720f);
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        StartupScreen.Stretch(gameObject.AddComponent<RectTransform>());

        var panel = StartupScreen.Child(transform, "Panel");
        panel.anchorMin = panel.anchorMax = panel.pivot = new Vector2(1f, 0f);
        panel.sizeDelta = new Vector2(520f, 84f);
        panel.anchoredPosition = new Vector2(-12f, 12f);
        panel.gameObject.AddComponent<Image>().color = PanelColor;
        _panel = panel.gameObject;

        // the font is read when the first error shows: most runs never show the notice
        NoticeText = StartupScreen.Label(panel, "Text", null, "", 15, TextColor);
        NoticeText.supportRichText = false;
        NoticeText.alignment = TextAnchor.MiddleLeft;
        NoticeText.raycastTarget = false;
        var rect = NoticeText.rectTransform;
        rect.anchorMin = Vector2.zero;
        rect.anchorMax = Vector2.one;
        rect.sizeDelta = new Vector2(-20f, -8f);
        rect.anchoredPosition = Vector2.zero;
        _panel.SetActive(false);
        Application.logMessageReceivedThreaded += OnLog;
    }

    private void OnLog(string message, string stackTrace, LogType type)
    {
        if (type is not (LogType.Error or LogType.Exception) || !message.Contains(Marker, StringComparison.Ordinal)) return;
        lock (_lock)
        {
            _latest = message;
            _arrived++;
        }
    }

    protected override void LateUpdate()
    {
        string? latest;
        int arrived;
        lock (_lock)
        {
            latest = _latest;
            arrived = _arrived;
            _latest = null;
            _arrived = 0;
        }
        if (latest is null || NoticeText is null || _panel is null) return;
        Count += arrived;
        if (!_fontRead)
        {
            _fontRead = true;
            NoticeText.font = _font = StartupScreen.LoadMachineFont("ScriptErrorNotice");
        }
        NoticeText.text = (Count > 1 ? $"脚本错误 · script error ({Count})  " : "脚本错误 · script error  ") + "点击关闭 · click to dismiss\n" + Describe(latest);
        if (!_panel.activeSelf) _panel.SetActive(true);
    }

    /// <summary>
    /// The error's own line, without the log's stamp, and under it the top frame of the script's
    /// own in the traceback (the frames of C functions and of the base script skipped).
    /// </summary>
    internal static string Describe(string message)
    {
        var lines = message.Split('\n');
        var text = Shorten(lines[0].Trim());
        var traceback = Array.FindIndex(lines, l => l.TrimEnd() == Marker);
        if (traceback < 0) return text;
        foreach (var frame in lines.Skip(traceback + 1).Select(l => l.Trim()))
        {
            if (!frame.Contains(": in ", StringComparison.Ordinal)) break;
            if (frame.StartsWith("[C]", StringComparison.Ordinal) || frame.StartsWith(LuaState.BaseScriptName + ":", StringComparison.Ordinal)) continue;
            return text + "\n" + Shorten("at " + frame);
        }
        return text;
    }

    private static string Shorten(string line)
    {
        var tab = line.LastIndexOf('\t');
        if (tab >= 0 && tab < line.Length - 1) line = line[(tab + 1)..];
        return line.Length <= MaxFirstLine ? line : line[..(MaxFirstLine - 1)] + "…";
    }

    public void OnPointerClick(PointerEventData eventData) => Dismiss();

    private void Dismiss()
    {
        Count = 0;
        _panel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Application.logMessageReceivedThreaded -= OnLog;
        if (_font) DestroyImmediate(_font);
        _font = null;
        if (Inst == this) Inst = null;
    }
}
