using System.Numerics;

namespace Sortie.Framework.Effects;

/// <summary>
/// Builds a <see cref="Mesh"/> that changes every frame without allocating once warmed up: vertices,
/// uvs, colours and triangles go into arrays that only grow (to the next power of two), and
/// <see cref="Apply"/> hands the same arrays to the mesh each time. Spare room past the used part is
/// filled with zero vertices and degenerate triangles (0, 0, 0), which draw nothing; the mesh's
/// bounds cover the used vertices only.
/// </summary>
public sealed class MeshBuilder
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private int _vertexCount;
    private int _indexCount;
    private int _appliedVertices;
    private int _appliedIndices;
    private bool _hasNormals;

    public int vertexCount => _vertexCount;

    /// <summary>Triangle indices added (three per triangle).</summary>
    public int indexCount => _indexCount;

    /// <summary>Starts a new build; keeps the arrays.</summary>
    public void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
        _hasNormals = false;
    }

    /// <summary>Adds a vertex; returns its index.</summary>
    public int AddVertex(Vector3 position, Vector2 uv, Color color)
    {
        if (_vertexCount == _vertices.Length) GrowVertices(_vertexCount + 1);
        int i = _vertexCount++;
        _vertices[i] = position;
        _uv[i] = uv;
        _colors[i] = color;
        _normals[i] = Vector3.Zero;
        return i;
    }

    public int AddVertex(Vector3 position, Vector2 uv, Color color, Vector3 normal)
    {
        int i = AddVertex(position, uv, color);
        _normals[i] = normal;
        _hasNormals = true;
        return i;
    }

    /// <summary>Adds a triangle of three vertex indices, clockwise seen from the front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        if ((uint)a >= (uint)_vertexCount || (uint)b >= (uint)_vertexCount || (uint)c >= (uint)_vertexCount)
            throw new ArgumentOutOfRangeException(nameof(a), "a triangle names a vertex that was not added");
        if (_indexCount + 3 > _triangles.Length) GrowIndices(_indexCount + 3);
        _triangles[_indexCount++] = a;
        _triangles[_indexCount++] = b;
        _triangles[_indexCount++] = c;
    }

    /// <summary>Adds the quad a-b-c-d (clockwise from the front) as two triangles.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Gives the built data to the mesh and sets its bounds from the used vertices.</summary>
    public void Apply(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        // Blank what the last build used beyond this one, so stale triangles never draw.
        for (int i = _vertexCount; i < _appliedVertices && i < _vertices.Length; i++)
        {
            _vertices[i] = Vector3.Zero;
            _colors[i] = default;
        }
        if (_appliedIndices > _indexCount) Array.Clear(_triangles, _indexCount, Math.Min(_appliedIndices, _triangles.Length) - _indexCount);
        _appliedVertices = _vertexCount;
        _appliedIndices = _indexCount;

        if (!ReferenceEquals(mesh.vertices, _vertices)) mesh.vertices = _vertices;
        if (!ReferenceEquals(mesh.uv, _uv)) mesh.uv = _uv;
        if (!ReferenceEquals(mesh.colors, _colors)) mesh.colors = _colors;
        if (!ReferenceEquals(mesh.triangles, _triangles)) mesh.triangles = _triangles;
        if (_hasNormals)
        {
            if (!ReferenceEquals(mesh.normals, _normals)) mesh.normals = _normals;
        }
        else if (mesh.normals.Length != 0) mesh.normals = [];
        if (_vertexCount == 0) mesh.bounds = default;
        else
        {
            var min = _vertices[0];
            var max = min;
            for (int i = 1; i < _vertexCount; i++)
            {
                min = Vector3.Min(min, _vertices[i]);
                max = Vector3.Max(max, _vertices[i]);
            }
            mesh.bounds = Bounds.FromMinMax(min, max);
        }
        mesh.MarkChanged();
    }

    private void GrowVertices(int needed)
    {
        int size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(needed, 8));
        Array.Resize(ref _vertices, size);
        Array.Resize(ref _normals, size);
        Array.Resize(ref _uv, size);
        Array.Resize(ref _colors, size);
    }

    private void GrowIndices(int needed)
    {
        int size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(needed, 24));
        Array.Resize(ref _triangles, size);
    }
}
