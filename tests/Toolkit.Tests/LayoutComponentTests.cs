/*
 * Exercises scaling, rotation and timed-destruction components by setting a fake screen size,
 * adding a component and stepping the engine by whole frames. Place and the tests build a node
 * first, the component then records its base values, and a later Step applies its rule. Resizing
 * the screen between steps shows that results are worked out from the stored base and do not build
 * on the last result. The rotator tests also listen through a static callback, which Dispose
 * clears.
 */
using GameShell;
using PivraEngine;

namespace PivraToolkit.Tests;

/// <summary>The aspect-ratio components and the small layout components on a headless host whose screen size the test sets.</summary>
public sealed class LayoutComponentTests : TweenTest
{
    /// <summary>
    /// Not one on x and y, so a scaler that assigned its factor instead of multiplying by it would
    /// fail.
    /// </summary>
    private static readonly Vector3 Base = new(2f, 2f, 1f);

    /// <summary>
    /// The callback is static and outlives the test instance, so it is cleared here to keep one
    /// test's list from hearing another test's rotator.
    /// </summary>
    public override void Dispose()
    {
        NotificationToLua.OnSupportScreenRotate = null;
        base.Dispose();
    }

    /// <summary>
    /// The scale is set before the component is added, so a component that records its base scale
    /// on creation sees this value and not one.
    /// </summary>
    private T Place<T>(Vector3 scale) where T : Component
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.localScale = scale;
        return go.AddComponent<T>();
    }

    private static void Near(float expected, float actual, string what) =>
        Assert.True(Math.Abs(expected - actual) < 1e-4f, $"{what}: expected {expected}, found {actual}");

    /// <summary>
    /// A factor of 1 marks screens on which a rule does not act. For 1024 × 768 the node rule gives
    /// 0.75 / 0.5625 = 1.333, and the panel rule reaches the same 1.333 by another formula.
    /// </summary>
    [Theory]
    [InlineData(nameof(ScaleTransform2Canvas), 2400, 1080, 1.25f)] // 720 × 2400 / (1280 × 1080)
    [InlineData(nameof(ScaleTransform2Canvas), 1024, 768, 1f)]
    [InlineData(nameof(ScaleTransform2Canvas), 1280, 720, 1f)]
    [InlineData(nameof(ScaleNode2Canva), 1024, 768, 0.75f / 0.5625f)]
    [InlineData(nameof(ScaleNode2Canva), 2400, 1080, 1f)]
    [InlineData(nameof(ScalePanel2Canvas), 2400, 1080, 1.25f)]
    [InlineData(nameof(ScalePanel2Canvas), 1024, 768, 1280f * 768f / (720f * 1024f))] // narrower than the 16:9 art
    [InlineData(nameof(ScalePanel2Canvas), 1280, 720, 1f)]
    public void Each_scaler_multiplies_its_base_scale_by_its_rule_at_the_screen_size(string type, int w, int h, float factor)
    {
        Screen.SetSize(w, h);
        var node = new GameObject(type);
        node.transform.localScale = Base;
        // Types that the registry does not find by short name are looked up by namespace and
        // assembly, so renaming either breaks this fallback.
        node.AddComponent(ComponentTypes.Find(type) ?? Type.GetType("PivraToolkit." + type + ", Pivra.Toolkit")!);
        Step();
        Near(Base.x * factor, node.transform.localScale.x, "x");
        Near(Base.y * factor, node.transform.localScale.y, "y");
        Near(Base.z * factor, node.transform.localScale.z, "z");
    }

    /// <summary>
    /// With 1024 × 768 art, a screen of the same shape leaves the scale alone. At 768 × 1024 the
    /// expected x is 2 × 0.9375 × 2.3704 = 4.444.
    /// </summary>
    [Fact]
    public void The_panel_scaler_grows_to_the_art_height_only_on_screens_narrower_than_its_art()
    {
        Screen.SetSize(1024, 768);
        var panel = Place<ScalePanel2Canvas>(Base);
        // The art size is changed before the first Step, so the rule never runs here with the
        // default art size.
        panel.BgResolution_Width = 1024;
        panel.BgResolution_Height = 768;
        Step();
        Assert.Equal(Base, panel.transform.localScale);

        Screen.SetSize(768, 1024);
        Step();
        Near(Base.x * (720f / 768f) * (1280f * 1024f) / (720f * 768f), panel.transform.localScale.x, "taller than the art");
    }

    /// <summary>
    /// Goes wide, tall and wide again. Returning to exactly 2.5 is the check that matters, because
    /// a scaler that multiplied its current scale would drift with each turn.
    /// </summary>
    [Fact]
    public void Turning_the_screen_reapplies_every_rule_on_the_next_frame_from_the_base_values()
    {
        Screen.SetSize(2400, 1080);
        var wide = Place<ScaleTransform2Canvas>(Base);
        var tall = Place<ScaleNode2Canva>(Base);
        var collider = new GameObject("Collider");
        var box = collider.AddComponent<BoxCollider2D>();
        // The size must be set before the fitting component is added, since that component keeps
        // it as the base that the last assertion reads back.
        box.size = new Vector2(4f, 3f);
        var fit = collider.AddComponent<ScaleCollider2D2Canvas>();
        Step();
        Near(2.5f, wide.transform.localScale.x, "wide screen");
        Assert.Equal(Base, tall.transform.localScale);
        Near(4f, box.size.x, "collider width kept");
        Near(3f / 1.25f, box.size.y, "collider height divided by 1.25");

        Screen.SetSize(1080, 2400);
        Step();
        Assert.Equal(Base, wide.transform.localScale);
        Near(2f * (2400f / 1080f) / 0.5625f, tall.transform.localScale.x, "tall screen");
        // The screen's aspect over 16:9 is 0.45 / 1.7778 = 0.253, so the width of 4 shrinks to
        // about 1.01 while the height returns to 3.
        var c = 1080f / 2400f / (1280f / 720f);
        Near(4f * c, box.size.x, "collider narrowed");
        Near(3f, box.size.y, "collider height kept");

        Screen.SetSize(2400, 1080);
        Step();
        Near(2.5f, wide.transform.localScale.x, "back again, not compounded");
        Near(3f / 1.25f, box.size.y, "collider back again");
        Assert.Equal(new Vector2(4f, 3f), fit.oralColliderSize);
    }

    /// <summary>
    /// The scaler collects its systems once. A and Hidden exist by then, while Late is added
    /// afterwards and so keeps its scale of one.
    /// </summary>
    [Fact]
    public void The_particle_scaler_shrinks_the_systems_present_when_it_was_made_and_skips_destroyed_ones()
    {
        Screen.SetSize(1024, 768);
        var root = new GameObject("Effects");
        var a = new GameObject("A");
        a.transform.SetParent(root.transform, false);
        a.transform.localScale = Base;
        a.AddComponent<ParticleSystem>();
        var hidden = new GameObject("Hidden");
        hidden.transform.SetParent(root.transform, false);
        hidden.AddComponent<ParticleSystem>();
        // Deactivated before the scaler is added, which proves that the search includes inactive
        // children.
        hidden.SetActive(false);
        var scaler = root.AddComponent<UIParticleScale>();
        var late = new GameObject("Late");
        late.transform.SetParent(root.transform, false);
        late.AddComponent<ParticleSystem>();
        Step();

        // This is 1.3333 / 1.7778 = 0.75, so A goes from 2 to 1.5 and Hidden from 1 to 0.75.
        var factor = 1024f / 768f / (1280f / 720f);
        Near(2f * factor, a.transform.localScale.x, "active system");
        Near(factor, hidden.transform.localScale.x, "inactive system");
        Assert.Equal(Vector3.one, late.transform.localScale);
        Assert.Equal(2, scaler.scaleDatas.Count);

        // The entry for A outlives its object. The resize then makes the scaler walk its list
        // again, which must pass over A without logging an error and still restore Hidden.
        PivraEngine.Object.Destroy(a);
        Step();
        Screen.SetSize(2400, 1080);
        Step();
        Assert.Equal(Vector3.one, hidden.transform.localScale);
        Assert.DoesNotContain(Messages, m => m.Type is LogType.Exception or LogType.Error);
    }

    /// <summary>
    /// Runs at double time scale first, so a delay counted in real time would not have passed when
    /// the object is expected to be gone.
    /// </summary>
    [Fact]
    public void Rotate_turns_100_degrees_a_second_about_y_and_DelayDestroy_destroys_after_its_delay_in_scaled_time()
    {
        var spinner = Place<Rotate>(Vector3.one);
        spinner.transform.eulerAngles = new Vector3(0f, 10f, 0f);
        var timed = Place<DelayDestroy>(Vector3.one);
        timed.Delay = 0.5f;
        Time.timeScale = 2f;
        Step(); // both start
        Run(0.25f - Frame * 2); // scaled: just under half a second since the start
        // An engine object converts to false once destroyed, so these assertions test whether it
        // is alive and not whether the reference is null.
        Assert.True(timed.gameObject, "still there before its delay");
        // Two more frames bring the real time since the start to 0.25 s, which is 0.5 s at scale
        // 2.
        Step(2);
        Assert.False(timed.gameObject, "destroyed once its delay passed in scaled time");
        Time.timeScale = 1f;

        // The spinner has been turning since the first frame, so its angle is read here and not
        // taken to be 10.
        var before = spinner.angle.y;
        Run(1f);
        Near(before + 100f, spinner.angle.y, "angle after one second");
        Near((before + 100f) % 360f, spinner.transform.eulerAngles.y, "the node's rotation");
    }

    /// <summary>
    /// The reported kind is 1 for portrait and 0 for landscape. Each screen is given the shape
    /// opposite to the result where possible, as in the last row, where a 1280 × 720 screen still
    /// settles on portrait because only portrait is allowed.
    /// </summary>
    [Theory]
    [InlineData(SupportScreenRotate.OrientationType.Portrait, false, false, false, false, 1280, 720, ScreenOrientation.Portrait, 1)]
    [InlineData(SupportScreenRotate.OrientationType.LandscapeRight, false, false, false, false, 720, 1280, ScreenOrientation.LandscapeRight, 0)]
    [InlineData(SupportScreenRotate.OrientationType.AutoRotation, false, false, true, true, 1280, 720, ScreenOrientation.LandscapeLeft, 0)]
    [InlineData(SupportScreenRotate.OrientationType.AutoRotation, true, true, false, false, 720, 1280, ScreenOrientation.Portrait, 1)]
    [InlineData(SupportScreenRotate.OrientationType.AutoRotation, true, false, false, false, 1280, 720, ScreenOrientation.Portrait, 1)]
    public void The_screen_rotator_settles_the_orientation_and_reports_its_kind(SupportScreenRotate.OrientationType asked,
        bool portrait, bool upsideDown, bool right, bool left, int w, int h, ScreenOrientation settled, int reported)
    {
        Screen.SetSize(w, h);
        var heard = new List<int>();
        NotificationToLua.OnSupportScreenRotate = heard.Add;
        var rotator = new GameObject("Rotator");
        // Kept inactive until the fields are filled, so the rotator goes live with the values of
        // the case and not with its defaults.
        rotator.SetActive(false);
        var r = rotator.AddComponent<SupportScreenRotate>();
        (r.Orientation, r.Portrait, r.PortraitUpsideDown, r.LandscapeRight, r.LandscapeLeft) = (asked, portrait, upsideDown, right, left);
        rotator.SetActive(true);
        Step();

        Assert.Equal([reported], heard);
        Assert.Equal(settled, Screen.requestedOrientation);
        // Together with the earlier Step this stops one frame short of half a second, so the
        // settled orientation must still hold. The next three frames cross that limit.
        Run(0.5f - Frame * 2);
        Assert.Equal(settled, Screen.requestedOrientation);
        Step(3);
        if (asked != SupportScreenRotate.OrientationType.AutoRotation)
        {
            Assert.Equal(settled, Screen.requestedOrientation); // a fixed orientation stays
            return;
        }
        // half a second later rotation goes back to the device, within the allowed orientations
        Assert.Equal(ScreenOrientation.AutoRotation, Screen.requestedOrientation);
        Assert.Equal((portrait, upsideDown, right, left),
            (Screen.autorotateToPortrait, Screen.autorotateToPortraitUpsideDown, Screen.autorotateToLandscapeRight, Screen.autorotateToLandscapeLeft));
    }

    /// <summary>
    /// The rotator keeps its default flags here, and those mix portrait with landscape. The screen
    /// is taller than it is wide, so the reported 0 cannot come from its shape.
    /// </summary>
    [Fact]
    public void Allowing_both_kinds_logs_the_complaint_changes_nothing_and_reports_landscape()
    {
        Screen.SetSize(720, 1280);
        var heard = new List<int>();
        NotificationToLua.OnSupportScreenRotate = heard.Add;
        Place<SupportScreenRotate>(Vector3.one);
        Step();
        Assert.Equal([0], heard);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.requestedOrientation);
        Assert.Contains(Messages, m => m.Text.Contains(SupportScreenRotate.MixedFlagsLine));
    }
}
