/*
 * Drives pointer and keyboard input through the engine and checks which objects and controls
 * respond. PointerRecorder notes the events an object receives, in order, while the control tests
 * read the state of buttons, sliders, toggles, fields and scroll views. Input takes effect when
 * the engine steps, so the tests call Step between a move, a press and a release. FromCenter gives
 * positions relative to the middle of the screen, which matches the coordinates used to place
 * elements on the canvas.
 */
using PivraEngine.EventSystems;
using PivraEngine.UI;

namespace PivraEngine.Presentation.Tests;

/// <summary>Writes down the pointer events an object hears.</summary>
public sealed class PointerRecorder : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Holds the event object itself, not a snapshot of its values.
    /// </summary>
    public PointerEventData? Last;

    private void Note(string name, PointerEventData e) { Events.Add(name); Last = e; }
    public void OnPointerEnter(PointerEventData e) => Note("enter", e);
    public void OnPointerExit(PointerEventData e) => Note("exit", e);
    public void OnPointerDown(PointerEventData e) => Note("down", e);
    public void OnPointerUp(PointerEventData e) => Note("up", e);
    /// <summary>
    /// A click that arrives with the dragging flag set gets its own name, so tests can tell it from
    /// a plain click.
    /// </summary>
    public void OnPointerClick(PointerEventData e) => Note(e.dragging ? "click(dragging)" : "click", e);
    public void OnBeginDrag(PointerEventData e) => Note("begin", e);
    public void OnDrag(PointerEventData e) => Note("drag", e);
    public void OnEndDrag(PointerEventData e) => Note("end", e);
}

public sealed class PointerEventTests : PresentationTest
{
    /// <summary>
    /// The image gives raycasts something to hit, and the recorder on the same object hears the
    /// resulting events.
    /// </summary>
    private PointerRecorder Target(RectTransform canvas, string name, Vector2 center, Vector2 size)
    {
        var image = Element<Image>(canvas, name, center, size);
        return image.gameObject.AddComponent<PointerRecorder>();
    }

    [Fact]
    public void A_tap_sends_enter_down_up_click_to_the_graphic_under_the_pointer()
    {
        var canvas = NewCanvas();
        var target = Target(canvas, "Target", Vector2.zero, new Vector2(100, 100));
        var other = Target(canvas, "Other", new Vector2(300, 0), new Vector2(100, 100));
        Step();
        Tap(FromCenter(10, 10));
        Assert.Equal(new[] { "enter", "down", "up", "click" }, target.Events);
        Assert.Empty(other.Events);
        Assert.Equal(EventSystem.MouseLeftId, target.Last!.pointerId);
        Assert.Equal(FromCenter(10, 10), target.Last.position);
        // A hit on this canvas involves no camera, unlike the collider test, where the press
        // camera is set.
        Assert.Null(target.Last.pressEventCamera);
        // Moving on to the other element has to end the hover on the first and start it on the
        // second.
        PointerMove(FromCenter(300, 0));
        Step();
        Assert.Equal("exit", target.Events[^1]);
        Assert.Equal(new[] { "enter" }, other.Events);
    }

    /// <summary>
    /// The distances bracket the threshold: 9 pixels do not start a drag and 15 do. A drag that
    /// began also has to end.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(9f, false)]
    [InlineData(15f, true)]
    [InlineData(40f, true)]
    public void A_drag_begins_only_past_the_threshold(float distance, bool begins)
    {
        var canvas = NewCanvas();
        var target = Target(canvas, "Target", Vector2.zero, new Vector2(200, 200));
        Step();
        // The pointer hovers over the target for a step before the press, so the later move is
        // measured from a settled position.
        PointerMove(FromCenter(0, 0));
        Step();
        PointerDown(FromCenter(0, 0));
        Step();
        PointerMove(FromCenter(distance, 0));
        Step();
        PointerUp(FromCenter(distance, 0));
        Step();
        Assert.Equal(begins, target.Events.Contains("begin"));
        Assert.Equal(begins, target.Events.Contains("end"));
        // A press released over its own object still clicks, flagged as dragging when a drag ran.
        Assert.Contains(begins ? "click(dragging)" : "click", target.Events);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_up_the_hierarchy_and_raycast_flags_and_draw_order_decide_the_hit()
    {
        var canvas = NewCanvas();
        var parent = Target(canvas, "Parent", Vector2.zero, new Vector2(300, 300));
        // Has no handlers of its own, so its events climb to the parent's recorder, while the
        // raycast result still names the child.
        var child = Element<Image>(parent.transform, "Child", Vector2.zero, new Vector2(100, 100));
        // Spans x from 70 to 130. A tap at 100 is inside the cover and the parent, which reaches
        // to 150, but outside the child, which ends at 50.
        var cover = Element<Image>(canvas, "Cover", new Vector2(100, 0), new Vector2(60, 300));
        cover.raycastTarget = false;
        Step();
        Tap(FromCenter(0, 0));
        Assert.Equal(new[] { "enter", "down", "up", "click" }, parent.Events);
        Assert.Equal(child.gameObject, parent.Last!.pointerCurrentRaycast.gameObject);
        parent.Events.Clear();
        // The cover is drawn later but takes no raycasts, so the parent still gets the tap.
        Tap(FromCenter(100, 0));
        Assert.Contains("click", parent.Events);
        // The cover now takes the hit. It is a child of the canvas and not of the parent, so the
        // click does not climb to the recorder.
        cover.raycastTarget = true;
        parent.Events.Clear();
        Tap(FromCenter(100, 0));
        Assert.DoesNotContain("click", parent.Events);
    }

    [Fact]
    public void Clicks_reach_a_button_only_while_it_is_interactable_and_a_drag_off_it_cancels_the_click()
    {
        var canvas = NewCanvas();
        var image = Element<Image>(canvas, "Button", Vector2.zero, new Vector2(160, 60));
        var button = image.gameObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Step();
        Tap(FromCenter(0, 0));
        Assert.Equal(1, clicks);
        button.interactable = false;
        Tap(FromCenter(0, 0));
        Assert.Equal(1, clicks);
        button.interactable = true;
        // Pressed inside the button but released at x = 300, far beyond its half width of 80, so
        // the count has to stay at 1.
        PointerDown(FromCenter(0, 0));
        Step();
        PointerMove(FromCenter(300, 0));
        Step();
        PointerUp(FromCenter(300, 0));
        Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_shows_its_state_by_tinting_its_graphic()
    {
        var canvas = NewCanvas();
        var image = Element<Image>(canvas, "Button", Vector2.zero, new Vector2(160, 60));
        var button = image.gameObject.AddComponent<Button>();
        // Ten steps give the colour fade time to finish; the exact comparisons below would fail
        // during a fade.
        Step(10);
        Assert.Equal(Color.white, image.canvasRenderer.GetColor());
        PointerMove(FromCenter(0, 0));
        Step(10);
        Assert.Equal(button.colors.highlightedColor, image.canvasRenderer.GetColor());
        PointerDown(FromCenter(0, 0));
        Step(10);
        Assert.Equal(button.colors.pressedColor, image.canvasRenderer.GetColor());
        PointerUp(FromCenter(0, 0));
        // The pointer still rests on the button, so this also checks that the disabled colour wins
        // over the highlighted one.
        button.interactable = false;
        Step(10);
        Assert.Equal(button.colors.disabledColor, image.canvasRenderer.GetColor());
    }

    [Fact]
    public void A_scroll_view_drags_its_content_and_hides_the_part_outside_its_viewport_from_pointers()
    {
        var canvas = NewCanvas();
        var view = Element<Image>(canvas, "View", Vector2.zero, new Vector2(200, 200));
        var viewport = Element<RectMask2D>(view.transform, "Viewport", Vector2.zero, new Vector2(200, 200));
        var content = Element<Image>(viewport.transform, "Content", Vector2.zero, new Vector2(200, 600));
        // With the pivot at the top, the anchored y is the height of the content's upper edge. At
        // 100 it meets the top of the viewport, which is 200 high.
        content.rectTransform.pivot = new Vector2(0.5f, 1f);
        content.rectTransform.anchoredPosition = new Vector2(0, 100);
        var below = Element<Image>(content.transform, "Below", new Vector2(0, -150), new Vector2(200, 80)); // 450 under the content's top
        var belowHits = below.gameObject.AddComponent<PointerRecorder>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content.rectTransform;
        scroll.viewport = viewport.rectTransform;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // Without inertia the content stops with the pointer, which makes the exact positions
        // below possible.
        scroll.inertia = false;
        Step(2);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        // "Below" sits 210..290 units under the viewport's bottom edge: clipped away, it takes no tap.
        Tap(FromCenter(0, -350));
        Assert.Empty(belowHits.Events);

        PointerMove(FromCenter(0, -50));
        Step();
        PointerDown(FromCenter(0, -50));
        Step();
        // The first move of 25 already exceeds the drag threshold, and the moves add up to 200
        // units upwards.
        for (var y = -50; y <= 150; y += 25)
        {
            PointerMove(FromCenter(0, y));
            Step();
        }
        PointerUp(FromCenter(0, 150));
        Step();
        // The content started at 100 and moved by the full 200, with nothing lost to the
        // threshold. It can scroll 600 - 200 = 400, so it is now halfway.
        Assert.Equal(new Vector2(0, 300), content.rectTransform.anchoredPosition);
        Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 3);
        // Clamped: dragging far beyond the end stops at the bottom.
        PointerDown(FromCenter(0, -80));
        Step();
        PointerMove(FromCenter(0, 700));
        Step();
        PointerUp(FromCenter(0, 700));
        Step();
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        // At the bottom the content's top is at y = 500. "Below" is centred 450 under it, at 50,
        // and is now visible and can be tapped.
        Tap(FromCenter(0, 50));
        Assert.Contains("click", belowHits.Events);
    }

    [Fact]
    public void A_slider_follows_the_pointer_along_its_track_and_reports_each_change()
    {
        var canvas = NewCanvas();
        var track = Element<Image>(canvas, "Slider", Vector2.zero, new Vector2(200, 20));
        var slider = track.gameObject.AddComponent<Slider>();
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        Step();
        // The track runs from -100 to 100, so x = -50 is (100 - 50) / 200 = 0.25 and x = 60 is 160
        // / 200 = 0.8.
        PointerMove(FromCenter(-50, 0));
        Step();
        PointerDown(FromCenter(-50, 0));
        Step();
        Assert.Equal(0.25f, slider.value, 3);
        PointerMove(FromCenter(60, 0));
        Step();
        PointerUp(FromCenter(60, 0));
        Step();
        Assert.Equal(0.8f, slider.value, 3);
        // Exactly two reports are expected, one for the press and one for the move; the release
        // adds none.
        Assert.Equal(new[] { 0.25f, 0.8f }, values.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void Colliders_seen_through_a_camera_take_pointer_events_with_that_press_camera()
    {
        var cameraGo = new GameObject("Camera") { tag = "MainCamera" };
        var camera = cameraGo.AddComponent<Camera>();
        camera.orthographicSize = 3.6f; // 100 pixels per unit on a 720-pixel screen
        cameraGo.AddComponent<Physics2DRaycaster>();
        // This test makes no canvas, so it provides an event system itself if none is current.
        if (EventSystem.current is null) new GameObject("EventSystem").AddComponent<EventSystem>();
        var fish = new GameObject("Fish");
        // At 100 pixels per unit the fish is drawn 200 pixels right of and 100 above the screen's
        // centre at (640, 360). Its radius of 0.5 covers 50 pixels.
        fish.transform.position = new Vector3(2f, 1f, 0f);
        fish.AddComponent<CircleCollider2D>().radius = 0.5f;
        var recorder = fish.AddComponent<PointerRecorder>();
        Step();
        Tap(new Vector2(640 + 200 + 20, 360 + 100));
        Assert.Equal(new[] { "enter", "down", "up", "click" }, recorder.Events);
        Assert.Same(camera, recorder.Last!.pressEventCamera);
        recorder.Events.Clear();
        // 70 pixels from the centre is outside the radius of 50, so the tap has to miss.
        Tap(new Vector2(640 + 200 + 70, 360 + 100));
        Assert.DoesNotContain("click", recorder.Events);
    }

    [Fact]
    public void A_text_field_takes_typed_text_and_puts_the_caret_where_it_is_clicked()
    {
        var canvas = NewCanvas();
        var box = Element<Image>(canvas, "Field", Vector2.zero, new Vector2(400, 50));
        var text = Element<Text>(box.transform, "Text", Vector2.zero, new Vector2(380, 40));
        text.font = CjkFont;
        text.fontSize = 20;
        text.alignment = TextAnchor.MiddleLeft;
        var field = box.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        Step();
        // Typed text goes to the focused field, so the tap has to come before any input is
        // reported.
        Tap(FromCenter(0, 0));
        Assert.True(field.isFocused);
        Host.Input.ReportText("ab中");
        Step(2);
        Assert.Equal("ab中", field.text);
        Assert.Equal("ab中", text.text);
        Host.Input.ReportKey(KeyCode.Backspace, true);
        Step();
        Host.Input.ReportKey(KeyCode.Backspace, false);
        Step(2);
        Assert.Equal("ab", field.text);
        // Three characters reported together count as one change, and the backspace as a second.
        Assert.Equal(new[] { "ab中", "ab" }, changes);
        // Clicking at the text's left edge puts the caret before the first character.
        Tap(FromCenter(-189, 0));
        Assert.Equal(0, field.caretPosition);
        Host.Input.ReportText("X");
        Step(2);
        Assert.Equal("Xab", field.text);

        // Dragging from the left edge across the text selects it; typing replaces the selection.
        PointerDown(FromCenter(-189, 0));
        Step();
        PointerMove(FromCenter(150, 0));
        Step();
        PointerUp(FromCenter(150, 0));
        Step();
        // The selection covers all three characters of "Xab", from before the first to after the
        // last.
        Assert.Equal((0, 3), field.Selection());
        Host.Input.ReportText("新");
        Step(2);
        Assert.Equal("新", field.text);
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        var canvas = NewCanvas();
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var a = Element<Image>(canvas, "A", new Vector2(-100, 0), new Vector2(50, 50)).gameObject.AddComponent<Toggle>();
        var b = Element<Image>(canvas, "B", new Vector2(100, 0), new Vector2(50, 50)).gameObject.AddComponent<Toggle>();
        // Toggles start on, so one is turned off before joining to leave a single one on in the
        // group.
        b.isOn = false;
        a.group = group;
        b.group = group;
        var changes = new List<(string, bool)>();
        // Listeners are added after the groups are set, so changes made during setup are not
        // recorded.
        a.onValueChanged.AddListener(v => changes.Add(("A", v)));
        b.onValueChanged.AddListener(v => changes.Add(("B", v)));
        Step();
        Tap(FromCenter(100, 0));
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        Tap(FromCenter(100, 0));
        Assert.True(b.isOn); // the last one on in a group that does not allow all off stays on
        // The group switches A off before B reports itself on, and the second tap on B adds no
        // entry.
        Assert.Equal(new[] { ("A", false), ("B", true) }, changes);
    }

    [Fact]
    public void A_scroll_bar_moves_its_scroll_view_and_follows_it()
    {
        var canvas = NewCanvas();
        var view = Element<Image>(canvas, "View", Vector2.zero, new Vector2(200, 200));
        var content = Element<Image>(view.transform, "Content", Vector2.zero, new Vector2(200, 800));
        content.rectTransform.pivot = new Vector2(0.5f, 1f);
        content.rectTransform.anchoredPosition = new Vector2(0, 100);
        var bar = Element<Image>(canvas, "Bar", new Vector2(120, 0), new Vector2(20, 200));
        var handle = Element<Image>(bar.transform, "Handle", Vector2.zero, Vector2.zero);
        var scrollbar = bar.gameObject.AddComponent<Scrollbar>();
        scrollbar.handleRect = handle.rectTransform;
        scrollbar.direction = Scrollbar.Direction.BottomToTop;
        // No viewport is assigned, so the 200-unit view serves as the window onto the 800-unit
        // content. That gives the bar a size of 200 / 800 = 0.25.
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content.rectTransform;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.verticalScrollbar = scrollbar;
        Step(2);
        Assert.Equal(0.25f, scrollbar.size, 3);
        Assert.Equal(1f, scrollbar.value, 3);
        // The handle fills the top quarter of the bar.
        Assert.Equal(new Vector2(0, 0.75f), handle.rectTransform.anchorMin);

        // Pressing the bar's lower end sends the view to the bottom of its content.
        Tap(FromCenter(120, -95));
        Assert.Equal(0f, scrollbar.value, 3);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        // The content moved by its whole range, 800 - 200 = 600, from its starting position of
        // 100.
        Assert.Equal(new Vector2(0, 700), content.rectTransform.anchoredPosition);

        // Now the other direction: setting the view's position has to move the bar.
        scroll.verticalNormalizedPosition = 0.5f;
        Step(2);
        Assert.Equal(0.5f, scrollbar.value, 3);
    }
}
