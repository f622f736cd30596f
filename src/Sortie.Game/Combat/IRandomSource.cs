namespace Sortie.Game.Combat;

/// <summary>A source of random draws: integer ranges leave out the top, float ranges include both ends.</summary>
public interface IRandomSource
{
    int Range(int min, int maxExclusive);
    float Range(float min, float max);

    /// <summary>A uniform draw in [0, 1].</summary>
    float value { get; }
}
