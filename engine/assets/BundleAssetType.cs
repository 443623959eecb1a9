namespace PivraEngine;

/// <summary>The kind of an entry in a bundle container (stored as one byte).</summary>
public enum BundleAssetType : byte
{
    /// <summary>A text asset: any bytes, read as UTF-8 text on demand.</summary>
    Text = 1,
    /// <summary>A PNG or JPEG file.</summary>
    Texture = 2,
    /// <summary>JSON: the sprite's rectangle, pivot, pixels per unit and border on a texture entry.</summary>
    Sprite = 3,
    /// <summary>A WAV, OGG or MP3 file.</summary>
    Audio = 4,
    /// <summary>A TTF or TTC file.</summary>
    Font = 5,
    /// <summary>JSON: the shader's name and GLSL vertex and fragment source.</summary>
    Shader = 6,
    /// <summary>JSON: shader name and property values.</summary>
    Material = 7,
    /// <summary>JSON: a scene-object template.</summary>
    Template = 8,
    /// <summary>JSON: a scene.</summary>
    Scene = 9,
}
