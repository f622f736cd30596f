namespace Sortie.Game.Enemies;

/// <summary>A hull piece kind that nothing creates (hull parts of type 9 are <see cref="BossPaoBase"/>).</summary>
public class BossBodyBase : EnemyBase
{
}
