using System.Collections;
using System.Reflection;

namespace Sortie.Framework;

/// <summary>A script on an object.</summary>
/// <remarks>
/// Hooks, in this order:
/// <list type="number">
/// <item><c>Awake</c>: once, when the component is added to an active object (or when its object first
/// becomes active); template copies run it when they are instantiated.</item>
/// <item><c>OnEnable</c>: each time the behaviour becomes enabled on an active object.</item>
/// <item><c>Start</c>: once, at the start of the first frame after it became enabled and active,
/// before that frame's first <c>Update</c>.</item>
/// <item><c>Update</c>: once a frame while enabled and active.</item>
/// <item><c>LateUpdate</c>: once a frame after every Update, routine and animation of that frame.</item>
/// <item><c>OnDisable</c>: when disabled, when its object becomes inactive, and before destruction.</item>
/// <item><c>OnDestroy</c>: once, when destroyed (at the end of the frame of <c>Destroy</c>), only when
/// Awake ran.</item>
/// </list>
/// <c>OnTriggerEnter</c>/<c>OnTriggerExit</c> come from the physics service; <c>OnApplicationQuit</c>
/// when the application quits; <c>OnGUI</c> once a frame after the UI's layout (immediate-mode drawing). A behaviour added or enabled during a walk of the update list joins it
/// after that walk (its Start and first Update come on the next frame); one removed during the walk is
/// skipped from then on; behaviours are walked in the order they were last enabled. A hook that turns
/// its object off (SetActive(false) in Awake or OnEnable) holds it and its children back at once.
/// Destruction (see <see cref="Objects.Destroy(GameObject?, float)"/>) happens at the end of the
/// frame; while destroy hooks run, the dying tree can neither be revived nor reshaped. Routines run
/// on their host and stop when it is destroyed or its object becomes inactive; disabling the
/// behaviour alone does not stop them. The frame order is on <see cref="Run"/>.
/// </remarks>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _enabledCalled;
    internal bool _started;
    internal int _updateSlot = -1;
    internal int _lateSlot = -1;
    internal int _guiSlot = -1;
    internal int _startSlot = -1;
    internal int _routineCount;

    // Objects besides itself, its object and its transform that this behaviour reads in every Update;
    // the update walk asks the processor for them some entries before their turn. Only a hint: a
    // stale or wrong one costs a fetch and changes nothing else.
    internal object? _readHint0;
    internal object? _readHint1;
    internal object? _readHint2;
    internal object? _readHint3;

    /// <summary>
    /// Names up to four objects (besides itself and its transform) that each Update reads, so that the
    /// update walk can have them fetched from memory ahead of the call. Worth it only for behaviours
    /// that come in thousands; wrong or stale hints cost a little time and nothing else.
    /// </summary>
    protected void SetUpdateReads(object? first, object? second, object? third = null, object? fourth = null)
    {
        _readHint0 = first;
        _readHint1 = second;
        _readHint2 = third;
        _readHint3 = fourth;
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var go = _gameObject;
            if (go is null || go._isAsset || _destroyed || !_awoken) return;
            if (value && go.activeInHierarchy) go.World.EnableBehaviour(this);
            else if (!value && _enabledCalled) go.World.DisableBehaviour(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => _enabled && _gameObject is { activeInHierarchy: true } && !_destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// Once a frame while enabled, active and started, after the UI has been laid out: the place to
    /// draw with <see cref="ImmediateUI.Gui"/>.
    /// </summary>
    protected internal virtual void OnGUI() { }

    /// <summary>Starts a routine on this behaviour; it runs to its first yield at once.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var go = gameObject;
        if (_destroyed || !go.activeInHierarchy)
        {
            DebugLog.Warning($"Routine not started: {this} is inactive or destroyed");
            return Routine.Finished(this);
        }
        return go.World.routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.host != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (_routineCount > 0) _gameObject?.World.routines.StopAll(this);
    }

    internal HookMask Hooks => HookCache.Get(GetType());

    [Flags]
    internal enum HookMask
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        OnGUI = 4,
    }

    private static class HookCache
    {
        private static readonly Dictionary<Type, HookMask> s_masks = new();
        private static readonly object s_gate = new();

        public static HookMask Get(Type type)
        {
            lock (s_gate)
            {
                if (s_masks.TryGetValue(type, out var mask)) return mask;
                mask = HookMask.None;
                if (Overrides(type, nameof(Update))) mask |= HookMask.Update;
                if (Overrides(type, nameof(LateUpdate))) mask |= HookMask.LateUpdate;
                if (Overrides(type, nameof(OnGUI))) mask |= HookMask.OnGUI;
                s_masks[type] = mask;
                return mask;
            }
        }

        private static bool Overrides(Type type, string method)
        {
            var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
        }
    }
}
