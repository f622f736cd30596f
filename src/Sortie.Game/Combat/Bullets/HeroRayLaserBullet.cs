using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Combat.Hits;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>
/// Kind 13: a one-shot beam along a 50-unit ray to the nearest target in it (40 units without one); it
/// neither flies nor ages, and dies with its effect after its trail delay.
/// </summary>
public class HeroRayLaserBullet : BulletControlBase
{
    public const float Reach = 50f;
    public const float MissLength = 40f;

    private int _trailTimer = -1;
    private int _trailTimerLife = -1;
    private TimeEventHandler? _trailComplete;

    public override void SetInfo(FightActorBase? owner, SysBulletData bulletData, ShootPoint? shotPoint, GroupType groupType, float damageParam,
        int index, int id, int fallType)
    {
        base.SetInfo(owner, bulletData, shotPoint, groupType, damageParam, index, id, fallType);
        TestHit();
        DropTimer();
        _trailComplete ??= TrailComplete;
        _trailTimerLife = orid;
        _trailTimer = TimerManager.Instance.AddOnce(bulletData.trail_delay, _trailComplete);
    }

    /// <summary>Nothing moves or ages: the beam stands until its trail delay is over.</summary>
    protected override void Update()
    {
    }

    public void TrailComplete()
    {
        _trailTimer = -1;
        if (_trailTimerLife != orid || _isDead || !this.Exists()) return;
        Dead(true, true);
    }

    public override void Dead(bool cycle, bool showDeadEffect)
    {
        if (_isDead) return;
        DropTimer();
        base.Dead(cycle, showDeadEffect);
    }

    private void DropTimer()
    {
        if (_trailTimer != -1 && TimerManager.HasInstance) TimerManager.Instance.RemoveEvent(_trailTimer);
        _trailTimer = -1;
    }

    /// <summary>One beam, one hit: the nearest target the ray meets, whatever the hurt type.</summary>
    public override HurtPolicy GetHurtPolicy() => HurtPolicy.OneShot;

    public override void TestHit()
    {
        var t = transform;
        var hits = BeamParts.Hits;
        int n = Physics.RaycastNonAlloc(new Ray(t.position, t.forward), hits, Reach);
        GetTargetList();
        _beHitList.Clear();
        for (int i = 0; i < n; i++) CheckIsEnemy(hits[i]);
        if (_beHitList.Count == 0)
        {
            SetPosAndScale(MissLength);
            return;
        }
        var nearest = GetNearestEnemy()!;
        _isCollider = true;
        var source = nearest.GetHitElement().owner;
        var d = t.position - (source is not null && source.Exists() ? source.transform.position : t.position);
        d.Y = 0;
        SetPosAndScale(d.Length());
        nearest.BeHit(this);
    }

    /// <summary>Every candidate that owns the collider the ray met joins this frame's hits.</summary>
    public void CheckIsEnemy(RaycastHit hit)
    {
        for (int i = 0; i < _enemyList.Count; i++)
        {
            var c = _enemyList[i];
            if (c.GetHitElement().IsMyCollider(hit.collider) && HitRules.Allow(this, c, HitGathering.Ray)) _beHitList.Add(c);
        }
    }

    public IBeHitAble? GetNearestEnemy() => BeamParts.NearestByZ(_beHitList, transform.position.Z) ?? (_beHitList.Count > 0 ? _beHitList[0] : null);

    public void SetPosAndScale(float dis)
    {
        if (_trailPart.model is { } model && model.Exists()) model.transform.localScale = new Vector3(1, 1, dis);
        var t = transform;
        t.localPosition += t.forward * dis;
    }

    protected override void OnDestroy()
    {
        DropTimer();
        base.OnDestroy();
    }
}
