using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>A friend mecha that only fires.</summary>
public class MechaFriend : FightActorBase
{
    protected override void Update()
    {
        base.Update();
        if (_isPause) return;
        ShootPointHandle();
    }
}
