/*
 * Gathers mesh geometry in two growing arrays, one of vertices and one of indices that refer to
 * them by position. Callers append vertices and triangles, may rewrite vertices already added, and
 * the result is read as spans or as an expanded list. The two counts, not the array lengths, say
 * what is valid.
 */
namespace PivraEngine.UI;

/// <summary>Collects the vertices and triangles of a UI graphic's mesh.</summary>
public sealed class VertexHelper
{
    private UIVertex[] _vertices = new UIVertex[64];
    private int[] _indices = new int[96];

    public int currentVertCount { get; private set; }

    public int currentIndexCount { get; private set; }

    public void Clear()
    {
        // Only the counts go back to zero; the arrays keep their capacity, so refilling needs no
        // new allocation until it outgrows them.
        currentVertCount = 0;
        currentIndexCount = 0;
    }

    public void AddVert(UIVertex v)
    {
        if (currentVertCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[currentVertCount++] = v;
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(position, color, uv0, Vector2.zero);

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0, Vector2 uv1)
    {
        // Starting from simpleVert supplies the normal and tangent, which this overload does not
        // take.
        var v = UIVertex.simpleVert;
        v.position = position;
        v.color = color;
        v.uv0 = uv0;
        v.uv1 = uv1;
        AddVert(v);
    }

    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        if (currentIndexCount + 3 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        _indices[currentIndexCount++] = idx0;
        _indices[currentIndexCount++] = idx1;
        _indices[currentIndexCount++] = idx2;
    }

    /// <summary>Adds four vertices (in the order given, going round the quad) and its two triangles.</summary>
    public void AddUIVertexQuad(UIVertex[] verts)
    {
        ArgumentNullException.ThrowIfNull(verts);
        // Taken before the vertices are added, so the indices suit a mesh that already has some:
        // with 4 present the triangles are 4, 5, 6 and 6, 7, 4.
        var start = currentVertCount;
        for (var i = 0; i < 4; i++) AddVert(verts[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = _vertices[CheckIndex(i)];

    public void SetUIVertex(UIVertex vertex, int i) => _vertices[CheckIndex(i)] = vertex;

    /// <summary>The vertices as a triangle list (three per triangle).</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        // Shared vertices are repeated, so a quad's 4 vertices become 6 entries.
        for (var i = 0; i < currentIndexCount; i++) stream.Add(_vertices[_indices[i]]);
    }

    /// <summary>
    /// The unsigned cast turns a negative index into a huge one, so one comparison rejects both
    /// ends, including unused slots past the count.
    /// </summary>
    private int CheckIndex(int i) =>
        (uint)i < (uint)currentVertCount ? i : throw new ArgumentOutOfRangeException(nameof(i), $"vertex {i} of {currentVertCount}");

    /// <summary>
    /// A view of the current array: take it after building, as a later resize leaves it on the old
    /// one.
    /// </summary>
    internal ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, currentVertCount);

    internal ReadOnlySpan<int> Indices => _indices.AsSpan(0, currentIndexCount);
}
