using Sortie.Framework;

namespace Sortie.Framework.Tests.Core;

/// <summary>What probes of one run did, in order, and one-shot actions to run inside their hooks.</summary>
public sealed class Trail
{
    public readonly List<string> lines = new();
    private readonly Dictionary<string, Action<Probe>> _actions = new();

    public static Trail Of => Run.Current.Service<Trail>();

    /// <summary>Runs <paramref name="action"/> once, inside the hook "object.Hook" (for example "a.Awake").</summary>
    public void On(string objectDotHook, Action<Probe> action) => _actions[objectDotHook] = action;

    public string[] Take()
    {
        var taken = lines.ToArray();
        lines.Clear();
        return taken;
    }

    internal void Hit(Probe probe, string hook)
    {
        string key = probe.gameObject.name + "." + hook;
        lines.Add(key);
        if (_actions.Remove(key, out var action)) action(probe);
    }
}

/// <summary>A behaviour that writes each hook into the run's <see cref="Trail"/> as "object.Hook".</summary>
public class Probe : Behaviour
{
    protected internal override void Awake() => Trail.Of.Hit(this, "Awake");
    protected internal override void OnEnable() => Trail.Of.Hit(this, "OnEnable");
    protected internal override void Start() => Trail.Of.Hit(this, "Start");
    protected internal override void Update() => Trail.Of.Hit(this, "Update");
    protected internal override void LateUpdate() => Trail.Of.Hit(this, "LateUpdate");
    protected internal override void OnDisable() => Trail.Of.Hit(this, "OnDisable");
    protected internal override void OnDestroy() => Trail.Of.Hit(this, "OnDestroy");
}
