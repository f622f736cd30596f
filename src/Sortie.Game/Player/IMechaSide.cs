namespace Sortie.Game.Player;

/// <summary>What the combat code asks of the player's mecha classes.</summary>
public interface IMechaSide
{
    /// <summary>Half depth of the playfield the mecha steers in.</summary>
    float BOARD_HEIGHT { get; }

    /// <summary>Whether the actor is a mecha of the player's side.</summary>
    bool IsMechaBase(Sortie.Game.Enemies.FightActorBase actor);

    /// <summary>
    /// A copy of the mecha on a new object of that name at its model's place, scaled by its role, armed with
    /// the second weapon slot's weapon (the current one when the slot is empty); null when none can be made.
    /// </summary>
    ISeparatedMecha? Separate(Sortie.Game.Enemies.FightActorBase mecha, string objectName);
}
