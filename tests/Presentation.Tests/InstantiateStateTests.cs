/*
 * Checks that Object.Instantiate carries a component's state to the copy and that the copy then
 * stands on its own. Cases pairs component types with a setup that changes a new component and a
 * reader that turns its state into comparable values. The theory builds an original and an
 * untouched holder through NewHolder, sets up the original, copies it, steps the engine and
 * compares the three readings. Ref turns references into paths below their owner, so original and
 * copy can match although they point at different objects. The two facts then write to copies and
 * look for effects on the originals.
 */
using PivraEngine.EventSystems;
using PivraEngine.UI;

namespace PivraEngine.Presentation.Tests;

/// <summary>Instantiate gives presentation components the state of their original.</summary>
public sealed class InstantiateStateTests : PresentationTest
{
    /// <summary>
    /// Sheet, Icon, Tinted and Beep are assets outside the copied hierarchy. The state readers
    /// return them directly, so original and copy have to refer to the same instance.
    /// </summary>
    private static readonly Texture2D Sheet = new(8, 8) { name = "sheet" };
    private static readonly Sprite Icon = Sprite.Create(Sheet, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 50f);
    /// <summary>
    /// Half as wide as Icon, which lets the SpriteAnimator case tell the two frames apart by width:
    /// 8 and 4.
    /// </summary>
    private static readonly Sprite Icon2 = Sprite.Create(Sheet, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 50f);
    private static readonly Material Tinted = new(Shader.Find("UI/Default")!) { name = "tinted" };

    /// <summary>A component type, how to give it state that differs from a new one's, and how to read that state.</summary>
    public sealed record Case(string Name, Type Type, Action<Component> Setup, Func<Component, object?[]> State)
    {
        /// <summary>
        /// Replaces the text a record generates from its members, so a case shows up under its
        /// component type's name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Wraps the typed delegates so that cases of different component types fit in one list. The
    /// casts hold as long as the component passed in is of the case's Type, which NewHolder sees
    /// to.
    /// </summary>
    private static Case Make<T>(Action<T> setup, Func<T, object?[]> state) where T : Component =>
        new(typeof(T).Name, typeof(T), c => setup((T)c), c => state((T)c));

    /// <summary>
    /// Makes a named child below the owner and returns its T. The RectTransform is added first, so
    /// asking for T = RectTransform finds that one through GetComponent; another T falls through to
    /// AddComponent unless it is already there.
    /// </summary>
    private static T Child<T>(Component owner, string name) where T : Component
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>().SetParent(owner.transform, false);
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    /// <summary>An object reference as a comparable value: where it sits below <paramref name="owner"/>, or the object itself.</summary>
    private static object Ref(Object? o, Component owner)
    {
        // A null reference and an object that converts to false both read as "none", so an unset
        // reference compares equal to another unset one.
        if (o is null || !o) return "none";
        // Components and game objects have a place in the hierarchy; other objects, such as a
        // sprite, yield null here and are returned as themselves below.
        var t = o switch { Component c => c.transform, GameObject g => g.transform, _ => null };
        // Returning the object itself exposes a reference that was not redirected. If a copied
        // button still pointed at the original's Face, its reading would be that Image, while the
        // original's reading is "inside/Face:Image", and the comparison would fail.
        if (t is null || !t.IsChildOf(owner.transform)) return o;
        var path = "";
        // Climbs from the target to the owner and puts each name in front, so Content under
        // Viewport gives "/Viewport/Content". The IsChildOf check above guarantees that the climb
        // meets the owner. A target on the owner's own object leaves the path empty, as with
        // "inside:ToggleGroup".
        for (var p = t; p != owner.transform; p = p.parent!) path = "/" + p.name + path;
        // The type name separates a component from its siblings on the same object, which share
        // the path.
        return "inside" + path + ":" + o.GetType().Name;
    }

    /// <summary>
    /// Builds a WAV file in memory: a 44-byte header followed by 80 mono 16-bit samples at 8000 Hz,
    /// which is 160 bytes or 10 ms of sound.
    /// </summary>
    private static byte[] Wave()
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        // The u8 literals write bare bytes, whereas writing a string would put a length in front
        // and break the chunk tags. The RIFF size counts what follows it: 36 header bytes plus 160
        // of data.
        w.Write("RIFF"u8); w.Write(36 + 160); w.Write("WAVEfmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        // The byte rate is 8000 samples times 2 bytes, 16000, and the block size is 2. The data
        // length of 160 has to agree with the loop below, 80 samples of 2 bytes.
        w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16); w.Write("data"u8); w.Write(160);
        for (var i = 0; i < 80; i++) w.Write((short)(i * 100));
        return m.ToArray();
    }

    private static readonly AudioClip Beep = new("beep", Wave());

    /// <summary>
    /// Serves as the setup of the ScrollRect case and also builds the view for the scroll bar fact,
    /// so a change here affects both tests.
    /// </summary>
    private static void ScrollView(ScrollRect s)
    {
        s.viewport = Child<RectMask2D>(s, "Viewport").rectTransform;
        // Content hangs below the viewport, not directly below the scroll view, so the viewport
        // has to be assigned first. Its Ref path has two steps.
        s.content = Child<RectTransform>(s.viewport, "Content");
        s.verticalScrollbar = Child<Scrollbar>(s, "Bar");
        s.horizontal = false;
        s.movementType = ScrollRect.MovementType.Clamped;
        s.elasticity = 0.4f;
        s.inertia = false;
        s.decelerationRate = 0.5f;
        s.scrollSensitivity = 3f;
    }

    /// <summary>
    /// Every value a reader returns has to differ from that of a new component after its setup ran;
    /// the theory fails a case that breaks this. When adding a property to a reader, set it to a
    /// non-default value in the setup too.
    /// </summary>
    public static TheoryData<Case> Cases() => new()
    {
        Make<RectTransform>(rt =>
        {
            // The rect read at the end follows from these values and the parent's size: its width
            // is half the parent's less 30, its height three quarters of the parent's plus 12. It
            // therefore also checks that the copy sits under a parent of the same size.
            rt.anchorMin = new Vector2(0f, 0.25f);
            rt.anchorMax = new Vector2(0.5f, 1f);
            rt.pivot = new Vector2(0f, 1f);
            rt.sizeDelta = new Vector2(-30f, 12f);
            rt.anchoredPosition = new Vector2(17f, -9f);
        }, rt => new object?[] { rt.anchorMin, rt.anchorMax, rt.pivot, rt.sizeDelta, rt.anchoredPosition, rt.rect }),
        Make<Image>(i =>
        {
            i.color = new Color(0.1f, 0.2f, 0.3f, 0.4f);
            i.material = Tinted;
            i.raycastTarget = false;
            i.maskable = false;
            i.sprite = Icon;
            i.type = Image.Type.Filled;
            i.fillMethod = Image.FillMethod.Vertical;
            i.fillAmount = 0.3f;
            i.fillOrigin = 1;
            i.fillClockwise = false;
            i.fillCenter = false;
            i.preserveAspect = true;
        }, i => new object?[] { i.color, i.material, i.raycastTarget, i.maskable, i.sprite, i.type, i.fillMethod, i.fillAmount, i.fillOrigin, i.fillClockwise, i.fillCenter, i.preserveAspect }),
        Make<RawImage>(i =>
        {
            i.texture = Sheet;
            i.uvRect = new Rect(0.25f, 0.5f, 0.5f, 0.25f);
            i.color = Color.red;
        }, i => new object?[] { i.texture, i.uvRect, i.color }),
        Make<Text>(t =>
        {
            t.text = "一二 <b>three</b>";
            t.font = CjkFont;
            t.fontSize = 31;
            t.fontStyle = FontStyle.Bold;
            t.lineSpacing = 1.5f;
            t.supportRichText = false;
            t.alignment = TextAnchor.LowerRight;
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
            t.verticalOverflow = VerticalWrapMode.Overflow;
            t.alignByGeometry = true;
            t.resizeTextForBestFit = true;
            t.resizeTextMinSize = 12;
            t.resizeTextMaxSize = 60;
            t.color = Color.yellow;
        }, t => new object?[] { t.text, t.font, t.fontSize, t.fontStyle, t.lineSpacing, t.supportRichText, t.alignment, t.horizontalOverflow, t.verticalOverflow, t.alignByGeometry, t.resizeTextForBestFit, t.resizeTextMinSize, t.resizeTextMaxSize, t.color }),
        Make<Button>(b =>
        {
            // A child of the button serves as its target, so the copy's reference has to lead to
            // the copied Face and not to the original one.
            b.targetGraphic = Child<Image>(b, "Face");
            b.interactable = false;
            b.transition = Selectable.Transition.None;
            // The colour block is taken out, changed and assigned back, so the new values pass
            // through the property's setter.
            var colors = b.colors;
            colors.normalColor = Color.cyan;
            colors.fadeDuration = 0.5f;
            b.colors = colors;
        }, b => new object?[] { Ref(b.targetGraphic, b), b.interactable, b.transition, b.colors.normalColor, b.colors.fadeDuration }),
        Make<Toggle>(t =>
        {
            t.graphic = Child<Image>(t, "Check");
            // Switched off before the toggle joins a group, because a group that does not allow
            // all off can keep its last toggle on.
            t.isOn = false;
            // The group sits on the toggle's own object, which covers a reference with an empty
            // path below the owner.
            t.group = t.gameObject.AddComponent<ToggleGroup>();
        }, t => new object?[] { Ref(t.graphic, t), Ref(t.group, t), t.isOn }),
        Make<ToggleGroup>(g => g.allowSwitchOff = true, g => new object?[] { g.allowSwitchOff }),
        Make<Slider>(s =>
        {
            s.fillRect = Child<Image>(s, "Fill").rectTransform;
            s.handleRect = Child<Image>(s, "Handle").rectTransform;
            s.direction = Slider.Direction.TopToBottom;
            s.minValue = 2f;
            s.maxValue = 12f;
            s.wholeNumbers = true;
            // Set after the range and wholeNumbers, and chosen to satisfy both: 7 is whole and
            // lies between 2 and 12.
            s.value = 7f;
        }, s => new object?[] { Ref(s.fillRect, s), Ref(s.handleRect, s), s.direction, s.minValue, s.maxValue, s.wholeNumbers, s.value }),
        Make<Scrollbar>(s =>
        {
            s.handleRect = Child<Image>(s, "Handle").rectTransform;
            s.direction = Scrollbar.Direction.BottomToTop;
            s.size = 0.5f;
            s.numberOfSteps = 4;
            // Four steps over 0 to 1 are 0, 1/3, 2/3 and 1, so this value lies on a step.
            s.value = 1f / 3f;
        }, s => new object?[] { Ref(s.handleRect, s), s.direction, s.size, s.numberOfSteps, s.value }),
        Make<InputField>(f =>
        {
            f.textComponent = Child<Text>(f, "Text");
            f.placeholder = Child<Text>(f, "Placeholder");
            f.characterLimit = 8;
            f.lineType = InputField.LineType.MultiLineNewline;
            // Set after lineType, and the case still needs lineType to differ from a new field's
            // once the content type is Password.
            f.contentType = InputField.ContentType.Password;
            f.asteriskChar = '#';
            f.caretColor = Color.green;
            f.selectionColor = Color.magenta;
            f.caretBlinkRate = 2f;
            f.caretWidth = 3;
            // Six characters, within the limit of 8 set above.
            f.text = "secret";
            f.readOnly = true;
        }, f => new object?[] { Ref(f.textComponent, f), Ref(f.placeholder, f), f.characterLimit, f.lineType, f.contentType, f.asteriskChar, f.caretColor, f.selectionColor, f.caretBlinkRate, f.caretWidth, f.text, f.readOnly }),
        Make<ScrollRect>(ScrollView, s => new object?[] { Ref(s.viewport, s), Ref(s.content, s), Ref(s.verticalScrollbar, s), s.horizontal, s.movementType, s.elasticity, s.inertia, s.decelerationRate, s.scrollSensitivity }),
        Make<VerticalLayoutGroup>(g =>
        {
            // Four different numbers reveal swapped edges. The reader takes the edges one by one,
            // so the comparison does not depend on how RectOffset defines equality.
            g.padding = new RectOffset(1, 2, 3, 4);
            g.spacing = 6f;
            g.childAlignment = TextAnchor.MiddleCenter;
            g.childControlWidth = true;
            g.childControlHeight = true;
            g.childForceExpandWidth = false;
            g.childForceExpandHeight = false;
            g.reverseArrangement = true;
        }, g => new object?[] { g.padding.left, g.padding.right, g.padding.top, g.padding.bottom, g.spacing, g.childAlignment, g.childControlWidth, g.childControlHeight, g.childForceExpandWidth, g.childForceExpandHeight, g.reverseArrangement }),
        Make<HorizontalLayoutGroup>(g => g.spacing = 9f, g => new object?[] { g.spacing }),
        Make<LayoutElement>(e =>
        {
            e.ignoreLayout = true;
            e.preferredWidth = 40f;
            e.preferredHeight = 20f;
            e.flexibleWidth = 1f;
            e.flexibleHeight = 2f;
        }, e => new object?[] { e.ignoreLayout, e.preferredWidth, e.preferredHeight, e.flexibleWidth, e.flexibleHeight }),
        Make<ContentSizeFitter>(f =>
        {
            f.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
            f.verticalFit = ContentSizeFitter.FitMode.MinSize;
        }, f => new object?[] { f.horizontalFit, f.verticalFit }),
        Make<Canvas>(c =>
        {
            c.renderMode = RenderMode.WorldSpace;
            c.sortingOrder = 5;
            c.planeDistance = 50f;
            c.pixelPerfect = true;
            c.referencePixelsPerUnit = 64f;
            // The camera is a child of the canvas, so this reference too has to be redirected to
            // the copy's own Eye.
            c.worldCamera = Child<Camera>(c, "Eye");
        }, c => new object?[] { c.renderMode, c.sortingOrder, c.planeDistance, c.pixelPerfect, c.referencePixelsPerUnit, Ref(c.worldCamera, c) }),
        Make<CanvasScaler>(s =>
        {
            s.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
            s.referenceResolution = new Vector2(800f, 600f);
            s.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
            s.matchWidthOrHeight = 0.5f;
            s.scaleFactor = 2f;
            s.referencePixelsPerUnit = 32f;
        }, s => new object?[] { s.uiScaleMode, s.referenceResolution, s.screenMatchMode, s.matchWidthOrHeight, s.scaleFactor, s.referencePixelsPerUnit }),
        Make<CanvasGroup>(g =>
        {
            g.alpha = 0.25f;
            g.interactable = false;
            g.blocksRaycasts = false;
            g.ignoreParentGroups = true;
        }, g => new object?[] { g.alpha, g.interactable, g.blocksRaycasts, g.ignoreParentGroups }),
        Make<CanvasRenderer>(r => r.cull = true, r => new object?[] { r.cull }),
        Make<GraphicRaycaster>(r => r.ignoreReversedGraphics = false, r => new object?[] { r.ignoreReversedGraphics }),
        Make<Physics2DRaycaster>(r => r.eventMask = 6, r => new object?[] { r.eventMask }),
        Make<SpriteRenderer>(r =>
        {
            r.sprite = Icon;
            r.color = Color.blue;
            r.flipX = true;
            r.flipY = true;
            r.sortingOrder = 3;
            // Registers the layer name before the renderer is assigned to it on the next line.
            SortingLayer.Add("Front");
            r.sortingLayerName = "Front";
            r.sharedMaterial = Tinted;
        }, r => new object?[] { r.sprite, r.color, r.flipX, r.flipY, r.sortingOrder, r.sortingLayerName, r.sharedMaterial }),
        Make<SpriteAnimator>(a =>
        {
            // The reader joins the frame widths into the text "8,4". Two arrays would differ under
            // Equals even with the same content, and the check against the untouched component
            // would then prove nothing.
            a.frames = new[] { Icon, Icon2 };
            a.framesPerSecond = 4f;
            a.loop = false;
            a.playOnAwake = false;
            a.ignoreTimeScale = true;
        }, a => new object?[] { string.Join(",", a.frames.Select(f => f.rect.width)), a.framesPerSecond, a.loop, a.playOnAwake, a.ignoreTimeScale }),
        Make<Camera>(c =>
        {
            c.orthographicSize = 2f;
            c.depth = 4f;
            c.backgroundColor = Color.gray;
            c.clearFlags = CameraClearFlags.Depth;
            // A mask with a single bit set, value 32.
            c.cullingMask = 1 << 5;
            c.nearClipPlane = 1f;
            c.farClipPlane = 10f;
            c.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        }, c => new object?[] { c.orthographicSize, c.depth, c.backgroundColor, c.clearFlags, c.cullingMask, c.nearClipPlane, c.farClipPlane, c.rect }),
        Make<AudioSource>(s =>
        {
            s.playOnAwake = false;
            // A shared asset: original and copy are expected to hold this same clip.
            s.clip = Beep;
            s.loop = true;
            s.mute = true;
            s.pitch = 1.5f;
            s.volume = 0.25f;
        }, s => new object?[] { s.clip, s.loop, s.mute, s.pitch, s.playOnAwake, s.volume }),
        Make<Rigidbody2D>(b =>
        {
            b.bodyType = RigidbodyType2D.Kinematic;
            b.gravityScale = 0f;
            b.mass = 3f;
            b.simulated = false;
        }, b => new object?[] { b.bodyType, b.gravityScale, b.mass, b.simulated }),
        Make<BoxCollider2D>(c =>
        {
            c.isTrigger = true;
            c.offset = new Vector2(1f, 2f);
            c.size = new Vector2(3f, 4f);
        }, c => new object?[] { c.isTrigger, c.offset, c.size }),
        Make<CircleCollider2D>(c => c.radius = 2f, c => new object?[] { c.radius }),
        Make<Rigidbody>(b =>
        {
            b.useGravity = false;
            b.isKinematic = true;
            b.mass = 2f;
            b.detectCollisions = false;
        }, b => new object?[] { b.useGravity, b.isKinematic, b.mass, b.detectCollisions }),
        Make<BoxCollider>(c =>
        {
            c.isTrigger = true;
            c.center = new Vector3(1f, 2f, 3f);
            c.size = new Vector3(2f, 2f, 2f);
        }, c => new object?[] { c.isTrigger, c.center, c.size }),
        Make<SphereCollider>(c =>
        {
            c.center = Vector3.one;
            c.radius = 3f;
        }, c => new object?[] { c.center, c.radius }),
        Make<ParticleSystem>(p =>
        {
            // The modules are reference objects, so assigning through p.main changes the system
            // itself and needs no writing back.
            p.main.playOnAwake = false;
            p.main.duration = 2f;
            p.main.loop = false;
            // The reader looks at the lower bound, 1, through constantMin.
            p.main.startLifetime = new MinMaxCurve(1f, 2f);
            p.main.startColor = Color.red;
            p.main.maxParticles = 20;
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            var emission = p.emission;
            emission.rateOverTime = 40f;
            // The reader returns the burst's count when there is exactly one and -1 otherwise, so
            // a system without bursts yields a value to compare instead of an index error.
            emission.SetBursts(new[] { new ParticleSystem.Burst(0.5f, 7) });
            p.shape.shapeType = ParticleSystemShapeType.Circle;
            p.shape.radius = 4f;
            p.colorOverLifetime.enabled = true;
            p.sizeOverLifetime.endMultiplier = 0f;
            // Relies on the renderer being present once the ParticleSystem is there; no line here
            // adds it.
            p.GetComponent<ParticleSystemRenderer>()!.sortingOrder = 8;
        }, p => new object?[]
        {
            p.main.playOnAwake, p.main.duration, p.main.loop, p.main.startLifetime.constantMin, p.main.startColor, p.main.maxParticles,
            p.main.simulationSpace, p.emission.rateOverTime.constant, p.emission.bursts.Length == 1 ? p.emission.bursts[0].count : -1,
            p.shape.shapeType, p.shape.radius, p.colorOverLifetime.enabled, p.sizeOverLifetime.endMultiplier,
            p.GetComponent<ParticleSystemRenderer>()!.sortingOrder,
        }),
    };

    /// <summary>An object under the canvas carrying a component of the case's type (the rectangle itself for RectTransform).</summary>
    private static Component NewHolder(RectTransform canvas, Type type, string name)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(canvas, false);
        rt.sizeDelta = new Vector2(300f, 200f);
        // The RectTransform added above is itself the component under test in its own case. For
        // other types an existing component is preferred, and one is added if there is none.
        return type == typeof(RectTransform) ? rt : go.GetComponent(type) ?? go.AddComponent(type);
    }

    /// <summary>
    /// Compares three readings of one state: the original after setup, a component that never had
    /// setup, and the copy.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_copy_has_the_state_of_its_original_and_references_inside_point_at_the_copy(Case c)
    {
        var canvas = NewCanvas();
        var original = NewHolder(canvas, c.Type, "Original");
        c.Setup(original);
        var untouched = NewHolder(canvas, c.Type, "Untouched");
        // Passing a component copies its whole game object and returns the matching component of
        // the copy. The false keeps the local placement, so the rectangle's values are not
        // recomputed to hold a world position.
        var copy = (Component)Object.Instantiate(original, canvas, false);
        // Lets the engine run two steps before the readings, so state that is lost or overwritten
        // during updates shows up as well.
        Step(2);

        Assert.NotSame(original, copy);
        Assert.Equal("Original(Clone)", copy.gameObject.name);
        var expected = c.State(original);
        var plain = c.State(untouched);
        // Guards the case itself. A value equal to that of a new component would match in the copy
        // even if nothing had been copied.
        for (var i = 0; i < expected.Length; i++)
            Assert.False(Equals(expected[i], plain[i]), $"{c.Name} state #{i} ({expected[i]}) is what a new component has; the case does not show copying");
        // Compares the arrays element by element, so structs match by value and references inside
        // the hierarchy by their Ref path.
        Assert.Equal(expected, c.State(copy));
        // Copying must not log errors or exceptions; warnings are let through.
        Assert.DoesNotContain(Messages, m => m.Type is LogType.Error or LogType.Exception);
    }

    /// <summary>
    /// Writes to a padding, an array element and a particle module of the copies. If any of these
    /// objects were shared, the original would show the new value.
    /// </summary>
    [Fact]
    public void A_copy_owns_its_lists_modules_and_paddings()
    {
        var canvas = NewCanvas();
        var group = NewHolder(canvas, typeof(VerticalLayoutGroup), "Group").gameObject;
        group.AddComponent<SpriteAnimator>().frames = new[] { Icon };
        var particles = new GameObject("Particles").AddComponent<ParticleSystem>();
        particles.main.duration = 3f;

        var groupCopy = Object.Instantiate(group, canvas, false);
        var particlesCopy = Object.Instantiate(particles);
        groupCopy.GetComponent<VerticalLayoutGroup>()!.padding.left = 50;
        groupCopy.GetComponent<SpriteAnimator>()!.frames[0] = Icon2;
        particlesCopy.main.duration = 9f;

        Assert.Equal(0, group.GetComponent<VerticalLayoutGroup>()!.padding.left);
        Assert.Same(Icon, group.GetComponent<SpriteAnimator>()!.frames[0]);
        Assert.Equal(3f, particles.main.duration);
        // Confirms that the write reached the copy, which gives the unchanged 3 on the original
        // its meaning.
        Assert.Equal(9f, particlesCopy.main.duration);
    }

    /// <summary>
    /// Checks connections that work at run time, beyond stored values: the copied bar has to drive
    /// the copied view, and the copied toggles have to answer to the copied group.
    /// </summary>
    [Fact]
    public void A_copied_scroll_view_follows_its_own_bar_and_copied_toggles_join_their_own_group()
    {
        var canvas = NewCanvas();
        var scroll = (ScrollRect)NewHolder(canvas, typeof(ScrollRect), "Scroll");
        ScrollView(scroll);
        // A tall content gives the bar a distance to scroll.
        scroll.content!.sizeDelta = new Vector2(0f, 1000f);
        // Replaces the Clamped mode set by ScrollView, so no pull back into bounds mixes with the
        // movement the bar causes.
        scroll.movementType = ScrollRect.MovementType.Unrestricted;

        var panel = NewHolder(canvas, typeof(ToggleGroup), "Choice");
        var first = Child<Toggle>(panel, "First");
        var second = Child<Toggle>(panel, "Second");
        first.group = (ToggleGroup)panel;
        // A new toggle starts on. Turning this one off before it joins leaves First as the one
        // toggle that is on in the group.
        second.SetIsOnWithoutNotify(false);
        second.group = (ToggleGroup)panel;
        Step();

        var scrollCopy = Object.Instantiate(scroll, canvas, false);
        // Copies the panel's whole object, so the group and both toggles are duplicated together.
        var panelCopy = Object.Instantiate(panel.gameObject, canvas, false);
        Step();
        // Read after the step, and used for both views: the copy's content must leave this
        // position and the original's must keep it.
        var contentBefore = scroll.content.anchoredPosition;
        scrollCopy.verticalScrollbar!.value = 0f;
        Assert.NotEqual(contentBefore, scrollCopy.content!.anchoredPosition);
        Assert.Equal(contentBefore, scroll.content.anchoredPosition);
        Assert.Equal(0f, scrollCopy.verticalNormalizedPosition, 3);

        // The lookup by name works because the "(Clone)" suffix goes to the copied root, while
        // children keep their names.
        var firstCopy = panelCopy.transform.Find("First")!.GetComponent<Toggle>()!;
        var secondCopy = panelCopy.transform.Find("Second")!.GetComponent<Toggle>()!;
        // Turning this on makes its group switch the other toggle off. Had the copies stayed in
        // the original group, First of the original could have gone off instead.
        secondCopy.isOn = true;
        Assert.False(firstCopy.isOn);
        Assert.True(first.isOn);
        Assert.False(second.isOn);
    }
}
