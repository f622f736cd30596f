namespace Sortie.Game.Battle;

/// <summary>A deterministic generator made from one signed 32-bit seed.</summary>
public interface IBattleRandom
{
    /// <summary>start ≤ r &lt; end; start when end ≤ start.</summary>
    int Next(int start, int end);

    /// <summary>A draw in [0, 1).</summary>
    double NextDouble();
}
