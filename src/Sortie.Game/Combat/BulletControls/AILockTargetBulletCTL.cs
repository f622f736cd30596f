using Sortie.Framework;

namespace Sortie.Game.Combat;

/// <summary>6: faces the target's model every frame.</summary>
public sealed class AILockTargetBulletCTL : AIBulletControl
{
    public override void Update()
    {
        var target = GetEnemy();
        if (target?.Model is { } m && m.Exists()) _owner.transform.LookAt(m.transform);
    }
}
