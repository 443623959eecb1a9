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
    private readonly Dictionary<(int Entry, Type Type), Object> _loaded = new();
    private readonly EngineHost _host;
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

    private static void Index(Dictionary<string, List<int>> index, string key, int entry)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<int>(1);
        list.Add(entry);
    }

    public static AssetBundle? LoadFromFile(string path) => LoadFromFile(path, 0, 0);

    /// <summary>The container that starts <paramref name="offset"/> bytes into the file; a
    /// <paramref name="crc"/> other than 0 is the CRC-32 the container's bytes must have.</summary>
    public static AssetBundle? LoadFromFile(string path, uint crc, ulong offset)
    {
        var host = EngineHost.Current;
        if (TryOpen(path, crc, offset) is not { } opened) return null;
        return Register(new AssetBundle(NameFromPath(path), opened, host));
    }

    public static AssetBundle? LoadFromMemory(byte[] binary)
    {
        var host = EngineHost.Current;
        if (!TryParse(binary, "memory", out var entries)) return null;
        return Register(new AssetBundle("", binary, entries!, host));
    }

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

    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] binary)
    {
        var host = EngineHost.Current;
        var request = new AssetBundleCreateRequest();
        host.RunInBackground(
            () => TryParse(binary, "memory", out var entries) ? (binary, entries!) : ((byte[], BundleEntry[])?)null,
            (result, error) => FinishCreate(request, host, result, error, "", "memory"));
        return request;
    }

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

    public static AssetBundle[] GetAllLoadedAssetBundles() => EngineHost.Current.Bundles.All();

    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var b in EngineHost.Current.Bundles.All()) b.Unload(unloadAllObjects);
    }

    /// <summary>Every asset path in the bundle, in table order (scenes excluded).</summary>
    public string[] GetAllAssetNames() =>
        _entries.Where(e => e.Type != BundleAssetType.Scene).Select(e => e.Path).Distinct().ToArray();

    public string[] GetAllScenePaths() =>
        _entries.Where(e => e.Type == BundleAssetType.Scene).Select(e => e.Path).ToArray();

    public bool isStreamedSceneAssetBundle => _entries.Length > 0 && _entries.All(e => e.Type == BundleAssetType.Scene);

    public bool Contains(string name) => !_destroyed && name is not null && Candidates(name).Count > 0;

    public Object? LoadAsset(string name) => LoadAsset(name, typeof(Object));

    public T? LoadAsset<T>(string name) where T : Object => LoadAsset(name, typeof(T)) as T;

    public Object? LoadAsset(string name, Type type)
    {
        if (!CheckUsable("LoadAsset") || name is null) return null;
        var match = Match(name, type);
        return match is { } m ? Load(m.Index, m.AsType, null) : null;
    }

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

    public Object[] LoadAllAssets() => LoadAllAssets(typeof(Object));

    public T[] LoadAllAssets<T>() where T : Object => LoadAllAssets(typeof(T)).Cast<T>().ToArray();

    public Object[] LoadAllAssets(Type type)
    {
        if (!CheckUsable("LoadAllAssets")) return Array.Empty<Object>();
        var list = new List<Object>();
        for (var i = 0; i < _entries.Length; i++)
        {
            var objectType = AssetDecoder.ObjectTypeOf(_entries[i].Type);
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
        return dot > slash + 1 ? path[..dot] : path;
    }

    internal BundleEntry? FindScene(string nameOrPath)
    {
        var key = nameOrPath.Replace('\\', '/').Trim('/').ToLowerInvariant();
        foreach (var e in _entries)
            if (e.Type == BundleAssetType.Scene && (e.Path == key || WithoutExtension(e.Path) == key || AssetDecoder.ShortName(e.Path) == key))
                return e;
        return null;
    }

}
