using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Enemies;

/// <summary>A hull piece kind that nothing creates (hull parts of type 9 are <see cref="BossPaoBase"/>).</summary>
public class BossBodyBase : EnemyBase
{
}
