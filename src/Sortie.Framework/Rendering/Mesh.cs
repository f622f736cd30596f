using System.Numerics;

namespace Sortie.Framework;

/// <summary>
/// Triangles with per-vertex positions and optional normals, uvs and colours. Meshes rebuilt every
/// frame set their arrays and call <see cref="MarkChanged"/> (the setters do it); the backend uploads
/// again when <see cref="version"/> moves.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];

    public string name { get; set; } = "";
    public int version { get; private set; }
    public Bounds bounds { get; set; }

    /// <summary>Primitive kind when this is one of the built-in shapes (the backend may draw those natively).</summary>
    public PrimitiveType? primitive { get; init; }

    public Vector3[] vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; MarkChanged(); }
    }

    public Vector3[] normals
    {
        get => _normals;
        set { _normals = value ?? []; MarkChanged(); }
    }

    public Vector2[] uv
    {
        get => _uv;
        set { _uv = value ?? []; MarkChanged(); }
    }

    public Color[] colors
    {
        get => _colors;
        set { _colors = value ?? []; MarkChanged(); }
    }

    /// <summary>Vertex indices, three per triangle, clockwise seen from the front.</summary>
    public int[] triangles
    {
        get => _triangles;
        set { _triangles = value ?? []; MarkChanged(); }
    }

    public int vertexCount => _vertices.Length;

    public void MarkChanged() => version++;

    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        _triangles = [];
        bounds = default;
        MarkChanged();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Face normals averaged per vertex, into the normals array when it already has one per vertex.</summary>
    public void RecalculateNormals()
    {
        var n = _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        Array.Clear(n);
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            if ((uint)a >= n.Length || (uint)b >= n.Length || (uint)c >= n.Length) continue;
            // Clockwise front faces in a left-handed space: (b - a) x (c - a) points out of the front.
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        MarkChanged();
    }
}
