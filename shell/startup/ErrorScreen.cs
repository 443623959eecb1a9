using PivraEngine;
using PivraEngine.UI;

namespace GameShell;

/// <summary>
/// What the window shows when the entry script failed to load or run: the error, the script
/// traceback and where the log file is, over everything else, until the window is closed (the
/// program then ends with 1). Drawn by the shell itself, since no script runs to draw anything.
/// A game module whose entry failed shows it too, saying that Escape goes back to the hall; leaving
/// the module takes it away.
/// </summary>
public sealed class ErrorScreen : MonoBehaviour
{
    public const string Title = "脚本启动失败 · the scripts did not start";
    public const string ModuleTitle = "游戏启动失败 · the module {0} did not start";
    public const string ModuleFooter = "Esc: back to the hall · 按 Esc 返回大厅";
    private const int MaxLines = 28;

    private static readonly Color Backdrop = new(0.12f, 0.05f, 0.06f, 1f);
    private static readonly Color TitleColor = new(1f, 0.55f, 0.45f, 1f);
    private static readonly Color BodyColor = new(0.95f, 0.93f, 0.9f, 1f);
    private static readonly Color FooterColor = new(0.75f, 0.8f, 0.78f, 1f);

    public static ErrorScreen? Inst { get; private set; }

    /// <summary>Forgets the instance. Part of <see cref="ShellState.Reset"/>.</summary>
    internal static void ResetState() => Inst = null;

    private Font? _font;

    /// <summary>The error and traceback shown, as given.</summary>
    public string Message { get; private set; } = "";

    public Text? MessageText { get; private set; }

    public Text? TitleText { get; private set; }

    public Text? FooterText { get; private set; }

    /// <summary>The module whose entry failed, when the screen shows that; none for the scripts' own start.</summary>
    public string? FailedModule { get; private set; }

    /// <summary>Puts the screen up with <paramref name="error"/>; a second failure replaces the text.</summary>
    public static ErrorScreen Show(string error)
    {
        var screen = Screen();
        screen.FailedModule = null;
        screen.SetTexts(Title, StartFooter());
        screen.SetMessage(error);
        return screen;
    }

    /// <summary>Puts the screen up for module <paramref name="module"/>, whose entry failed with <paramref name="error"/>.</summary>
    public static ErrorScreen ShowModuleError(string module, string error)
    {
        var screen = Screen();
        screen.FailedModule = module;
        screen.SetTexts(string.Format(ModuleTitle, module), ModuleFooter + "\n完整记录 · full log: " + Util.logPath);
        screen.SetMessage(error);
        return screen;
    }

    /// <summary>Takes away the screen of a failed module, if it is up; the scripts' own failure stays.</summary>
    public static void HideModuleError()
    {
        if (Inst is not { } screen || !screen || screen.FailedModule is null) return;
        Inst = null;
        Destroy(screen.gameObject);
    }

    private static ErrorScreen Screen()
    {
        if (Inst is { } screen && screen) return screen;
        var go = new GameObject("ErrorScreen");
        DontDestroyOnLoad(go);
        return Inst = go.AddComponent<ErrorScreen>();
    }

    private static string StartFooter() => "完整记录 · full log: " + Util.logPath + "\n关闭窗口退出 · close the window to quit";

    private void SetTexts(string title, string footer)
    {
        if (TitleText is not null) TitleText.text = title;
        if (FooterText is not null) FooterText.text = footer;
    }

    protected override void Awake()
    {
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = 2000; // above the start-up screen and anything the scripts left
        var scaler = gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1280f, 720f);
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        var root = gameObject.AddComponent<RectTransform>();
        StartupScreen.Stretch(root);

        var font = _font = StartupScreen.LoadMachineFont("ErrorScreen");
        StartupScreen.Stretch(StartupScreen.Child(root, "Backdrop").gameObject.AddComponent<Image>().rectTransform, Backdrop);

        var title = TitleText = StartupScreen.Label(root, "Title", font, Title, 34, TitleColor);
        Pin(title, 24f, 60f);
        MessageText = StartupScreen.Label(root, "Message", font, "", 18, BodyColor);
        MessageText.supportRichText = false;
        MessageText.alignment = TextAnchor.UpperLeft;
        Pin(MessageText, 96f, 560f);
        var footer = FooterText = StartupScreen.Label(root, "Footer", font, StartFooter(), 18, FooterColor);
        footer.supportRichText = false;
        footer.alignment = TextAnchor.LowerLeft;
        Pin(footer, 660f, 50f);
    }

    /// <summary>Places a label across the screen <paramref name="top"/> units below the top edge.</summary>
    private static void Pin(Text label, float top, float height)
    {
        var rect = label.rectTransform;
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.sizeDelta = new Vector2(-64f, height);
        rect.anchoredPosition = new Vector2(0f, -top);
    }

    private void SetMessage(string error)
    {
        Message = error;
        if (MessageText is null) return;
        var lines = error.Replace("\r\n", "\n").Replace('\t', ' ').Split('\n');
        MessageText.text = lines.Length <= MaxLines ? string.Join("\n", lines)
            : string.Join("\n", lines.Take(MaxLines - 1)) + $"\n… ({lines.Length - MaxLines + 1} more lines in the log)";
    }

    protected override void OnDestroy()
    {
        if (_font) DestroyImmediate(_font);
        _font = null;
        if (Inst == this) Inst = null;
    }
}
