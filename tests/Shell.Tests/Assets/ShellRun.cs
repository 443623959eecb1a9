using System.Collections.Concurrent;
using PivraEngine;

namespace GameShell.Tests;

/// <summary>Tests that drive a real engine host and the shell's statics run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ShellEngineCollection
{
    public const string Name = "shell engine";
}

/// <summary>
/// A headless engine run on fresh temp folders (data root and packaged files), with the shell's
/// state reset on it and an entry component to run routines on. Collects every engine log message.
/// </summary>
public sealed class ShellRun : IDisposable
{
    public readonly string Root;
    public readonly string DataRoot;
    public readonly string Package;
    public readonly EngineHost Host;
    public readonly ConcurrentQueue<(string Text, LogType Type)> Log = new();
    private readonly LogCallback _listener;

    private readonly bool _ownsRoot;

    /// <summary>A run on new temp folders, or on the folders of <paramref name="root"/> (an earlier run's,
    /// which then stay when this one ends).</summary>
    public ShellRun(string version = "1.0.0", bool withEntry = true, string? root = null)
    {
        _ownsRoot = root is null;
        Root = root ?? Path.Combine(Path.GetTempPath(), "pivra-shell-" + Guid.NewGuid().ToString("N"));
        DataRoot = Path.Combine(Root, "data");
        Package = Path.Combine(Root, "package");
        Directory.CreateDirectory(Package);
        Host = new EngineHost(new EngineOptions
        {
            PersistentDataPath = DataRoot,
            StreamingAssetsPath = Package,
            Version = version,
            LogToStandardOutput = false,
        });
        _listener = (text, _, type) => Log.Enqueue((text, type));
        Application.logMessageReceived += _listener;
        ShellState.Reset();
        if (!withEntry) return;
        Main.StartUp = () => { };
        var entry = new GameObject("Main");
        entry.AddComponent<Main>();
    }

    public IEnumerable<string> Lines(LogType type) => Log.Where(l => l.Type == type).Select(l => l.Text);

    /// <summary>Steps frames until the condition holds; fails the test after a generous timeout.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        Assert.True(Host.RunUntil(condition, 1f / 30f, TimeSpan.FromSeconds(20)), "timed out waiting for " + what);
    }

    public void Dispose()
    {
        Application.logMessageReceived -= _listener;
        Host.Dispose();
        ShellState.Reset();
        if (!_ownsRoot) return;
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
