using GameShell;
using PivraEngine;

namespace Pivra;

/// <summary>
/// One run of the scripts on an engine host, and the one way to end it. What a run leaves in the
/// process (its connections, its tweens, its scene objects with the Lua host among them, which
/// closes the VM, its bundles, the shell's and the toolkit's state) goes with <see cref="End"/>, so
/// the next run on the same host, after a live reload or in a test, starts as a fresh process would.
/// </summary>
/// <remarks>
/// That state still lives in the statics of its classes; this is the one place that knows every
/// one of them. The network loop and its thread stay: they serve every run of the process.
/// </remarks>
public sealed class ScriptRun(EngineHost host)
{
    public EngineHost Host { get; } = host;

    public void End()
    {
        IO.Launcher.StopConnections();
        // the tweens hold the old scripts' callbacks and move the objects about to go
        PivraToolkit.ToolkitState.Reset();
        foreach (var go in PivraEngine.Object.FindObjectsOfType<GameObject>())
            if (go && go.transform.parent is null) PivraEngine.Object.DestroyImmediate(go);
        AssetBundle.UnloadAllAssetBundles(true);
        ShellState.Reset();
    }
}
