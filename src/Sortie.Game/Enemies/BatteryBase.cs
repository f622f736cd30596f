namespace Sortie.Game.Enemies;

/// <summary>A battery of a battery plane; it adds nothing of its own, so a type-12 battery never fires.</summary>
public class BatteryBase : EnemyBase
{
}
