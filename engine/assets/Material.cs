namespace PivraEngine;

/// <summary>A shader with its property values (colours, floats, vectors, textures) by name.</summary>
public sealed class Material : Object
{
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, Vector4> _vectors = new();
    private readonly Dictionary<string, Texture?> _textures = new();

    /// <summary>A material of <paramref name="shader"/> with no property values yet, named after the shader.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="shader"/> is nil.</exception>
    public Material(Shader shader)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader));
        name = shader.name;
    }

    /// <summary>A copy of <paramref name="source"/>: its shader, name, render queue and every property value; changing
    /// one later leaves the other as it is.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="source"/> is nil.</exception>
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

    /// <summary>The shader it draws with; its uniforms of the same names get the property values below.</summary>
    public Shader shader { get; set; }

    /// <summary>A drawing-order hint kept from templates (3000 unless given); the drawing order comes from the sorting
    /// order and the hierarchy, not from it.</summary>
    public int renderQueue { get; set; } = 3000;

    /// <summary>The "_Color" property: the tint (white when never set).</summary>
    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    /// <summary>The "_MainTex" property: the main texture (nil when never set).</summary>
    public Texture? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    /// <summary>Sets the float property <paramref name="name"/> (the shader's float uniform of that name; names are
    /// case-sensitive, such as "_Amplitude").</summary>
    public void SetFloat(string name, float value) => _floats[name] = value;
    /// <summary>The float property <paramref name="name"/>, or 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    /// <summary>Sets the property <paramref name="name"/> to the integer, stored as a float (the same property as
    /// SetFloat's).</summary>
    public void SetInt(string name, int value) => _floats[name] = value;
    /// <summary>The float property <paramref name="name"/> cut to an integer toward 0; 0 when it was never
    /// set.</summary>
    public int GetInt(string name) => (int)GetFloat(name);
    /// <summary>Sets the colour property <paramref name="name"/> (a vec4 uniform, r, g, b, a from 0 to 1).</summary>
    public void SetColor(string name, Color value) => _colors[name] = value;
    /// <summary>The colour property <paramref name="name"/>; when it was never set, white for "_Color" and clear (0, 0,
    /// 0, 0) for any other name.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : name == "_Color" ? Color.white : Color.clear;
    /// <summary>Sets the vector property <paramref name="name"/> (a vec4 uniform).</summary>
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    /// <summary>The vector property <paramref name="name"/>, or (0, 0, 0, 0) when it was never set.</summary>
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.zero;
    /// <summary>Sets the texture property <paramref name="name"/> (a sampler2D uniform); nil leaves it set to
    /// none.</summary>
    public void SetTexture(string name, Texture? value) => _textures[name] = value;
    /// <summary>The texture property <paramref name="name"/>, or nil when it was never set.</summary>
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var v) ? v : null;

    /// <summary>Whether a value of any kind was set under <paramref name="name"/> (by a template or a Set call); it
    /// does not look into the shader's source.</summary>
    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    /// <summary>The names of the float (and integer) properties set so far.</summary>
    public IEnumerable<string> floatNames => _floats.Keys;
    /// <summary>The names of the colour properties set so far.</summary>
    public IEnumerable<string> colorNames => _colors.Keys;
    /// <summary>The names of the vector properties set so far.</summary>
    public IEnumerable<string> vectorNames => _vectors.Keys;
    /// <summary>The names of the texture properties set so far.</summary>
    public IEnumerable<string> textureNames => _textures.Keys;
}
