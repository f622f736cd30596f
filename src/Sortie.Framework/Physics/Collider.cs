namespace Sortie.Framework;

/// <summary>
/// Base of the physics shapes. The physics service finds colliders through their activity hooks;
/// shapes (box, sphere, plane), ray casts and trigger contacts are built on it.
/// </summary>
public abstract class Collider : Component
{
    [SerializeField] private bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnEnabledChanged();
        }
    }

    /// <summary>A trigger reports contacts through OnTriggerEnter/Exit; ray casts still see it.</summary>
    public bool isTrigger;

    /// <summary>The world-space box that encloses the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Called after <see cref="enabled"/> changes.</summary>
    protected virtual void OnEnabledChanged()
    {
    }
}
