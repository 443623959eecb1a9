using System.Text.Json;
using Microsoft.Win32.SafeHandles;
using System.Text.Json.Nodes;

namespace PivraEngine;

/// <summary>
/// A loaded bundle container. Assets are found by full path ("assets/ui/icon.png"), by path without
/// extension, or by short name (file name without folder or extension), all case-insensitive, and
/// by type. Loading the same asset twice gives the same object until the bundle is unloaded.
/// A corrupt or truncated container gives no bundle and one error line in the engine log.
/// A bundle loaded from a file keeps the file open and reads each payload from it when the asset
/// is first loaded (checked against its CRC-32 again); one loaded from memory keeps the bytes.
/// </summary>
public sealed class AssetBundle : Object
{
    private byte[] _data;
    private SafeFileHandle? _file;
    private long _fileOffset;
    private readonly BundleEntry[] _entries;
    /// <summary>
    /// Keyed by entry and by the type made from it, so one texture entry can hold both its texture
    /// and its sprite.
    /// </summary>
    private readonly Dictionary<(int Entry, Type Type), Object> _loaded = new();
    private readonly EngineHost _host;
    /// <summary>
    /// The three indexes compare ordinally while Candidates lower-cases the name it looks up, so an
    /// entry is found by path only if its stored path is already lower-case with forward slashes.
    /// </summary>
    private readonly Dictionary<string, List<int>> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<int>> _byPathWithoutExtension = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<int>> _byShortName = new(StringComparer.Ordinal);

    private AssetBundle(string name, byte[] data, BundleEntry[] entries, EngineHost host)
    {
        this.name = name;
        _data = data;
        _entries = entries;
        _host = host;
        for (var i = 0; i < entries.Length; i++)
        {
            Index(_byPath, entries[i].Path, i);
            Index(_byPathWithoutExtension, WithoutExtension(entries[i].Path), i);
            Index(_byShortName, AssetDecoder.ShortName(entries[i].Path), i);
        }
    }

    /// <summary>
    /// Entries that share a key are kept in table order, which decides the winner when several fit
    /// the requested type.
    /// </summary>
    private static void Index(Dictionary<string, List<int>> index, string key, int entry)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<int>(1);
        list.Add(entry);
    }

    /// <summary>Loads the bundle container in the file at <paramref name="path"/> now, checking every payload's CRC-32;
    /// the bundle's name is the file name in lower case. Nil, with one error line in the engine log, when the file is
    /// missing, unreadable or not a valid bundle container.</summary>
    public static AssetBundle? LoadFromFile(string path) => LoadFromFile(path, 0, 0);

    /// <summary>The container that starts <paramref name="offset"/> bytes into the file; a
    /// <paramref name="crc"/> other than 0 is the CRC-32 the container's bytes must have.</summary>
    public static AssetBundle? LoadFromFile(string path, uint crc, ulong offset)
    {
        var host = EngineHost.Current;
        if (TryOpen(path, crc, offset) is not { } opened) return null;
        return Register(new AssetBundle(NameFromPath(path), opened, host));
    }

    /// <summary>Loads a bundle container from its bytes now; the bundle keeps the bytes and has the name "". Nil, with
    /// one error line in the engine log, when the bytes are nil or not a valid bundle container.</summary>
    /// <param name="binary">The whole container, as a byte buffer (a Lua string of bytes).</param>
    public static AssetBundle? LoadFromMemory(byte[] binary)
    {
        var host = EngineHost.Current;
        if (!TryParse(binary, "memory", out var entries)) return null;
        return Register(new AssetBundle("", binary, entries!, host));
    }

    /// <summary>As <see cref="LoadFromFile(string)"/>, with the file read and checked off the main thread; the
    /// request's assetBundle is set when it is done, or stays nil on failure (the error is logged).</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path) => LoadFromFileAsync(path, 0, 0);

    /// <summary>As <see cref="LoadFromFile(string, uint, ulong)"/>, with the file read and checked off the main thread.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path, uint crc, ulong offset)
    {
        var host = EngineHost.Current;
        var request = new AssetBundleCreateRequest();
        host.RunInBackground(
            () => TryOpen(path, crc, offset),
            (opened, error) =>
            {
                if (error is not null) Debug.LogError($"AssetBundle load from '{path}' failed: {error.Message}");
                else if (opened is { } o) request.assetBundle = Register(new AssetBundle(NameFromPath(path), o, host));
                request.Complete();
            });
        return request;
    }

    private AssetBundle(string name, OpenedFile opened, EngineHost host) : this(name, Array.Empty<byte>(), opened.Entries, host)
    {
        _file = opened.Handle;
        _fileOffset = opened.Offset;
    }

    private sealed record OpenedFile(SafeFileHandle Handle, long Offset, BundleEntry[] Entries);

    /// <summary>Opens the file and checks the whole container once; the bytes are not kept.</summary>
    private static OpenedFile? TryOpen(string path, uint crc, ulong offset)
    {
        SafeFileHandle? handle = null;
        try
        {
            // Shared for writing and deleting, so the data folder's files can still be replaced; a
            // payload changed in place is caught by its checksum when it is read.
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var length = RandomAccess.GetLength(handle);
            if (offset > (ulong)length)
            {
                Debug.LogError($"AssetBundle.LoadFromFile: '{path}' is shorter ({length} bytes) than the offset {offset}");
                handle.Dispose();
                return null;
            }
            var data = new byte[length - (long)offset];
            ReadExactly(handle, data, (long)offset);
            if (crc != 0 && Crc32.Compute(data) != crc)
            {
                Debug.LogError($"AssetBundle.LoadFromFile: '{path}' does not have the CRC-32 {crc:x8}");
                handle.Dispose();
                return null;
            }
            if (!TryParse(data, "'" + path + "'", out var entries))
            {
                handle.Dispose();
                return null;
            }
            return new OpenedFile(handle, (long)offset, entries!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"AssetBundle.LoadFromFile: cannot read '{path}': {e.Message}");
            handle?.Dispose();
            return null;
        }
    }

    private static void ReadExactly(SafeFileHandle handle, Span<byte> buffer, long fileOffset)
    {
        while (buffer.Length > 0)
        {
            var read = RandomAccess.Read(handle, buffer, fileOffset);
            if (read <= 0) throw new IOException("the file ended early (it changed while it was read)");
            buffer = buffer[read..];
            fileOffset += read;
        }
    }

    /// <summary>A copy of the entry's payload: from memory, or read from the file and checked again.</summary>
    internal byte[] ReadPayload(BundleEntry entry)
    {
        if (_file is not { } file) return _data.AsSpan((int)entry.Offset, (int)entry.Length).ToArray();
        var payload = new byte[entry.Length];
        ReadExactly(file, payload, _fileOffset + entry.Offset);
        if (Crc32.Compute(payload) != entry.Crc)
            throw new InvalidDataException($"the payload of '{entry.Path}' changed in the file since the bundle was loaded");
        return payload;
    }

    /// <summary>As <see cref="LoadFromMemory"/>, with the container checked off the main thread; the request's
    /// assetBundle is set when it is done, or stays nil on failure.</summary>
    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] binary)
    {
        var host = EngineHost.Current;
        var request = new AssetBundleCreateRequest();
        host.RunInBackground(
            () => TryParse(binary, "memory", out var entries) ? (binary, entries!) : ((byte[], BundleEntry[])?)null,
            (result, error) => FinishCreate(request, host, result, error, "", "memory"));
        return request;
    }

    /// <summary>
    /// A null result without an error means TryRead or TryParse has already logged the reason, so
    /// only an unexpected exception is logged here. The bundle is set before Complete, and Complete
    /// is reached in all three cases, so a waiting caller is released after a failure too.
    /// </summary>
    private static void FinishCreate(AssetBundleCreateRequest request, EngineHost host, (byte[] Data, BundleEntry[] Entries)? result,
        Exception? error, string name, string origin)
    {
        if (error is not null) Debug.LogError($"AssetBundle load from {origin} failed: {error.Message}");
        else if (result is { } r) request.assetBundle = Register(new AssetBundle(name, r.Data, r.Entries, host));
        request.Complete();
    }

    private static AssetBundle Register(AssetBundle bundle)
    {
        bundle._host.Bundles.Add(bundle);
        return bundle;
    }

    /// <summary>
    /// Reads only the table, so a damaged payload does not show here but when its asset is decoded
    /// in Load.
    /// </summary>
    private static bool TryParse(byte[]? data, string origin, out BundleEntry[]? entries)
    {
        entries = null;
        if (data is null)
        {
            Debug.LogError($"AssetBundle load from {origin}: no data");
            return false;
        }
        try
        {
            entries = BundleContainer.ReadTable(data);
            return true;
        }
        catch (InvalidDataException e)
        {
            Debug.LogError($"AssetBundle load from {origin} failed: {e.Message}");
            return false;
        }
    }

    private static string NameFromPath(string path) => Path.GetFileName(path).ToLowerInvariant();

    /// <summary>Every bundle loaded and not yet unloaded, in the order they were loaded.</summary>
    public static AssetBundle[] GetAllLoadedAssetBundles() => EngineHost.Current.Bundles.All();

    /// <summary>Unloads every loaded bundle, as <see cref="Unload"/> on each.</summary>
    /// <param name="unloadAllObjects">true: the objects loaded from them are destroyed too; false: they stay
    /// usable.</param>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        // Unload removes the bundle from the host's list during this loop, which relies on the
        // array from All not changing underneath it.
        foreach (var b in EngineHost.Current.Bundles.All()) b.Unload(unloadAllObjects);
    }

    /// <summary>Every asset path in the bundle, in table order (scenes excluded).</summary>
    public string[] GetAllAssetNames() =>
        _entries.Where(e => e.Type != BundleAssetType.Scene).Select(e => e.Path).Distinct().ToArray();

    /// <summary>The full paths of the scenes in the bundle, in table order; an empty array when it holds
    /// none.</summary>
    public string[] GetAllScenePaths() =>
        _entries.Where(e => e.Type == BundleAssetType.Scene).Select(e => e.Path).ToArray();

    /// <summary>Whether the bundle holds scenes only (and at least one).</summary>
    public bool isStreamedSceneAssetBundle => _entries.Length > 0 && _entries.All(e => e.Type == BundleAssetType.Scene);

    /// <summary>Whether an asset of that name is in the bundle: by full path, path without extension or short name,
    /// case-insensitive. False once the bundle is unloaded.</summary>
    public bool Contains(string name) => !_destroyed && name is not null && Candidates(name).Count > 0;

    /// <summary>The asset of that name (full path, path without extension, or file name without folder or extension,
    /// any case), of whatever type it is; the same object on every call until the bundle is unloaded. Nil when there is
    /// none, or when it cannot be decoded (logged); an unloaded bundle logs an error and gives nil.</summary>
    public Object? LoadAsset(string name) => LoadAsset(name, typeof(Object));

    public T? LoadAsset<T>(string name) where T : Object => LoadAsset(name, typeof(T)) as T;

    /// <summary>The asset of that name and type, as <see cref="LoadAsset(string)"/>. A texture asked for as a Sprite
    /// gives a sprite of the whole texture; a template asked for as a component class gives that component of the
    /// template.</summary>
    /// <param name="type">The class table of the wanted type, such as PivraEngine.Sprite.</param>
    public Object? LoadAsset(string name, Type type)
    {
        // An unloaded bundle logs an error, whereas a null name gives null without a log line.
        if (!CheckUsable("LoadAsset") || name is null) return null;
        var match = Match(name, type);
        return match is { } m ? Load(m.Index, m.AsType, null) : null;
    }

    /// <summary>As <see cref="LoadAsset(string)"/> in the background: the request's asset is set when it is done, at
    /// the start of a later frame, or stays nil when there is no such asset.</summary>
    public AssetBundleRequest LoadAssetAsync(string name) => LoadAssetAsync(name, typeof(Object));

    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : Object => LoadAssetAsync(name, typeof(T));

    /// <summary>Loads in the background: the payload is read and parsed off the main thread, the object is
    /// made on it at the start of a later frame.</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type type)
    {
        var request = new AssetBundleRequest();
        if (!CheckUsable("LoadAssetAsync") || name is null)
        {
            _host.Post(request.Complete);
            return request;
        }
        var match = Match(name, type);
        if (match is not { } m)
        {
            _host.Post(request.Complete);
            return request;
        }
        var entry = _entries[m.Index];
        _host.RunInBackground(
            () => AssetDecoder.IsJson(entry.Type) ? AssetDecoder.ParseJson(ReadPayload(entry)) : null,
            (json, error) =>
            {
                if (error is not null)
                {
                    if (!_destroyed) Debug.LogError($"AssetBundle '{this.name}': '{entry.Path}' cannot be read: {error.Message}");
                }
                else if (!_destroyed) request.asset = Load(m.Index, m.AsType, json);
                if (request.asset is not null) request.allAssets = new[] { request.asset };
                request.Complete();
            });
        return request;
    }

    /// <summary>Every asset in the bundle, decoded now (those that fail to decode are logged and left out).</summary>
    public Object[] LoadAllAssets() => LoadAllAssets(typeof(Object));

    public T[] LoadAllAssets<T>() where T : Object => LoadAllAssets(typeof(T)).Cast<T>().ToArray();

    /// <summary>Every asset of that type in the bundle (a component class gives the templates), decoded now; an empty
    /// array on an unloaded bundle (logged).</summary>
    /// <param name="type">The class table of the wanted type.</param>
    public Object[] LoadAllAssets(Type type)
    {
        if (!CheckUsable("LoadAllAssets")) return Array.Empty<Object>();
        var list = new List<Object>();
        for (var i = 0; i < _entries.Length; i++)
        {
            var objectType = AssetDecoder.ObjectTypeOf(_entries[i].Type);
            // Scenes and other entries without an object type are skipped, as Load requires one.
            // The texture fallback of Match is not applied, so asking for sprites does not turn
            // textures into sprites.
            if (objectType is null || !Accepts(type, objectType)) continue;
            var obj = Load(i, type, null);
            if (obj is not null) list.Add(obj);
        }
        return list.ToArray();
    }

    /// <summary>Unloads the bundle; with <paramref name="unloadAllLoadedObjects"/> every object loaded from it is
    /// destroyed too, otherwise those objects stay usable.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_destroyed) return;
        if (unloadAllLoadedObjects)
            foreach (var obj in _loaded.Values.Distinct().ToArray())
                if (!obj._destroyed) Destruction.DestroyNow(obj);
        _loaded.Clear();
        _host.Bundles.Remove(this);
        _destroyed = true;
        _data = Array.Empty<byte>();
        _file?.Dispose();
        _file = null;
    }

    internal override void OnEngineDestroy() => Unload(true);

    private bool CheckUsable(string operation)
    {
        if (!_destroyed) return true;
        Debug.LogError($"AssetBundle.{operation}: the bundle '{name}' has been unloaded");
        return false;
    }

    private Object? Load(int index, Type requested, JsonNode? json)
    {
        var entry = _entries[index];
        var objectType = AssetDecoder.ObjectTypeOf(entry.Type)!;
        // A texture asked for as a sprite gives a sprite of the whole texture.
        var makeSprite = entry.Type == BundleAssetType.Texture && requested == typeof(Sprite);
        var key = (index, makeSprite ? typeof(Sprite) : objectType);
        if (!_loaded.TryGetValue(key, out var obj) || obj._destroyed)
        {
            try
            {
                if (makeSprite)
                {
                    var texture = (Texture2D)Load(index, typeof(Texture2D), null)!;
                    obj = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
                }
                else
                {
                    obj = AssetDecoder.Decode(this, entry, ReadPayload(entry), json);
                }
            }
            catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException or ArgumentException or IOException or InvalidDataException)
            {
                Debug.LogError($"AssetBundle '{name}': '{entry.Path}' cannot be loaded: {e.Message}");
                return null;
            }
            _loaded[key] = obj;
        }
        if (typeof(Component).IsAssignableFrom(requested) && obj is GameObject template)
            return template.GetComponent(requested);
        return obj;
    }

    private readonly record struct EntryMatch(int Index, Type AsType);

    /// <summary>
    /// The first pass takes the first candidate whose own type fits. Only if none does, and exactly
    /// Sprite was asked for, does a texture serve, so a real sprite of the same name wins over a
    /// texture.
    /// </summary>
    private EntryMatch? Match(string name, Type type)
    {
        foreach (var i in Candidates(name))
        {
            var entry = _entries[i];
            var objectType = AssetDecoder.ObjectTypeOf(entry.Type);
            if (objectType is null) continue;
            if (Accepts(type, objectType)) return new EntryMatch(i, type);
        }
        if (type == typeof(Sprite))
            foreach (var i in Candidates(name))
                if (_entries[i].Type == BundleAssetType.Texture) return new EntryMatch(i, typeof(Sprite));
        return null;
    }

    private static bool Accepts(Type requested, Type objectType) =>
        requested.IsAssignableFrom(objectType) ||
        (typeof(Component).IsAssignableFrom(requested) && objectType == typeof(GameObject));

    /// <summary>Entries named by full path, then by path without extension, then by short name.</summary>
    private IReadOnlyList<int> Candidates(string name)
    {
        // "Assets\UI\Icon.png" becomes "assets/ui/icon.png". The first index that knows the key
        // answers alone: with "icon.png" and "ui/icon.png" in the bundle, "icon" gives only the
        // former, even if its type does not fit.
        var key = name.Replace('\\', '/').Trim('/').ToLowerInvariant();
        if (_byPath.TryGetValue(key, out var exact)) return exact;
        if (_byPathWithoutExtension.TryGetValue(key, out var noExtension)) return noExtension;
        if (!key.Contains('/') && _byShortName.TryGetValue(key, out var shortName)) return shortName;
        return Array.Empty<int>();
    }

    private static string WithoutExtension(string path)
    {
        var slash = path.LastIndexOf('/');
        var dot = path.LastIndexOf('.');
        // The dot must lie past the first character of the file name: "ui/icon.png" gives
        // "ui/icon", but "ui/.icon" and "v1.0/icon" stay whole.
        return dot > slash + 1 ? path[..dot] : path;
    }

    /// <summary>
    /// Takes the first scene in table order that matches in any of the three forms, so an earlier
    /// short-name match wins over a later full path, unlike in Candidates.
    /// </summary>
    internal BundleEntry? FindScene(string nameOrPath)
    {
        var key = nameOrPath.Replace('\\', '/').Trim('/').ToLowerInvariant();
        foreach (var e in _entries)
            if (e.Type == BundleAssetType.Scene && (e.Path == key || WithoutExtension(e.Path) == key || AssetDecoder.ShortName(e.Path) == key))
                return e;
        return null;
    }

}
