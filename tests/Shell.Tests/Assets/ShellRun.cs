using PivraEngine;

namespace GameShell.Tests;

/// <summary>Tests that drive a real engine host, the shell's statics or the environment run in this
/// collection, one at a time and alone; the tests of pure code and of child processes run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ShellEngineCollection
{
    public const string Name = "shell engine";
}

/// <summary>
/// A headless engine run on a temporary host (data root and packaged files), with the shell's
/// state reset on it and, unless asked otherwise, an entry component to run routines on that runs
/// no start-up by itself. Collects every engine log message.
/// </summary>
public sealed class ShellRun : IDisposable
{
    private readonly TempHost _temp;

    /// <summary>A run on new temp folders, or on the folders of <paramref name="root"/> (an earlier run's,
    /// which then stay when this one ends).</summary>
    public ShellRun(string version = "1.0.0", bool withEntry = true, string? root = null)
    {
        _temp = new TempHost(root, version);
        Directory.CreateDirectory(Package);
        // a new host, not a run ended on the same one (the program's ScriptRun.End): only the shell's state is set to its folders
        ShellState.Reset();
        Main.StartUp = () => { };
        if (!withEntry) return;
        new GameObject("Main").AddComponent<Main>();
    }

    public string Root => _temp.Root;

    public string DataRoot => _temp.DataRoot;

    public string Package => _temp.Package;

    public EngineHost Host => _temp.Host;

    public EngineLogCapture Log => _temp.Log;

    public IEnumerable<string> Lines(LogType type) => Log.Lines(type);

    public void Step(int frames = 1, float delta = TempHost.Frame) => _temp.Step(frames, delta);

    /// <summary>Steps frames until the condition holds; fails the test after the shared timeout.</summary>
    public void RunUntil(Func<bool> condition, string what) => _temp.RunUntil(condition, what);

    public void Dispose()
    {
        _temp.Dispose();
        ShellState.Reset();
    }
}
