/*
 * Checks how the static ResourceManager names, stores, finds, caches and unloads bundles, using
 * small real bundles built in memory. A test registers bundles through AddHall or AddModule, whose
 * flag decides between the Common and the Game dictionaries, then loads assets and compares the
 * results and cache keys. Because those dictionaries are static, a new ShellRun resets the shell's
 * state around each test, and the class joins the collection that runs without parallel tests. The
 * asynchronous tests must also step the run's host, since their callbacks arrive while frames run.
 */
using PivraEngine;
using Object = PivraEngine.Object;

namespace GameShell.Tests;

[Collection(ShellEngineCollection.Name)]
public sealed class ResourceManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this initialiser gives each
    /// case a reset shell and an entry component for routines before the body registers anything.
    /// </summary>
    private readonly ShellRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The false passed to AddBundle files the bundle under CommonBundles. The name goes through
    /// untouched, so a test can see what becomes of an extension or capitals, and the returned
    /// bundle lets it check IsDestroyed later.
    /// </summary>
    private static AssetBundle AddHall(string name, params (string Path, string Text)[] texts)
    {
        var bundle = Bundles.Load(Bundles.Container(texts));
        ResourceManager.AddBundle(name, bundle, false);
        return bundle;
    }

    /// <summary>
    /// The same steps with true, which files the bundle under GameBundles and its loaded assets
    /// under GameAssets.
    /// </summary>
    private static AssetBundle AddModule(string name, params (string Path, string Text)[] texts)
    {
        var bundle = Bundles.Load(Bundles.Container(texts));
        ResourceManager.AddBundle(name, bundle, true);
        return bundle;
    }

    /// <summary>
    /// The folder must be cut off before the dot is looked for: "a.b/c" gives "c", where cutting at
    /// the first dot would leave "a". "ui/hall/icon.big.png" becomes "icon.big.png" and then
    /// "icon". Capitals are lowered, and an empty name stays empty instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("icon", "icon")]
    [InlineData("Icon", "icon")]
    [InlineData("ui/hall/Icon.png", "icon")]
    [InlineData("ui/hall/icon.big.png", "icon")]
    [InlineData("a.b/c", "c")]
    [InlineData("noext.", "noext")]
    [InlineData("/lead", "lead")]
    [InlineData("", "")]
    public void Asset_names_keep_the_file_name_up_to_its_first_dot(string given, string expected)
    {
        Assert.Equal(expected, ResourceManager.GetAssetName(given));
    }

    [Fact]
    public void A_bundle_is_stored_under_its_name_without_the_extension_and_named_in_lower_case()
    {
        var bundle = AddHall("Hall_UI.abdata", ("assets/ui/icon.txt", "x"));

        // The dictionary key keeps its capitals and loses only ".abdata", while the bundle's own
        // name is lowered as well.
        Assert.Same(bundle, ResourceManager.CommonBundles["Hall_UI"]);
        Assert.Equal("hall_ui", bundle.name);
        Assert.Empty(ResourceManager.GameBundles);
    }

    [Fact]
    public void A_script_bundle_goes_to_the_loader_and_is_not_kept()
    {
        var bundle = AddHall("hall_lua.abdata", ("assets/lua/hall_lua/ui/login.bytes", "return 1"));

        Assert.Empty(ResourceManager.CommonBundles);
        Assert.True(bundle.IsDestroyed);
        // The map key drops everything up to and including the folder named like the bundle and
        // turns ".bytes" into ".lua". The bytes stay readable here although the bundle is already
        // destroyed.
        Assert.Equal("return 1"u8.ToArray(), LuaLoader.inst.zipMap["ui/login.lua"]);
    }

    [Fact]
    public void The_same_asset_by_bare_name_and_by_path_loads_once_but_is_cached_under_two_keys()
    {
        AddHall("hall", ("assets/ui/icon.txt", "x"));

        var bare = ResourceManager.LoadAsset("hall", "icon");
        var path = ResourceManager.LoadAsset("hall", "ui/Icon.txt");

        Assert.NotNull(bare);
        Assert.Same(bare, path);
        // A cache key is the bundle name joined directly to the asset name as the caller spelled
        // it, so "hall" with "icon" gives "hallicon" and the path form gets its own entry for the
        // same object. The keys are sorted because a dictionary promises no order.
        Assert.Equal(new[] { "hallicon", "hallui/Icon.txt" }, ResourceManager.CommonAssets.Keys.Order());
        Assert.Empty(ResourceManager.GameAssets);
    }

    [Fact]
    public void A_bundle_name_with_capitals_is_found_but_its_assets_are_not_cached()
    {
        AddHall("hall", ("assets/ui/icon.txt", "x"));

        // Both lookups succeed in spite of the capitals, yet the load leaves no cache entry, so
        // only the stored spelling of the bundle name gains from the cache.
        Assert.NotNull(ResourceManager.LoadAsset("Hall", "icon"));
        Assert.NotNull(ResourceManager.LoadAssetBundle("HALL"));
        Assert.Empty(ResourceManager.CommonAssets);
    }

    [Fact]
    public void A_short_module_bundle_name_falls_back_to_the_module_prefix_and_caches_under_the_prefixed_key()
    {
        // "Fish" and "ui" combine to "fish_ui", matched without regard to the capital. The asset
        // is then cached as "fish_ui" plus "net", not under the short name "uinet". A missing
        // asset or bundle gives null, not an exception.
        AppInfo.moduleName = "Fish";
        AddModule("fish_ui.abdata", ("assets/ui/net.txt", "net"));

        var asset = ResourceManager.LoadAsset<TextAsset>("ui", "net");

        Assert.Equal("net", asset?.text);
        Assert.Equal(new[] { "fish_uinet" }, ResourceManager.GameAssets.Keys);
        Assert.Null(ResourceManager.LoadAsset("ui", "missing"));
        Assert.Null(ResourceManager.LoadAsset("nobundle", "net"));
    }

    [Fact]
    public void The_first_stored_object_wins_and_a_cached_object_of_another_type_is_not_returned()
    {
        AddHall("hall", ("assets/ui/icon.txt", "x"));
        // This object is separate from the "x" asset inside the bundle, so getting it back from
        // LoadAsset below proves that the cache answers before the bundle is read. The second add
        // is ignored, and an add for an unregistered bundle stores nothing.
        var first = new TextAsset("first");
        ResourceManager.AddObjToAssets("hall", "icon", first);
        ResourceManager.AddObjToAssets("hall", "icon", new TextAsset("second"));
        ResourceManager.AddObjToAssets("unknown", "icon", first);

        Assert.Same(first, ResourceManager.TryGetObjectFromAssets("hall", "icon"));
        Assert.Same(first, ResourceManager.LoadAsset("hall", "icon"));
        Assert.Null(ResourceManager.TryGetObjectFromAssets("unknown", "icon"));
        Assert.Null(ResourceManager.LoadAssetSprite("hall", "icon"));
    }

    [Fact]
    public void LoadAssets_calls_back_once_with_one_entry_per_name_in_request_order()
    {
        AddHall("hall", ("assets/a.txt", "a"), ("assets/b.txt", "b"));
        var calls = new List<Object?[]>();

        // A missing name keeps its slot as null, so index 1 is null here and callers can match
        // results to names by position.
        ResourceManager.LoadAssets("hall", new[] { "b", "missing", "a" }, calls.Add);

        var objects = Assert.Single(calls);
        Assert.Equal(new[] { "b", null, "a" }, objects.Select(o => (o as TextAsset)?.text));
    }

    [Fact]
    public void LoadAssetsAsync_calls_back_once_in_the_order_the_loads_finished()
    {
        AddHall("hall", ("assets/slow.txt", "slow"), ("assets/cached.txt", "cached"));
        // Loaded beforehand so that it is in the cache: it is requested last below but answers
        // first.
        var cached = ResourceManager.LoadAsset("hall", "cached");
        var calls = new List<Object?[]>();

        // A cached asset answers when its routine starts; a name the bundle lacks answers at the
        // start of the next frame; a real load answers once its background read is done.
        ResourceManager.LoadAssetsAsync("hall", new[] { "missing", "slow", "cached" }, calls.Add);
        _run.RunUntil(() => calls.Count > 0, "the asynchronous loads");
        // One more frame after the first callback, so that a second, late one would be caught by
        // Assert.Single.
        _run.Host.Step(1f / 30f);

        var objects = Assert.Single(calls);
        // The request was missing, slow, cached and the answers come as cached, null, slow, so
        // unlike with LoadAssets a position says nothing about which name it belongs to.
        Assert.Equal(new[] { "cached", null, "slow" }, objects.Select(o => (o as TextAsset)?.text));
        Assert.Same(cached, objects[0]);
    }

    [Fact]
    public void LoadAssetsAsync_with_no_names_never_calls_back()
    {
        var called = false;
        // The callback is driven by loads finishing, and with no names none finishes. Code that
        // waits for it must handle an empty list itself.
        ResourceManager.LoadAssetsAsync("hall", Array.Empty<string>(), _ => called = true);
        _run.Host.Step(1f / 30f);
        Assert.False(called);
    }

    [Fact]
    public void LoadAssetAsync_falls_back_to_the_module_prefix_caches_and_gives_none_for_a_missing_asset()
    {
        // No moduleName is set in this test, so the expected prefix "fish_" depends on the module
        // name in force after the reset.
        AddModule("fish_ui", ("assets/ui/net.txt", "net"));
        var answers = new List<Object?>();

        ResourceManager.LoadAssetAsync("ui", "net", answers.Add);
        ResourceManager.LoadAssetAsync("ui", "nothing", answers.Add);
        _run.RunUntil(() => answers.Count == 2, "both answers");

        // The two answers may come in either order, so they are looked for by content and not by
        // index.
        Assert.Contains(answers, a => (a as TextAsset)?.text == "net");
        Assert.Contains(null, answers);
        Assert.Equal(new[] { "fish_uinet" }, ResourceManager.GameAssets.Keys);
    }

    [Fact]
    public void A_typed_asynchronous_load_gives_none_for_an_object_of_another_type()
    {
        AddHall("hall", ("assets/ui/icon.txt", "x"));
        // Puts a TextAsset in the cache first, so the typed load meets an object of the wrong
        // type. The callback must still come, with null, or RunUntil would time out.
        ResourceManager.LoadAsset("hall", "icon");
        var answers = new List<Sprite?>();

        ResourceManager.LoadAssetAsync<Sprite>("hall", "icon", answers.Add);
        _run.RunUntil(() => answers.Count == 1, "the answer");

        Assert.Null(answers[0]);
    }

    [Fact]
    public void Unloading_some_hall_bundles_destroys_their_objects_and_drops_every_hall_cache_entry()
    {
        var gone = AddHall("gone", ("assets/a.txt", "a"));
        AddHall("kept", ("assets/b.txt", "b"));
        var a = ResourceManager.LoadAsset("gone", "a")!;
        var b = ResourceManager.LoadAsset("kept", "b")!;

        // "Gone.abdata" reaches the bundle stored as "gone", so extension and capitals don't
        // matter here, and a name that was never added is skipped.
        ResourceManager.UnloadSomeHallAssetBundles(new[] { "Gone.abdata", "never-added" });

        Assert.True(gone.IsDestroyed);
        Assert.True(a.IsDestroyed);
        Assert.False(b.IsDestroyed);
        Assert.Empty(ResourceManager.CommonAssets);
        Assert.Equal(new[] { "kept" }, ResourceManager.CommonBundles.Keys);
        // The cache entry for b went too, but its bundle stayed loaded, so loading again returns
        // the same object and fills the cache with one entry.
        Assert.Same(b, ResourceManager.LoadAsset("kept", "b"));
        Assert.Single(ResourceManager.CommonAssets);
    }

    [Fact]
    public void Unloading_the_module_leaves_the_hall_alone()
    {
        var hall = AddHall("hall", ("assets/a.txt", "a"));
        var module = AddModule("fish_ui", ("assets/b.txt", "b"));
        ResourceManager.LoadAsset("hall", "a");
        ResourceManager.LoadAsset("fish_ui", "b");

        ResourceManager.UnloadGameAssetBundles();

        Assert.True(module.IsDestroyed);
        Assert.False(hall.IsDestroyed);
        Assert.Empty(ResourceManager.GameBundles);
        Assert.Empty(ResourceManager.GameAssets);
        Assert.Single(ResourceManager.CommonAssets);

        // The hall bundle goes only through its own call, which also empties the hall cache.
        ResourceManager.UnloadHallAssetBundles();
        Assert.True(hall.IsDestroyed);
        Assert.Empty(ResourceManager.CommonAssets);
    }

    private const string PanelTemplate = """{ "name": "Panel", "position": [1, 2, 0], "children": [ { "name": "Title" } ] }""";

    [Theory]
    [InlineData(null, "Panel")]
    [InlineData("HallPanel", "HallPanel")]
    public void LoadPrefab_names_the_instance_after_the_node_name_or_else_the_prefab_name(string? nodeName, string expected)
    {
        ResourceManager.AddBundle("hall_ui", Bundles.Load(Bundles.WithTemplate("assets/ui/panel.prefab", PanelTemplate)), false);
        var parent = new GameObject("Canvas");
        // The parent is moved off the origin to tell local from world placement: the template's
        // [1, 2, 0] must end up as localPosition, whereas a world position would give (-99, 2, 0).
        parent.transform.position = new Vector3(100, 0, 0);

        var t = ResourceManager.LoadPrefab("hall_ui", "Panel", parent.transform, nodeName, "UI");

        Assert.NotNull(t);
        Assert.Equal(expected, t!.name);
        Assert.Same(parent.transform, t.parent);
        Assert.Equal(new Vector3(1, 2, 0), t.localPosition);
        Assert.Equal(LayerMask.NameToLayer("UI"), t.gameObject.layer);
        Assert.NotNull(t.Find("Title"));
        // The result must be a live copy, not the template object held by the bundle.
        Assert.False(t.gameObject.isTemplate);
    }

    [Fact]
    public void LoadPrefab_of_something_that_is_not_a_template_logs_its_error_line_and_gives_none()
    {
        AddHall("hall_ui", ("assets/ui/note.txt", "x"));

        // "note" exists but is a text asset, and "absent" isn't in the bundle; both end in null
        // and the same kind of error line. The lines are compared by their ending because a
        // varying stamp precedes the tab.
        Assert.Null(ResourceManager.LoadPrefab("hall_ui", "note"));
        Assert.Null(ResourceManager.LoadPrefab("hall_ui", "absent"));

        var errors = _run.Lines(LogType.Error).ToArray();
        Assert.Contains(errors, e => e.EndsWith("\t[Error]--LoadPrefab error:hall_ui--note", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.EndsWith("\t[Error]--LoadPrefab error:hall_ui--absent", StringComparison.Ordinal));
    }
}
