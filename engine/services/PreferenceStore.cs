using System.Text.Json;
using System.Text.Json.Nodes;

namespace PivraEngine;

/// <summary>
/// Stored preferences in one JSON file. Every change is written through at once: the new content
/// goes to a temporary file that is flushed to disk and then renamed over the old one, so the file
/// is always either the old or the new version. A file that cannot be read is kept beside as
/// "*.corrupt" and the store starts empty.
/// </summary>
internal sealed class PreferenceStore
{
    private readonly string _path;
    private readonly object _lock = new();
    private readonly Dictionary<string, JsonNode> _values = new(StringComparer.Ordinal);

    public PreferenceStore(string path)
    {
        _path = path;
        Load();
    }

    public string Path => _path;

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                ?? throw new JsonException("the preferences file does not hold a JSON object");
            foreach (var (key, value) in root)
                if (value is JsonObject entry && entry["t"] is JsonValue && entry["v"] is JsonValue)
                    _values[key] = entry.DeepClone();
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            var aside = _path + ".corrupt";
            Debug.LogError($"Stored preferences in '{_path}' could not be read ({e.Message}); kept as '{aside}', starting empty");
            try { File.Move(_path, aside, overwrite: true); }
            catch (IOException) { }
            _values.Clear();
        }
    }

    public void Set(string key, string type, JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            _values[key] = new JsonObject { ["t"] = type, ["v"] = value };
            Save();
        }
    }

    public bool TryGet(string key, string type, out JsonValue? value)
    {
        lock (_lock)
        {
            value = null;
            if (key is null || !_values.TryGetValue(key, out var entry)) return false;
            if ((string?)entry["t"] != type) return false;
            value = entry["v"] as JsonValue;
            return value is not null;
        }
    }

    public bool HasKey(string key)
    {
        lock (_lock) return key is not null && _values.ContainsKey(key);
    }

    public void Delete(string key)
    {
        lock (_lock)
        {
            if (key is not null && _values.Remove(key)) Save();
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            _values.Clear();
            Save();
        }
    }

    public void Save()
    {
        lock (_lock)
        {
            var root = new JsonObject();
            foreach (var (key, value) in _values) root[key] = value.DeepClone();
            var folder = System.IO.Path.GetDirectoryName(_path)!;
            Directory.CreateDirectory(folder);
            var temp = _path + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    root.WriteTo(writer);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
        }
    }
}
