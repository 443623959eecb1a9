namespace PivraEngine.Tests;

/// <summary>Each per-frame callback reaches the components whose class overrides it, wherever in the class chain, in awake order.</summary>
public class FrameCallbackTests : EngineTest
{
    private static readonly List<string> Journal = new();

    public FrameCallbackTests() => Journal.Clear();

    private class UpdatesOnly : MonoBehaviour
    {
        public string Label = "";
        protected internal override void Update() => Journal.Add(Label + ".Update");
    }

    /// <summary>Its Update comes from its base class; it adds LateUpdate of its own.</summary>
    private sealed class InheritsUpdateAddsLate : UpdatesOnly
    {
        protected internal override void LateUpdate() => Journal.Add(Label + ".LateUpdate");
    }

    private sealed class FixedOnly : MonoBehaviour
    {
        public string Label = "";
        protected internal override void FixedUpdate() => Journal.Add(Label + ".FixedUpdate");
    }

    /// <summary>Hides Update instead of overriding it: the engine's call is not it.</summary>
    private sealed class HidesUpdate : MonoBehaviour
    {
        public new void Update() => Journal.Add("hidden.Update");
    }

    private sealed class None : MonoBehaviour { }

    [Fact]
    public void Components_get_only_the_callbacks_their_class_chain_overrides_in_awake_order_and_a_destroyed_one_none_from_the_next_frame()
    {
        var go = new GameObject("mixed");
        go.AddComponent<None>();
        go.AddComponent<FixedOnly>().Label = "f";
        go.AddComponent<UpdatesOnly>().Label = "u";
        go.AddComponent<None>();
        go.AddComponent<HidesUpdate>();
        var late = go.AddComponent<InheritsUpdateAddsLate>();
        late.Label = "ul";
        go.AddComponent<UpdatesOnly>().Label = "u2";

        Step(1, 0.02f);
        Assert.Equal(["f.FixedUpdate", "u.Update", "ul.Update", "u2.Update", "ul.LateUpdate"], Journal);

        Journal.Clear();
        Object.Destroy(late);
        Step(1, 0.02f);
        Journal.Clear();
        Step(1, 0.02f);
        Assert.Equal(["f.FixedUpdate", "u.Update", "u2.Update"], Journal);
    }
}
