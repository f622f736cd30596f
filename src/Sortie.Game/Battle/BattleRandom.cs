using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Combat;

namespace Sortie.Game.Battle;

/// <summary>A deterministic generator made from one signed 32-bit seed.</summary>
public interface IBattleRandom
{
    /// <summary>start ≤ r &lt; end; start when end ≤ start.</summary>
    int Next(int start, int end);

    /// <summary>A draw in [0, 1).</summary>
    double NextDouble();
}

/// <summary>SplitMix64 over the seed: equal seeds give equal sequences; allocation-free.</summary>
public sealed class SeededBattleRandom : IBattleRandom
{
    private ulong _state;

    public SeededBattleRandom(int seed) => _state = unchecked((ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL);

    private ulong NextRaw()
    {
        ulong z = unchecked(_state += 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return z ^ (z >> 31);
    }

    public int Next(int start, int end)
    {
        if (end <= start) return start;
        ulong span = (ulong)((long)end - start);
        return (int)(start + (long)(NextRaw() % span));
    }

    public double NextDouble() => (NextRaw() >> 11) * (1.0 / (1UL << 53));
}

/// <summary>
/// Where the battle's generators come from, per run: the seeded battle generator and its derived
/// ones are made by <see cref="Make"/>; the engine's draws go through <see cref="Engine"/>. Tests put
/// recording ones in.
/// </summary>
public static class BattleRandoms
{
    private sealed class Slot
    {
        public Func<int, IBattleRandom> make = static seed => new SeededBattleRandom(seed);
    }

    public static Func<int, IBattleRandom> Make
    {
        get => Run.Current.Service<Slot>().make;
        set => Run.Current.Service<Slot>().make = value;
    }

    /// <summary>The engine's unseeded generator as the battle uses it (drop chances, random targets).</summary>
    public static IRandomSource Engine => CombatRandom.Source;
}
