using System.Runtime.InteropServices;
using Raylib_cs;

namespace PivraEngine;

/// <summary>
/// Consecutive textured quads of one texture drawn with the default blending in one draw: the
/// vertices are written to a managed array (position, texture coordinate and colour, 20 bytes
/// each) and sent in one buffer update, instead of a native call per vertex attribute through
/// rlgl's immediate mode. Whoever queues anything else into rlgl's batch flushes this first;
/// this flushes rlgl's batch before its first quad, so everything keeps its order.
/// </summary>
internal sealed unsafe class SpriteBatch : IDisposable
{
    private const int MaxQuads = 8192;
    private const int Float = 0x1406, UnsignedByte = 0x1401;
    // the program's locations (rlgl's ShaderLocationIndex): vertex position, texcoord, colour; mvp, diffuse colour, diffuse map
    private const int LocPosition = 0, LocTexcoord = 1, LocColor = 5, LocMvp = 6, LocMapDiffuse = 15;
    // Buffers in turn: updating one the driver still draws from would wait for that draw.
    private const int Rings = 4;

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Vertex
    {
        public float X, Y, U, V;
        public Color32 Color;
    }

    // The default program's work without its diffuse colour (always white here): a texel times the
    // vertex colour.
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    private Raylib_cs.Shader _program;
    private readonly Vertex[] _vertices = new Vertex[MaxQuads * 4];
    private readonly uint[] _vao = new uint[Rings], _vbo = new uint[Rings], _ebo = new uint[Rings];
    private int _ring;
    private bool _loaded;
    private uint _texture;
    private int _quads;

    /// <summary>Adds one quad (screen pixels, corners in drawing order) of <paramref name="texture"/>.</summary>
    public void Add(uint texture, Color32 color,
        float ax, float ay, float au, float av, float bx, float by, float bu, float bv,
        float cx, float cy, float cu, float cv, float dx, float dy, float du, float dv)
    {
        if (_quads > 0 && (texture != _texture || _quads == MaxQuads)) Flush();
        if (_quads == 0)
        {
            Rlgl.DrawRenderBatchActive();
            _texture = texture;
        }
        var v = _vertices.AsSpan(_quads * 4, 4);
        v[0] = new Vertex { X = ax, Y = ay, U = au, V = av, Color = color };
        v[1] = new Vertex { X = bx, Y = by, U = bu, V = bv, Color = color };
        v[2] = new Vertex { X = cx, Y = cy, U = cu, V = cv, Color = color };
        v[3] = new Vertex { X = dx, Y = dy, U = du, V = dv, Color = color };
        _quads++;
    }

    /// <summary>Draws the quads added since the last flush, through the current matrices, blending and scissor.</summary>
    public void Flush()
    {
        if (_quads == 0) return;
        if (!_loaded) Load();
        var ring = _ring;
        _ring = (_ring + 1) % Rings;
        var locs = _program.Locs;
        Rlgl.EnableShader(_program.Id);
        Rlgl.SetUniformMatrix(locs[LocMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var slot = 0;
        Rlgl.SetUniform(locs[LocMapDiffuse], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_texture);
        Rlgl.EnableVertexArray(_vao[ring]);
        fixed (Vertex* data = _vertices)
            Rlgl.UpdateVertexBuffer(_vbo[ring], data, _quads * 4 * sizeof(Vertex), 0);
        Rlgl.DrawVertexArrayElements(0, _quads * 6, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _quads = 0;
    }

    private void Load()
    {
        var indices = new ushort[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            var (i, k) = (q * 6, (ushort)(q * 4));
            // corners a, b, c, d as triangles a b d and d b c, sharing the diagonal b–d: in this order
            // (the one LÖVE uses) llvmpipe presented 10,000 sprites in about 6 ms instead of 9
            (indices[i], indices[i + 1], indices[i + 2]) = (k, (ushort)(k + 1), (ushort)(k + 3));
            (indices[i + 3], indices[i + 4], indices[i + 5]) = ((ushort)(k + 3), (ushort)(k + 1), (ushort)(k + 2));
        }
        _program = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        var locs = _program.Locs;
        for (int r = 0; r < Rings; r++)
        {
            _vao[r] = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao[r]);
            _vbo[r] = Rlgl.LoadVertexBuffer(null, _vertices.Length * sizeof(Vertex), true);
            Attribute(locs[LocPosition], 2, Float, false, 0);
            Attribute(locs[LocTexcoord], 2, Float, false, 8);
            Attribute(locs[LocColor], 4, UnsignedByte, true, 16);
            fixed (ushort* data = indices)
                _ebo[r] = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
        }
        Rlgl.DisableVertexArray();
        _loaded = true;
    }

    private static void Attribute(int location, int size, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, sizeof(Vertex), offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    public void Dispose()
    {
        if (!_loaded) return;
        for (int r = 0; r < Rings; r++)
        {
            Rlgl.UnloadVertexBuffer(_vbo[r]);
            Rlgl.UnloadVertexBuffer(_ebo[r]);
            Rlgl.UnloadVertexArray(_vao[r]);
        }
        Raylib.UnloadShader(_program);
        _loaded = false;
    }
}
