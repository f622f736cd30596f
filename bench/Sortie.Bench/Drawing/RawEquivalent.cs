using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Sortie.Framework.Raylib;
using R = Raylib_cs.Raylib;

namespace Sortie.Bench.Drawing;

/// <summary>
/// Recorded frames' draws issued again with plain Raylib-cs calls, as a program written straight on
/// raylib would issue them: the same viewports, clears and matrices, the same quads (texture, corners,
/// colours) through raylib's immediate batch, the same depth, culling and blend states, and the same
/// uploaded meshes through the same shaders with the same uniforms (instanced where the frame was).
/// Several frames of the battle are issued in turn, so that the raw frames carry the battle's mix of
/// fields rather than one moment's. Nothing of the engine runs: the recordings are turned into plain
/// arrays first.
/// </summary>
internal sealed class RawEquivalent : IDisposable
{
    private sealed class Frame(FrameRecording recording)
    {
        public readonly RecordedStep[] steps = recording.Steps.ToArray();
        public readonly RecordedVertex[] vertices = recording.Vertices.ToArray();
        public readonly Matrix4x4[] matrices = recording.Matrices.ToArray();
        public readonly RecordedMesh[] meshes = recording.Meshes.ToArray();
    }

    private readonly Frame[] _frames;
    private RecordedStep[] _steps = [];
    private RecordedVertex[] _vertices = [];
    private Matrix4x4[] _matrices = [];
    private RecordedMesh[] _meshes = [];
    private Raylib_cs.Material _material;
    // The last uniform values set per shader, so that a value is set again only when it changes.
    private readonly Dictionary<(uint shader, int location), Vector4> _uniforms = new();

    public RawEquivalent(IReadOnlyList<FrameRecording> recordings)
    {
        _frames = recordings.Select(r => new Frame(r)).ToArray();
        _material = R.LoadMaterialDefault();
        foreach (var frame in _frames)
        {
            quads += frame.vertices.Length / 4;
            foreach (var s in frame.steps)
                if (s.kind == RecordedStepKind.Mesh) meshDraws++;
        }
        quads /= _frames.Length;
        meshDraws /= _frames.Length;
    }

    /// <summary>Quads and mesh draws a recorded frame, on average.</summary>
    public int quads { get; }
    public int meshDraws { get; }

    /// <summary>
    /// Frame times of the recorded frames issued in turn <see cref="FrameSample.Measured"/> times after a
    /// warm-up, and the picture of one more frame, the last recording's, read back before it is shown
    /// (RGBA rows from the top).
    /// </summary>
    public double[] Frames(out byte[] picture)
    {
        var times = new double[FrameSample.Measured];
        picture = [];
        for (int f = -FrameSample.Warmup; f <= FrameSample.Measured; f++)
        {
            var frame = f == FrameSample.Measured ? _frames[^1] : _frames[(f + FrameSample.Warmup) % _frames.Length];
            (_steps, _vertices, _matrices, _meshes) = (frame.steps, frame.vertices, frame.matrices, frame.meshes);
            long t0 = Stopwatch.GetTimestamp();
            R.BeginDrawing();
            Issue();
            if (f == FrameSample.Measured) picture = ReadBack();
            R.EndDrawing();
            if (f >= 0 && f < FrameSample.Measured) times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        return times;
    }

    private static unsafe byte[] ReadBack()
    {
        Rlgl.DrawRenderBatchActive();
        var image = R.LoadImageFromScreen();
        try
        {
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            R.UnloadImage(image);
        }
    }

    private unsafe void Issue()
    {
        _uniforms.Clear();
        foreach (ref readonly var s in _steps.AsSpan())
        {
            switch (s.kind)
            {
                case RecordedStepKind.Viewport:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.Viewport(s.a, s.b, s.c, s.d);
                    break;
                case RecordedStepKind.Scissor:
                    Rlgl.DrawRenderBatchActive();
                    if (s.c < 0) Rlgl.DisableScissorTest();
                    else
                    {
                        Rlgl.EnableScissorTest();
                        Rlgl.Scissor(s.a, s.b, s.c, s.d);
                    }
                    break;
                case RecordedStepKind.Clear:
                    Rlgl.DrawRenderBatchActive();
                    if (s.b == 1)
                    {
                        Rlgl.ColorMask(false, false, false, false);
                        Rlgl.ClearScreenBuffers();
                        Rlgl.ColorMask(true, true, true, true);
                    }
                    else
                    {
                        uint c = (uint)s.a;
                        Rlgl.ClearColor((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
                        Rlgl.ClearScreenBuffers();
                    }
                    break;
                case RecordedStepKind.Projection:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetMatrixProjection(_matrices[s.a]);
                    break;
                case RecordedStepKind.ModelView:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetMatrixModelView(_matrices[s.a]);
                    break;
                case RecordedStepKind.Depth:
                    Rlgl.DrawRenderBatchActive();
                    if (s.a == 1) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
                    if (s.b == 1) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
                    break;
                case RecordedStepKind.Culling:
                    Rlgl.DrawRenderBatchActive();
                    if (s.a == 1) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
                    break;
                case RecordedStepKind.Blend:
                    if (s.a == (int)BlendMode.Custom) Rlgl.SetBlendFactors(s.b, s.c, 0x8006);
                    Rlgl.SetBlendMode((BlendMode)s.a);
                    break;
                case RecordedStepKind.Quads:
                case RecordedStepKind.Quads2D:
                    Quads((uint)s.a, s.b, s.c, s.kind == RecordedStepKind.Quads2D);
                    break;
                case RecordedStepKind.Flush:
                    Rlgl.DrawRenderBatchActive();
                    break;
                case RecordedStepKind.Mesh:
                    Mesh(in _meshes[s.a], s.b, s.c);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
    }

    private void Quads(uint texture, int first, int count, bool flat)
    {
        Rlgl.SetTexture(texture);
        var v = _vertices.AsSpan(first, count);
        for (int i = 0; i + 3 < v.Length; i += 4)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            for (int k = 0; k < 4; k++)
            {
                ref readonly var p = ref v[i + k];
                uint c = p.rgba;
                Rlgl.Color4ub((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
                Rlgl.TexCoord2f(p.uv.X, p.uv.Y);
                if (flat) Rlgl.Vertex2f(p.position.X, p.position.Y);
                else Rlgl.Vertex3f(p.position.X, p.position.Y, p.position.Z);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    private unsafe void Mesh(in RecordedMesh m, int firstMatrix, int count)
    {
        Rlgl.DrawRenderBatchActive();
        _material.Shader = m.shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = m.texture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = m.color;
        Uniform(m.shader, m.uvTransformLoc, m.uvTransform, ShaderUniformDataType.Vec4);
        Uniform(m.shader, m.emissionLoc, m.emission, ShaderUniformDataType.Vec4);
        Uniform(m.shader, m.lightDirLoc, new Vector4(m.lightDir, 0), ShaderUniformDataType.Vec3);
        Uniform(m.shader, m.lightColorLoc, new Vector4(m.lightColor, 0), ShaderUniformDataType.Vec3);
        Uniform(m.shader, m.ambientLoc, new Vector4(m.ambient, 0), ShaderUniformDataType.Vec3);
        if (count == 1) R.DrawMesh(m.mesh, _material, _matrices[firstMatrix]);
        else
            fixed (Matrix4x4* models = &_matrices[firstMatrix])
                R.DrawMeshInstanced(m.mesh, _material, models, count);
    }

    private void Uniform(Shader shader, int location, Vector4 value, ShaderUniformDataType type)
    {
        if (location < 0) return;
        if (_uniforms.TryGetValue((shader.Id, location), out var last) && last == value) return;
        _uniforms[(shader.Id, location)] = value;
        if (type == ShaderUniformDataType.Vec3) R.SetShaderValue(shader, location, new Vector3(value.X, value.Y, value.Z), type);
        else R.SetShaderValue(shader, location, value, type);
    }

    public unsafe void Dispose()
    {
        // The default material's maps belong to raylib; only the array is ours to free.
        R.MemFree(_material.Maps);
    }
}
