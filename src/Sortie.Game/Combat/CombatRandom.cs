using Sortie.Framework;

namespace Sortie.Game.Combat;

/// <summary>The generator combat draws from, per run; the engine's unless a test puts a scripted one in.</summary>
public static class CombatRandom
{
    private sealed class Slot
    {
        public IRandomSource source = new EngineRandomSource();
    }

    public static IRandomSource Source
    {
        get => Run.Current.Service<Slot>().source;
        set => Run.Current.Service<Slot>().source = value;
    }
}
