namespace Sortie.Framework;

/// <summary>A part of a <see cref="GameObject"/>. Liveness: see <see cref="ObjectExtensions.Exists(Component?)"/>.</summary>
public abstract class Component
{
    internal GameObject? _gameObject;
    internal bool _destroyed;

    // Set while its destroy hooks run: it can no longer be enabled again.
    internal bool _dying;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform transform => gameObject.transform;

    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>
    /// Called on a fresh copy made by <see cref="Objects.Instantiate(GameObject, Transform?)"/> after its
    /// serialized fields were copied, before any hook. Components with engine-side state override it.
    /// </summary>
    protected internal virtual void OnAfterClone(Component original, CloneContext context)
    {
    }

    /// <summary>Hook for engine components that need to know when their object's activity changes.</summary>
    internal virtual void OnActivityChanged(bool active)
    {
    }

    /// <summary>Hook for engine components, run when the component is destroyed (after OnDestroy).</summary>
    internal virtual void OnRemoved()
    {
    }

    public override string ToString() => _gameObject is null ? GetType().Name : $"{_gameObject.name} ({GetType().Name})";
}
