namespace PivraEngine;

/// <summary>One vertex of a UI mesh: position, colour and two texture coordinate channels.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector4 tangent;
    public Color32 color;
    public Vector2 uv0;
    public Vector2 uv1;

    public static UIVertex simpleVert => new()
    {
        position = Vector3.zero,
        normal = Vector3.back,
        tangent = new Vector4(1f, 0f, 0f, -1f),
        color = new Color32(255, 255, 255, 255),
    };
}
