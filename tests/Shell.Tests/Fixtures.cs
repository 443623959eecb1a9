using PivraEngine;

namespace GameShell.Tests;

/// <summary>
/// A fresh headless engine host in a temporary folder with the shell's state reset on it (see
/// <see cref="ShellRun"/>), no entry component yet, and none of them running a start-up.
/// </summary>
public abstract class ShellTest : IDisposable
{
    protected const float Frame = TempHost.Frame;

    private readonly ShellRun _run;

    protected ShellTest()
    {
        // the host and the shell's statics are process-wide: every test on them runs in one collection, alone
        if (!GetType().GetCustomAttributesData().Any(a => a.AttributeType == typeof(CollectionAttribute)
                && a.ConstructorArguments is [{ Value: ShellEngineCollection.Name }]))
            throw new InvalidOperationException(GetType().Name + " needs [Collection(ShellEngineCollection.Name)]");
        _run = new ShellRun(withEntry: false);
    }

    protected string Root => _run.Root;

    protected EngineHost Host => _run.Host;

    protected EngineLogCapture Log => _run.Log;

    protected void Step(int frames = 1, float delta = Frame) => _run.Step(frames, delta);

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

    public virtual void Dispose() => _run.Dispose();
}
