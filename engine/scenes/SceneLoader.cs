/*
 * Turns registered builders, registered JSON text and scenes held by loaded bundles into live
 * scenes. A load resolves its name through Find and then gets the JSON parsed, at once in Load or
 * through the host's background runner in LoadAsync. If that succeeds, a Change joins the shared
 * pending list, and the loaded scenes stay untouched until RunPendingReplacement drains it. Apply
 * then tears down the old scenes for a Single load, creates and fills the new one, and raises the
 * events.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PivraEngine;

/// <summary>How a scene load treats the loaded scenes: Single replaces them all (objects kept with DontDestroyOnLoad
/// survive), Additive adds the new scene beside them.</summary>
public enum LoadSceneMode { Single = 0, Additive = 1 }

/// <summary>Scene sources and the scene changes of one host. A change asked for during a frame
/// happens at the end of that frame; a background change parses first and happens at the end of
/// the frame in which the parse has finished.</summary>
internal sealed class SceneLoader
{
    /// <summary>
    /// Content comes from either Json or Builder, and the other is null. Bundle is set only for
    /// scenes found in a bundle, where it becomes the home for asset references.
    /// </summary>
    private sealed record Source(string Name, string Path, Func<JsonObject?>? Json, Action<Scene>? Builder, AssetBundle? Bundle);

    /// <summary>
    /// Json is already parsed here, or null for a builder scene. Operation is null when the change
    /// came from Load.
    /// </summary>
    private sealed record Change(Source Source, LoadSceneMode Mode, JsonObject? Json, AsyncOperation? Operation);

    private readonly EngineHost _host;
    private readonly Dictionary<string, Source> _registered = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Change> _pending = new();

    public SceneLoader(EngineHost host) { _host = host; }

    public event Action<Scene, LoadSceneMode>? Loaded;
    public event Action<Scene, Scene>? ActiveChanged;
    public event Action<Scene>? Unloaded;

    public void Register(string name, Action<Scene> builder) =>
        _registered[name] = new Source(name, name, null, builder, null);

    /// <summary>
    /// The text is parsed anew on each load, not here, so malformed JSON shows up only when the
    /// scene is loaded.
    /// </summary>
    public void Register(string name, string json) =>
        _registered[name] = new Source(name, name, () => TemplateReader.Parse(json), null, null);

    /// <summary>
    /// Registered names win over bundle scenes. A bundle whose payload cannot be read is logged and
    /// skipped, so a later bundle can still supply the scene.
    /// </summary>
    private Source? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_registered.TryGetValue(name, out var s)) return s;
        foreach (var bundle in _host.Bundles.All())
        {
            var entry = bundle.FindScene(name);
            if (entry is null) continue;
            byte[] payload;
            try { payload = bundle.ReadPayload(entry); }
            catch (Exception e) when (e is IOException or InvalidDataException or ObjectDisposedException)
            {
                Debug.LogError($"Scene '{entry.Path}' of bundle '{bundle.name}' cannot be read: {e.Message}");
                continue;
            }
            return new Source(AssetDecoder.ShortName(entry.Path), entry.Path,
                () => AssetDecoder.ParseJson(payload) as JsonObject ?? throw new FormatException("the scene file does not hold a JSON object"), null, bundle);
        }
        return null;
    }

    private static void NotFound(string name) =>
        Debug.LogError($"Scene '{name}' couldn't be loaded because it is not registered and no loaded bundle holds it.");

    /// <summary>Asks for a change at the end of the current frame; false when the scene is unknown.</summary>
    public bool Load(string name, LoadSceneMode mode)
    {
        var source = Find(name);
        if (source is null) { NotFound(name); return false; }
        JsonObject? json = null;
        if (source.Json is not null && !TryParse(source, out json)) return false;
        _pending.Add(new Change(source, mode, json, null));
        return true;
    }

    public AsyncOperation LoadAsync(string name, LoadSceneMode mode)
    {
        var op = new AsyncOperation();
        var source = Find(name);
        if (source is null)
        {
            NotFound(name);
            _host.Post(op.Complete);
            return op;
        }
        op.SetProgress(0.1f);
        // A builder scene has nothing to parse, so it passes through with null JSON and is queued
        // the same way.
        _host.RunInBackground(
            () => source.Json?.Invoke(),
            (json, error) =>
            {
                if (error is not null)
                {
                    Debug.LogError($"Scene '{source.Name}' cannot be read: {error.Message}");
                    op.Complete();
                    return;
                }
                op.SetProgress(0.9f);
                // The operation stays open here; RunPendingReplacement completes it after the
                // change has been applied.
                _pending.Add(new Change(source, mode, json, op));
            });
        return op;
    }

    /// <summary>
    /// Needs a source with Json set. Only malformed content becomes false; other exceptions reach
    /// the caller.
    /// </summary>
    private static bool TryParse(Source source, out JsonObject? json)
    {
        try
        {
            json = source.Json!();
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Debug.LogError($"Scene '{source.Name}' cannot be read: {e.Message}");
            json = null;
            return false;
        }
    }

    public void RunPendingReplacement()
    {
        if (_pending.Count == 0) return;
        // Copying and clearing first means a load requested by a callback during Apply waits for
        // the next run.
        var changes = _pending.ToArray();
        _pending.Clear();
        foreach (var change in changes)
        {
            try
            {
                Apply(change);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
            // Runs after a failed Apply too, so a waiting routine is not left hanging.
            change.Operation?.Complete();
        }
    }

    // Bundle paths are lower case; the file's own "name" gives the scene back its capitals.
    private static string SceneName(Change change)
    {
        // With a source named "level1", a declared "Level1" is used, while a declared "Intro" is
        // ignored.
        var declared = (string?)change.Json?["name"];
        return change.Source.Bundle is not null && declared is not null &&
               string.Equals(declared, change.Source.Name, StringComparison.OrdinalIgnoreCase)
            ? declared
            : change.Source.Name;
    }

    private void Apply(Change change)
    {
        var scenes = _host.Scenes;
        if (change.Mode == LoadSceneMode.Single)
        {
            // Iterates over a copy because Remove changes the loaded list.
            foreach (var old in scenes.Loaded.ToArray())
            {
                // OnDestroy callbacks may create objects in the scene being unloaded; they go too.
                for (var pass = 0; pass < 8 && old._roots.Count > 0; pass++)
                    foreach (var root in old._roots.ToArray()) Destruction.DestroyNow(root);
                scenes.Remove(old);
                Unloaded?.Invoke(old);
            }
        }
        var scene = scenes.Create(SceneName(change), change.Source.Path);
        var previous = scenes.Active;
        // Set before the content is read, so objects created meanwhile land in the new scene.
        if (change.Mode == LoadSceneMode.Single) scenes.Active = scene;

        if (change.Json is not null)
        {
            var roots = TemplateReader.ReadSceneObjects(change.Json, new BundleAssetResolver(change.Source.Bundle));
            foreach (var root in roots) root.MoveToScene(scene);
        }
        else if (change.Source.Builder is not null)
        {
            // The builder needs its scene active. An Additive load then restores the earlier one,
            // even if the builder throws.
            var keep = scenes.Active;
            scenes.Active = scene;
            try { change.Source.Builder(scene); }
            finally { if (change.Mode == LoadSceneMode.Additive) scenes.Active = keep; }
        }

        if (change.Mode == LoadSceneMode.Single) _host.Clock.LevelLoadTime = _host.Clock.Time;
        Loaded?.Invoke(scene, change.Mode);
        // Compared after the Loaded handlers, so a switch they make is reported as well.
        if (previous != scenes.Active) ActiveChanged?.Invoke(previous, scenes.Active);
    }
}
