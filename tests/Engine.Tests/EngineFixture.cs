// The engine's facades read one current host, so the tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace PivraEngine.Tests;

/// <summary>A fresh headless engine host in a temporary data root, per test.</summary>
public abstract class EngineTest : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected EngineTest()
    {
        DataRoot = Path.Combine(Path.GetTempPath(), "pivra-engine-tests", Guid.NewGuid().ToString("N"));
        Host = NewHost();
        Log = new LogCapture();
    }

    protected string DataRoot { get; }

    protected EngineHost Host { get; private set; }

    protected LogCapture Log { get; }

    protected EngineHost NewHost() => Host = new EngineHost(new EngineOptions
    {
        PersistentDataPath = Path.Combine(DataRoot, "data"),
        StreamingAssetsPath = Path.Combine(DataRoot, "package"),
        DataPath = Path.Combine(DataRoot, "app"),
        Version = "2.3.4",
        LogToStandardOutput = false,
    });

    protected void Step(int frames = 1, float delta = Frame)
    {
        for (var i = 0; i < frames; i++) Host.Step(delta);
    }

    public virtual void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        try { Directory.Delete(DataRoot, true); }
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

    public bool Has(LogType type, string fragment) =>
        Messages.Any(m => m.Type == type && m.Text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Application.logMessageReceivedThreaded -= OnMessage;
}
