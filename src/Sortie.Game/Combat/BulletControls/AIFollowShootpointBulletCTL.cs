using Sortie.Framework;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

/// <summary>3: rides on the shoot point; with 1 its hit shape follows it on the play plane.</summary>
public sealed class AIFollowShootpointBulletCTL : AIBulletControl
{
    public override void SetInfo(BulletControlBase bullet, List<float> floats)
    {
        base.SetInfo(bullet, floats);
        if (bullet.shootPoint?.transform is { } st && st.Exists())
        {
            bullet.transform.SetParent(st, false);
            MonsterDataExtend.Reset(bullet.transform);
        }
        bullet.InitHitElement();
        if (floats.Count > 0 && floats[0] == 1) bullet.hitElement!.SetFollowTrans(bullet.transform);
    }
}
