/*
 * Reduces a transform to its origin and the images of its unit x and y axes, so that Apply can map
 * local points to the world and TryInvert can map them back, both without z.
 */
namespace PivraEngine;

/// <summary>A transform's placement seen from the front (x and y), as an affine map.</summary>
internal readonly struct Affine2D
{
    public readonly float Ox, Oy, Xx, Xy, Yx, Yy;

    public Affine2D(float ox, float oy, float xx, float xy, float yx, float yy)
    {
        Ox = ox; Oy = oy; Xx = xx; Xy = xy; Yx = yx; Yy = yy;
    }

    public static Affine2D Of(Transform t)
    {
        var o = t.TransformPoint(Vector3.zero);
        var x = t.TransformPoint(Vector3.right) - o;
        var y = t.TransformPoint(Vector3.up) - o;
        return new Affine2D(o.x, o.y, x.x, x.y, y.x, y.y);
    }

    public Vector2 Apply(float x, float y) => new(Ox + Xx * x + Yx * y, Oy + Xy * x + Yy * y);

    public bool TryInvert(Vector2 p, out Vector2 local)
    {
        var det = Xx * Yy - Yx * Xy;
        // A determinant near zero means the axes have collapsed onto a line or a point, as with a
        // zero scale, and no inverse exists.
        if (MathF.Abs(det) < 1e-12f) { local = default; return false; }
        var dx = p.x - Ox;
        var dy = p.y - Oy;
        local = new Vector2((dx * Yy - dy * Yx) / det, (dy * Xx - dx * Xy) / det);
        return true;
    }
}
