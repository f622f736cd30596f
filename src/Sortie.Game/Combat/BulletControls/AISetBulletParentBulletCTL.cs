/*
 * Hangs the bullet under the first live bullet of the row in floats[3], firing one at floats[0] to
 * floats[2] when none is live. If that fails too, the parent is left alone.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>12: attaches to a live bullet of another row, making one when none is live.</summary>
public sealed class AISetBulletParentBulletCTL : AIBulletControl
{
    public override void SetInfo(BulletControlBase bullet, List<float> floats)
    {
        base.SetInfo(bullet, floats);
        uint id = (uint)floats[3];
        var parent = BulletFactory.Instance.GetBullet(id);
        // No shoot point is passed below, so the new parent keeps the given position.
        if (parent is null)
        {
            var row = DataCenter.Instance.getSysVoByID<SysBulletData>(id);
            if (row is not null)
                parent = BulletFactory.Instance.GetBullet(bullet.Owner, row, bullet.groupType, bullet.GetDamage(), null,
                    new Vector3(floats[0], floats[1], floats[2]), 0, 0, Vector3.Zero, BulletFactory.EULER_TYPE_SHOOPOINT);
        }
        if (parent is not null) bullet.transform.SetParent(parent.transform, true);
    }
}
