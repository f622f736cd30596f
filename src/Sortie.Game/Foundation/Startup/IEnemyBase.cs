namespace Sortie.Game.Foundation;

/// <summary>The boss of the running boss chapter (<see cref="API.CurrentBoss"/>); the enemies' <c>EnemyBase</c> implements it.</summary>
public interface IEnemyBase : IBattleActor
{
}
