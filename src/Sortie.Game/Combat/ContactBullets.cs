using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat.Hits;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>The trigger kinds' test: the collider is the one of the current mecha's hit shape (by identity).</summary>
internal static class MechaContact
{
    public static FightActorBase? Of(Collider other)
    {
        if (API.CurrentMecha is not FightActorBase mecha || !mecha.Exists()) return null;
        return ReferenceEquals(other.gameObject, mecha.GetHitElement().GetColliderGo()) ? mecha : null;
    }

    public static FightActorBase? Current => API.CurrentMecha is FightActorBase m && m.Exists() ? m : null;
}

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

/// <summary>Kind 11: the player's piercing shot, hitting each enemy it touches once per life and flying on.</summary>
public class HeroPierceBullet : BulletControlBase
{
    public override HurtPolicy GetHurtPolicy() => HurtPolicy.EachTargetOnce;

    public override void TestHit() => GetTargetList();

    public IBeHitAble? GetHitEnemey(Collider other) => BeamParts.SingleColliderTarget(_enemyList, _hasHitList, other);

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isDead || _bulletData is null || GetHitEnemey(other) is not { } target) return;
        if (!HitRules.Allow(this, target, HitGathering.Trigger)) return;
        GetHurtPolicy().Remember(target, _hasHitList);
        target.BeHit(this);
    }
}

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
        t.eulerAngles = new Vector3(0, t.eulerAngles.Y, 0);
    }

    protected override void GatherTargets(bool near)
    {
        _enemyList.Clear();
        if (target is not null && target.Exists()) _enemyList.Add(target);
    }
}

/// <summary>
/// Kind 7: flies out as a normal bullet; inside its window ([start, end] plain seconds) it turns round once,
/// may hit again what it hit on the way out, and homes back on its owner faster and faster, dying there.
/// </summary>
public class HeroBoomerang : BulletControlBase
{
    public const float StartTurn = 2f;
    public const float StartSpeed = 10f;

    protected float _perFixAngles;
    public float startTime;
    public float endTime;
    public float returnSpeed;
    protected bool _hasCleanHitList;
    protected bool _turnround;

    public bool Returning => _hasCleanHitList;

    public override void SetInfo(FightActorBase? owner, SysBulletData bulletData, ShootPoint? shotPoint, GroupType groupType, float damageParam,
        int index, int id, int fallType)
    {
        base.SetInfo(owner, bulletData, shotPoint, groupType, damageParam, index, id, fallType);
        _target = GetEnemy();
        _perFixAngles = StartTurn;
        var window = bulletData.follow_time;
        startTime = window.Count > 0 ? window[0] : float.MaxValue;
        endTime = window.Count > 1 ? window[1] : float.MaxValue;
        if (window.Count < 2) DebugLog.Error($"Bullet {bulletData.unikey}: a boomerang needs follow_time [start, end]; it does not come back");
        returnSpeed = StartSpeed;
        _hasCleanHitList = false;
        _turnround = bulletData.ai_data.Count > 0 && bulletData.ai_data[0].Count > 0 && (int)bulletData.ai_data[0][0] == 1;
    }

    public override void Fly()
    {
        float elapsed = (float)(Time.timeAsDouble - _startTime);
        if (elapsed < startTime || elapsed > endTime)
        {
            base.Fly();
            return;
        }
        var t = transform;
        if (!_hasCleanHitList)
        {
            _hasCleanHitList = true;
            _hasHitList.Clear();
            if (_turnround) t.Rotate(new Vector3(0, 180, 0), Space.Self);
        }
        _target = _owner is not null && _owner.Exists() && _owner.gameObject.activeInHierarchy ? _owner : MechaContact.Current;
        if (_target is null) return;
        var aim = _target.GetHitElement().colliderTrans;
        if (aim is null || !aim.Exists()) return;
        float dt = GetDeltaTime();
        var to = aim.position - t.position;
        if (to.LengthSquared() > 0)
            t.rotation = Quaternion.Slerp(t.rotation, Rotations.LookRotation(to), MathF.Min(1f, dt * _perFixAngles));
        t.Translate(forward * (returnSpeed * dt), Space.Self);
        returnSpeed += 80f * dt;
        _perFixAngles += 40f * dt;
        var d = _target.transform.position - t.position;
        float flat = d.X * d.X + d.Z * d.Z;
        if (flat < 1f || flat < dt * returnSpeed) Dead(true, false);
    }

    public override void Dead(bool cycle, bool showDeadEffect)
    {
        if (_isDead) return;
        var point = shootPoint;
        base.Dead(cycle, showDeadEffect);
        point?.SetCD(0.3f);
    }
}
