/*
 * Turns a seed into a repeatable stream of 64-bit values: each draw advances the single state
 * word, so a result depends on how many draws came before it.
 */
namespace Sortie.Game.Battle;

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
        // An empty or reversed range returns start without consuming a draw, so the values that
        // follow do not shift.
        if (end <= start) return start;
        ulong span = (ulong)((long)end - start);
        return (int)(start + (long)(NextRaw() % span));
    }

    public double NextDouble() => (NextRaw() >> 11) * (1.0 / (1UL << 53));
}
