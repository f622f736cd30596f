namespace Sortie.Game.Foundation;

/// <summary>The hero mecha flying now (<see cref="API.CurrentMecha"/>); the player's <c>MechaHero</c> implements it.</summary>
public interface IMechaHero : IBattleActor
{
    /// <summary>Switches steering on or off and ends a drag in progress.</summary>
    void EnableControl(bool value);

    /// <summary>Puts the mecha at (x, 0, z) of the position and makes that its steering target.</summary>
    void ResetTartPos(System.Numerics.Vector3 position);
}
