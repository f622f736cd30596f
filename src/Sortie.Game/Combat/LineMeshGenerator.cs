/*
 * Turns a polyline into a camera-independent ribbon on a game object's mesh. Both
 * UpdateMeshByPointList overloads hand a span of points to Build, which works out a direction and
 * a sideways vector per point into _listLinePoint; UpdateMesh then widens that list into vertex
 * pairs and loads them into _mesh. UpdateMesh reads only the list and the buffers, so it can also
 * be called by itself after the list was changed. Fewer than two points leave an empty mesh.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Sortie.Framework;

namespace Sortie.Game.Combat;

/// <summary>
/// A flat strip mesh through a polyline, two vertices a point, v running from 1 at the first point to 0
/// at the last. The mesh is rewritten in place: its arrays are kept per point count and reused.
/// </summary>
public sealed class LineMeshGenerator
{
    public float lengthSacle;
    public readonly List<LinePoint> _listLinePoint = new();
    public Mesh _mesh;
    public MeshFilter? _meshFilter;
    public MeshRenderer? _meshRenderer;
    public GameObject _obj;
    public Transform? _transCamera;
    public int maxCount = 256;
    public int originalCount_1;
    /// <summary>
    /// End marker for the array overload: points from the first element equal to this value onwards
    /// are not drawn, so a caller can keep one large array and shorten the line by moving the
    /// marker.
    /// </summary>
    public static readonly Vector3 overVectror = new(float.MaxValue, float.MaxValue, float.MaxValue);
    public Vector3[]? posList_1;

    private sealed class Buffers
    {
        public Vector3[] vertices = [];
        public Vector2[] uv = [];
        public Color[] colors = [];
        public int[] triangles = [];
    }

    /// <summary>
    /// Keyed by point count. Triangle indices depend on the count alone and are filled once per
    /// entry, while vertices, uv and colours are overwritten at each update. Entries are not
    /// removed, so the dictionary grows with the number of distinct counts.
    /// </summary>
    private readonly Dictionary<int, Buffers> _buffers = new();

    /// <summary>On an object that carries (on itself or a child) a mesh filter and renderer.</summary>
    public LineMeshGenerator(GameObject obj)
    {
        _obj = obj;
        _meshFilter = obj.GetComponentInChildren<MeshFilter>(true);
        _meshRenderer = obj.GetComponentInChildren<MeshRenderer>(true);
        string name = obj.name + "(mesh)";
        if (_meshFilter is null)
        {
            DebugLog.Error($"LineMeshGenerator: \"{obj.name}\" has no mesh filter; the ribbon is not shown");
            // A mesh is made even without a filter, so later updates can write to _mesh without a
            // null check.
            _mesh = new Mesh { name = name };
        }
        else if (_meshFilter.sharedMesh is null)
        {
            _mesh = new Mesh { name = name };
            _meshFilter.mesh = _mesh;
        }
        else
        {
            _mesh = _meshFilter.mesh;
            _mesh.name = name;
            _mesh.Clear();
        }
    }

    /// <summary>On a new object of that name.</summary>
    public LineMeshGenerator(string objName)
    {
        _obj = new GameObject(objName);
        _meshFilter = _obj.AddComponent<MeshFilter>();
        _meshRenderer = _obj.AddComponent<MeshRenderer>();
        _mesh = new Mesh { name = objName + " (mesh)" };
        _meshFilter.mesh = _mesh;
    }

    public LineMeshGenerator(string objName, Transform transCamera) : this(objName)
    {
        _transCamera = transCamera;
    }

    public void SetMaxCount(int max)
    {
        maxCount = Math.Max(0, max);
        // The array is one longer than maxCount, 257 slots for 256 points; the array overload
        // compares this length to notice a changed limit.
        posList_1 = new Vector3[maxCount + 1];
        originalCount_1 = maxCount;
    }

    public GameObject UpdateMeshByPointList(List<Vector3> inputPosList, float width, float scale)
    {
        Build(CollectionsMarshal.AsSpan(inputPosList), width, scale);
        return _obj;
    }

    /// <summary>The points up to the first <see cref="overVectror"/>, at most <see cref="maxCount"/> of them.</summary>
    public GameObject UpdateMeshByPointList(Vector3[] inputPosList, Material? material, float width, float scale)
    {
        // A null material keeps the one the renderer already has.
        if (_meshRenderer is not null && material is not null) _meshRenderer.sharedMaterial = material;
        // maxCount is a public field and may be set without SetMaxCount; a length that no longer
        // matches makes the copy buffer anew before it is filled.
        if (posList_1 is null || posList_1.Length != maxCount + 1) SetMaxCount(maxCount);
        int n = 0;
        while (n < inputPosList.Length && n < maxCount && inputPosList[n] != overVectror)
        {
            posList_1![n] = inputPosList[n];
            n++;
        }
        originalCount_1 = n;
        // Only the n points just copied are passed on, since slots after them can still hold a
        // longer earlier line.
        Build(posList_1.AsSpan(0, n), width, scale);
        return _obj;
    }

    private void Build(ReadOnlySpan<Vector3> p, float width, float scale)
    {
        lengthSacle = scale;
        _listLinePoint.Clear();
        int n = p.Length;
        if (n >= 2)
        {
            // The last point has no successor, so one is extrapolated: after (0,0,0) and (0,0,2)
            // comes (0,0,4), which gives the last point the direction of the final segment.
            var past = p[n - 1] + (p[n - 1] - p[n - 2]);
            for (int i = 0; i < n; i++)
            {
                var next = i + 1 < n ? p[i + 1] : past;
                // Coinciding neighbours give a zero direction and therefore a zero sideways
                // vector, as does a vertical segment, whose cross product with the Y axis
                // vanishes.
                var dir = Unit(next - p[i]);
                _listLinePoint.Add(new LinePoint
                {
                    pos = p[i],
                    dir = dir,
                    cross = Unit(Vector3.Cross(dir, Vector3.UnitY)),
                    width = width,
                    color = Color.white,
                });
            }
        }
        UpdateMesh();
    }

    /// <summary>The unit vector of <paramref name="v"/>; zero stays zero.</summary>
    public static Vector3 Unit(Vector3 v)
    {
        float l = v.Length();
        // The length test keeps a division by zero from putting NaN into the vertices.
        return l > 1e-6f ? v / l : Vector3.Zero;
    }

    public void UpdateMesh()
    {
        int n = _listLinePoint.Count;
        // Cleared before the count check, so a line that shrank below two points disappears
        // instead of keeping its last shape.
        _mesh.Clear();
        if (n < 2) return;
        if (!_buffers.TryGetValue(n, out var b))
        {
            b = new Buffers
            {
                vertices = new Vector3[2 * n],
                uv = new Vector2[2 * n],
                colors = new Color[2 * n],
                triangles = new int[6 * (n - 1)],
            };
            for (int k = 0; k < n - 1; k++)
            {
                // Segment k joins vertex pairs k and k + 1 with two triangles: for k = 1, t is 6
                // and v is 2, giving 2,4,3 and 3,4,5.
                int t = 6 * k, v = 2 * k;
                b.triangles[t] = v;
                b.triangles[t + 1] = v + 2;
                b.triangles[t + 2] = v + 1;
                b.triangles[t + 3] = v + 1;
                b.triangles[t + 4] = v + 2;
                b.triangles[t + 5] = v + 3;
            }
            _buffers[n] = b;
        }
        // The span looks straight into the list's storage, so nothing may be added to or removed
        // from the list inside this loop.
        var points = CollectionsMarshal.AsSpan(_listLinePoint);
        for (int k = 0; k < n; k++)
        {
            ref readonly var lp = ref points[k];
            // Averaging with the next point's vector softens corners. The average is not
            // normalised, so the ribbon narrows at a bend: at a right angle its length is about
            // 0.71.
            var side = k + 1 < n ? (lp.cross + points[k + 1].cross) * 0.5f : lp.cross;
            var half = side * (lp.width / 2);
            b.vertices[2 * k] = lp.pos + half;
            b.vertices[2 * k + 1] = lp.pos - half;
            // For three points v is 1, 0.5 and 0; n is at least 2 here, so the divisor is not
            // zero.
            float v = (n - 1 - k) / (float)(n - 1);
            b.uv[2 * k] = new Vector2(0, v);
            b.uv[2 * k + 1] = new Vector2(1, v);
            b.colors[2 * k] = lp.color;
            b.colors[2 * k + 1] = lp.color;
        }
        _mesh.vertices = b.vertices;
        _mesh.uv = b.uv;
        _mesh.colors = b.colors;
        _mesh.triangles = b.triangles;
        _mesh.RecalculateBounds();
    }
}
