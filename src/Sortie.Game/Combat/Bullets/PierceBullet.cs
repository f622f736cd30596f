using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Combat.Hits;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>
/// Kind 5: hurts the player's mecha through trigger contacts and passes through: one hit per beginning
/// of contact (with CONTINUE, one per life). A mecha switch or a mecha without hit points ends the contact.
/// </summary>
public class PierceBullet : BulletControlBase
{
    protected bool _isHit;
    protected bool _hasHit;
    protected FightActorBase? _lastHitHero;

    public bool InContact => _isHit;

    public override void SetInfo(FightActorBase? owner, SysBulletData bulletData, ShootPoint? shotPoint, GroupType groupType, float damageParam,
        int index, int id, int fallType)
    {
        base.SetInfo(owner, bulletData, shotPoint, groupType, damageParam, index, id, fallType);
        _isHit = false;
        _hasHit = false;
        _lastHitHero = null;
    }

    /// <summary>A contact hits whatever the hurt type; with CONTINUE once per life.</summary>
    public override HurtPolicy GetHurtPolicy() => HurtPolicy.OfContact(_bulletData?.hurt_type ?? 0);

    public bool CanHit() => _isHit && GetHurtPolicy().Admits(_hasHit);

    protected override void Update()
    {
        base.Update();
        if (Time.timeScale == 0 || _isDead || _bulletData is null || !this.Exists()) return;
        if (_isHit)
        {
            var mecha = MechaContact.Current;
            if (mecha is null || mecha.curHP <= 0 || !ReferenceEquals(mecha, _lastHitHero)) _isHit = false;
        }
        if (!CanHit()) return;
        var target = MechaContact.Current!;
        if (!HitRules.Allow(this, target, HitGathering.Trigger)) return;
        target.BeHit(this);
        _isHit = false;
        _hasHit = true;
    }

    public override void TestHit()
    {
    }

    public override void HitHandle(IBeHitAble beHit) => _isCollider = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isDead || MechaContact.Of(other) is not { } mecha) return;
        _isHit = true;
        _lastHitHero = mecha;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (MechaContact.Of(other) is null) return;
        _isHit = false;
    }
}
