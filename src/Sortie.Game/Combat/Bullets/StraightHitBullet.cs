/*
 * Picks and faces a target when SetInfo runs, then overrides target gathering so that the
 * inherited code is offered only that actor.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>Kind 4: aimed once at one target (yaw only), and can hit nothing else.</summary>
public class StraightHitBullet : BulletControlBase
{
    public FightActorBase? target;

    public override void SetInfo(FightActorBase? owner, SysBulletData bulletData, ShootPoint? shotPoint, GroupType groupType, float damageParam,
        int index, int id, int fallType)
    {
        base.SetInfo(owner, bulletData, shotPoint, groupType, damageParam, index, id, fallType);
        target = GetEnemy();
        if (target is null) return;
        var t = transform;
        t.LookAt((target.Model ?? target.gameObject).transform.position);
        // LookAt also pitches towards a target at another height; keeping only the yaw holds the
        // bullet level.
        t.eulerAngles = new Vector3(0, t.eulerAngles.Y, 0);
    }

    protected override void GatherTargets(bool near)
    {
        _enemyList.Clear();
        // A missing or destroyed target leaves the list empty; no replacement is sought.
        if (target is not null && target.Exists()) _enemyList.Add(target);
    }
}
