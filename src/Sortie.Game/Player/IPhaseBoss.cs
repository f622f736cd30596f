namespace Sortie.Game.Player;

/// <summary>A boss built of parts in phases, as the HUD's bar ticks read it.</summary>
public interface IPhaseBoss
{
    /// <summary>The number of phases.</summary>
    int phase_num { get; }

    /// <summary>Maximum hit points plus maximum shield of every part of that phase.</summary>
    float PhaseMaximum(int phase);
}
