using Sortie.Framework;

namespace Sortie.Game.Combat;

/// <summary>A source of random draws: integer ranges leave out the top, float ranges include both ends.</summary>
public interface IRandomSource
{
    int Range(int min, int maxExclusive);
    float Range(float min, float max);

    /// <summary>A uniform draw in [0, 1].</summary>
    float value { get; }
}

/// <summary>The engine's unseeded generator.</summary>
public sealed class EngineRandomSource : IRandomSource
{
    public int Range(int min, int maxExclusive) => EngineRandom.Range(min, maxExclusive);
    public float Range(float min, float max) => EngineRandom.Range(min, max);
    public float value => EngineRandom.value;
}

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
