/*
 * Hangs the bullet under its shoot point once, in SetInfo; without a living shoot point transform
 * the parent stays unchanged.
 */
using Sortie.Framework;

namespace Sortie.Game.Combat;

/// <summary>11: attaches to the shoot point.</summary>
public sealed class AISetParentBulletCTL : AIBulletControl
{
    public override void SetInfo(BulletControlBase bullet, List<float> floats)
    {
        base.SetInfo(bullet, floats);
        if (bullet.shootPoint?.transform is { } st && st.Exists()) bullet.transform.SetParent(st, true);
    }
}
