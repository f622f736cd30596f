using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sortie.Framework.Raylib;

/// <summary>
/// The world's quads (sprites, camera-facing discs, particles, ribbons) written into a vertex array of
/// our own and drawn through raylib's default shader: a run of quads of one texture is a stretch of the
/// array, and a flush sends every run written since the last one with one upload and draws each with one
/// call (four corners a quad and a fixed index list of its two triangles), instead of some ten native
/// calls a quad into raylib's immediate batch. Each frame writes to the next of three buffers from its
/// start, so no draw of the frame before has to finish before its buffer is written again.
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
    // Indices are 16-bit: a draw reaches at most this many quads from the corner its attributes start at.
    private const int QuadsPerDraw = 16384;

    private readonly GlTrace _gl;
    private readonly uint[] _vao = new uint[Buffers], _vbo = new uint[Buffers];
    private uint _ebo;
    private uint _positionAt, _uvAt, _colourAt;
    private readonly int[] _capacity = new int[Buffers];
    private int _buffer;
    private Vertex[] _vertices = new Vertex[4 * 4096];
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

    /// <summary>One quad of the current texture, drawn as two triangles (corners 0, 1, 2 and 0, 2, 3), in GL's space.</summary>
    public void Quad(Vector3 p0, Vector2 t0, uint c0, Vector3 p1, Vector2 t1, uint c1, Vector3 p2, Vector2 t2, uint c2, Vector3 p3, Vector2 t3, uint c3)
    {
        if (_count + 4 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        var v = _vertices.AsSpan(_count, 4);
        v[0] = new Vertex { position = p0, uv = t0, rgba = c0 };
        v[1] = new Vertex { position = p1, uv = t1, rgba = c1 };
        v[2] = new Vertex { position = p2, uv = t2, rgba = c2 };
        v[3] = new Vertex { position = p3, uv = t3, rgba = c3 };
        _count += 4;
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
        Rlgl.EnableVertexBuffer(_vbo[b]);
        Rlgl.ActiveTextureSlot(0);
        for (int i = 0; i < _runCount; i++)
        {
            int first = Math.Max(_runs[i].first, _sent);
            int end = i + 1 < _runCount ? _runs[i + 1].first : _count;
            if (end <= first) continue;
            Rlgl.EnableTexture(_runs[i].texture);
            for (int at = first; at < end; at += 4 * QuadsPerDraw)
            {
                // The attributes start at the run's first corner, so its indices count from 0.
                int quads = Math.Min(QuadsPerDraw, (end - at) / 4);
                Rlgl.SetVertexAttribute(_positionAt, 3, GlFloat, false, Stride, at * Stride);
                Rlgl.SetVertexAttribute(_uvAt, 2, GlFloat, false, Stride, at * Stride + 12);
                Rlgl.SetVertexAttribute(_colourAt, 4, GlUnsignedByte, true, Stride, at * Stride + 20);
                DrawVertexArrayElements(0, quads * 6, null);
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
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
        uint position = _positionAt = (uint)locs[(int)ShaderLocationIndex.VertexPosition];
        uint uv = _uvAt = (uint)locs[(int)ShaderLocationIndex.VertexTexcoord01];
        uint colour = _colourAt = (uint)locs[(int)ShaderLocationIndex.VertexColor];
        if (_ebo == 0)
        {
            var indices = new ushort[QuadsPerDraw * 6];
            for (int q = 0; q < QuadsPerDraw; q++)
            {
                int i = q * 6, v = q * 4;
                (indices[i], indices[i + 1], indices[i + 2], indices[i + 3], indices[i + 4], indices[i + 5]) =
                    ((ushort)v, (ushort)(v + 1), (ushort)(v + 2), (ushort)v, (ushort)(v + 2), (ushort)(v + 3));
            }
            fixed (ushort* data = indices) _ebo = Rlgl.LoadVertexBufferElement(data, indices.Length * 2, false);
        }
        else Rlgl.EnableVertexBufferElement(_ebo);
        Rlgl.SetVertexAttribute(position, 3, GlFloat, false, Stride, 0);
        Rlgl.EnableVertexAttribute(position);
        Rlgl.SetVertexAttribute(uv, 2, GlFloat, false, Stride, 12);
        Rlgl.EnableVertexAttribute(uv);
        Rlgl.SetVertexAttribute(colour, 4, GlUnsignedByte, true, Stride, 20);
        Rlgl.EnableVertexAttribute(colour);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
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
        if (_ebo != 0) UnloadVertexBuffer(_ebo);
        _ebo = 0;
    }

    // In raylib's library, not bound by Raylib-cs.
    [DllImport("raylib", EntryPoint = "rlDrawVertexArrayElements", CallingConvention = CallingConvention.Cdecl)]
    private static extern void DrawVertexArrayElements(int offset, int count, void* buffer);

    [DllImport("raylib", EntryPoint = "rlUnloadVertexArray", CallingConvention = CallingConvention.Cdecl)]
    private static extern void UnloadVertexArray(uint vaoId);

    [DllImport("raylib", EntryPoint = "rlUnloadVertexBuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void UnloadVertexBuffer(uint vboId);
}
