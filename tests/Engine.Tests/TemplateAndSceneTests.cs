/*
 * Covers building object trees from JSON templates, copying them with Instantiate, and changing
 * scenes. The Linked component has one field for each kind of value under test and records its
 * Awake calls in a static list, which shows when objects wake and whether their references were
 * set by then. Template parses JSON into a sleeping tree that tests inspect or copy. Scene tests
 * register scenes or pack them into an in-memory bundle, then step the host, because a scene
 * change takes effect only as frames run.
 */
using System.Collections;

namespace PivraEngine.Tests;

public class Linked : MonoBehaviour
{
    /// <summary>
    /// Shared by all instances and tests; the constructor of the test class clears it.
    /// </summary>
    public static readonly List<string> Awakened = new();
    public GameObject? other;
    public Linked? peer;
    public Transform? anchor;
    public float speed;
    public Color tint;
    public Vector3 offset;
    public LogType kind;
    public string[] labels = Array.Empty<string>();
    /// <summary>
    /// Excluded from serialization, so Instantiate must leave it at its default in a copy.
    /// </summary>
    [NonSerialized] public int runtimeOnly;

    /// <summary>
    /// Adds the peer's name when there is one, which proves that references are in place before
    /// Awake runs.
    /// </summary>
    protected internal override void Awake() => Awakened.Add(name + (peer is null ? "" : "->" + peer.name));
}

public class TemplateAndSceneTests : EngineTest
{
    private const string PanelJson = """
        {
          "name": "Panel", "layer": "UI", "tag": "Menu",
          "position": [1, 2, 3], "rotation": [0, 0, 90], "scale": [2, 2, 1],
          "components": [
            { "type": "PivraEngine.Tests.Linked",
              "fields": { "other": {"ref": "Body/Icon"}, "peer": {"ref": "Body/Icon"}, "anchor": {"ref": "Body"},
                          "speed": 1.5, "tint": "#00FF00", "offset": [4, 5], "kind": "Warning", "labels": ["a", "b"] } }
          ],
          "children": [
            { "name": "Body", "active": false, "children": [
                { "name": "Icon", "components": [ { "type": "Linked", "enabled": false, "fields": { "speed": 7 } } ] }
            ] }
          ]
        }
        """;

    /// <summary>
    /// xUnit creates a new instance of the class for every test, so this empties the list before
    /// each one.
    /// </summary>
    public TemplateAndSceneTests() => Linked.Awakened.Clear();

    /// <summary>
    /// Resolves against no bundle, so these templates can refer to objects inside themselves but
    /// not to packed assets.
    /// </summary>
    private static GameObject Template(string json) =>
        TemplateReader.ReadTemplate(TemplateReader.Parse(json), new BundleAssetResolver(null), "Template");

    [Fact]
    public void A_template_is_built_with_fields_and_references_and_stays_asleep()
    {
        var t = Template(PanelJson);
        Assert.True(t.isTemplate);
        Assert.False(t.activeInHierarchy);
        // The layer name "UI" has been turned into its number, 5.
        Assert.Equal((5, "Menu"), (t.layer, t.tag));
        Assert.Equal(new Vector3(1, 2, 3), t.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 1), t.transform.localScale);
        var linked = t.GetComponent<Linked>()!;
        var icon = t.transform.Find("Body/Icon")!;
        Assert.Same(icon.gameObject, linked.other);
        Assert.Same(icon.GetComponent<Linked>(), linked.peer);
        Assert.Same(t.transform.Find("Body"), linked.anchor);
        // The two-number offset [4, 5] is accepted, with z left at 0.
        Assert.Equal((1.5f, Color.green, new Vector3(4, 5, 0), LogType.Warning), (linked.speed, linked.tint, linked.offset, linked.kind));
        Assert.Equal(new[] { "a", "b" }, linked.labels);
        Assert.False(icon.GetComponent<Linked>()!.enabled);
        Assert.Empty(Linked.Awakened);
    }

    [Fact]
    public void Instantiate_copies_the_hierarchy_remaps_inner_references_and_wakes_the_copy()
    {
        var t = Template(PanelJson);
        // Set on the template only to show that the copy does not take it over.
        t.GetComponent<Linked>()!.runtimeOnly = 42;
        var copy = Object.Instantiate(t);
        Assert.Equal("Panel(Clone)", copy.name);
        Assert.False(copy.isTemplate);
        Assert.True(copy.activeInHierarchy);
        var linked = copy.GetComponent<Linked>()!;
        // The reference must point into the copy's own tree, not back into the template.
        Assert.Same(copy.transform.Find("Body/Icon")!.gameObject, linked.other);
        Assert.NotSame(t.GetComponent<Linked>()!.labels, linked.labels);
        Assert.Equal(0, linked.runtimeOnly);
        Assert.Equal(new[] { "Panel(Clone)->Icon" }, Linked.Awakened); // Body is inactive, so Icon sleeps
        Assert.False(copy.transform.Find("Body")!.gameObject.activeSelf);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
    }

    [Fact]
    public void Instantiate_under_a_parent_keeps_local_placement()
    {
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        var copy = Object.Instantiate(Template(PanelJson), parent);
        Assert.Same(parent, copy.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.localPosition);
        // The parent is neither rotated nor scaled, so the world position is the plain sum: (10,
        // 0, 0) + (1, 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), copy.transform.position);
    }

    [Fact]
    public void Private_fields_marked_as_saved_are_read_and_copied()
    {
        var t = Template("""{ "components": [ { "type": "Holder", "fields": { "_secretName": "hidden", "numbers": [1, 2] } } ] }""");
        // Only the copy is inspected, so a value lost either in reading or in copying would show
        // here.
        var copy = Object.Instantiate(t).GetComponent<Holder>()!;
        Assert.Equal("hidden", copy.SecretName);
        Assert.Equal(new[] { 1, 2 }, copy.numbers);
    }

    [Fact]
    public void Bad_template_parts_are_logged_and_skipped()
    {
        // One template holds five faults: an unknown component type, text for a number, an unknown
        // field, a vector with too many numbers and a path that leads nowhere. The type is logged
        // as an error and the rest as warnings, and the Linked component is still added.
        var t = Template("""
            { "name": "Odd", "components": [
                { "type": "No.Such.Component" },
                { "type": "Linked", "fields": { "speed": "fast", "nothere": 1, "offset": [1, 2, 3, 4, 5], "peer": {"ref": "Missing"} } }
            ] }
            """);
        Assert.NotNull(t.GetComponent<Linked>());
        Assert.True(Log.Has(LogType.Error, "No.Such.Component"));
        Assert.True(Log.Has(LogType.Warning, "'speed'"));
        Assert.True(Log.Has(LogType.Warning, "nothere"));
        Assert.True(Log.Has(LogType.Warning, "'offset'"));
        Assert.True(Log.Has(LogType.Warning, "Missing"));
    }

    [Fact]
    public void A_scene_change_replaces_the_objects_at_the_end_of_the_frame_and_keeps_survivors()
    {
        SceneManager.RegisterScene("Hall", """{ "objects": [ { "name": "HallRoot", "components": [ { "type": "Linked" } ] } ] }""");
        var old = new GameObject("old");
        var keep = new GameObject("keep");
        Object.DontDestroyOnLoad(keep);
        var loaded = new List<string>();
        SceneManager.sceneLoaded += (s, _) => loaded.Add(s.name);

        SceneManager.LoadScene("Hall");
        // LoadScene only requests the change: the old object and old scene stay until the frame is
        // stepped. An engine object converts to false once it is destroyed.
        Assert.True(old);
        Assert.NotEqual("Hall", SceneManager.GetActiveScene().name);
        Step();
        Assert.False(old);
        Assert.True(keep);
        Assert.Equal("Hall", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("HallRoot"));
        Assert.Equal(new[] { "HallRoot" }, Linked.Awakened);
        Assert.Equal(new[] { "Hall" }, loaded);
    }

    [Fact]
    public void A_background_scene_load_is_an_operation_a_routine_waits_for()
    {
        var built = 0;
        SceneManager.RegisterScene("Fish", _ => { built++; new GameObject("FishRoot"); });
        var runner = new GameObject("runner");
        // Without this the scene change would destroy the runner, and its routine would end before
        // writing the journal.
        Object.DontDestroyOnLoad(runner);
        var journal = new List<string>();
        IEnumerator Change()
        {
            var op = SceneManager.LoadSceneAsync("Fish");
            yield return op;
            journal.Add(SceneManager.GetActiveScene().name);
            yield return null;
            journal.Add("callback at frame " + Time.frameCount);
        }
        var co = runner.AddComponent<MonoBehaviour>().StartCoroutine(Change());
        var startFrame = Time.frameCount;
        Assert.True(Host.RunUntil(() => co.isDone));
        Assert.Equal(1, built);
        Assert.Equal("Fish", journal[0]);
        Assert.NotNull(GameObject.Find("FishRoot"));
        // The last word of the second entry is the frame number, which shows that the routine
        // lived on into a later frame.
        Assert.True(int.Parse(journal[1].Split(' ')[^1]) > startFrame);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_its_operation_still_finishes()
    {
        var before = SceneManager.GetActiveScene();
        SceneManager.LoadScene("Nowhere");
        var op = SceneManager.LoadSceneAsync("Nowhere");
        Assert.True(Host.RunUntil(() => op.isDone));
        Assert.Same(before, SceneManager.GetActiveScene());
        // One error for each of the two load calls; the asynchronous one must also finish, or a
        // routine waiting for it would hang.
        Assert.Equal(2, Log.Messages.Count(m => m.Type == LogType.Error && m.Text.Contains("Nowhere")));
    }

    [Fact]
    public void Scenes_load_from_a_loaded_bundle_by_name_with_assets_from_it()
    {
        var bytes = new AssetBundleWriter()
            .AddText("assets/text/greeting.txt", "hello")
            .Add("assets/scenes/lobby.scene", BundleAssetType.Scene, System.Text.Encoding.UTF8.GetBytes(
                """{ "name": "Lobby", "objects": [ { "name": "Greeter", "components": [ { "type": "PivraEngine.Tests.Greeter", "fields": { "text": {"asset": "greeting"} } } ] } ] }"""))
            .ToArray();
        var bundle = AssetBundle.LoadFromMemory(bytes)!;
        Assert.Equal(new[] { "assets/scenes/lobby.scene" }, bundle.GetAllScenePaths());
        // No scene was registered: the name is matched to assets/scenes/lobby.scene in the loaded
        // bundle, without regard to case.
        SceneManager.LoadScene("Lobby");
        Step();
        Assert.Equal("Lobby", SceneManager.GetActiveScene().name);
        // The short name "greeting" was resolved to assets/text/greeting.txt in the same bundle.
        Assert.Equal("hello", GameObject.Find("Greeter")!.GetComponent<Greeter>()!.text!.text);
    }
}

public class Greeter : MonoBehaviour
{
    /// <summary>
    /// Filled from the {"asset": ...} entry of the scene's JSON.
    /// </summary>
    public TextAsset? text;
}
