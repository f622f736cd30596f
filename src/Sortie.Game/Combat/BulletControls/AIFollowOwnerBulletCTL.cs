/*
 * Copies the owner's position onto the bullet on each Update and leaves rotation alone; SetInfo
 * caches the owner and OnRelease drops it.
 */
using Sortie.Framework;
using Sortie.Game.Enemies;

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
        // Without an existing owner, the position is left untouched.
        if (_own.Exists()) _owner.transform.position = _own!.transform.position;
    }
}
