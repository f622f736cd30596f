namespace Sortie.Framework;

/// <summary>
/// An object of the world: a name, a layer, a tag, a <see cref="Transform"/> and components.
/// A new object joins the current run's active scene at the root. Objects built from templates as
/// assets (<see cref="Resources"/>) live outside the world and run no hooks until instantiated.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> _components = new(4);
    internal World? _world;
    internal Scene? _scene;
    internal bool _isAsset;
    internal bool _destroyed;
    internal bool _destroyQueued;

    // Set while its tree's destroy hooks run: hooks cannot bring it back to life.
    internal bool _dying;
    private bool _activeSelf = true;
    internal bool _activeInHierarchy;
    private int _layer;

    /// <summary>A new object at the root of the current run's active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, Run.Current.world, asset: false)
    {
    }

    internal GameObject(string name, World? world, bool asset)
    {
        this.name = name;
        transform = new Transform();
        transform._gameObject = this;
        _components.Add(transform);
        _isAsset = asset;
        if (!asset)
        {
            _world = world ?? throw new InvalidOperationException("no world");
            _scene = _world.ActiveSceneForNewObjects;
            _scene.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public Transform transform { get; }

    /// <summary>The layer, 0 to 31; cameras and ray casts select objects by layer masks.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0 to 31");
            _layer = value;
        }
    }

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and every parent active (always false for assets and destroyed objects).</summary>
    public bool activeInHierarchy => _activeInHierarchy;

    /// <summary>The scene the object belongs to (null for assets).</summary>
    public Scene? scene => transform.root.gameObject._scene;

    internal World World => _world ?? throw new InvalidOperationException($"{name} is an asset, not a live object");

    public bool CompareTag(string value) => tag == value;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        if (_isAsset || _destroyed) return;
        var parent = transform.parent;
        bool parentActive = parent is null || parent.gameObject._activeInHierarchy;
        World.SetHierarchyActive(this, value && parentActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component type", nameof(type));
        if (type == typeof(Transform)) throw new ArgumentException("an object has exactly one Transform", nameof(type));
        if (_destroyed) throw new InvalidOperationException($"{name} is destroyed");
        var component = (Component)Activator.CreateInstance(type)!;
        component._gameObject = this;
        _components.Add(component);
        if (!_isAsset) World.OnComponentAdded(component);
        return component;
    }

    internal void AttachBuiltComponent(Component component)
    {
        component._gameObject = this;
        _components.Add(component);
    }

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first T on this object or its children, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !_isAsset) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = t.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !_isAsset) return;
        GetComponents(results);
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
            t.GetChild(i).gameObject.GetComponentsInChildren(includeInactive, results);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// The first active object of the loaded scenes with this name, or, for a path "a/b/c", the object
    /// at that path from an active root.
    /// </summary>
    public static GameObject? Find(string name) => Run.Current.world.Find(name);

    public override string ToString() => name;
}
