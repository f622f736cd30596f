using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>
/// The per-frame update hub for objects that are not scene objects (managers, the battle director,
/// the battle clock, barrage players). Entries are ticked once a frame in registration order; one
/// that throws is reported and the others still run. The timer service registers first, so it is
/// always ticked before everything else.
/// </summary>
public sealed class Engine : Behaviour
{
    private readonly UpdateList _updates = new();
    private readonly UpdateList _fixedUpdates = new();

    /// <summary>The hub of the current run; set when the hub's object is created.</summary>
    public static Engine? Instance => RunSlot<Engine>.Get() is { } e && e.Exists() ? e : null;

    /// <summary>Ticked once a frame, in order.</summary>
    public int updateCount => _updates.Count;

    protected override void Awake() => RunSlot<Engine>.Set(this);

    protected override void OnDestroy()
    {
        if (RunSlot<Engine>.Get() == this) RunSlot<Engine>.Set(null);
    }

    public void addUpdate(IUpdate iTick) => _updates.Add(iTick);

    public void removeUpdate(IUpdate iTick) => _updates.Remove(iTick);

    public void addFixedUpdate(IUpdate iTick) => _fixedUpdates.Add(iTick);

    public void removeFixedUpdate(IUpdate iTick) => _fixedUpdates.Remove(iTick);

    public bool HasUpdate(IUpdate iTick) => _updates.Contains(iTick);

    /// <summary>Asks every registered object to drop its transient work (a battle was left).</summary>
    public void Clear()
    {
        _fixedUpdates.ClearAll();
        _updates.ClearAll();
    }

    protected override void Update() => _updates.Walk();

    /// <summary>One physics step's walk over the fixed list; the host calls it per physics step.</summary>
    public void FixedStep() => _fixedUpdates.Walk();
}
