using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;
using RlBlend = Raylib_cs.BlendMode;

namespace Sortie.Framework.Raylib;

/// <summary>
/// The GL state changes and draws of the drawers, made in one place so that a frame's time inside the
/// driver can be told apart from the engine's own (the calls that reach GL's draw path are timed) and so
/// that a frame can be recorded (<see cref="FrameRecording"/>). Quads go to raylib's batch at their call
/// sites, which note them here when a frame is recorded.
/// </summary>
internal sealed class GlTrace
{
    private bool _depthTest, _depthMask = true;

    /// <summary>The frame being recorded, or null.</summary>
    public FrameRecording? recording;

    /// <summary>Stopwatch ticks spent inside timed driver calls since the last <see cref="TakeDriverTicks"/>.</summary>
    private long _driverTicks;

    public void AddDriverTicks(long ticks) => _driverTicks += ticks;

    public long TakeDriverTicks()
    {
        long t = _driverTicks;
        _driverTicks = 0;
        return t;
    }

    /// <summary>The state a recording starts from: what raylib leaves after a frame the drawers ended.</summary>
    public void StartRecording(FrameRecording into)
    {
        into.Clear();
        recording = into;
        into.Add(RecordedStepKind.Depth, _depthTest ? 1 : 0, _depthMask ? 1 : 0);
        into.Add(RecordedStepKind.Culling, 1);
        into.Add(RecordedStepKind.Blend, (int)RlBlend.Alpha);
    }

    public void Flush()
    {
        long t = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        _driverTicks += Stopwatch.GetTimestamp() - t;
        recording?.Add(RecordedStepKind.Flush);
    }

    public void Viewport(int x, int y, int w, int h)
    {
        Rlgl.Viewport(x, y, w, h);
        recording?.Add(RecordedStepKind.Viewport, x, y, w, h);
    }

    public void Scissor(int x, int y, int w, int h)
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        recording?.Add(RecordedStepKind.Scissor, x, y, w, h);
    }

    public void NoScissor()
    {
        Rlgl.DisableScissorTest();
        recording?.Add(RecordedStepKind.Scissor, 0, 0, -1, -1);
    }

    public void Clear(byte r, byte g, byte b)
    {
        long t = Stopwatch.GetTimestamp();
        Rlgl.ClearColor(r, g, b, 255);
        Rlgl.ClearScreenBuffers();
        _driverTicks += Stopwatch.GetTimestamp() - t;
        recording?.Add(RecordedStepKind.Clear, (int)RecordedVertex.Pack(r, g, b, 255));
    }

    public void ClearDepth()
    {
        long t = Stopwatch.GetTimestamp();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        _driverTicks += Stopwatch.GetTimestamp() - t;
        recording?.Add(RecordedStepKind.Clear, 0, 1);
    }

    public void Projection(Matrix4x4 m)
    {
        Rlgl.SetMatrixProjection(m);
        recording?.Matrix(RecordedStepKind.Projection, m);
    }

    public void ModelView(Matrix4x4 m)
    {
        Rlgl.SetMatrixModelView(m);
        recording?.Matrix(RecordedStepKind.ModelView, m);
    }

    public void DepthTest(bool on)
    {
        if (on) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
        _depthTest = on;
        recording?.Add(RecordedStepKind.Depth, on ? 1 : 0, _depthMask ? 1 : 0);
    }

    public void DepthMask(bool on)
    {
        if (on) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        _depthMask = on;
        recording?.Add(RecordedStepKind.Depth, _depthTest ? 1 : 0, on ? 1 : 0);
    }

    public void Culling(bool on)
    {
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
        recording?.Add(RecordedStepKind.Culling, on ? 1 : 0);
    }

    /// <summary>raylib draws its pending batch when the blend mode changes: timed as a driver call.</summary>
    public void Blend(RlBlend mode)
    {
        long t = Stopwatch.GetTimestamp();
        Rlgl.SetBlendMode(mode);
        _driverTicks += Stopwatch.GetTimestamp() - t;
        recording?.Add(RecordedStepKind.Blend, (int)mode);
    }

    public void BlendFactors(int src, int dst, int equation)
    {
        long t = Stopwatch.GetTimestamp();
        Rlgl.SetBlendFactors(src, dst, equation);
        Rlgl.SetBlendMode(RlBlend.Custom);
        _driverTicks += Stopwatch.GetTimestamp() - t;
        recording?.Add(RecordedStepKind.Blend, (int)RlBlend.Custom, src, dst);
    }

    public void ShaderValue<T>(Shader shader, int location, T value, ShaderUniformDataType type) where T : unmanaged
    {
        long t = Stopwatch.GetTimestamp();
        RaylibApi.SetShaderValue(shader, location, value, type);
        _driverTicks += Stopwatch.GetTimestamp() - t;
    }

    public void DrawMesh(in RecordedMesh what, Raylib_cs.Material material, Matrix4x4 model)
    {
        long t = Stopwatch.GetTimestamp();
        RaylibApi.DrawMesh(what.mesh, material, model);
        _driverTicks += Stopwatch.GetTimestamp() - t;
        recording?.Mesh(what, [model]);
    }

    public void DrawMeshInstanced(in RecordedMesh what, Raylib_cs.Material material, Matrix4x4[] models, int count)
    {
        long t = Stopwatch.GetTimestamp();
        RaylibApi.DrawMeshInstanced(what.mesh, material, models, count);
        _driverTicks += Stopwatch.GetTimestamp() - t;
        recording?.Mesh(what, models.AsSpan(0, count));
    }

    /// <summary>A draw the recording cannot hold.</summary>
    public void Unrecorded()
    {
        if (recording is not null) recording.skipped++;
    }

    /// <summary>A quad that went to raylib's batch with this texture, noted when the frame is recorded.</summary>
    public void NoteQuad(uint texture, Vector3 p0, Vector2 t0, uint c0, Vector3 p1, Vector2 t1, uint c1, Vector3 p2, Vector2 t2, uint c2, Vector3 p3, Vector2 t3, uint c3, bool flat = false) =>
        recording?.Quad(texture, flat, new RecordedVertex(p0, t0, c0), new RecordedVertex(p1, t1, c1), new RecordedVertex(p2, t2, c2), new RecordedVertex(p3, t3, c3));
}
