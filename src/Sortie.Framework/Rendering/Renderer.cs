namespace Sortie.Framework;

/// <summary>
/// Base of everything the backend draws in a camera's view (mesh renderers, sprites, lines, trails,
/// particles). The shared material is used until <see cref="material"/> is read or set, which gives
/// this renderer a private copy, as game code expects when it tints one object.
/// </summary>
public abstract class Renderer : Component
{
    [SerializeField] private Material? _sharedMaterial;
    private Material? _instance;

    public bool enabled = true;

    /// <summary>Draw order among renderers of the same material queue; higher draws later.</summary>
    public int sortingOrder;

    public Material? sharedMaterial
    {
        get => _instance ?? _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _instance = null;
        }
    }

    /// <summary>This renderer's own copy of its material, made on first use.</summary>
    public Material material
    {
        get
        {
            if (_instance is null)
            {
                _instance = _sharedMaterial is null ? new Material() : new Material(_sharedMaterial);
                _instance.name = (_sharedMaterial?.name ?? "Default") + " (Instance)";
            }
            return _instance;
        }
        set
        {
            _instance = value;
        }
    }

    /// <summary>What the drawing backend found its material to be, kept with the renderer to save it a lookup a frame.</summary>
    internal DrawNote drawNote;

    internal struct DrawNote
    {
        public int epoch;
        public Material? material;
        public int version;
        public string? shader;
        public BlendMode blend;
        public int queue;
        public int look;
        public bool plain;
    }

    /// <summary>Whether the renderer draws at all: enabled and on an active object.</summary>
    public bool isVisible => enabled && this.Exists() && gameObject.activeInHierarchy;

    /// <summary>The world box the renderer covers, for culling.</summary>
    public abstract Bounds bounds { get; }

    internal override void OnActivityChanged(bool active)
    {
        var registry = gameObject.World.Run.Service<RenderRegistry>();
        if (active) registry.Add(this);
        else registry.Remove(this);
    }

    internal override void OnRemoved()
    {
        if (_gameObject is { _isAsset: false } go) go.World.Run.Service<RenderRegistry>().Remove(this);
    }

    protected internal override void OnAfterClone(Component original, CloneContext context)
    {
        // A copy shares the original's material until it asks for its own.
        if (original is Renderer r && r._instance is not null) _sharedMaterial = r._instance;
    }
}
