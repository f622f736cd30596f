using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>5: stays on the shoot point's owner.</summary>
public sealed class AIFollowOwnerBulletCTL : AIBulletControl
{
    public FightActorBase? _own;

    public override void SetInfo(BulletControlBase bullet, List<float> floats)
    {
        base.SetInfo(bullet, floats);
        _own = bullet.shootPoint?.Owner;
    }

    protected override void OnRelease() => _own = null;

    public override void Update()
    {
        if (_own.Exists()) _owner.transform.position = _own!.transform.position;
    }
}
