using System.Numerics;
using Raylib_cs;

namespace Sortie.Framework.Raylib;

/// <summary>
/// What one desktop frame asked of raylib and GL, in order: the targets and clears, the matrices,
/// depth, culling and blend states, every quad (its texture and its four corners as they went to the
/// batch) and every mesh draw (the uploaded mesh, its shader with the uniform values it drew with, its
/// texture, colour and model matrices). A tool can issue the same draws with plain raylib calls and
/// compare. Filled by <see cref="DesktopHost.RecordNextFrame"/>; what the recording cannot hold (the
/// backdrop blur's passes, the negative filter) is counted in <see cref="skipped"/>.
/// </summary>
public sealed class FrameRecording
{
    internal readonly List<RecordedStep> steps = new();
    internal readonly List<RecordedVertex> vertices = new();
    internal readonly List<Matrix4x4> matrices = new();
    internal readonly List<RecordedMesh> meshes = new();

    public IReadOnlyList<RecordedStep> Steps => steps;
    public IReadOnlyList<RecordedVertex> Vertices => vertices;
    public IReadOnlyList<Matrix4x4> Matrices => matrices;
    public IReadOnlyList<RecordedMesh> Meshes => meshes;

    /// <summary>Draws the recording could not hold (effects of the UI drawn by shaders of their own).</summary>
    public int skipped { get; internal set; }

    /// <summary>Quads and mesh draws recorded (one instanced draw counts once).</summary>
    public int quadCount => vertices.Count / 4;

    internal void Clear()
    {
        steps.Clear();
        vertices.Clear();
        matrices.Clear();
        meshes.Clear();
        skipped = 0;
    }

    internal void Add(RecordedStepKind kind, int a = 0, int b = 0, int c = 0, int d = 0) => steps.Add(new RecordedStep(kind, a, b, c, d));

    internal void Matrix(RecordedStepKind kind, Matrix4x4 m)
    {
        steps.Add(new RecordedStep(kind, matrices.Count, 0, 0, 0));
        matrices.Add(m);
    }

    /// <summary>One quad of <paramref name="texture"/>; consecutive quads of one texture join one step.</summary>
    internal void Quad(uint texture, bool flat, in RecordedVertex v0, in RecordedVertex v1, in RecordedVertex v2, in RecordedVertex v3)
    {
        var kind = flat ? RecordedStepKind.Quads2D : RecordedStepKind.Quads;
        int n = steps.Count;
        if (n > 0 && steps[n - 1] is var last && last.kind == kind && (uint)last.a == texture && last.b + last.c == vertices.Count)
            steps[n - 1] = last with { c = last.c + 4 };
        else steps.Add(new RecordedStep(kind, (int)texture, vertices.Count, 4, 0));
        vertices.Add(v0);
        vertices.Add(v1);
        vertices.Add(v2);
        vertices.Add(v3);
    }

    internal void Mesh(in RecordedMesh mesh, ReadOnlySpan<Matrix4x4> models)
    {
        steps.Add(new RecordedStep(RecordedStepKind.Mesh, meshes.Count, matrices.Count, models.Length, 0));
        meshes.Add(mesh);
        foreach (var m in models) matrices.Add(m);
    }
}

public enum RecordedStepKind
{
    /// <summary>Viewport a, b, c, d (x, y, width, height from the bottom left).</summary>
    Viewport,
    /// <summary>Scissor box a, b, c, d; with c below 0, the scissor test off.</summary>
    Scissor,
    /// <summary>Clear colour and depth to the colour a (RGBA bytes, red lowest); with b = 1, depth only.</summary>
    Clear,
    /// <summary>Projection matrix (index a).</summary>
    Projection,
    /// <summary>Model-view matrix (index a).</summary>
    ModelView,
    /// <summary>Depth test a (0 off, 1 on), depth writes b (0 off, 1 on).</summary>
    Depth,
    /// <summary>Back faces culled when a is 1.</summary>
    Culling,
    /// <summary>Blend mode a (raylib's <see cref="Raylib_cs.BlendMode"/>); custom factors b (source), c (destination).</summary>
    Blend,
    /// <summary>Quads of texture a: b the first vertex, c the vertices, in 3D.</summary>
    Quads,
    /// <summary>The same, 2D vertices at the batch's own depth (the UI's).</summary>
    Quads2D,
    /// <summary>The pending batch drawn (where the engine flushed).</summary>
    Flush,
    /// <summary>Mesh draw a (<see cref="FrameRecording.Meshes"/>) with c model matrices from b; more than one is instanced.</summary>
    Mesh,
}

public readonly record struct RecordedStep(RecordedStepKind kind, int a, int b, int c, int d);

/// <summary>A corner as it went to raylib's batch: position (GL's z), texture coordinates, colour as RGBA bytes (red lowest).</summary>
public readonly record struct RecordedVertex(Vector3 position, Vector2 uv, uint rgba)
{
    public static uint Pack(byte r, byte g, byte b, byte a) => r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;
}

/// <summary>
/// A mesh draw: the uploaded mesh, the shader (for instanced draws, its instanced build), the albedo
/// texture and colour, and the values of the shader's uniforms at the draw (location below 0: none).
/// </summary>
public readonly record struct RecordedMesh(
    Raylib_cs.Mesh mesh, Shader shader, uint texture, Raylib_cs.Color color,
    int uvTransformLoc, Vector4 uvTransform, int emissionLoc, Vector4 emission,
    int lightDirLoc, Vector3 lightDir, int lightColorLoc, Vector3 lightColor, int ambientLoc, Vector3 ambient);
