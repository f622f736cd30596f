using System.Numerics;

namespace Sortie.Framework;

/// <summary>
/// Base of the physics shapes (<see cref="BoxCollider"/>, <see cref="SphereCollider"/>,
/// <see cref="PlaneCollider"/>). A collider takes part in ray casts and trigger contacts while it is
/// enabled and its object is active; the run's <see cref="PhysicsService"/> finds it through its
/// activity hooks. A pair of overlapping colliders of which at least one is a trigger reports
/// OnTriggerEnter once and OnTriggerExit once to the behaviours of both objects.
/// </summary>
public abstract class Collider : Component
{
    [SerializeField] private bool _enabled = true;

    internal int _physicsSlot = -1;
    internal int _physicsId = -1;
    internal bool _pendingFree;
    internal PhysicsService? _physics;
    private bool _activeHook;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            UpdateRegistration();
            OnEnabledChanged();
        }
    }

    /// <summary>
    /// Whether the physics service sees the collider (trigger contacts and ray casts); on by default.
    /// Off, the shape, <see cref="bounds"/>, <see cref="enabled"/> and <see cref="isActive"/> read as
    /// before, so code that tests shapes itself (bullets) keeps many colliders out of the service.
    /// </summary>
    public bool simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            UpdateRegistration();
        }
    }

    [SerializeField] private bool _simulated = true;

    /// <summary>A trigger reports contacts through OnTriggerEnter/Exit; ray casts still see it.</summary>
    public bool isTrigger;

    /// <summary>The world-space box that encloses the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Whether the collider takes part in physics now: enabled, on an active live object.</summary>
    public bool isActive => _enabled && _activeHook && this.Exists();

    /// <summary>The nearest point where the ray enters the shape within maxDistance; a ray starting inside misses.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!RaycastShape(ray, maxDistance, out float distance, out var normal)) return false;
        hit = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
        return true;
    }

    /// <summary>Called after <see cref="enabled"/> changes.</summary>
    protected virtual void OnEnabledChanged()
    {
    }

    internal override void OnActivityChanged(bool active)
    {
        _activeHook = active;
        UpdateRegistration();
    }

    internal override void OnRemoved()
    {
        _activeHook = false;
        UpdateRegistration();
    }

    private void UpdateRegistration()
    {
        var go = _gameObject;
        if (go is null || go._isAsset) return;
        bool want = _enabled && _simulated && _activeHook && !_destroyed && !go._destroyed;
        if (want)
        {
            (_physics ??= PhysicsService.Of(go.World.Run)).Register(this);
        }
        else _physics?.Unregister(this);
    }

    internal abstract ShapeKind Shape { get; }

    internal abstract bool RaycastShape(in Ray ray, float maxDistance, out float distance, out Vector3 normal);

    internal enum ShapeKind
    {
        Box,
        Sphere,
        Plane,
    }
}
