using PivraEngine;

namespace GameShell;

/// <summary>
/// The screen the shell shows while start-up releases and loads files, before any script exists:
/// the splash, a bar of files done of files to do, and the step's name; or, when start-up found no
/// hall files at all, a message saying so. It goes away once the scripts have started, unless it
/// shows such a message.
/// </summary>
public partial class StartupScreen : MonoBehaviour
{
    public static StartupScreen? Inst;

    /// <summary>Forgets the screen of an earlier run. Part of <see cref="ShellState.Reset"/>.</summary>
    internal static void ResetState() => Inst = null;

    /// <summary>The progress it shows; start-up's by default.</summary>
    public StartupProgress? Progress;

    /// <summary>The text the screen shows now: the step and the count, or the message.</summary>
    public string Caption => Progress is not { } p ? ""
        : p.Message ?? (p.FilesToDo > 0 ? $"{p.Step}  {p.FilesDone}/{p.FilesToDo}" : p.Step);

    /// <summary>Puts the screen up (once) on an object of its own that survives scene changes.</summary>
    public static StartupScreen Show()
    {
        if (Inst is { } shown && shown) return shown;
        var go = new GameObject("StartupScreen");
        DontDestroyOnLoad(go);
        var screen = go.AddComponent<StartupScreen>();
        screen.Progress = GameManager.Progress;
        return Inst = screen;
    }

    protected override void Awake()
    {
        BuildView();
    }

    protected override void LateUpdate()
    {
        if (Progress is not { } p) return;
        UpdateView(p);
        if (p.Finished && p.Message is null) Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        ReleaseView();
        if (Inst == this) Inst = null;
    }

    partial void BuildView();

    partial void UpdateView(StartupProgress progress);

    partial void ReleaseView();
}
