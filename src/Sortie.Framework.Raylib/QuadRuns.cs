using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sortie.Framework.Raylib;

/// <summary>
/// The world's quads (sprites, camera-facing discs, particles, ribbons) written into a vertex array of
/// our own and drawn through raylib's default shader: a run of quads of one texture is a stretch of the
/// array, and a flush sends every run written since the last one with one upload and draws each with one
/// call, instead of some ten native calls a quad into raylib's immediate batch. Each frame writes to the
/// next of three buffers from its start, so no draw of the frame before has to finish before its buffer
/// is written again.
/// </summary>
internal sealed unsafe class QuadRuns : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public Vector3 position;
        public Vector2 uv;
        public uint rgba;
    }

    private const int Stride = 24;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const int Buffers = 3;

    private readonly GlTrace _gl;
    private readonly uint[] _vao = new uint[Buffers], _vbo = new uint[Buffers];
    private readonly int[] _capacity = new int[Buffers];
    private int _buffer;
    private Vertex[] _vertices = new Vertex[6 * 4096];
    // Vertices written this frame; those from _sent on wait for the next flush.
    private int _count, _sent;
    private (uint texture, int first)[] _runs = new (uint, int)[64];
    private int _runCount;
    private uint _texture;
    private bool _open;

    public QuadRuns(GlTrace gl) => _gl = gl;

    /// <summary>A new frame: writing starts again at the front of the next buffer.</summary>
    public void BeginFrame()
    {
        _buffer = (_buffer + 1) % Buffers;
        _count = _sent = 0;
        _runCount = 0;
        _open = false;
    }

    public bool pending => _count > _sent;

    /// <summary>The texture of the quads that follow.</summary>
    public void Texture(uint texture)
    {
        if (_open && texture == _texture) return;
        _texture = texture;
        _open = true;
        if (_runCount > 0 && _runs[_runCount - 1].first == _count)
        {
            // The last run has no quads yet: it takes this texture instead.
            _runs[_runCount - 1].texture = texture;
            return;
        }
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[_runCount++] = (texture, _count);
    }

    /// <summary>One quad of the current texture, as two triangles (corners 0, 1, 2 and 0, 2, 3), in GL's space.</summary>
    public void Quad(Vector3 p0, Vector2 t0, uint c0, Vector3 p1, Vector2 t1, uint c1, Vector3 p2, Vector2 t2, uint c2, Vector3 p3, Vector2 t3, uint c3)
    {
        if (_count + 6 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        var v = _vertices.AsSpan(_count, 6);
        v[0] = new Vertex { position = p0, uv = t0, rgba = c0 };
        v[1] = new Vertex { position = p1, uv = t1, rgba = c1 };
        v[2] = new Vertex { position = p2, uv = t2, rgba = c2 };
        v[3] = v[0];
        v[4] = v[2];
        v[5] = new Vertex { position = p3, uv = t3, rgba = c3 };
        _count += 6;
    }

    /// <summary>Sends the quads written since the last flush and draws them, run by run, under the current matrices, blend and depth state.</summary>
    public void Flush()
    {
        if (_count == _sent) return;
        long t = Stopwatch.GetTimestamp();
        int b = _buffer;
        if (_capacity[b] < _count) Grow(b);
        fixed (Vertex* data = &_vertices[_sent])
            Rlgl.UpdateVertexBuffer(_vbo[b], data, (_count - _sent) * Stride, _sent * Stride);
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(_vao[b]);
        Rlgl.ActiveTextureSlot(0);
        for (int i = 0; i < _runCount; i++)
        {
            int first = Math.Max(_runs[i].first, _sent);
            int end = i + 1 < _runCount ? _runs[i + 1].first : _count;
            if (end <= first) continue;
            Rlgl.EnableTexture(_runs[i].texture);
            DrawVertexArray(first, end - first);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _sent = _count;
        // The open run goes on past the flush: it keeps its texture, starting at the flush.
        if (_open)
        {
            _runs[0] = (_texture, _count);
            _runCount = 1;
        }
        else _runCount = 0;
        _gl.AddDriverTicks(Stopwatch.GetTimestamp() - t);
        _gl.recording?.Add(RecordedStepKind.Flush);
    }

    /// <summary>Ends the open run: the next quads name their texture again.</summary>
    public void Close() => _open = false;

    private void Grow(int b)
    {
        if (_vao[b] != 0) Unload(b);
        int capacity = Math.Max(_vertices.Length, _count);
        _vao[b] = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao[b]);
        _vbo[b] = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
        int* locs = Rlgl.GetShaderLocsDefault();
        uint position = (uint)locs[(int)ShaderLocationIndex.VertexPosition];
        uint uv = (uint)locs[(int)ShaderLocationIndex.VertexTexcoord01];
        uint colour = (uint)locs[(int)ShaderLocationIndex.VertexColor];
        Rlgl.SetVertexAttribute(position, 3, GlFloat, false, Stride, 0);
        Rlgl.EnableVertexAttribute(position);
        Rlgl.SetVertexAttribute(uv, 2, GlFloat, false, Stride, 12);
        Rlgl.EnableVertexAttribute(uv);
        Rlgl.SetVertexAttribute(colour, 4, GlUnsignedByte, true, Stride, 20);
        Rlgl.EnableVertexAttribute(colour);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        _capacity[b] = capacity;
    }

    private void Unload(int b)
    {
        UnloadVertexBuffer(_vbo[b]);
        UnloadVertexArray(_vao[b]);
        _vao[b] = _vbo[b] = 0;
        _capacity[b] = 0;
    }

    public void Dispose()
    {
        for (int b = 0; b < Buffers; b++)
            if (_vao[b] != 0) Unload(b);
    }

    // In raylib's library, not bound by Raylib-cs.
    [DllImport("raylib", EntryPoint = "rlDrawVertexArray", CallingConvention = CallingConvention.Cdecl)]
    private static extern void DrawVertexArray(int offset, int count);

    [DllImport("raylib", EntryPoint = "rlUnloadVertexArray", CallingConvention = CallingConvention.Cdecl)]
    private static extern void UnloadVertexArray(uint vaoId);

    [DllImport("raylib", EntryPoint = "rlUnloadVertexBuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void UnloadVertexBuffer(uint vboId);
}
