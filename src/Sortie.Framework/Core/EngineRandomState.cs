namespace Sortie.Framework;

/// <summary>The run's global random generator (the battle has its own seeded one).</summary>
public sealed class EngineRandomState
{
    private Random _random;

    internal EngineRandomState(int? seed) => _random = seed is { } s ? new Random(s) : new Random();

    public void InitState(int seed) => _random = new Random(seed);

    /// <summary>An integer from min up to but not including max; min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float from min to max, both included.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        return min + (max - min) * value;
    }

    /// <summary>A float from 0 to 1, both included.</summary>
    public float value => (float)(_random.Next(0, 16777217) / 16777216.0);
}
