namespace Sortie.Framework;

/// <summary>
/// The mesh a <see cref="MeshRenderer"/> on the same object draws. <see cref="sharedMesh"/> may be
/// shared with other objects (the built-in primitives are); reading <see cref="mesh"/> gives this
/// filter its own copy first, so code that edits the mesh changes this object only.
/// </summary>
public sealed class MeshFilter : Component
{
    [SerializeField] private Mesh? _sharedMesh;
    private bool _owned;

    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            _owned = false;
        }
    }

    /// <summary>This filter's own mesh: a copy of the shared one (or a new empty mesh) on first use.</summary>
    public Mesh mesh
    {
        get
        {
            if (!_owned || _sharedMesh is null)
            {
                _sharedMesh = _sharedMesh is null ? new Mesh() : Copy(_sharedMesh);
                _owned = true;
            }
            return _sharedMesh;
        }
        set
        {
            _sharedMesh = value;
            _owned = true;
        }
    }

    /// <summary>Sets the shared mesh to a built-in primitive (for scenes and templates).</summary>
    public PrimitiveType? primitive
    {
        get => _sharedMesh?.primitive;
        set => sharedMesh = value is PrimitiveType p ? PrimitiveMeshes.Get(p) : null;
    }

    protected internal override void OnAfterClone(Component original, CloneContext context)
    {
        // A copy shares the original's mesh until it asks for its own.
        _owned = false;
    }

    private static Mesh Copy(Mesh source) => new()
    {
        name = source.name + " (Instance)",
        vertices = (System.Numerics.Vector3[])source.vertices.Clone(),
        normals = (System.Numerics.Vector3[])source.normals.Clone(),
        uv = (System.Numerics.Vector2[])source.uv.Clone(),
        colors = (Color[])source.colors.Clone(),
        triangles = (int[])source.triangles.Clone(),
        bounds = source.bounds,
    };
}
