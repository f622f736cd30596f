namespace Sortie.Game.Battle;

/// <summary>The battle clock.</summary>
public interface IBattleClock
{
    /// <summary>Scaled battle seconds; stops while the battle is paused.</summary>
    float fightTime { get; }

    /// <summary>Real battle seconds; stops while the battle is paused.</summary>
    float fightUnScaleTime { get; }

    /// <summary>Slow motion: the player's side runs on unscaled time.</summary>
    bool ignoreScaleTime { get; set; }

    float timeScale { get; set; }

    /// <summary>Sets the engine's time scale to <see cref="timeScale"/>.</summary>
    void RecoverTimeScale();
}
