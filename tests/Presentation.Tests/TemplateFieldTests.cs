/*
 * Feeds small JSON templates through the reader, instantiates the result under a canvas and
 * compares values read from the copy with expected ones. Each row supplies its JSON fragments, a
 * function that reads the copy and the values that function must return. Reading the copy rather
 * than the template tests parsing and cloning together, so a failure can come from either step.
 */
using PivraEngine.UI;

namespace PivraEngine.Presentation.Tests;

/// <summary>Templates set the engine components' saved fields by property or field name, and copies keep them.</summary>
public sealed class TemplateFieldTests : PresentationTest
{
    /// <summary>
    /// Components fills the object's component array, and More is pasted right after that array, so
    /// it is either empty or starts with a comma. Read and Expected must list the same values in
    /// the same order.
    /// </summary>
    public sealed record Row(string Name, string Components, string More, Func<GameObject, object?[]> Read, object?[] Expected)
    {
        /// <summary>
        /// Replaces the record's default text, which would print every property with its JSON, by
        /// the case name alone.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Several rows depend on order or on values left out. The slider needs its bounds of 10 to 20
    /// and whole numbers in force before 14.6 is set, which then rounds to 15. The particle row
    /// never names the start speed or the emission switch, so 5 and true show that a partly filled
    /// module keeps its defaults. The scroll view row compares references with the copy's own
    /// children, so a reference still pointing into the template fails.
    /// </summary>
    public static TheoryData<Row> Rows() => new()
    {
        new("rectangle under a corner anchor",
            """{ "type": "RectTransform", "fields": { "anchorMin": [1, 0], "anchorMax": [1, 0], "pivot": [1, 0], "anchoredPosition": [-12, 34], "sizeDelta": [50, 60] } }""", "",
            go => new object?[] { ((RectTransform)go.transform).anchoredPosition, ((RectTransform)go.transform).rect.size },
            new object?[] { new Vector2(-12, 34), new Vector2(50, 60) }),
        new("the object's position wins over the anchored position",
            """{ "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [0, 0], "anchoredPosition": [5, 5] } }""", """, "position": [7, 8]""",
            go => new object?[] { go.transform.localPosition },
            new object?[] { new Vector3(7, 8, 0) }),
        new("slider bounds before its value",
            """{ "type": "Slider", "fields": { "minValue": 10, "maxValue": 20, "wholeNumbers": true, "value": 14.6 } }""", "",
            go => new object?[] { go.GetComponent<Slider>()!.minValue, go.GetComponent<Slider>()!.maxValue, go.GetComponent<Slider>()!.value },
            new object?[] { 10f, 20f, 15f }),
        new("layout padding and spacing",
            """{ "type": "VerticalLayoutGroup", "fields": { "padding": { "_left": 4, "_right": 5, "_top": 6, "_bottom": 7 }, "_spacing": 3, "childAlignment": "LowerCenter" } }""", "",
            go => { var g = go.GetComponent<VerticalLayoutGroup>()!; return new object?[] { g.padding.left, g.padding.right, g.padding.top, g.padding.bottom, g.spacing, g.childAlignment }; },
            new object?[] { 4, 5, 6, 7, 3f, TextAnchor.LowerCenter }),
        new("particle modules",
            """{ "type": "ParticleSystem", "fields": { "_main": { "_duration": 2, "_loop": false, "_playOnAwake": false, "_startLifetime": { "constantMin": 1, "constantMax": 2 } }, "_emission": { "_rateOverTime": { "constantMin": 20, "constantMax": 20 } } } }""", "",
            go => { var p = go.GetComponent<ParticleSystem>()!; return new object?[] { p.main.duration, p.main.loop, p.main.startLifetime.constantMax, p.main.startSpeed.constant, p.emission.rateOverTime.constant, p.emission.enabled }; },
            new object?[] { 2f, false, 2f, 5f, 20f, true }),
        new("scroll view with its bar and content",
            """{ "type": "RectTransform" }, { "type": "ScrollRect", "fields": { "content": { "ref": "Content" }, "verticalScrollbar": { "ref": "Bar" }, "horizontal": false, "movementType": "Clamped" } }""",
            """, "children": [ { "name": "Content", "components": [ { "type": "RectTransform", "fields": { "sizeDelta": [100, 900] } } ] }, { "name": "Bar", "components": [ { "type": "RectTransform" }, { "type": "Scrollbar" } ] } ]""",
            go => { var s = go.GetComponent<ScrollRect>()!; return new object?[] { s.content == go.transform.Find("Content"), s.verticalScrollbar == go.transform.Find("Bar")!.GetComponent<Scrollbar>(), s.horizontal, s.movementType }; },
            new object?[] { true, true, false, ScrollRect.MovementType.Clamped }),
        new("toggle switched off, and an audio source",
            """{ "type": "Toggle", "fields": { "_isOn": false } }, { "type": "AudioSource", "fields": { "volume": 0.5, "_pitch": 2, "playOnAwake": false } }""", "",
            go => new object?[] { go.GetComponent<Toggle>()!.isOn, go.GetComponent<AudioSource>()!.volume, go.GetComponent<AudioSource>()!.pitch },
            new object?[] { false, 0.5f, 2f }),
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_template_sets_saved_fields_and_its_copy_keeps_them(Row row)
    {
        // The parent canvas gives rectangles something to be laid out in.
        var canvas = NewCanvas();
        // With two dollar signs, single braces are literal JSON and only double braces insert a
        // value.
        var json = $$"""{ "name": "Item", "components": [ {{row.Components}} ] {{row.More}} }""";
        // No bundle is needed, because the rows refer to objects by name and to no assets.
        var template = TemplateReader.ReadTemplate(TemplateReader.Parse(json), new BundleAssetResolver(null), "Item");
        // False keeps the local values from the template instead of preserving a world position,
        // which would alter the offsets under test.
        var copy = Object.Instantiate(template, canvas, false);
        // Frames run before the values are read, so a component that overwrites its loaded fields
        // when it starts or updates is caught.
        Step(2);

        // Comes before the value check, so a problem that was logged rather than thrown is
        // reported first.
        Assert.DoesNotContain(Messages, m => m.Type is LogType.Warning or LogType.Error or LogType.Exception);
        Assert.Equal(row.Expected, row.Read(copy));
    }
}
