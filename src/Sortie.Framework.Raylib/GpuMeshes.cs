using System.Numerics;
using System.Runtime.CompilerServices;
using RaylibApi = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Sortie.Framework.Raylib;

/// <summary>
/// Keeps a GPU copy of each framework mesh, made again when the mesh's version moves. The copy is in
/// raylib's right-handed space: z is negated and each triangle's winding turned, so the faces that
/// are clockwise-front in the left-handed world are counter-clockwise-front for GL. Meshes with bad
/// indices are logged once per version and not drawn.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    private readonly LogService _log;
    private readonly ConditionalWeakTable<Mesh, GpuMesh> _table = new();
    private readonly List<(WeakReference<Mesh> mesh, GpuMesh gpu)> _all = new();
    private int _sweepCountdown = SweepEvery;
    private const int SweepEvery = 600;

    public GpuMeshes(LogService log) => _log = log;

    /// <summary>The uploaded mesh, or null when it has nothing to draw or cannot be drawn.</summary>
    public GpuMesh? Get(Mesh mesh)
    {
        if (!_table.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh { version = int.MinValue };
            _table.Add(mesh, gpu);
            _all.Add((new WeakReference<Mesh>(mesh), gpu));
        }
        if (gpu.version != mesh.version)
        {
            gpu.Unload();
            gpu.version = mesh.version;
            gpu.valid = Upload(mesh, gpu);
        }
        return gpu.valid ? gpu : null;
    }

    /// <summary>Once a frame: every few seconds frees the GPU copies of meshes that no longer exist.</summary>
    public void Sweep()
    {
        if (--_sweepCountdown > 0) return;
        _sweepCountdown = SweepEvery;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].mesh.TryGetTarget(out _)) continue;
            _all[i].gpu.Unload();
            _all[i] = _all[^1];
            _all.RemoveAt(_all.Count - 1);
        }
    }

    private unsafe bool Upload(Mesh mesh, GpuMesh gpu)
    {
        var v = mesh.vertices;
        var tris = mesh.triangles;
        if (v.Length == 0 || tris.Length < 3) return false;
        if (tris.Length % 3 != 0)
        {
            _log.Error($"mesh '{mesh.name}': {tris.Length} triangle indices is not a multiple of 3; not drawn");
            return false;
        }
        for (int i = 0; i < tris.Length; i++)
        {
            if ((uint)tris[i] >= (uint)v.Length)
            {
                _log.Error($"mesh '{mesh.name}': triangle index {tris[i]} is outside its {v.Length} vertices; not drawn");
                return false;
            }
        }
        var n = mesh.normals.Length == v.Length ? mesh.normals : SmoothNormals(v, tris);
        var uv = mesh.uv.Length == v.Length ? mesh.uv : null;
        var colors = mesh.colors.Length == v.Length ? mesh.colors : null;

        // 16-bit indices reach 65535 vertices; bigger meshes go up without indices.
        bool indexed = v.Length <= ushort.MaxValue;
        int count = indexed ? v.Length : tris.Length;
        var rl = new RlMesh { VertexCount = count, TriangleCount = tris.Length / 3 };
        rl.Vertices = (float*)RaylibApi.MemAlloc((uint)(count * 3 * sizeof(float)));
        rl.Normals = (float*)RaylibApi.MemAlloc((uint)(count * 3 * sizeof(float)));
        rl.TexCoords = (float*)RaylibApi.MemAlloc((uint)(count * 2 * sizeof(float)));
        if (colors is not null) rl.Colors = (byte*)RaylibApi.MemAlloc((uint)(count * 4));
        for (int k = 0; k < count; k++)
        {
            int s = indexed ? k : tris[Turned(k)];
            var p = v[s];
            var nn = n[s];
            rl.Vertices[k * 3] = p.X; rl.Vertices[k * 3 + 1] = p.Y; rl.Vertices[k * 3 + 2] = -p.Z;
            rl.Normals[k * 3] = nn.X; rl.Normals[k * 3 + 1] = nn.Y; rl.Normals[k * 3 + 2] = -nn.Z;
            var t = uv is null ? Vector2.Zero : uv[s];
            // Framework uvs run up from the texture's bottom; GL rows from raylib images run down.
            rl.TexCoords[k * 2] = t.X; rl.TexCoords[k * 2 + 1] = 1f - t.Y;
            if (colors is not null)
            {
                var c = colors[s];
                rl.Colors[k * 4] = Color.ToByte(c.r); rl.Colors[k * 4 + 1] = Color.ToByte(c.g);
                rl.Colors[k * 4 + 2] = Color.ToByte(c.b); rl.Colors[k * 4 + 3] = Color.ToByte(c.a);
            }
        }
        if (indexed)
        {
            rl.Indices = (ushort*)RaylibApi.MemAlloc((uint)(tris.Length * sizeof(ushort)));
            for (int k = 0; k < tris.Length; k++) rl.Indices[k] = (ushort)tris[Turned(k)];
        }
        RaylibApi.UploadMesh(ref rl, false);
        gpu.mesh = rl;
        gpu.uploaded = true;
        return true;
    }

    /// <summary>The index order that turns each triangle's winding (a, b, c) into (a, c, b).</summary>
    private static int Turned(int k) => (k % 3) switch { 1 => k + 1, 2 => k - 1, _ => k };

    private static Vector3[] SmoothNormals(Vector3[] v, int[] tris)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    public void Dispose()
    {
        foreach (var (_, g) in _all) g.Unload();
        _all.Clear();
    }
}
