/*
 * Turns world quads, particle billboards and canvas meshes into screen vertices. Each path looks
 * up the texture, calls UseMaterial, then maps its corners through _map and flips y against
 * _height. World quads under the default program queue in _sprites; the other paths flush _sprites
 * before they emit to rlgl, so that earlier sprites stay underneath. DrawCanvas walks a canvas's
 * draw list, sets clips as they change and passes each visible graphic to DrawMesh.
 */
using PivraEngine.UI;
using Raylib_cs;

namespace PivraEngine;

/// <summary>What goes into the batch: world quads, particle billboards and canvas meshes, mapped through the current camera.</summary>
internal sealed partial class SceneRenderer
{
    /// <summary>A textured quad in an object's local units (x0..x1, y0..y1), seen through the current camera.</summary>
    public void WorldQuad(Camera camera, in Affine2D world, Material? material, Texture? texture, Color color,
        float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        DrawCalls++;
        var gpu = Gpu.Get(texture);
        UseMaterial(material, texture);
        var tint = material is null ? color : color * MaterialTint(material);
        Color32 c = tint;
        // Corners run top left, bottom left, bottom right, top right; the texture coordinates
        // below are paired in that order.
        var a = world.Apply(x0, y1);
        var b = world.Apply(x0, y0);
        var d = world.Apply(x1, y0);
        var e = world.Apply(x1, y1);
        // Callers count v from the bottom of the image. For textures stored top row first, v0 =
        // 0.25 and v1 = 1 become 0.75 and 0, so the upper corners still get the upper edge.
        if (!gpu.RowsFromTop) { } else { v0 = 1f - v0; v1 = 1f - v1; }
        if (_shader is null)
        {
            // the default program: into the sprite batch, which draws a run of one texture at once
            _sprites.Add(gpu.Texture.Id, c,
                _map.X(a.x), _height - _map.Y(a.y), u0, v1, _map.X(b.x), _height - _map.Y(b.y), u0, v0,
                _map.X(d.x), _height - _map.Y(d.y), u1, v0, _map.X(e.x), _height - _map.Y(e.y), u1, v1);
            return;
        }
        _sprites.Flush();
        Rlgl.SetTexture(gpu.Texture.Id);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        Emit(a, u0, v1);
        Emit(b, u0, v0);
        Emit(d, u1, v0);
        Emit(e, u1, v1);
        Rlgl.End();
    }

    /// <summary>A quad already in world units around a centre (particles).</summary>
    public void WorldBillboard(Material? material, Texture? texture, Color32 color, float cx, float cy, float half, float rotation)
    {
        DrawCalls++;
        _sprites.Flush();
        var gpu = Gpu.Get(texture);
        UseMaterial(material, texture);
        // Needs UseMaterial to have run, since that sets _shader. A compiled program gets the
        // material's colours as uniforms instead.
        if (material is not null && _shader is null) color = ColorMath.Multiply(color, MaterialTint(material));
        // Half the side, turned by the angle in radians; the corners are sums of these two parts.
        // With half = 2 and rotation = 0 they are 2 and 0, giving corners 2 units left, right,
        // above and below the centre lines.
        var cos = MathF.Cos(rotation) * half;
        var sin = MathF.Sin(rotation) * half;
        float vTop = gpu.RowsFromTop ? 0f : 1f, vBottom = gpu.RowsFromTop ? 1f : 0f;
        Rlgl.SetTexture(gpu.Texture.Id);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(color.r, color.g, color.b, color.a);
        Emit(new Vector2(cx - cos - sin, cy - sin + cos), 0f, vTop);
        Emit(new Vector2(cx - cos + sin, cy - sin - cos), 0f, vBottom);
        Emit(new Vector2(cx + cos + sin, cy + sin - cos), 1f, vBottom);
        Emit(new Vector2(cx + cos - sin, cy + sin + cos), 1f, vTop);
        Rlgl.End();
    }

    /// <summary>
    /// Texture coordinates go first because rlgl stores the current ones with a vertex when
    /// Vertex2f is called.
    /// </summary>
    private void Emit(Vector2 world, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(_map.X(world.x), _height - _map.Y(world.y));
    }

    /// <summary>
    /// Draws in list order, so later graphics cover earlier ones. The clip is changed only when an
    /// item needs a different one, as each change costs a flush.
    /// </summary>
    private void DrawCanvas(Canvas canvas)
    {
        var clipOn = false;
        var clip = default(Rect);
        foreach (var item in canvas.DrawList)
        {
            var g = item.Graphic;
            if (g is null || !g || !g.isActiveAndEnabled) continue;
            var cr = g.canvasRenderer;
            if (cr.cull) continue;
            var mesh = cr.Mesh;
            if (mesh.currentIndexCount == 0) continue;
            // The rectangles are compared only for clipped items; two unclipped neighbours never
            // cause a change.
            if (item.Clipped != clipOn || item.Clipped && item.Clip != clip)
            {
                Flush();
                clipOn = item.Clipped;
                clip = item.Clip;
                // Cutting the clip to the viewport keeps a mask that reaches past the camera's
                // part of the screen from drawing outside it.
                if (clipOn) BeginClip(_viewport is { } v ? CanvasUpdate.Intersect(v, ToScreen(clip)) : ToScreen(clip)); else EndClip();
            }
            var tint = cr.RenderTint;
            tint.a *= item.GroupAlpha;
            // Skipping comes after the clip update, so clipOn and clip still match the scissor
            // state for the next item.
            if (tint.a <= 0f) continue;
            DrawMesh(mesh, Affine2D.Of(g.rectTransform), g.material, g.mainTexture, tint);
        }
        // Hands the scissor back to the viewport, or turns it off, so the last mask does not cut
        // what is drawn next.
        if (clipOn) EndClip();
    }

    /// <summary>
    /// Stays in pixels from the bottom left, the scissor's origin. Sorting the edges keeps the
    /// width and height from going negative if the map reverses an axis.
    /// </summary>
    private Rect ToScreen(Rect world)
    {
        var x0 = _map.X(world.xMin);
        var y0 = _map.Y(world.yMin);
        var x1 = _map.X(world.xMax);
        var y1 = _map.Y(world.yMax);
        return Rect.MinMaxRect(Math.Min(x0, x1), Math.Min(y0, y1), Math.Max(x0, x1), Math.Max(y0, y1));
    }

    private void DrawMesh(VertexHelper mesh, in Affine2D local, Material? material, Texture? texture, Color tint)
    {
        DrawCalls++;
        _sprites.Flush();
        var gpu = Gpu.Get(texture);
        UseMaterial(material, texture);
        if (material is not null && _shader is null) tint *= MaterialTint(material);
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        // Lets Vertex skip the multiplication and rounding when the tint would change nothing.
        var white = tint.r == 1f && tint.g == 1f && tint.b == 1f && tint.a == 1f;
        var flip = gpu.RowsFromTop;
        // Everything goes to the batch as quads (raylib keeps a texture per quad batch): two
        // triangles of the usual quad pattern as one quad, any other triangle as a quad whose
        // last corner repeats.
        var i = 0;
        // One or two indices left over at the end are ignored.
        while (i + 2 < indices.Length)
        {
            // Makes room for four vertices before the quad starts, so a full batch is drawn
            // between quads and not within one.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(gpu.Texture.Id);
            Rlgl.Begin(Quads);
            // Matches two triangles that share an edge: indices 0, 1, 2, 2, 3, 0 have the fourth
            // equal to the third and the sixth equal to the first, and go out as the quad 0, 1, 2,
            // 3.
            if (i + 5 < indices.Length && indices[i + 3] == indices[i + 2] && indices[i + 5] == indices[i])
            {
                Vertex(vertices[indices[i]], local, tint, white, flip);
                Vertex(vertices[indices[i + 1]], local, tint, white, flip);
                Vertex(vertices[indices[i + 2]], local, tint, white, flip);
                Vertex(vertices[indices[i + 4]], local, tint, white, flip);
                i += 6;
            }
            else
            {
                // Indices 5, 6, 7 become the quad 5, 6, 7, 7, whose second half has no area and
                // leaves just the triangle.
                Vertex(vertices[indices[i]], local, tint, white, flip);
                Vertex(vertices[indices[i + 1]], local, tint, white, flip);
                Vertex(vertices[indices[i + 2]], local, tint, white, flip);
                Vertex(vertices[indices[i + 2]], local, tint, white, flip);
                i += 3;
            }
            Rlgl.End();
        }
    }

    /// <summary>
    /// Colour, texture coordinates and normal must be set before Vertex2f, which records them with
    /// the position.
    /// </summary>
    private void Vertex(in UIVertex v, in Affine2D local, Color tint, bool white, bool flip)
    {
        var c = white ? v.color : ColorMath.Multiply(v.color, tint);
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        Rlgl.TexCoord2f(v.uv0.x, flip ? 1f - v.uv0.y : v.uv0.y);
        // rlgl normalises normals, so uv1 travels as the direction (u, v, 1): a shader reads it as xy / z.
        Rlgl.Normal3f(v.uv1.x, v.uv1.y, 1f);
        var p = local.Apply(v.position.x, v.position.y);
        Rlgl.Vertex2f(_map.X(p.x), _height - _map.Y(p.y));
    }

    /// <summary>What a material multiplies into vertex colours when drawn by the default shader.</summary>
    private static Color MaterialTint(Material m)
    {
        // A missing property counts as white and changes nothing. When both exist they multiply:
        // 0.5 in each gives 0.25.
        var tint = m.HasProperty("_Color") ? m.GetColor("_Color") : Color.white;
        if (m.HasProperty("_TintColor")) tint *= m.GetColor("_TintColor");
        return tint;
    }
}
