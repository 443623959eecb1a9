/*
 * Holds the values a shader is drawn with in four separate tables, one per value type, so one name
 * can hold both a float and a colour. Setters add or overwrite an entry; getters fall back to a
 * default when the name was not set. The color and mainTexture properties are shortcuts into the
 * same tables, under fixed names.
 */
namespace PivraEngine;

/// <summary>A shader with its property values (colours, floats, vectors, textures) by name.</summary>
public sealed class Material : Object
{
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, Vector4> _vectors = new();
    private readonly Dictionary<string, Texture?> _textures = new();

    public Material(Shader shader)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader));
        name = shader.name;
    }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        name = source.name;
        renderQueue = source.renderQueue;
        // Copying entry by entry gives the new material its own tables, so later sets on one don't
        // show in the other; the shader and textures themselves stay shared.
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
    }

    public Shader shader { get; set; }

    public int renderQueue { get; set; } = 3000;

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    public Texture? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    /// <summary>
    /// Stored as a float, so integers beyond 16777216 can lose precision: 16777217 reads back as
    /// 16777216.
    /// </summary>
    public void SetInt(string name, int value) => _floats[name] = value;
    public int GetInt(string name) => (int)GetFloat(name);
    public void SetColor(string name, Color value) => _colors[name] = value;
    public Color GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : name == "_Color" ? Color.white : Color.clear;
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.zero;
    public void SetTexture(string name, Texture? value) => _textures[name] = value;
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var v) ? v : null;

    /// <summary>
    /// Sees just what was set here, not what the shader declares; a texture set to null still
    /// counts, because its key stays.
    /// </summary>
    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public IEnumerable<string> floatNames => _floats.Keys;
    public IEnumerable<string> colorNames => _colors.Keys;
    public IEnumerable<string> vectorNames => _vectors.Keys;
    public IEnumerable<string> textureNames => _textures.Keys;
}
