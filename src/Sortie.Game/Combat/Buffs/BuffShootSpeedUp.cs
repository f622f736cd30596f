using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Combat;

public sealed class BuffShootSpeedUp : BuffRatioBase
{
    protected override void Apply(FightActorBase owner, float ratio) => owner.ShootSpeedUp(ratio);
}
