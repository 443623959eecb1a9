/*
 * Drives the DoTween facade from Lua and checks the resulting tweens, positions, colours and
 * callbacks from C#. The constructor exports the types and defines the Lua helpers V and record;
 * record returns a callback that appends its name and the wrapper it receives to the calls table.
 * A test creates tweens in a script, advances time with Run or Step, then reads object state
 * directly or goes through Lua and Calls. Most expected values follow from linear easing at a
 * known moment, so changing a duration or the order of the runs changes them too.
 */
using GameShell;
using PivraEngine;
using PivraEngine.UI;
using PivraLua;
using PivraTween;

namespace PivraToolkit.Tests;

/// <summary>The facade as the scripts use it: registered in a real LuaJIT VM, driven by the engine's frames.</summary>
public sealed class ScriptTests : TweenTest
{
    private readonly LuaState _lua = new();

    public ScriptTests()
    {
        var exports = new ScriptExports();
        foreach (var t in new[]
        {
            typeof(PivraEngine.Object), typeof(Component), typeof(Behaviour), typeof(MonoBehaviour), typeof(GameObject),
            typeof(Transform), typeof(Vector3), typeof(Color), typeof(Camera), typeof(Time), typeof(Graphic), typeof(Image),
            typeof(Renderer), typeof(SpriteRenderer), typeof(Material),
        }) exports.Add(t);
        // Without the enumerations, scripts could not name values such as PivraTween.Ease.InQuad.
        foreach (var t in TweenExports.Enumerations) exports.Add(t);
        foreach (var (type, name) in TweenExports.Callables) exports.AddCallable(type, name);
        exports.AddPrefixed(typeof(DoTween), TweenExports.FacadeName);
        _lua.RegisterAll(exports.Registrations.Select(r => (r.Type, (string?)r.ScriptName)));
        _lua.DoString(exports.AliasScript(), ScriptExports.AliasChunkName);
        // Runs after the alias script, since V is taken from the exported Vector3.
        _lua.DoString("""
            V = PivraEngine.Vector3.New
            calls = {}
            function record(name) return function(w) calls[#calls + 1] = { name = name, wrapper = w } end end
            """);
    }

    /// <summary>
    /// The manager goes first because its tweens can hold Lua functions; dropping them before the
    /// VM closes leaves nothing to call into it.
    /// </summary>
    public override void Dispose()
    {
        TweenManager.Reset();
        _lua.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Evaluates a single expression and keeps only its first result; use DoString directly for
    /// several.
    /// </summary>
    private object? Lua(string expression) => _lua.DoString("return " + expression)[0];

    /// <summary>
    /// This is a plain cast, and Lua numbers arrive as doubles, so asking for int would throw.
    /// </summary>
    private T Lua<T>(string expression) => (T)Lua(expression)!;

    private Transform Global(string name, Transform t)
    {
        _lua[name] = t;
        return t;
    }

    /// <summary>
    /// Lua tables count from 1, so the range does as well. An empty table gives an empty array.
    /// </summary>
    private string[] Calls() =>
        Enumerable.Range(1, Convert.ToInt32(Lua("#calls"))).Select(i => (string)Lua($"calls[{i}].name")!).ToArray();

    /// <summary>
    /// The starting value is not reported: 0 to 3 yields 1 2 3, and 5 to 5 yields nothing. Running
    /// for 1.5 s also shows that no call comes after the end of the 1 s tween.
    /// </summary>
    [Theory]
    [InlineData(5, 5, "")]
    [InlineData(0, 3, "1 2 3")]
    [InlineData(3, 0, "2 1 0")]
    [InlineData(-2, 2, "-1 0 1 2")]
    public void To_calls_the_setter_once_per_new_whole_value_and_ends_on_the_end_value(int from, int to, string expected)
    {
        _lua.DoString($"seen = {{}} DoTween.To(nil, {from}, {to}, 1, function(v) seen[#seen + 1] = v end)");
        Run(1.5f);
        Assert.Equal(expected, Lua<string>("table.concat(seen, ' ')"));
    }

    /// <summary>
    /// Padding adds 0.00001 s, so 0 becomes 0.00001 and 0.5 becomes 0.50001. The list is ordered
    /// with fourteen padded creators first and four shakes last, and the slices below rely on that
    /// order.
    /// </summary>
    [Fact]
    public void Every_creator_but_the_shakes_pads_its_duration_and_every_one_eases_linearly()
    {
        Global("obj", NewObject());
        var made = _lua.DoString("""
            return DoTween.NoneTo(obj, 0), DoTween.To(obj, 0, 1, 0, function() end), DoTween.LocalMoveTo(obj, V(1, 0, 0), 0),
                DoTween.LocalMoveBy(obj, V(1, 0, 0), 0.5), DoTween.RotateTo(obj, V(0, 0, 90), 0), DoTween.RotateBy(obj, V(0, 0, 90), 0),
                DoTween.LocalRotateTo(obj, V(0, 0, 90), 0), DoTween.ScaleTo(obj, V(2, 2, 2), 0), DoTween.ScaleBy(obj, V(1, 1, 1), 0),
                DoTween.FadeTo(obj, 0, 0), DoTween.FadeToAll(obj, 0, 0), DoTween.ColorTo(obj, 1, 2, 3, 4, 0),
                DoTween.ColorToAll(obj, 1, 2, 3, 4, 0), DoTween.FadeParticleColor(obj, 1, 2, 3, 4, 0),
                DoTween.ShakePosition(obj, 0, 1, 10, 90, false), DoTween.ShakePosition(obj, 0.5, V(1, 2, 0), 10, 90, true),
                DoTween.ShakeScale(obj, 0, 1, 10, 90), DoTween.ShakeRotation(obj, 0, 1, 10, 90)
            """).Cast<DoTween>().ToArray();
        Assert.Equal(18, made.Length);
        Assert.All(made, w => Assert.Equal(Ease.Linear, w.current!.Ease));
        Assert.All(made[..14], w => Assert.True(w.current!.Duration is 0.00001f or 0.50001f, $"duration {w.current!.Duration}"));
        Assert.Equal(0.50001f, made[3].current!.Duration);
        Assert.Equal([0f, 0.5f, 0f, 0f], made[14..].Select(w => w.current!.Duration));
        // A creator fills tweener and leaves sequence null, while Sequence does the reverse;
        // current refers to the same object in both cases.
        Assert.All(made, w => Assert.Same(w.current, w.tweener));
        Assert.All(made, w => Assert.Null(w.sequence));
        var s = Lua<DoTween>("DoTween.Sequence()");
        Assert.Same(s.current, s.sequence);
        Assert.Null(s.tweener);
    }

    [Fact]
    public void FadeTo_without_a_graphic_is_a_timer_that_completes_after_its_duration_with_the_wrapper()
    {
        Global("obj", NewObject());
        _lua.DoString("fade = DoTween.FadeTo(obj, 128, 0.5):OnComplete(record('complete'))");
        Run(0.25f);
        Assert.Empty(Calls());
        // The extra frame carries the run past the small padding added to the duration.
        Run(0.25f + Frame);
        Assert.Equal(["complete"], Calls());
        Assert.True(Lua<bool>("calls[1].wrapper == fade"));
    }

    /// <summary>
    /// At 1.25 s both are a quarter into their second loop: the yoyo runs back from 10 to 7.5,
    /// while the sequence has restarted and stands at 2.5. Three loops are an odd number, so both
    /// finish at 10.
    /// </summary>
    [Fact]
    public void Loop_with_a_type_yoyos_a_single_tween_but_restarts_a_sequence()
    {
        var single = Global("single", NewObject());
        var nested = Global("nested", NewObject());
        _lua.DoString("""
            DoTween.LocalMoveTo(single, V(10, 0, 0), 1):Loop(3, 1)
            seq = DoTween.Sequence():Append(DoTween.LocalMoveTo(nested, V(10, 0, 0), 1)):Loop(3, 1)
            """);
        Assert.Equal(LoopType.Restart, Lua<DoTween>("seq").current!.LoopType);
        Run(1.25f);
        Assert.Equal(7.5f, single.localPosition.x, 2);
        Assert.Equal(2.5f, nested.localPosition.x, 2);
        Run(2f);
        Assert.Equal(10f, single.localPosition.x, 3);
        Assert.Equal(10f, nested.localPosition.x, 3);
    }

    /// <summary>
    /// The timeline is a from 0 to 1, b from 0.5 to 1.5, c from 0 to 0.5, a pause until 1.75 and
    /// a's way back until 2.25. The interval starts after b, the latest end so far, and not after
    /// the last appended tween.
    /// </summary>
    [Fact]
    public void Insert_goes_at_0_InsertTime_at_its_time_and_Append_after_everything()
    {
        var a = Global("a", NewObject());
        var b = Global("b", NewObject());
        var c = Global("c", NewObject());
        _lua.DoString("""
            seq = DoTween.Sequence()
                :Append(DoTween.LocalMoveTo(a, V(10, 0, 0), 1))
                :InsertTime(0.5, DoTween.LocalMoveTo(b, V(10, 0, 0), 1))
                :Insert(DoTween.LocalMoveTo(c, V(10, 0, 0), 0.5))
                :AppendInterval(0.25)
                :Append(DoTween.LocalMoveTo(a, V(0, 0, 0), 0.5))
                :OnComplete(record('sequence'))
            """);
        Run(0.25f);
        Assert.Equal((2.5f, 0f, 5f), (MathF.Round(a.localPosition.x, 2), b.localPosition.x, MathF.Round(c.localPosition.x, 2)));
        Run(1f);
        Assert.Equal((10f, 7.5f, 10f), (MathF.Round(a.localPosition.x, 2), MathF.Round(b.localPosition.x, 2), c.localPosition.x));
        Run(0.5f); // 1.75: the interval after b ends at 1.5 + 0.25
        Assert.Equal(10f, a.localPosition.x, 3);
        // At 2.0 s the way back is half done, so a stands at 5.
        Run(0.25f);
        Assert.Equal(5f, a.localPosition.x, 2);
        Run(0.25f + Frame);
        Assert.Equal((0f, 10f), (a.localPosition.x, b.localPosition.x));
        Assert.Equal(["sequence"], Calls());
    }

    /// <summary>
    /// A second OnComplete replaces the first, so "first complete" must not appear. The kill
    /// callback comes last because a finished tween is killed unless auto-kill is off.
    /// </summary>
    [Fact]
    public void Callbacks_get_their_wrapper_and_a_failing_one_is_reported_without_stopping_the_tween()
    {
        Global("obj", NewObject());
        _lua.DoString("""
            tw = DoTween.LocalMoveTo(obj, V(1, 0, 0), 0.25)
                :OnStart(record('start')):OnPlay(record('play')):OnStepComplete(record('step')):OnKill(record('kill'))
                :OnUpdate(function(w) error('update failed') end)
                :OnComplete(record('first complete')):OnComplete(record('complete'))
            """);
        Run(0.5f);
        Assert.Equal(["start", "play", "step", "complete", "kill"], Calls());
        Assert.True(Lua<bool>("calls[1].wrapper == tw and calls[5].wrapper == tw"));
        Assert.Contains(Messages, m => m.Type == LogType.Error && m.Text.Contains("update failed"));
    }

    /// <summary>
    /// Auto-kill is switched off so that the tween survives completion and can be rewound and
    /// restarted. The steps depend on each other, each starting from the state left by the one
    /// before.
    /// </summary>
    [Fact]
    public void Controls_act_on_the_wrapped_tween_and_a_killed_one_answers_no_more()
    {
        var obj = Global("obj", NewObject());
        _lua.DoString("tw = DoTween.LocalMoveTo(obj, V(10, 0, 0), 1):SetAutoKill(false):OnPause(record('pause')):OnRewind(record('rewind'))");
        Run(0.5f);
        Assert.Equal(true, Lua("tw:Pause():IsPlaying() == false"));
        // Time passes while the tween is paused, and the position must stay at 5.
        Run(0.25f);
        Assert.Equal(5f, obj.localPosition.x, 2);
        // Jumps to 0.75 s and plays on, so the quarter second that follows completes the tween.
        _lua.DoString("tw:Goto(0.75, true)");
        Run(0.25f + Frame);
        Assert.Equal([true, false], _lua.DoString("return tw:IsComplete(), tw:IsPlaying()"));
        _lua.DoString("tw:Rewind()");
        Assert.Equal(0f, obj.localPosition.x);
        _lua.DoString("tw:Restart()");
        Run(0.5f);
        Assert.Equal(5f, obj.localPosition.x, 2);
        // With true the tween jumps to its end value before it dies, moving obj from 5 to 10.
        _lua.DoString("tw:Kill(true)");
        Assert.Equal(10f, obj.localPosition.x);
        Assert.Equal(["pause", "rewind"], Calls()); // the restart began where the rewind left it
        // Calls on a killed tween still chain without an error but have no effect, so obj stays at
        // 10 and both queries answer false.
        _lua.DoString("tw:Restart():Play():Goto(0.5, true)");
        Run(0.5f);
        Assert.Equal(10f, obj.localPosition.x);
        Assert.Equal([false, false], _lua.DoString("return tw:IsComplete(), tw:IsPlaying()"));
    }

    /// <summary>
    /// From swaps the ends: obj jumps to 10 at once, before any frame and throughout the delay,
    /// then travels back to its original 2. Halfway, InQuad gives 0.5 × 0.5 = 0.25 of the 8 units.
    /// </summary>
    [Fact]
    public void Delay_From_and_Ease_shape_the_tween()
    {
        var obj = Global("obj", NewObject(position: new Vector3(2f, 0f, 0f)));
        Assert.Equal([5.0, 31.0, 35.0], _lua.DoString("return PivraTween.Ease.InQuad, PivraTween.Ease.InOutBounce, PivraTween.Ease.InOutFlash"));
        _lua.DoString("DoTween.LocalMoveTo(obj, V(10, 0, 0), 1):From():Delay(0.5):Ease(PivraTween.Ease.InQuad)");
        Assert.Equal(10f, obj.localPosition.x);
        Run(0.5f);
        Assert.Equal(10f, obj.localPosition.x);
        Run(0.5f);
        Assert.Equal(8f, obj.localPosition.x, 2); // 10 - 8 × 0.25
        Run(0.5f + Frame);
        Assert.Equal(2f, obj.localPosition.x);
    }

    /// <summary>
    /// Each case must raise an error in the calling script, with a message that names the problem.
    /// Ease 36 is one above InOutFlash, which is 35.
    /// </summary>
    [Theory]
    [InlineData("DoTween.LocalMoveTo(obj, V(1, 0, 0), 1):Append(DoTween.NoneTo(obj, 1))", "not a sequence")]
    [InlineData("DoTween.LocalMoveTo(nil, V(1, 0, 0), 1)", "target is missing")]
    [InlineData("DoTween.MoveTo(obj, V(1, 0, 0), 1, nil)", "camera is missing")]
    [InlineData("DoTween.Sequence():Append(nil)", "tween is missing")]
    [InlineData("DoTween.NoneTo(obj, 1):Ease(36)", "not an ease number")]
    [InlineData("DoTween.NoneTo(obj, 1):Loop(2, 3)", "not a loop type")]
    [InlineData("DoTween.To(obj, 0, 1, 1, nil)", "setter function is missing")]
    public void Bad_arguments_are_script_errors(string call, string message)
    {
        Global("obj", NewObject());
        var e = Assert.Throws<LuaException>(() => _lua.DoString(call));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The screen centre (640, 360) maps to the world origin, so (740, 460) becomes (100, 100). The
    /// two MoveBy tweens overlap on one object, and each must add only its own change: 5 + 100 and
    /// 5 + 50.
    /// </summary>
    [Fact]
    public void MoveTo_and_MoveBy_take_screen_positions_through_the_camera_and_moves_by_add_up()
    {
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.orthographicSize = 360f; // one world unit per pixel on the 1280 × 720 screen
        _lua["cam"] = cam;
        var to = Global("to", NewObject());
        var by = Global("by", NewObject(position: new Vector3(5f, 5f, 0f)));
        _lua.DoString("""
            DoTween.MoveTo(to, V(740, 460, 0), 1, cam)
            DoTween.MoveBy(by, V(100, 0, 0), 1, cam)
            DoTween.MoveBy(by, V(0, 50, 0), 0.5, cam)
            """);
        Run(1.25f);
        Assert.True((to.position - new Vector3(100f, 100f, 0f)).magnitude < 1e-3f, to.position.ToString());
        Assert.True((by.position - new Vector3(105f, 55f, 0f)).magnitude < 1e-3f, by.position.ToString());
    }

    /// <summary>
    /// Builds a canvas with a panel and an icon inside it. Only the panel is visible to scripts, so
    /// any effect on the icon must come through the subtree.
    /// </summary>
    private (RectTransform Root, Image Parent, Image Child) Panel()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var parent = new GameObject("panel").AddComponent<Image>();
        parent.transform.SetParent(canvas.transform, false);
        var child = new GameObject("icon").AddComponent<Image>();
        child.transform.SetParent(parent.transform, false);
        _lua["panel"] = parent.transform;
        return ((RectTransform)canvas.transform, parent, child);
    }

    /// <summary>
    /// 51 of 255 is 0.2. The panel's own colour changes, while the icon changes only through its
    /// canvas renderer and keeps a colour alpha of 1.
    /// </summary>
    [Fact]
    public void FadeToAll_fades_its_graphic_and_cross_fades_the_subtree_unless_OnStart_replaces_that()
    {
        var (_, parent, child) = Panel();
        _lua.DoString("DoTween.FadeToAll(panel, 51, 0.5)");
        Run(0.5f + Frame);
        Assert.Equal(0.2f, parent.color.a, 3);
        Assert.Equal(1f, child.color.a);
        Assert.Equal(0.2f, child.canvasRenderer.GetAlpha(), 2);
        Assert.Equal(0.2f, parent.canvasRenderer.GetAlpha(), 2);

        // Setting OnStart takes the place of the built-in start step that launches the cross-fade,
        // so the icon's renderer stays at 0.2 while the panel's own colour still reaches 1.
        _lua.DoString("DoTween.FadeToAll(panel, 255, 0.5):OnStart(record('start'))");
        Run(0.5f + Frame);
        Assert.Equal(1f, parent.color.a);
        Assert.Equal(0.2f, child.canvasRenderer.GetAlpha(), 3);
        Assert.Equal(["start"], Calls());
    }

    /// <summary>
    /// Sums the differences of the four channels, so the tolerance covers the whole colour and not
    /// each channel alone.
    /// </summary>
    private static void Near(Color expected, Color actual) =>
        Assert.True(Math.Abs(expected.r - actual.r) + Math.Abs(expected.g - actual.g) + Math.Abs(expected.b - actual.b) + Math.Abs(expected.a - actual.a) < 1e-4f,
            $"{actual} instead of {expected}");

    /// <summary>
    /// Each component is divided by 255, so 51 becomes 0.2 and 102 becomes 0.4. ColorToAll must
    /// also reach the icon, again through its renderer.
    /// </summary>
    [Fact]
    public void ColorTo_and_ColorToAll_take_components_of_0_to_255()
    {
        var (_, parent, child) = Panel();
        _lua.DoString("DoTween.ColorTo(panel, 255, 0, 51, 102, 0.5)");
        Run(0.5f + Frame);
        Near(new Color(1f, 0f, 0.2f, 0.4f), parent.color);
        _lua.DoString("DoTween.ColorToAll(panel, 0, 255, 0, 255, 0.25)");
        Run(0.25f + 2 * Frame);
        Near(new Color(0f, 1f, 0f, 1f), parent.color);
        Near(new Color(0f, 1f, 0f, 1f), child.canvasRenderer.GetColor());
    }

    /// <summary>
    /// The shared material has to keep its clear tint, or every other renderer using it would
    /// change colour too. The renderer without a material gets a plain timer that still completes.
    /// </summary>
    [Fact]
    public void FadeParticleColor_drives_the_tint_colour_of_the_renderers_own_material()
    {
        var shared = new Material(Shader.Find("UI/Default")!);
        var renderer = Global("fx", NewObject()).gameObject.AddComponent<SpriteRenderer>();
        renderer.sharedMaterial = shared;
        Global("bare", NewObject()).gameObject.AddComponent<SpriteRenderer>();
        _lua.DoString("DoTween.FadeParticleColor(fx, 255, 255, 255, 0, 0.5) DoTween.FadeParticleColor(bare, 1, 1, 1, 1, 0.5):OnComplete(record('timer'))");
        Run(0.5f + Frame);
        Near(new Color(1f, 1f, 1f, 0f), renderer.material!.GetColor("_TintColor"));
        Assert.Equal(Color.clear, shared.GetColor("_TintColor"));
        Assert.Equal(["timer"], Calls());
    }

    /// <summary>
    /// Init changes the defaults for tweens made afterwards; the one created before it keeps scaled
    /// time and the normal update.
    /// </summary>
    [Fact]
    public void Init_makes_later_tweens_unscaled_and_late()
    {
        Global("obj", NewObject());
        var before = Lua<DoTween>("DoTween.NoneTo(obj, 1)");
        _lua.DoString("DoTween.Init()");
        var after = Lua<DoTween>("DoTween.LocalMoveTo(obj, V(1, 1, 1), 1)");
        Assert.Equal((false, UpdateType.Normal), (before.current!.IsUnscaled, before.current.UpdateType));
        Assert.Equal((true, UpdateType.Late), (after.current!.IsUnscaled, after.current.UpdateType));
    }

    /// <summary>
    /// Once the target is gone, the tween ends silently: the update count stands still, and neither
    /// the complete nor the kill callback runs.
    /// </summary>
    [Fact]
    public void A_script_tween_on_a_destroyed_object_calls_back_no_more()
    {
        var obj = Global("obj", NewObject());
        _lua.DoString("DoTween.LocalMoveTo(obj, V(10, 0, 0), 1):OnUpdate(function(w) updates = (updates or 0) + 1 end):OnComplete(record('complete')):OnKill(record('kill'))");
        Run(0.25f);
        PivraEngine.Object.Destroy(obj.gameObject);
        Step();
        // Read after the Step that carries out the destruction, so an update made during that
        // frame is not held against the test.
        var updates = Lua("updates");
        Run(1f);
        Assert.Equal(updates, Lua("updates"));
        Assert.Empty(Calls());
        Assert.DoesNotContain(Messages, m => m.Type is LogType.Error or LogType.Exception);
    }
}
