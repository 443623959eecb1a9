/*
 * Pins down the order in which components get their callbacks, and what destroying, deactivating,
 * pausing and failing do to it. Recorder components write "label.Callback" entries to one static
 * journal, the scenarios add markers of their own, and a theory compares the joined journal with
 * the expected line. The remaining tests check object lifetime, lookup by type and name, the
 * persistent scene and messages directly.
 */
namespace PivraEngine.Tests;

public class LifecycleTests : EngineTest
{
    /// <summary>
    /// With exactly one fixed step per frame, the expected lines can list one FixedUpdate for each
    /// Update.
    /// </summary>
    private const float FixedFrame = 0.02f; // one fixed step per frame

    /// <summary>
    /// The journal is static and outlives a test. xUnit creates a new instance for each case, so
    /// clearing it here gives each one an empty journal.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    private static Recorder Add(string label, GameObject? go = null, bool enabled = true)
    {
        go ??= new GameObject(label);
        var wasActive = go.activeSelf;
        // AddComponent on an active object would wake the component at once, before it has its
        // label and enabled state. Adding it while the object is inactive delays Awake and
        // OnEnable until both are set. Restoring the former state keeps an object inactive if the
        // caller passed it so.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Label = label;
        r.enabled = enabled;
        go.SetActive(wasActive);
        return r;
    }

    private void Frames(int n) => Step(n, FixedFrame);

    /// <summary>
    /// The keys are repeated word for word in the InlineData below; a key that differs throws when
    /// the scenario is looked up.
    /// </summary>
    private static readonly Dictionary<string, Action<LifecycleTests>> Scenarios = new()
    {
        ["active object, two frames"] = t => { Add("a"); t.Frames(2); },
        ["inactive object wakes when activated"] = t =>
        {
            var go = new GameObject("a");
            go.SetActive(false);
            Add("a", go);
            t.Frames(1);
            // The marker comes first in the expected line, which proves that the frame before it
            // called nothing on the inactive object.
            Journal("activate");
            go.SetActive(true);
            t.Frames(1);
        },
        ["disabled component only wakes"] = t =>
        {
            var r = Add("a", enabled: false);
            t.Frames(1);
            // Only Awake stands before this marker: a disabled component on an active object
            // wakes, but it gets OnEnable and Start only once enabled.
            Journal("enable");
            r.enabled = true;
            t.Frames(1);
        },
        ["deferred destroy still gets late update"] = t =>
        {
            var r = Add("a");
            // Destroy waits for the end of the frame, so LateUpdate still runs before OnDisable
            // and OnDestroy, and the second frame adds nothing.
            r.On["Update"] = self => Object.Destroy(self.gameObject);
            t.Frames(2);
        },
        ["immediate destroy in update"] = t =>
        {
            var r = Add("a");
            // Here the object is gone before Update returns, so the same frame has no LateUpdate
            // for it.
            r.On["Update"] = self => Object.DestroyImmediate(self.gameObject);
            t.Frames(2);
        },
        ["object created in another's update starts next frame"] = t =>
        {
            var a = Add("a");
            // The handler removes itself first, so that only one b is created. b wakes inside a's
            // Update but gets no LateUpdate in that frame; its Start opens the next one.
            a.On["Update"] = self => { self.On.Remove("Update"); Add("b"); };
            t.Frames(2);
        },
        ["object deactivated by another's update"] = t =>
        {
            // b is added first and therefore runs before a. Its Update is already over when a
            // switches it off, so it loses only its LateUpdate.
            var b = Add("b");
            var a = Add("a");
            t.Frames(1);
            Journal("--");
            a.On["Update"] = _ => b.gameObject.SetActive(false);
            t.Frames(1);
        },
        ["parent deactivation disables child"] = t =>
        {
            var parent = new GameObject("p");
            var child = new GameObject("c");
            child.transform.SetParent(parent.transform);
            Add("p", parent);
            Add("c", child);
            parent.SetActive(false);
            // Both objects are enabled again, parent first, but not awakened again: Awake appears
            // once for each in the expected line.
            parent.SetActive(true);
            t.Frames(1);
        },
        ["pause and resume reach live components at frame start"] = t =>
        {
            Add("a");
            t.Frames(1);
            Journal("--");
            t.Host.SetApplicationPause(true);
            // Pause and resume fall between the same two frames. They must not cancel out: both
            // are recorded, in order, before the next fixed update.
            t.Host.SetApplicationPause(false);
            t.Frames(1);
        },
        ["never-enabled component is destroyed without disable"] = t =>
        {
            var r = Add("a", enabled: false);
            // The component was awake, so it gets OnDestroy, but it was never enabled and so gets
            // no OnDisable.
            Object.Destroy(r);
            t.Frames(1);
        },
        ["never-awakened component gets no destroy"] = t =>
        {
            var go = new GameObject("a");
            go.SetActive(false);
            Add("a", go);
            // A component that never woke gets no callback at all, so the expected journal is
            // empty.
            Object.Destroy(go);
            t.Frames(1);
        },
        ["disabled before first frame starts later"] = t =>
        {
            var r = Add("a");
            // Disabling before the first frame holds Start back: the frame before the marker adds
            // nothing, and Start comes after the second OnEnable.
            r.enabled = false;
            t.Frames(1);
            Journal("enable");
            r.enabled = true;
            t.Frames(1);
        },
        ["destroying parent destroys children, parent first"] = t =>
        {
            var parent = new GameObject("p");
            var child = new GameObject("c");
            child.transform.SetParent(parent.transform);
            Add("p", parent);
            Add("c", child);
            // No frame is run, so the whole teardown happens inside this call: both objects are
            // disabled first, then both destroyed, parent before child each time.
            Object.DestroyImmediate(parent);
        },
    };

    private static void Journal(string marker) => Recorder.Journal.Add(marker);

    /// <summary>
    /// Each expected line is the whole journal, so an extra callback fails as surely as a missing
    /// one. Components appear in the order they were added.
    /// </summary>
    [Theory]
    [InlineData("active object, two frames",
        "a.Awake a.OnEnable a.Start a.FixedUpdate a.Update a.LateUpdate a.FixedUpdate a.Update a.LateUpdate")]
    [InlineData("inactive object wakes when activated",
        "activate a.Awake a.OnEnable a.Start a.FixedUpdate a.Update a.LateUpdate")]
    [InlineData("disabled component only wakes",
        "a.Awake enable a.OnEnable a.Start a.FixedUpdate a.Update a.LateUpdate")]
    [InlineData("deferred destroy still gets late update",
        "a.Awake a.OnEnable a.Start a.FixedUpdate a.Update a.LateUpdate a.OnDisable a.OnDestroy")]
    [InlineData("immediate destroy in update",
        "a.Awake a.OnEnable a.Start a.FixedUpdate a.Update a.OnDisable a.OnDestroy")]
    [InlineData("object created in another's update starts next frame",
        "a.Awake a.OnEnable a.Start a.FixedUpdate a.Update b.Awake b.OnEnable a.LateUpdate " +
        "b.Start a.FixedUpdate b.FixedUpdate a.Update b.Update a.LateUpdate b.LateUpdate")]
    [InlineData("object deactivated by another's update",
        "b.Awake b.OnEnable a.Awake a.OnEnable b.Start a.Start b.FixedUpdate a.FixedUpdate b.Update a.Update " +
        "b.LateUpdate a.LateUpdate -- b.FixedUpdate a.FixedUpdate b.Update a.Update b.OnDisable a.LateUpdate")]
    [InlineData("parent deactivation disables child",
        "p.Awake p.OnEnable c.Awake c.OnEnable p.OnDisable c.OnDisable p.OnEnable c.OnEnable " +
        "p.Start c.Start p.FixedUpdate c.FixedUpdate p.Update c.Update p.LateUpdate c.LateUpdate")]
    [InlineData("pause and resume reach live components at frame start",
        "a.Awake a.OnEnable a.Start a.FixedUpdate a.Update a.LateUpdate -- a.Pause a.Resume a.FixedUpdate a.Update a.LateUpdate")]
    [InlineData("never-enabled component is destroyed without disable", "a.Awake a.OnDestroy")]
    [InlineData("never-awakened component gets no destroy", "")]
    [InlineData("disabled before first frame starts later",
        "a.Awake a.OnEnable a.OnDisable enable a.OnEnable a.Start a.FixedUpdate a.Update a.LateUpdate")]
    [InlineData("destroying parent destroys children, parent first",
        "p.Awake p.OnEnable c.Awake c.OnEnable p.OnDisable c.OnDisable p.OnDestroy c.OnDestroy")]
    public void Callbacks_run_in_the_documented_order(string scenario, string expected)
    {
        Scenarios[scenario](this);
        Assert.Equal(expected, string.Join(" ", Recorder.Journal));
    }

    [Fact]
    public void A_destroyed_object_is_detectable_and_detached_only_at_the_end_of_the_frame()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var r = child.AddComponent<Recorder>();

        Object.Destroy(parent);
        // Destroy has only marked the object: it still counts as alive and keeps its child until
        // the step below.
        Assert.True(parent);
        Assert.Equal(1, parent.transform.childCount);

        Step();
        Assert.False(parent);
        // The reference stays usable after destruction, so its state can be asked for. The child
        // and its component die with the parent.
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(Object.IsAlive(r));
        Assert.Null(GameObject.Find("parent"));
        Assert.DoesNotContain(parent, Host.Scenes.Active.GetRootGameObjects());
    }

    [Fact]
    public void A_timed_destroy_waits_for_scaled_time()
    {
        var go = new GameObject("timed");
        Object.Destroy(go, 0.1f);
        // Five steps make 0.08 seconds, short of the 0.1 asked for; two more make 0.112 and pass
        // it.
        Step(5, 0.016f);
        Assert.True(go);
        Step(2, 0.016f);
        Assert.False(go);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_frame_goes_on()
    {
        var bad = Add("bad");
        bad.On["Update"] = _ => throw new InvalidOperationException("boom in update");
        Add("good");
        Frames(1);
        Assert.Contains("good.LateUpdate", Recorder.Journal);
        // The exception ends only that one callback. The failing component keeps its place in the
        // frame and still gets LateUpdate.
        Assert.Contains("bad.LateUpdate", Recorder.Journal);
        Assert.True(Log.Has(LogType.Exception, "boom in update"));
    }

    [Fact]
    public void Components_can_be_added_and_found_by_type_and_by_registered_name()
    {
        ComponentTypes.Register<Recorder>("test.recorder");
        var go = new GameObject("x");
        var added = go.AddComponent("test.recorder");
        Assert.IsType<Recorder>(added);
        Assert.Same(added, go.GetComponent("test.recorder"));
        // The plain class name finds the component as well as the registered name does, and the
        // base type in the next check matches a derived component.
        Assert.Same(added, go.GetComponent("Recorder"));
        Assert.Same(added, go.GetComponent<MonoBehaviour>());
        Assert.Same(go.transform, go.GetComponent<Transform>());
        Assert.Null(go.AddComponent("no.such.type"));
        Assert.True(Log.Has(LogType.Error, "no.such.type"));
    }

    [Fact]
    public void Objects_marked_to_survive_move_to_the_persistent_scene()
    {
        var keep = new GameObject("keep");
        Object.DontDestroyOnLoad(keep);
        Assert.Equal("DontDestroyOnLoad", keep.scene!.name);
        Assert.True(keep.activeInHierarchy);
        // Find must still reach the object after it has moved to the other scene.
        Assert.Same(keep, GameObject.Find("keep"));
    }

    private sealed class Listener : MonoBehaviour
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// Both handlers are private: SendMessage finds them by name, whatever their access.
        /// </summary>
        private void OnAnswer(string text) => Heard.Add(text);
        private void Ping() => Heard.Add("ping");
    }

    [Fact]
    public void Messages_reach_components_by_method_name()
    {
        var go = new GameObject("bridge");
        var listener = go.AddComponent<Listener>();
        go.SendMessage("OnAnswer", "photo.png");
        go.SendMessage("Ping");
        go.SendMessage("Nobody", "x");
        // This option silences the missing receiver, so of the two "Nobody" messages only the
        // first logs an error, which Assert.Single checks below.
        go.SendMessage("Nobody", SendMessageOptions.DontRequireReceiver);
        Assert.Equal(new[] { "photo.png", "ping" }, listener.Heard);
        Assert.Single(Log.Messages, m => m.Type == LogType.Error && m.Text.Contains("Nobody"));
    }
}
