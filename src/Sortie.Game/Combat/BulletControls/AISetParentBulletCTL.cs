using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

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
