using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Combat.Hits;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>
/// Kind 3: hurts the player's mecha through trigger contacts with a contact effect on the mecha, and goes
/// back to the pool (no death steps, no dead effect) once its time is over or its shoot point is gone.
/// </summary>
public class FollowUnnormalBullet : BulletControlBase
{
    protected bool _isHit;
    protected bool _hasHit;

    public bool InContact => _isHit;
    public GameObject? ContactEffect => _explosionGo;

    public override void SetInfo(FightActorBase? owner, SysBulletData bulletData, ShootPoint? shotPoint, GroupType groupType, float damageParam,
        int index, int id, int fallType)
    {
        base.SetInfo(owner, bulletData, shotPoint, groupType, damageParam, index, id, fallType);
        _isHit = false;
        _hasHit = false;
    }

    /// <summary>A contact hits whatever the hurt type; with CONTINUE once per life.</summary>
    public override HurtPolicy GetHurtPolicy() => HurtPolicy.OfContact(_bulletData?.hurt_type ?? 0);

    public bool CanHit() => _isHit && GetHurtPolicy().Admits(_hasHit);

    protected override void Update()
    {
        base.Update();
        if (Time.timeScale == 0 || _isDead || _bulletData is null || _inPool || !this.Exists()) return;
        var mecha = MechaContact.Current;
        if (mecha is null) _isHit = false;
        if (CanHit() && HitRules.Allow(this, mecha!, HitGathering.Trigger))
        {
            mecha!.BeHit(this);
            _isHit = false;
            _hasHit = true;
            if (_explosionGo is { } fx && fx.Exists())
            {
                fx.transform.position = MechaPosition(mecha);
                fx.transform.LookAt(transform.position);
            }
        }
        else if (_explosionGo is { activeSelf: true } shown) shown.SetActive(false);
        if (_inPool || _isDead) return;
        if (Time.timeAsDouble - _startTime > _bulletData.last_time || shootPoint?.transform is not { } st || !st.Exists())
        {
            _explosionGo?.SetActive(false);
            ReturnQuietly();
        }
    }

    /// <summary>Straight back to the pool: the life is cleared and its sub points cancelled, nothing is shown.</summary>
    private void ReturnQuietly()
    {
        CancelSubPoints();
        CycleHandle();
    }

    private static Vector3 MechaPosition(FightActorBase mecha) => (mecha.Model ?? mecha.gameObject).transform.position;

    public override void TestHit()
    {
    }

    public override void HitHandle(IBeHitAble beHit) => _isCollider = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isDead || MechaContact.Of(other) is not { } mecha) return;
        _isHit = true;
        var at = MechaPosition(mecha);
        _explosionGo ??= BeamParts.Make(_bulletData!.dead_effect, at, "FollowUnnormalBullet");
        if (_explosionGo is null) return;
        _explosionGo.transform.position = at;
        _explosionGo.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (MechaContact.Of(other) is null) return;
        _isHit = false;
        _explosionGo?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_explosionGo is not null) Objects.Destroy(_explosionGo);
        _explosionGo = null;
        base.OnDestroy();
    }
}
