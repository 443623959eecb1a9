/*
 * Runs two ScriptRun objects in turn on one host to show that nothing of the first reaches the
 * second. The first is given one of each kind of leftover and ended; the second is inspected while
 * still empty, and only then gets an entry component and a connection.
 */
using Pivra;
using PivraEngine;
using PivraToolkit;
using PivraTween;

namespace GameShell.Tests.LiveReload;

/// <summary>
/// The ShellTest constructor throws without this attribute.
/// </summary>
[Collection(ShellEngineCollection.Name)]
public sealed class ScriptRunTests : ShellTest
{
    /// <summary>
    /// Shared by both runs, so a connection surviving the first would clash with the second's.
    /// </summary>
    private const string Tag = "run";

    private static void StartConnection(DelayedPongPeer peer) =>
        IO.Launcher.Start(Tag, new IO.LauncherArgs { ConnectionStr = peer.ConnectionStr }, (_, _, _) => { });

    [Fact]
    public void A_second_run_after_the_first_ended_finds_none_of_its_connections_tweens_objects_bundles_hooks_or_posted_work()
    {
        using var peer = new DelayedPongPeer(TimeSpan.Zero);
        var first = new ScriptRun(Host);
        StartConnection(peer);
        var moved = new GameObject("moved");
        DoTween.LocalMoveTo(moved, new Vector3(5, 0, 0), 30);
        new GameObject("kept").AddComponent<AudioSource>();
        Assert.NotNull(AssetBundle.LoadFromMemory(new AssetBundleWriter().AddText("assets/first.txt", "first").ToArray()));
        NotificationToLua.OnMenuBack = () => { };
        var firstPostRan = false;
        // No frame is stepped between here and End, so the action is still waiting when the run
        // ends.
        Main.PendingAction(() => firstPostRan = true);
        // Shows the tween was registered; otherwise the later count of 0 would prove nothing.
        Assert.Equal(1, TweenManager.Current.Count);

        first.End();

        var second = new ScriptRun(Host);
        Assert.Same(Host, second.Host);
        Assert.Empty(PivraEngine.Object.FindObjectsOfType<GameObject>());
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Equal(0, TweenManager.Current.Count);
        Assert.Null(NotificationToLua.OnMenuBack);
        // Comes after the empty-scene check because it adds an object itself; the frames then give
        // a surviving action the chance to run.
        Entry();
        Step(3);
        Assert.False(firstPostRan, "the first run's posted action ran in the second");
        // the tag of the first run's connection is free again
        StartConnection(peer);
        Assert.DoesNotContain(Log.Errors, e => e.Contains("already started", StringComparison.Ordinal));

        second.End();
    }
}
