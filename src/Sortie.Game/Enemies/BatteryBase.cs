using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>A battery of a battery plane; it adds nothing of its own, so a type-12 battery never fires.</summary>
public class BatteryBase : EnemyBase
{
}
