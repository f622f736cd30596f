namespace Sortie.Game.Foundation;

/// <summary>The support partner (<see cref="API.CurrentPartner"/>); the player's <c>MechaAssistPartner</c> implements it.</summary>
public interface IMechaAssistPartner : IBattleActor
{
}
