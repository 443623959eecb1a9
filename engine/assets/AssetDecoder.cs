/*
 * Builds engine objects from bundle entries according to their type. Decode hands raw bytes
 * straight to text, texture, audio and font objects, and needs a JSON object for the other types,
 * which it parses unless the caller passes the parsed node. Sprites and materials call back into
 * bundle.LoadAsset for the textures and shaders they name, so decoding one entry can load others.
 * ObjectTypeOf, IsJson and Decode each list the types by hand, so a new BundleAssetType needs a
 * look at all three.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PivraEngine;

/// <summary>Turns bundle payloads into engine objects.</summary>
internal static class AssetDecoder
{
    /// <summary>
    /// Scene and undefined values give null, in step with Decode, which throws for them.
    /// </summary>
    public static Type? ObjectTypeOf(BundleAssetType type) => type switch
    {
        BundleAssetType.Text => typeof(TextAsset),
        BundleAssetType.Texture => typeof(Texture2D),
        BundleAssetType.Sprite => typeof(Sprite),
        BundleAssetType.Audio => typeof(AudioClip),
        BundleAssetType.Font => typeof(Font),
        BundleAssetType.Shader => typeof(Shader),
        BundleAssetType.Material => typeof(Material),
        BundleAssetType.Template => typeof(GameObject),
        _ => null,
    };

    public static bool IsJson(BundleAssetType type) =>
        type is BundleAssetType.Sprite or BundleAssetType.Shader or BundleAssetType.Material or BundleAssetType.Template or BundleAssetType.Scene;

    public static JsonNode? ParseJson(byte[] payload) =>
        JsonNode.Parse(payload, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });

    /// <summary>Builds the object; throws <see cref="FormatException"/> or <see cref="JsonException"/> on bad payloads.</summary>
    public static Object Decode(AssetBundle bundle, BundleEntry entry, byte[] payload, JsonNode? json)
    {
        var name = ShortName(entry.Path);
        switch (entry.Type)
        {
            case BundleAssetType.Text: return new TextAsset(name, payload);
            case BundleAssetType.Texture: return new Texture2D(name, payload);
            case BundleAssetType.Audio: return new AudioClip(name, payload);
            case BundleAssetType.Font: return new Font(name, payload);
        }
        // A payload holding the literal null parses to a null node, so it fails the next check
        // just as an array or a number does.
        json ??= ParseJson(payload);
        var obj = json as JsonObject ?? throw new FormatException($"'{entry.Path}' does not hold a JSON object");
        switch (entry.Type)
        {
            case BundleAssetType.Sprite:
                return DecodeSprite(bundle, entry, obj, name);
            case BundleAssetType.Shader:
            {
                // The name falls back to the file name; a missing stage becomes empty source
                // rather than an error here.
                var shader = new Shader((string?)obj["name"] ?? name, (string?)obj["vertex"] ?? "", (string?)obj["fragment"] ?? "");
                Shader.Register(shader);
                return shader;
            }
            case BundleAssetType.Material:
                return DecodeMaterial(bundle, obj, name);
            case BundleAssetType.Template:
                return TemplateReader.ReadTemplate(obj, new BundleAssetResolver(bundle), name);
            default:
                throw new FormatException($"'{entry.Path}' ({entry.Type}) is not an asset that can be loaded");
        }
    }

    private static Sprite DecodeSprite(AssetBundle bundle, BundleEntry entry, JsonObject obj, string name)
    {
        // Without "texture" the sprite uses its own path: "ui/play.png" can be stored once as a
        // texture and once as a sprite, and the call below asks for the texture.
        var texturePath = (string?)obj["texture"] ?? entry.Path;
        var texture = bundle.LoadAsset(texturePath, typeof(Texture2D)) as Texture2D
            ?? throw new FormatException($"sprite '{entry.Path}' names texture '{texturePath}', which is not in the bundle");
        // Absent and JSON null values both take the default: the whole texture, a centred pivot,
        // 100 pixels per unit and no border.
        var rect = obj["rect"] is { } r ? JsonValues.Convert<Rect>(r) : new Rect(0, 0, texture.width, texture.height);
        var pivot = obj["pivot"] is { } p ? JsonValues.Convert<Vector2>(p) : new Vector2(0.5f, 0.5f);
        var ppu = obj["pixelsPerUnit"] is { } u ? JsonValues.Convert<float>(u) : 100f;
        var border = obj["border"] is { } b ? JsonValues.Convert<Vector4>(b) : Vector4.zero;
        var sprite = Sprite.Create(texture, rect, pivot, ppu, 0, SpriteMeshType.FullRect, border);
        sprite.name = name;
        return sprite;
    }

    private static Material DecodeMaterial(AssetBundle bundle, JsonObject obj, string name)
    {
        var shaderName = (string?)obj["shader"] ?? "UI/Default";
        // The same string serves as bundle path and as shader name; the bundle is asked first, so
        // its shader wins over one Shader.Find would return.
        var shader = bundle.LoadAsset(shaderName, typeof(Shader)) as Shader ?? Shader.Find(shaderName);
        if (shader is null)
        {
            Debug.LogWarning($"Material '{name}': shader '{shaderName}' was not found; using UI/Default");
            shader = Shader.Find("UI/Default")!;
        }
        var m = new Material(shader) { name = name };
        if (obj["renderQueue"] is { } q) m.renderQueue = JsonValues.Convert<int>(q);
        // Null values in floats, colors and vectors are skipped, leaving the property as the new
        // material has it.
        if (obj["floats"] is JsonObject floats)
            foreach (var (k, v) in floats) if (v is not null) m.SetFloat(k, JsonValues.Convert<float>(v));
        if (obj["colors"] is JsonObject colors)
            foreach (var (k, v) in colors) if (v is not null) m.SetColor(k, JsonValues.Convert<Color>(v));
        if (obj["vectors"] is JsonObject vectors)
            foreach (var (k, v) in vectors) if (v is not null) m.SetVector(k, JsonValues.Convert<Vector4>(v));
        if (obj["textures"] is JsonObject textures)
            foreach (var (k, v) in textures)
            {
                // Here null has a meaning: it sets the texture to null without a warning. A path
                // that fails to load also sets null, but warns.
                var path = (string?)v;
                var texture = path is null ? null : bundle.LoadAsset(path, typeof(Texture2D)) as Texture2D;
                if (path is not null && texture is null) Debug.LogWarning($"Material '{name}': texture '{path}' is not in the bundle");
                m.SetTexture(k, texture);
            }
        return m;
    }

    /// <summary>The file name without folder and extension.</summary>
    public static string ShortName(string path)
    {
        var file = path[(path.LastIndexOf('/') + 1)..];
        var dot = file.LastIndexOf('.');
        // Cuts only the last extension and keeps a leading dot: "a.tar.gz" gives "a.tar",
        // ".config" stays whole.
        return dot > 0 ? file[..dot] : file;
    }
}
