/*
 * Passes each IRandomSource draw straight to the static EngineRandom and holds no state, so
 * instances are interchangeable.
 */
using Sortie.Framework;

namespace Sortie.Game.Combat;

/// <summary>The engine's unseeded generator.</summary>
public sealed class EngineRandomSource : IRandomSource
{
    public int Range(int min, int maxExclusive) => EngineRandom.Range(min, maxExclusive);
    public float Range(float min, float max) => EngineRandom.Range(min, max);
    public float value => EngineRandom.value;
}
