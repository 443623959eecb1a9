/*
 * Tests scene changes from the moment a script asks for one to its callback. Each test registers
 * scenes with the engine's scene manager, asks for the change from inside a component's Update
 * through DuringFrame, then steps the shared _run until the outcome shows. The plain name
 * SceneManager means the shell's class, because the enclosing namespace is searched before the
 * using directives; the engine's class therefore needs its full name.
 */
using PivraEngine;

namespace GameShell.Tests;

[Collection(ShellEngineCollection.Name)]
public sealed class SceneChangeTests : IDisposable
{
    private readonly ShellRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>Calls <paramref name="action"/> from a component's Update, as scripts do, in the next frame.</summary>
    private void DuringFrame(Action action)
    {
        // The caller belongs to the scene that is current now, so a change of scene must destroy
        // it; the first test checks that.
        var caller = new GameObject("caller").AddComponent<FrameCaller>();
        caller.Action = action;
        _run.Step();
        // One step has to be enough to reach Update, otherwise the test would go on without its
        // action having run.
        Assert.True(caller.Called);
    }

    private sealed class FrameCaller : MonoBehaviour
    {
        public Action? Action;
        public bool Called;

        protected override void Update()
        {
            // Called is set before the action runs, so later frames, or an action that throws,
            // cannot start it a second time.
            if (Called || Action is null) return;
            Called = true;
            Action();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_callback_runs_in_a_later_frame_than_the_call_once_the_new_scene_is_in_place(bool isAsync)
    {
        PivraEngine.SceneManager.RegisterScene("Table", _ => new GameObject("table root"));
        // Null means "not called yet", which no real frame number could express.
        int? calledFrame = null, callFrame = null;
        string? sceneAtCallback = null;
        bool? rootThere = null;

        DuringFrame(() =>
        {
            callFrame = Time.frameCount;
            SceneManager.ChangeScene("Table", isAsync, () =>
            {
                calledFrame = Time.frameCount;
                sceneAtCallback = SceneManager.GetCurSceneName();
                rootThere = GameObject.Find("table root") is not null;
            });
            Assert.Null(calledFrame); // never during the call
        });
        _run.RunUntil(() => calledFrame is not null, "the scene change's callback");

        Assert.True(calledFrame > callFrame, $"called in frame {calledFrame}, asked in {callFrame}");
        Assert.Equal("Table", sceneAtCallback);
        Assert.True(rootThere);
        Assert.True(Main.Inst); // the entry object survives the change
        Assert.Null(GameObject.Find("caller"));
    }

    [Fact]
    public void Without_a_callback_the_scene_still_changes_and_an_unknown_scene_still_calls_back()
    {
        PivraEngine.SceneManager.RegisterScene("Lobby", _ => { });
        DuringFrame(() => SceneManager.ChangeScene("Lobby", false, null));
        // With no callback to wait for, the test allows two frames for the change.
        _run.Step(2);
        Assert.Equal("Lobby", SceneManager.GetCurSceneName());

        var called = 0;
        DuringFrame(() => SceneManager.ChangeScene("Nowhere", true, () => called++));
        _run.RunUntil(() => called > 0, "the callback after the failed load");
        // The extra frames would reveal a second callback; the failed load must also leave Lobby
        // current.
        _run.Step(2);
        Assert.Equal(1, called);
        Assert.Equal("Lobby", SceneManager.GetCurSceneName());
    }
}
