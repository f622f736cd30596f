using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Combat.Hits;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>What the beam kinds share: their ray buffer and the objects they make outside the pools.</summary>
internal static class BeamParts
{
    [ThreadStatic] private static RaycastHit[]? t_hits;

    /// <summary>
    /// The ray bullets' hit buffer, nearest hit first: one per thread, since every run keeps to its
    /// own thread and runs side by side with others (a shared one let one world's ray read another's hits).
    /// </summary>
    public static RaycastHit[] Hits => t_hits ??= new RaycastHit[32];

    /// <summary>A copy of a template outside the pools, or null (logged) when the path names nothing.</summary>
    public static GameObject? Make(string? path, Vector3 at, string who)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (ResourcesManager.GetRes(path) is not GameObject template)
        {
            DebugLog.Error($"{who}: no template at \"{path}\"");
            return null;
        }
        return Objects.Instantiate(template, at, Quaternion.Identity);
    }

    /// <summary>The candidate whose hit shape's own collider is <paramref name="c"/> and that was not hit yet, or null.</summary>
    public static IBeHitAble? SingleColliderTarget(List<IBeHitAble> candidates, List<IBeHitAble> hit, Collider? c)
    {
        if (c is null) return null;
        for (int i = 0; i < candidates.Count; i++)
        {
            var t = candidates[i];
            if (ReferenceEquals(t.GetHitElement().collider, c) && !hit.Contains(t)) return t;
        }
        return null;
    }

    /// <summary>The candidate whose hit-shape collider lies nearest along z (first on ties).</summary>
    public static IBeHitAble? NearestByZ(List<IBeHitAble> list, float z)
    {
        IBeHitAble? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            var ct = list[i].GetHitElement().colliderTrans;
            if (ct is null || !ct.Exists()) continue;
            float d = MathF.Abs(ct.position.Z - z);
            if (d < bestD) { bestD = d; best = list[i]; }
        }
        return best;
    }

    public static Vector3 ShootPointPosition(ShootPoint sp, bool keepHeight)
    {
        var st = sp.transform!;
        if (keepHeight) return st.position;
        var p = API.GetFaceToCameraPos(st);
        return new Vector3(p.X, 0, p.Z);
    }
}

/// <summary>
/// Kind 1: a beam standing on its shoot point whose mesh (built 22 units long along mesh y) reaches the
/// nearest target in its shape, four times its built length when nothing is there. It fades through
/// "end" and is destroyed half a second after its death, never pooled.
/// </summary>
public class LaserBullet : BulletControlBase
{
    public const float BuiltLength = 22f;
    public const float EndDelay = 0.5f;

    protected readonly List<Mesh> _laserMesh = new();
    protected Vector3[]? _laserVector3s;
    protected Vector3[]? _farLaserVector3s;
    protected Animator? _laserAnimator;
    protected bool _isEnd;
    private readonly List<Vector3[]> _work = new();
    private bool _built;
    private bool _destroying;

    public bool IsEnd => _isEnd;
    public IReadOnlyList<Mesh> Meshes => _laserMesh;
    public GameObject? HitPointEffect => _explosionGo;

    public override void SetInfo(FightActorBase? owner, SysBulletData bulletData, ShootPoint? shotPoint, GroupType groupType, float damageParam,
        int index, int id, int fallType)
    {
        base.SetInfo(owner, bulletData, shotPoint, groupType, damageParam, index, id, fallType);
        DebugLog.Info("laser damageParam = " + damageParam.ToString(CultureInfo.InvariantCulture));
        _isEnd = false;
        if (_built) return;
        _built = true;
        _laserAnimator = gameObject.GetComponentInChildren<Animator>(true);
        foreach (var filter in gameObject.GetComponentsInChildren<MeshFilter>(true)) _laserMesh.Add(filter.mesh);
        if (_laserMesh.Count == 0) return;
        _laserVector3s = (Vector3[])_laserMesh[0].vertices.Clone();
        _farLaserVector3s = new Vector3[_laserVector3s.Length];
        for (int i = 0; i < _laserVector3s.Length; i++)
        {
            var v = _laserVector3s[i];
            _farLaserVector3s[i] = new Vector3(v.X, v.Y * 4, v.Z);
        }
        for (int i = 0; i < _laserMesh.Count; i++) _work.Add(new Vector3[_laserVector3s.Length]);
    }

    public override void Fly()
    {
        if (shootPoint?.transform is not { } st || !st.Exists()) return;
        transform.position = st.position;
        if (_bulletData!.y_not_zero) transform.rotation = st.rotation;
    }

    public override void TestHit()
    {
        if (_isEnd) return;
        HitListTest();
    }

    /// <summary>The beam stops at what it hits and does not die of it; with CONTINUE it remembers bullets too.</summary>
    public override HurtPolicy GetHurtPolicy() => HurtPolicy.OfBeam(_bulletData?.hurt_type ?? 0);

    public void HitListTest()
    {
        GatherTargets(near: true);
        if (Touch(GetHurtPolicy()) > 0)
        {
            var nearest = GetNearestEnemy()!;
            nearest.BeHit(this);
            if (!_isEnd && this.Exists()) HitHandle(nearest);
            return;
        }
        SetBeam(_farLaserVector3s, 1f);
        if (_explosionGo is { activeSelf: true } fx) fx.SetActive(false);
    }

    /// <summary>The hit of this frame nearest along z (the first on ties).</summary>
    public IBeHitAble? GetNearestEnemy() => BeamParts.NearestByZ(_beHitList, transform.position.Z) ?? (_beHitList.Count > 0 ? _beHitList[0] : null);

    public override void HitHandle(IBeHitAble beHit)
    {
        _isCollider = true;
        var target = GetTargetPos(beHit);
        var at = transform.position;
        float length = MathF.Abs(at.Z - target.Z);
        SetBeam(_laserVector3s, length / BuiltLength);
        _explosionGo ??= BeamParts.Make(_bulletData!.dead_effect, target, "LaserBullet");
        if (_explosionGo is { } fx)
        {
            // along the beam: a beam turned down the board ends below its muzzle, not above it
            fx.transform.position = at + transform.forward * length;
            if (!fx.activeSelf) fx.SetActive(true);
        }
    }

    /// <summary>Where the beam stops on a target: the near face of its collider along z.</summary>
    public Vector3 GetTargetPos(IBeHitAble target)
    {
        var element = target.GetHitElement();
        var c = element.collider ?? (element.colliders is { Length: > 0 } list ? list[0] : null);
        if (c is null || !c.Exists())
            return element.colliderTrans is { } ct && ct.Exists() ? ct.position : transform.position;
        var p = c.gameObject.transform.position;
        return new Vector3(p.X, p.Y, p.Z - c.bounds.size.Z);
    }

    private void SetBeam(Vector3[]? source, float yScale)
    {
        if (source is null) return;
        for (int m = 0; m < _laserMesh.Count; m++)
        {
            var mesh = _laserMesh[m];
            var work = _work[m];
            for (int i = 0; i < source.Length; i++)
            {
                var v = source[i];
                work[i] = new Vector3(v.X, v.Y * yScale, v.Z);
            }
            mesh.vertices = work;
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
        }
    }

    /// <summary>Fades through "end", stops hitting and goes half a second later; a repeat in between changes nothing.</summary>
    public override void Dead(bool cycle, bool showDeadEffect)
    {
        if (_laserAnimator is { } a && a.Exists() && !a.GetCurrentAnimatorStateInfo(0).IsName("end")) a.Play("end", 0, 0f);
        _isEnd = true;
        if (!_destroying)
        {
            _destroying = true;
            Objects.Destroy(gameObject, EndDelay);
        }
        DropHitPoint();
    }

    private void DropHitPoint()
    {
        if (_explosionGo is null) return;
        Objects.Destroy(_explosionGo);
        _explosionGo = null;
    }

    protected override void OnDestroy()
    {
        DropHitPoint();
        base.OnDestroy();
    }
}

/// <summary>Kind 2: a beam growing from its shoot point without limit, hurting the mecha on trigger contact.</summary>
public class LaserPierceBullet : PierceBullet
{
    protected Vector3 _preEuler;
    private bool _preEulerSeen;

    public override void Fly()
    {
        if (shootPoint?.transform is not { } st || !st.Exists()) return;
        var t = transform;
        t.position = BeamParts.ShootPointPosition(shootPoint, _bulletData!.y_not_zero);
        var e = st.eulerAngles;
        // a flag, not the zero angles, says whether the point was seen: a point at yaw 0 turns as well
        if (_preEulerSeen) t.Rotate(new Vector3(0, e.Y - _preEuler.Y, 0), Space.Self);
        _preEuler = e;
        _preEulerSeen = true;
        var s = t.localScale;
        t.localScale = new Vector3(s.X, s.Y, s.Z + _speed * 60f * Time.deltaTime);
        if (_fire?.go is { } fire && fire.Exists()) fire.transform.position = t.position;
    }

    public override void Dead(bool cycle, bool showDeadEffect)
    {
        if (_isDead) return;
        base.Dead(cycle, showDeadEffect);
        _preEuler = Vector3.Zero;
        _preEulerSeen = false;
        if (this.Exists()) transform.localScale = new Vector3(1, 1, 0);
    }
}

/// <summary>Kind 6: the player's beam, growing from its shoot point up to the far edge of the board.</summary>
public class HeroLaserBullet : BulletControlBase
{
    protected float _scale;

    public float Length => _scale;

    public override void Fly()
    {
        if (_owner is null || shootPoint?.transform is not { } st || !st.Exists()) return;
        var p = BeamParts.ShootPointPosition(shootPoint, _bulletData!.y_not_zero);
        _scale += _speed * 60f * Time.deltaTime;
        _scale = MathF.Min(_scale, ActorBase.board - p.Z);
        var t = transform;
        t.localScale = new Vector3(1, 1, _scale);
        t.position = p + new Vector3(0, 0, _scale);
    }

    public override void Dead(bool cycle, bool showDeadEffect)
    {
        if (_isDead) return;
        base.Dead(cycle, showDeadEffect);
        if (this.Exists()) transform.localScale = new Vector3(1, 1, 0);
        _scale = 0;
    }
}

/// <summary>Kind 10: a projectile hitting what a 30-unit ray ahead of it meets, each target once per life.</summary>
public class RayBullet : BulletControlBase
{
    public const float Reach = 30f;

    public override HurtPolicy GetHurtPolicy() => HurtPolicy.EachTargetOnce;

    public override void TestHit()
    {
        var t = transform;
        var hits = BeamParts.Hits;
        int n = Physics.RaycastNonAlloc(new Ray(t.position, t.forward), hits, Reach);
        GetTargetList();
        var policy = GetHurtPolicy();
        int life = orid;
        for (int i = 0; i < n && orid == life; i++)
        {
            var target = GetBeHit(hits[i]);
            if (target is null || !HitRules.Allow(this, target, HitGathering.Ray)) continue;
            policy.Remember(target, _hasHitList);
            target.BeHit(this);
        }
    }

    /// <summary>The candidate whose own collider the ray met, when it was not hit before; collider lists never match.</summary>
    public IBeHitAble? GetBeHit(RaycastHit hit) => BeamParts.SingleColliderTarget(_enemyList, _hasHitList, hit.collider);
}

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
