/*
 * Builds a demonstration scene in code and supplies the small behaviours it uses. Build creates
 * the camera, the world sprites and particles, then the canvas and its widgets; from there on the
 * components drive the scene. The Make methods share a pattern: Element creates a parented object,
 * Place or Stretch sets its rectangle, and the interactive component is added after the graphics
 * it refers to. The entry program calls Build after creating the window and before running it.
 */
using PivraEngine;
using PivraEngine.EventSystems;
using PivraEngine.UI;

namespace Pivra.UiSample;

/// <summary>A small scene of everything the presentation layer draws: sprites, particles, and a
/// canvas with images (plain, sliced, filled), CJK text, buttons in their states, a toggle, a
/// slider, an input field and a clipped scroll view.</summary>
public static class SampleScene
{
    /// <summary>
    /// The entry program loads this file and throws when it is absent. The captions mix Chinese and
    /// Latin text, so a replacement font needs glyphs for both.
    /// </summary>
    public const string CjkFontPath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    public static void Build(Font font)
    {
        var cameraGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraGo.AddComponent<Camera>();
        // The orthographic size is half the view's height, so y from -3.6 to 3.6 is visible. The
        // ring's lowest point, -1.6 - 1.3 - 0.225 = -3.125, still fits.
        camera.orthographicSize = 3.6f;
        camera.backgroundColor = new Color(0.08f, 0.1f, 0.18f, 1f);
        cameraGo.transform.position = new Vector3(0f, 0f, -10f);
        cameraGo.AddComponent<Physics2DRaycaster>();

        // Sprites: a ring of discs turning round a point, lower left of the view.
        var disc = SampleArt.Disc(new Color32(255, 255, 255, 255));
        var ring = new GameObject("Ring");
        ring.transform.position = new Vector3(-4.2f, -1.6f, 0f);
        ring.AddComponent<Spinner>().degreesPerSecond = 40f;
        for (var i = 0; i < 12; i++)
        {
            var go = new GameObject("Disc " + i);
            go.transform.SetParent(ring.transform, false);
            // Twelve discs stand 30 degrees apart; i = 3 gives a quarter turn and the local
            // position (0, 1.3). The positions are local to the ring, so turning the ring carries
            // the discs round.
            var a = i * MathF.PI * 2f / 12f;
            go.transform.localPosition = new Vector3(MathF.Cos(a) * 1.3f, MathF.Sin(a) * 1.3f, 0f);
            go.transform.localScale = new Vector3(0.45f, 0.45f, 1f);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = disc;
            // Dividing by 11 rather than 12 lets the last disc reach the second colour exactly.
            sr.color = Color.Lerp(new Color(1f, 0.4f, 0.2f), new Color(0.3f, 0.8f, 1f), i / 11f);
            sr.sortingOrder = i;
        }

        // Particles: a fountain, lower right.
        var fountain = new GameObject("Fountain");
        fountain.transform.position = new Vector3(4.8f, -3.2f, 0f);
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.main.startLifetime = new MinMaxCurve(1.2f, 1.8f);
        ps.main.startSpeed = new MinMaxCurve(3f, 4.5f);
        ps.main.startSize = new MinMaxCurve(0.15f, 0.3f);
        ps.main.startColor = new Color(1f, 0.85f, 0.3f, 1f);
        ps.main.gravityModifier = 0.4f;
        // At 60 particles a second living 1.2 to 1.8 seconds, about 90 are alive once the flow is
        // steady.
        ps.emission.rateOverTime = 60f;
        ps.shape.angle = 18f;
        ps.shape.radius = 0.1f;
        ps.colorOverLifetime.enabled = true;
        // The end alpha of 0 makes particles fade out instead of vanishing at full strength.
        ps.colorOverLifetime.endColor = new Color(1f, 0.3f, 0.1f, 0f);
        var particleMaterial = new Material(Shader.Find("Sprites/Default")!);
        particleMaterial.SetColor("_TintColor", new Color(1f, 1f, 1f, 1f));
        fountain.GetComponent<ParticleSystemRenderer>()!.sharedMaterial = particleMaterial;

        new GameObject("EventSystem").AddComponent<EventSystem>();

        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        // The cast relies on the canvas object carrying a RectTransform by now, so it must follow
        // AddComponent<Canvas>.
        var root = (RectTransform)canvasGo.transform;

        var title = Label(root, "Title", font, "<color=#ffd75e>欢迎</color>来到 Pivra 游戏大厅", 40, TextAnchor.MiddleCenter);
        // Anchored to the top edge with a centred pivot, the title spans 18 to 82 units below it:
        // 50 plus or minus half of 64.
        Place(title.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(900f, 64f));

        var gradient = SampleArt.Gradient(256, 64, new Color32(40, 200, 120, 255), new Color32(40, 90, 220, 255));
        var banner = Element<Image>(root, "Banner");
        banner.sprite = Sprite.Create(gradient, new Rect(0, 0, gradient.width, gradient.height), new Vector2(0.5f, 0.5f));
        Place(banner.rectTransform, new Vector2(0f, 1f), new Vector2(180f, -130f), new Vector2(320f, 60f));

        var panelSprite = SampleArt.Panel(new Color32(52, 58, 92, 240), new Color32(230, 190, 90, 255));
        // The white fill lets one sprite serve buttons, boxes and rows, each tinting it through
        // its image colour.
        var light = SampleArt.Panel(new Color32(255, 255, 255, 255), new Color32(150, 160, 190, 255));
        var panel = Element<Image>(root, "Panel");
        panel.sprite = panelSprite;
        panel.type = Image.Type.Sliced;
        Place(panel.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(440f, 420f));

        // Positions inside the panel count from its centre. The two buttons, 180 wide at -105 and
        // 105, leave a gap of 30 and stay within the panel's half width of 220.
        var ok = MakeButton(panel.rectTransform, "OK", font, "确定", light, new Vector2(-105f, 150f));
        ok.onClick.AddListener(() => Debug.Log("确定 pressed"));
        var off = MakeButton(panel.rectTransform, "Disabled", font, "不可用", light, new Vector2(105f, 150f));
        off.interactable = false;

        var toggle = MakeToggle(panel.rectTransform, font, light, new Vector2(-110f, 80f));
        toggle.isOn = true;

        var slider = MakeSlider(panel.rectTransform, panelSprite, new Vector2(0f, 20f));
        // The value is set after MakeSlider has assigned the fill and handle it moves. At 0.6 the
        // handle's centre belongs 216 units along the 360-unit track.
        slider.value = 0.6f;

        var input = MakeInputField(panel.rectTransform, font, light, new Vector2(0f, -45f));
        input.text = "输入 text";

        var ring2 = Element<Image>(panel.rectTransform, "Timer");
        ring2.type = Image.Type.Filled;
        ring2.fillMethod = Image.FillMethod.Radial360;
        // 0.7 of a full circle asks for a sweep of 252 degrees.
        ring2.fillAmount = 0.7f;
        ring2.color = new Color(0.95f, 0.45f, 0.35f, 1f);
        Place(ring2.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(120f, 80f), new Vector2(60f, 60f));

        MakeScrollView(root, font, light);
    }

    /// <summary>
    /// Creates a named object under the parent and returns its T. The RectTransform is added before
    /// T, so code that casts the transform, as RectTransformHolder does, finds the right type.
    /// Passing false to SetParent keeps the local values instead of preserving the world position.
    /// </summary>
    internal static T Element<T>(RectTransform parent, string name) where T : Component
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>().SetParent(parent, false);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Gives an element a fixed size at one point of its parent, with anchor in fractions from 0 to
    /// 1. Because both anchors coincide, sizeDelta is the size itself; with separated anchors it
    /// would be added to the parent's span.
    /// </summary>
    internal static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
    }

    internal static Text Label(RectTransform parent, string name, Font font, string text, int size, TextAnchor alignment)
    {
        var t = Element<Text>(parent, name);
        t.font = font;
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        t.color = Color.white;
        // Labels lie over buttons and input boxes; as raycast targets they would take the pointer
        // in place of the graphic beneath.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// Fills the parent less a margin on each side. The anchors span the whole parent, so sizeDelta
    /// is a difference: an inset of 10 gives -20, which turns the 40-unit toggle box into a 20-unit
    /// check mark.
    /// </summary>
    private static void Stretch(RectTransform rt, float inset = 0f)
    {
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = new Vector2(-2 * inset, -2 * inset);
        rt.anchoredPosition = Vector2.zero;
    }

    private static Button MakeButton(RectTransform parent, string name, Font font, string caption, Sprite sprite, Vector2 position)
    {
        var image = Element<Image>(parent, name);
        image.sprite = sprite;
        image.type = Image.Type.Sliced;
        image.color = new Color(0.35f, 0.7f, 1f, 1f);
        Place(image.rectTransform, new Vector2(0.5f, 0.5f), position, new Vector2(180f, 56f));
        // The button goes on the image's own object, so the area that is drawn is also the area
        // that is clicked.
        var button = image.gameObject.AddComponent<Button>();
        var label = Label(image.rectTransform, "Text", font, caption, 26, TextAnchor.MiddleCenter);
        Stretch(label.rectTransform);
        return button;
    }

    private static Toggle MakeToggle(RectTransform parent, Font font, Sprite sprite, Vector2 position)
    {
        var box = Element<Image>(parent, "Toggle");
        box.sprite = sprite;
        box.type = Image.Type.Sliced;
        Place(box.rectTransform, new Vector2(0.5f, 0.5f), position, new Vector2(40f, 40f));
        var check = Element<Image>(box.rectTransform, "Checkmark");
        check.color = new Color(0.3f, 0.9f, 0.4f, 1f);
        Stretch(check.rectTransform, 10f);
        check.raycastTarget = false;
        var toggle = box.gameObject.AddComponent<Toggle>();
        // The toggle shows and hides this graphic, so the caller sets isOn only after it is
        // assigned.
        toggle.graphic = check;
        var label = Label(parent, "Toggle Label", font, "音效 Sound", 24, TextAnchor.MiddleLeft);
        // The label is a sibling of the box, placed from the same centre. With the box at -110 it
        // spans -80 to 80, 10 units clear of the box on the left and of the timer on the right.
        Place(label.rectTransform, new Vector2(0.5f, 0.5f), position + new Vector2(110f, 0f), new Vector2(160f, 40f));
        return toggle;
    }

    private static Slider MakeSlider(RectTransform parent, Sprite sprite, Vector2 position)
    {
        var track = Element<Image>(parent, "Slider");
        track.sprite = sprite;
        track.type = Image.Type.Sliced;
        track.color = new Color(0.2f, 0.2f, 0.3f, 1f);
        Place(track.rectTransform, new Vector2(0.5f, 0.5f), position, new Vector2(360f, 24f));
        // The slider positions fill and handle by anchors within their parents, so each gets a
        // container stretched over the track.
        var fillArea = Element<RectTransformHolder>(track.rectTransform, "Fill Area");
        Stretch(fillArea.rectTransform);
        var fill = Element<Image>(fillArea.rectTransform, "Fill");
        fill.sprite = sprite;
        fill.type = Image.Type.Sliced;
        fill.color = new Color(1f, 0.75f, 0.2f, 1f);
        // A zero delta makes the fill exactly as large as the part of the area its anchors mark
        // out.
        fill.rectTransform.sizeDelta = Vector2.zero;
        var handleArea = Element<RectTransformHolder>(track.rectTransform, "Handle Slide Area");
        Stretch(handleArea.rectTransform);
        var handle = Element<Image>(handleArea.rectTransform, "Handle");
        handle.sprite = SampleArt.Disc(new Color32(255, 255, 255, 255));
        // The slider stretches the handle over the track's height, so 12 is added to 24; with the
        // width of 36 the disc comes out round.
        handle.rectTransform.sizeDelta = new Vector2(36f, 12f);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = handle;
        return slider;
    }

    private static InputField MakeInputField(RectTransform parent, Font font, Sprite sprite, Vector2 position)
    {
        var box = Element<Image>(parent, "InputField");
        box.sprite = sprite;
        box.type = Image.Type.Sliced;
        box.color = new Color(0.95f, 0.95f, 0.95f, 1f);
        Place(box.rectTransform, new Vector2(0.5f, 0.5f), position, new Vector2(360f, 52f));
        var text = Label(box.rectTransform, "Text", font, "", 24, TextAnchor.MiddleLeft);
        text.color = new Color(0.1f, 0.1f, 0.15f, 1f);
        Stretch(text.rectTransform, 14f);
        // The placeholder has the same rectangle as the text, since the field shows it only while
        // the text is empty.
        var placeholder = Label(box.rectTransform, "Placeholder", font, "请输入…", 24, TextAnchor.MiddleLeft);
        placeholder.color = new Color(0.5f, 0.5f, 0.5f, 1f);
        Stretch(placeholder.rectTransform, 14f);
        var field = box.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = placeholder;
        return field;
    }

    private static void MakeScrollView(RectTransform root, Font font, Sprite sprite)
    {
        var view = Element<Image>(root, "Scroll View");
        view.sprite = sprite;
        view.type = Image.Type.Sliced;
        view.color = new Color(0.15f, 0.17f, 0.25f, 1f);
        Place(view.rectTransform, new Vector2(1f, 0.5f), new Vector2(-190f, -20f), new Vector2(300f, 420f));
        // The mask clips rows to the viewport, which the inset of 10 makes 280 by 400 units.
        var viewport = Element<RectMask2D>(view.rectTransform, "Viewport");
        Stretch(viewport.rectTransform, 10f);
        var content = Element<VerticalLayoutGroup>(viewport.rectTransform, "Content");
        var crt = content.rectTransform;
        // Both anchors lie on the viewport's top edge and the pivot is at the top, so the content
        // takes the full width and grows downwards as its height changes.
        crt.anchorMin = new Vector2(0f, 1f);
        crt.anchorMax = new Vector2(1f, 1f);
        crt.pivot = new Vector2(0.5f, 1f);
        crt.sizeDelta = new Vector2(0f, 0f);
        crt.anchoredPosition = Vector2.zero;
        content.spacing = 8f;
        content.padding = new RectOffset(8, 8, 8, 8);
        // The group sets the row widths, 280 - 16 = 264, but leaves heights alone, so each row
        // keeps the 48 from its sizeDelta.
        content.childControlWidth = true;
        content.childControlHeight = false;
        content.childForceExpandHeight = false;
        // The fitter gives the content its height: 14 rows of 48, 13 gaps of 8 and 16 of padding
        // make 792, of which 392 lies beyond the viewport. Without it the height would stay 0 and
        // there would be nothing to scroll.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 1; i <= 14; i++)
        {
            var row = Element<Image>(crt, "Row " + i);
            row.sprite = sprite;
            row.type = Image.Type.Sliced;
            row.color = i % 2 == 0 ? new Color(0.3f, 0.45f, 0.8f, 1f) : new Color(0.45f, 0.3f, 0.7f, 1f);
            row.rectTransform.sizeDelta = new Vector2(0f, 48f);
            var label = Label(row.rectTransform, "Text", font, $"第 {i} 行 row {i}", 22, TextAnchor.MiddleCenter);
            Stretch(label.rectTransform);
        }
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = crt;
        scroll.viewport = viewport.rectTransform;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // A vertical position of 1 is the top, so 0.7 starts about 118 units down (0.3 of 392).
        // ScrollStart sets it later because the content has no laid-out height yet.
        scroll.gameObject.AddComponent<ScrollStart>().position = 0.7f;
    }
}

/// <summary>An empty UI element (a container).</summary>
public sealed class RectTransformHolder : MonoBehaviour
{
    public RectTransform rectTransform => (RectTransform)transform;
}

/// <summary>Turns its object about z.</summary>
public sealed class Spinner : MonoBehaviour
{
    public float degreesPerSecond { get; set; } = 90f;

    /// <summary>
    /// Scaling by the frame time makes the speed independent of the frame rate; at 40 degrees a
    /// second the ring turns once in 9 seconds.
    /// </summary>
    protected override void Update() => transform.Rotate(0f, 0f, degreesPerSecond * Time.deltaTime);
}

/// <summary>Sets a scroll view's vertical position once its content has been laid out.</summary>
public sealed class ScrollStart : MonoBehaviour
{
    private int _frames;
    public float position { get; set; }

    protected override void Update()
    {
        // Acts on the third update only, which leaves earlier frames for layout and does not
        // override later scrolling by the user. The component must share its object with a
        // ScrollRect.
        if (++_frames != 3) return;
        GetComponent<ScrollRect>()!.verticalNormalizedPosition = position;
    }
}
