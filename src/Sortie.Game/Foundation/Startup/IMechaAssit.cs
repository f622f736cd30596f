namespace Sortie.Game.Foundation;

/// <summary>The assist mecha (<see cref="API.CurrentAssitMecha"/>); the player's <c>MechaAssit</c> implements it.</summary>
public interface IMechaAssit : IBattleActor
{
}
