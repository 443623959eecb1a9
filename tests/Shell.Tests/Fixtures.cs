using PivraEngine;

// The engine's facades and the shell's configuration are process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace GameShell.Tests;

/// <summary>
/// A fresh headless engine host in a temporary folder, with the shell's static state reset on it
/// and no start-up run by the entry component.
/// </summary>
public abstract class ShellTest : IDisposable
{
    protected const float Frame = 1f / 30f;

    protected ShellTest()
    {
        Root = Path.Combine(Path.GetTempPath(), "pivra-shell-tests", Guid.NewGuid().ToString("N"));
        Host = new EngineHost(new EngineOptions
        {
            PersistentDataPath = Path.Combine(Root, "data"),
            StreamingAssetsPath = Path.Combine(Root, "package"),
            DataPath = Path.Combine(Root, "app"),
            LogToStandardOutput = false,
        });
        Log = new LogCapture();

        ShellState.Reset();
        Main.StartUp = () => { };
    }

    protected string Root { get; }

    protected EngineHost Host { get; }

    protected LogCapture Log { get; }

    protected void Step(int frames = 1, float delta = Frame)
    {
        for (var i = 0; i < frames; i++) Host.Step(delta);
    }

    /// <summary>The first start-up object, active: the entry component and, when asked, the Lua host.</summary>
    protected Main Entry(bool withLuaHost = false)
    {
        var go = new GameObject("Main");
        var main = go.AddComponent<Main>();
        if (withLuaHost) go.AddComponent<LuaManager>();
        Step();
        return main;
    }

    /// <summary>Writes a file below the test folder, creating its folders.</summary>
    protected string WriteFile(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public virtual void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        try { Directory.Delete(Root, true); }
        catch (DirectoryNotFoundException) { }
    }
}

/// <summary>Collects engine log messages while a test runs.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(string Text, LogType Type)> _messages = new();

    public LogCapture() => Application.logMessageReceivedThreaded += OnMessage;

    private void OnMessage(string condition, string stackTrace, LogType type)
    {
        lock (_messages) _messages.Add((condition, type));
    }

    public IReadOnlyList<(string Text, LogType Type)> Messages
    {
        get { lock (_messages) return _messages.ToArray(); }
    }

    public void Clear()
    {
        lock (_messages) _messages.Clear();
    }

    public IEnumerable<string> Errors => Messages.Where(m => m.Type is LogType.Error or LogType.Exception).Select(m => m.Text);

    public void Dispose() => Application.logMessageReceivedThreaded -= OnMessage;
}
