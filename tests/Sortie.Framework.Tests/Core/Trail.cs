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
