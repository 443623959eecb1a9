using System.Collections.Concurrent;

namespace PivraEngine;

/// <summary>A GLSL program by name: vertex and fragment source (either may be empty for the drawing
/// layer's default stage).</summary>
public sealed class Shader : Object
{
    private static readonly ConcurrentDictionary<string, Shader> _byName = new(StringComparer.Ordinal);

    static Shader()
    {
        foreach (var builtIn in new[] { "UI/Default", "Sprites/Default", "Unlit/Texture", "Unlit/Color" })
            _byName[builtIn] = new Shader(builtIn, "", "") { isBuiltIn = true };
    }

    internal Shader(string name, string vertexSource, string fragmentSource)
    {
        this.name = name;
        this.vertexSource = vertexSource;
        this.fragmentSource = fragmentSource;
    }

    /// <summary>The GLSL vertex stage's source; "" for the drawing layer's default stage (and for the built-in
    /// shaders).</summary>
    public string vertexSource { get; }

    /// <summary>The GLSL fragment stage's source; "" for the drawing layer's default stage (and for the built-in
    /// shaders).</summary>
    public string fragmentSource { get; }

    /// <summary>Whether it is one of the built-in shaders "UI/Default", "Sprites/Default", "Unlit/Texture" and
    /// "Unlit/Color".</summary>
    public bool isBuiltIn { get; private init; }

    /// <summary>Always true; a source that fails to compile is reported in the engine log when it is first drawn
    /// with.</summary>
    public bool isSupported => true;

    /// <summary>A built-in shader or the last loaded shader of that name.</summary>
    public static Shader? Find(string name) =>
        name is not null && _byName.TryGetValue(name, out var s) && !s._destroyed ? s : null;

    internal static void Register(Shader shader) => _byName[shader.name] = shader;

    internal override void OnEngineDestroy()
    {
        _byName.TryRemove(new KeyValuePair<string, Shader>(name, this));
    }
}
