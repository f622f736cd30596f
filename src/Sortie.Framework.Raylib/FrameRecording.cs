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
