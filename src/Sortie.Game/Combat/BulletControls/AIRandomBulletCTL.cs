using System.Numerics;

namespace Sortie.Game.Combat;

/// <summary>9: starts at a random spot at height 0.</summary>
public sealed class AIRandomBulletCTL : AIBulletControl
{
    public override void SetInfo(BulletControlBase bullet, List<float> floats)
    {
        base.SetInfo(bullet, floats);
        var rnd = CombatRandom.Source;
        bullet.transform.position = new Vector3(rnd.Range(floats[0], floats[1]), 0, rnd.Range(floats[2], floats[3]));
    }
}
