/*
 * Runs one bullet from SetInfo until its object is pooled or destroyed. Each frame Update fires
 * the sub points, flies, counts down the life, refreshes the hit shape, plays timed animations,
 * steps the controls and then looks for hits. Dead ends the life: sub points first, then the dead
 * effect and tweens, then the return to the pool, at once or after the trail delay. CycleHandle
 * calls Clear before handing the object over. Since the object is reused, work that may outlast a
 * life compares orid or a stored use number or generation.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat.Hits;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>
/// Every bullet of both sides. Set up from one <see cref="SysBulletData"/> row by the factory, it then
/// runs itself: sub shoot points, flight, life, hit shape, timed animator states, behaviour controls and
/// its own shape-based hit search; it dies with or without its effect and goes back to the pool.
/// What survives a life: the hit shape, the lists, the trail part, the animator array and the curve
/// objects; <see cref="Clear"/> resets the rest and <see cref="orid"/> names the life.
/// </summary>
public class BulletControlBase : Behaviour, IHitAble, IBeHitAble
{
    public const int HURT_TYPE_ONCE = 1;
    public const int HURT_TYPE_CONTINUE = 2;
    public const int HURT_TYPE_ALWAYS = 3;
    public const int CRIT_TYPE_FROZEN = 1;
    public const int CRIT_TYPE_SILENT = 2;
    public const int CRIT_TYPE_BOOM = 3;
    public const int CRIT_TYPE_CLEANUP = 4;

    protected readonly List<IBeHitAble> _hasHitList = new();
    protected readonly List<AnimatInfo> _animatInfo = new();
    /// <summary>
    /// Entries already played or cleared wait here, and InitAnimat refills them for a later life
    /// instead of making new ones.
    /// </summary>
    private readonly List<AnimatInfo> _spareAnimatInfo = new();
    protected Animator[]? _animator;
    protected SysBulletData? _bulletData;
    /// <summary>
    /// Null when the row has no usable direction curve; otherwise it refers to the store below,
    /// which is refilled for each life.
    /// </summary>
    protected CurveInfo? _dirCurvesData;
    private readonly CurveInfo _dirCurveStore = new();
    protected GameObject? _explosionGo;
    public GroupType groupType;
    public HitElement? hitElement;
    public int orid = -1;
    public uint bulletId;
    protected bool _isCollider;
    protected bool _isDead;
    protected Transform? _mTransform;
    protected FightActorBase? _owner;
    protected float _passTime;
    protected Vector3 _randomDir;
    protected readonly List<ShootpointInfo> _shootPoints = new();
    /// <summary>The point that fired the bullet; the point counts the bullets that hold it.</summary>
    public ShootPoint? shootPoint
    {
        get => _shotPoint;
        set
        {
            // Setting the same point again must not change its count. Clear, Discard and OnDestroy
            // set null here, which is how the bullet's hold on the point ends.
            if (ReferenceEquals(_shotPoint, value)) return;
            _shotPoint?.Let();
            value?.Hold();
            _shotPoint = value;
        }
    }

    private ShootPoint? _shotPoint;
    protected CurveInfo? _speedCurvesData;
    private readonly CurveInfo _speedCurveStore = new();
    protected double _startTime;
    protected FightActorBase? _target;
    protected int _timeId = -1;
    /// <summary>
    /// The life that started the trail timer, so that a late timer call cannot end a later life of
    /// the same object.
    /// </summary>
    private int _timerOrid = -1;
    protected TrailPart _trailPart;
    public float damage;
    public Vector3 forward = Vector3.UnitZ;
    protected int _fallType;
    /// <summary>
    /// A noted position of the owner's model for fall types 2 and 3; the zero vector means none has
    /// been noted yet.
    /// </summary>
    protected Vector3 _preShootpointPos;
    protected Vector3 _followSpeed;
    public float bulletSpeedRatio = 1f;
    protected EffectItem? _fire;
    /// <summary>
    /// The muzzle effect's use number when it was taken; ClearFire returns the effect with this
    /// number.
    /// </summary>
    private int _fireUse;
    protected int _property;
    protected float _speed;
    protected int _index;
    protected float _liveTime;
    protected readonly List<AIBulletControl> _aiList = new();
    public string URL = "";
    protected Vector3 _startEuler;
    protected bool _isCrit;
    protected readonly List<IBeHitAble> _beHitList = new();

    /// <summary>What this bullet has hit already in its life (the kinds that hit each target once).</summary>
    public IReadOnlyList<IBeHitAble> HitOnce => _hasHitList;

    /// <summary>What this bullet touched in its latest hit test.</summary>
    public IReadOnlyList<IBeHitAble> Touching => _beHitList;

    protected readonly List<IBeHitAble> _enemyList = new();
    private readonly List<(Tween tween, int generation)> _tweens = new();
    private TimeEventHandler? _cycleHandler;
    internal bool _inPool;
    // Whether the sub point, timed animation and control lists hold anything, kept beside the life's
    // other flags: most bullets have none of the three, and their frame then reads no list at all.
    private bool _hasSubPoints;
    private bool _hasAnimat;
    private bool _hasControls;
    internal int _liveSlot = -1;
    internal int _gridStamp;

    public bool IsDead => _isDead;
    public float LiveTime => _liveTime;
    public bool IsCrit => _isCrit;
    public FightActorBase? Owner => _owner;
    public IReadOnlyList<ShootpointInfo> SubShootPoints => _shootPoints;
    public IReadOnlyList<AIBulletControl> Controls => _aiList;
    public float Speed => _speed;

    protected override void Awake()
    {
        _mTransform = transform;
        // Made once per object, so starting a trail timer needs no new delegate.
        _cycleHandler = OnTrailTimer;
    }

    // ---- IHitAble / IBeHitAble ----

    public virtual float GetDamage()
    {
        // Bullets of one shoot point share its damage cooldown. With a cooldown of 0.5 and damage
        // last granted at 10.0, a call at 10.3 gets 0 and a call at 10.6 gets the full damage. The
        // call itself uses up the cooldown, so it is not a harmless read.
        var sp = shootPoint;
        if (sp is null || sp.ShootpointData.damage_cd == 0) return damage;
        double now = Time.timeAsDouble;
        if (now - sp.lastDamageTime > sp.ShootpointData.damage_cd)
        {
            sp.lastDamageTime = now;
            return damage;
        }
        return 0f;
    }

    public int GetDamageType() => _bulletData?.damage_type ?? 0;
    public string GetHitEffect() => _bulletData?.hit_effect ?? "";

    public List<uint>? GetBuffInfo()
    {
        var row = _bulletData;
        if (row is null) return null;
        // A critical bullet of the frozen or silent kind carries crit_value in place of the row's
        // ordinary buffs, not on top of them.
        return _isCrit && (row.crit_type == CRIT_TYPE_FROZEN || row.crit_type == CRIT_TYPE_SILENT) ? row.crit_value : row.buff;
    }

    public Vector3 HitPostion() => _bulletData is { hit_point_type: not 0 } ? Vector3.Zero : Trans.position;
    public FightActorBase? GetOwner() => _owner;
    public int GetProperty() => _property;

    public virtual void BeHit(IHitAble hitThing)
    {
        if (_bulletData is { } row && HurtPolicy.DiesWhenHit(row.hurt_type)) Dead(true, true);
    }

    public HitElement GetHitElement() => hitElement ??= new HitElement();

    private Transform Trans => _mTransform ??= transform;

    // ---- set-up ----

    public virtual void SetInfo(FightActorBase? owner, SysBulletData bulletData, ShootPoint? shotPoint, GroupType groupType, float damageParam,
        int index, int id, int fallType)
    {
        // The side, owner, damage and index are stored before the Init steps because those steps
        // read them. The speed ratio must be ready as well, since curve times, animation times and
        // sub point times are all scaled by it.
        this.groupType = groupType;
        _mTransform = transform;
        _startTime = Time.timeAsDouble;
        _index = index;
        _owner = owner;
        damage = damageParam;
        _bulletData = bulletData;
        orid = id;
        bulletId = bulletData.id;
        _isDead = false;
        _isCollider = false;
        // Fly multiplies the speed by seconds, so 0.1 in the row moves the bullet 6 units a second
        // at ratio 1. An empty list leaves _speed as it was, which is 0 after Clear.
        if (bulletData.speed.Count > 0) _speed = AnalyzeConfig.GetValueByInfo(bulletData.speed, _index, 1, -1) * 60f;
        shootPoint = shotPoint;
        _fallType = fallType;
        // A bullet without an owner takes the director's current colour as its property.
        _property = owner is not null ? owner.GetProperty() : (int)BattleContext.Current.Director.CurrentColorType;
        bulletSpeedRatio = groupType == GroupType.ME || bulletData.ignore_grow
            ? AffixManager.Instance.GetPercentValueByType(AffixManager.TYPE_SPEEDDOWN_BULLET)
            : BattleContext.Current.Director.bulletSpeed;
        InitCurve();
        InitDir();
        InitTail();
        InitAnimat();
        InitScale();
        InitShootpoint();
        InitHitElement();
        InitAI();
        // The crit value works as a chance: 0.25 is critical when the random draw is below 0.25. A
        // value of 0 takes no draw at all.
        _isCrit = bulletData.crit != 0 && bulletData.crit > CombatRandom.Source.value;
        // A faster bullet lives for less time, so its reach stays about the same: 6 seconds at
        // ratio 1.5 become 4. The piercing laser type keeps the row's full time.
        _liveTime = bulletData.type == BulletFactory.LASER_PIERCE ? bulletData.last_time : bulletData.last_time / bulletSpeedRatio;
        // The current mecha's muzzle effects are shown at any quality level; those of others
        // depend on the setting.
        if (!string.IsNullOrEmpty(bulletData.fire_effect) && (QualityAllowsEffects() || (owner is not null && ReferenceEquals(owner, API.CurrentMecha))))
        {
            _fire = EffectPool.Instance.GetEffect(bulletData.fire_effect, Trans.position, Trans.rotation, true, false, 0);
            _fireUse = _fire?.use ?? 0;
            if (bulletData.fire_follow && shotPoint?.transform is { } st && st.Exists() && _fire?.go is { } fgo)
                fgo.transform.SetParent(st, true);
        }
        if (!string.IsNullOrEmpty(bulletData.music))
        {
            var sound = SoundManager.Instance;
            sound.PlayClip(bulletData.music, EnumSoundType.Effect, false, sound.EffectVolumn, sound.EffectMute);
        }
    }

    /// <summary>Muzzle effects are shown at quality 2 or better.</summary>
    protected virtual bool QualityAllowsEffects() => QualityManager.Instance.IsHigher(2);

    private void InitCurve()
    {
        var row = _bulletData!;
        _speedCurvesData = null;
        _dirCurvesData = null;
        // The three parts are the curve id, the ratio and the time ratio. A shorter row, or a
        // curve that is not found, leaves the reference null, and Fly then uses the plain _speed.
        if (row.speed_curve.Count >= 3 && row.speed_curve[0].Count > 0)
        {
            _speedCurveStore.curvesData = DataCenter.Instance.GetCurevDataByID((uint)row.speed_curve[0][0]);
            // The speed ratio goes into both the curve's value and its time: at 2 the curve is run
            // through in half the time at twice the speed, which covers the same distance.
            _speedCurveStore.ratio = AnalyzeConfig.GetValueByInfo(row.speed_curve[1], _index, 1, -1) * bulletSpeedRatio;
            _speedCurveStore.timeRatio = AnalyzeConfig.GetValueByInfo(row.speed_curve[2], _index, 1, -1) * bulletSpeedRatio;
            if (_speedCurveStore.curvesData is null) DebugLog.Error($"Bullet {row.unikey}: speed curve {(uint)row.speed_curve[0][0]} is missing");
            else _speedCurvesData = _speedCurveStore;
        }
        // The five parts are the curve id, how the angle is applied, its ratio, the time ratio and
        // the time offset. The speed ratio scales only the time here, so a faster bullet makes the
        // same turns sooner.
        if (row.dir_curve.Count >= 5 && row.dir_curve[0].Count > 0 && row.dir_curve[1].Count > 0)
        {
            _dirCurveStore.curvesData = DataCenter.Instance.GetCurevDataByID((uint)row.dir_curve[0][0]);
            _dirCurveStore.type = (int)row.dir_curve[1][0];
            _dirCurveStore.ratio = AnalyzeConfig.GetValueByInfo(row.dir_curve[2], _index, 1, -1);
            _dirCurveStore.timeRatio = AnalyzeConfig.GetValueByInfo(row.dir_curve[3], _index, 1, -1) * bulletSpeedRatio;
            _dirCurveStore.timeOffset = AnalyzeConfig.GetValueByInfo(row.dir_curve[4], _index, 1, -1);
            if (_dirCurveStore.curvesData is null) DebugLog.Error($"Bullet {row.unikey}: direction curve {(uint)row.dir_curve[0][0]} is missing");
            else _dirCurvesData = _dirCurveStore;
        }
    }

    private void InitDir()
    {
        var row = _bulletData!;
        // A turning rate in degrees per second, drawn once per life; Fly applies it on every step.
        if (row.dir_speed.Count > 0) _randomDir = new Vector3(0, AnalyzeConfig.GetValueByInfo(row.dir_speed, 0, 1, -1), 0);
        if (row.random_dir.Count > 0) Trans.Rotate(new Vector3(0, AnalyzeConfig.GetValueByInfo(row.random_dir, 0, 1, -1), 0), Space.Self);
        if (row.random_child)
        {
            var rnd = CombatRandom.Source;
            for (int i = 0; i < Trans.childCount; i++)
                Trans.GetChild(i).Rotate(new Vector3(0, 0, rnd.Range(0f, 360f)), Space.Self);
        }
        // Read after the random turn above, because a type 2 direction curve adds its angle to
        // this heading.
        _startEuler = Trans.eulerAngles;
    }

    private void InitTail()
    {
        if (_bulletData!.trail_delay == 0) return;
        // The two children are looked up until found and then kept across lives. The model has to
        // be shown again because Dead hides it while the trail lingers.
        _trailPart.model ??= Trans.Find("model")?.gameObject;
        _trailPart.trail ??= Trans.Find("trail")?.gameObject;
        _trailPart.model?.SetActive(true);
    }

    private void InitAnimat()
    {
        var info = _bulletData!.animat_info;
        if (info.Count == 0) return;
        _animator ??= gameObject.GetComponentsInChildren<Animator>(true).ToArray();
        // The list holds pairs of time and state name, and an unpaired last entry is not read. At
        // ratio 2 the pair "3", "open" becomes the state open at 1.5 seconds.
        for (int k = 0; k < info.Count / 2; k++)
        {
            if (!float.TryParse(info[2 * k], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float at))
            {
                DebugLog.Error($"Bullet {_bulletData.unikey}: animat_info time \"{info[2 * k]}\" is not a number; skipped");
                continue;
            }
            var a = _spareAnimatInfo.Count > 0 ? Pop(_spareAnimatInfo) : new AnimatInfo();
            a.time = at / bulletSpeedRatio;
            a.animatName = info[2 * k + 1];
            _animatInfo.Add(a);
        }
        _hasAnimat = _animatInfo.Count > 0;
        // Run at once so that an entry due at time 0 starts during set-up and not a frame later.
        UpdateAnimator();
    }

    private static AnimatInfo Pop(List<AnimatInfo> list)
    {
        var a = list[^1];
        list.RemoveAt(list.Count - 1);
        return a;
    }

    private void InitScale()
    {
        var row = _bulletData!;
        // The object then keeps whatever scale it already has.
        if (row.ignore_scale) return;
        float s = row.random_scale.Count > 0 ? AnalyzeConfig.GetValueByInfo(row.random_scale, 0, 1, -1) : 1f;
        float factor = groupType == GroupType.ME ? 1f : AffixManager.Instance.GetPercentValueByType(AffixManager.TYPE_INCREASE_BULLET);
        Trans.localScale = Vector3.One * s * factor;
    }

    protected void InitShootpoint()
    {
        // Points left on the list are cancelled without firing before the new ones are made.
        CancelSubPoints();
        var row = _bulletData!;
        var list = row.shoot_point;
        // From difficulty 2 on, an owner that is not a fighter uses the row's second list,
        // provided that list has entries.
        if (_owner is not null && _owner.GetVo() is { actorType: not ActorType.Fighter } && AffixManager.SelectDiff >= 2 && row.shoot_point_diff1.Count > 0)
            list = row.shoot_point_diff1;
        if (list.Count == 0) return;
        foreach (var entry in list)
        {
            if (entry.Count < 3)
            {
                DebugLog.Error($"Bullet {row.unikey}: a shoot_point entry needs [seconds, type, id]; skipped");
                continue;
            }
            var spRow = DataCenter.Instance.getSysVoByID<SysShootpointData>((uint)entry[2]);
            if (spRow is null) continue;
            float d;
            // A sub point whose row has no damage of its own passes on this bullet's damage.
            // Otherwise the row's figure counts, and for a mecha hero it is multiplied by the
            // power-up value and read from damage_boss during a boss fight.
            if (spRow.damage != 0)
                d = _owner is IMechaHero ? (BattleContext.Current.Director.fightingBoss ? spRow.damage_boss : spRow.damage) * BattleContext.Current.Model.GetPowerUpValue() : spRow.damage;
            else d = damage;
            var sp = new ShootPoint(Trans, spRow, groupType, _owner, d, AnalyzeConfig.GetValueByInfo(spRow.init_cd, 0, 1, -1), true, 0);
            // The time says when the point stops, not when it starts: 3 at ratio 1.5 lets it work
            // for the first 2 seconds.
            _shootPoints.Add(new ShootpointInfo { shootPoint = sp, type = (int)entry[1], time = entry[0] / bulletSpeedRatio });
        }
        _hasSubPoints = _shootPoints.Count > 0;
    }

    public void InitHitElement()
    {
        hitElement ??= new HitElement();
        hitElement.Init(gameObject, groupType, ElementType.BULLET);
        // The player's shots also gather and test their targets every frame.
        if (groupType == GroupType.ENEMY) SetUpdateReads(hitElement, hitElement.collider);
        else SetUpdateReads(hitElement, hitElement.collider, _enemyList, _beHitList);
    }

    private void InitAI()
    {
        ReleaseControls();
        var row = _bulletData!;
        for (int i = 0; i < row.ai_type.Count; i++)
        {
            // Types and data are paired by position; a type beyond the end of ai_data gets null as
            // its parameter.
            var param = i < row.ai_data.Count ? row.ai_data[i] : null;
            var ai = AIBulletControl.CreateAI(this, row.ai_type[i], param);
            if (ai is not null) _aiList.Add(ai);
        }
        _hasControls = _aiList.Count > 0;
    }

    private void ReleaseControls()
    {
        // Each control is handed back through Release before the list forgets it, both at the end
        // of a life and before new controls are made.
        foreach (var ai in _aiList) AIBulletControl.Release(ai);
        _aiList.Clear();
        _hasControls = false;
    }

    // ---- per frame ----

    public float GetDeltaTime() => DeltaTime(Run.Current.time);

    // The run's clock is looked up once a step: thousands of bullets each asked the thread for the
    // current run at every reading of the time.
    private float DeltaTime(TimeState clock) => _owner is IMechaHero && BattleContext.Current.Clock.ignoreScaleTime ? clock.unscaledDeltaTime : clock.deltaTime;

    protected override void Update()
    {
        var clock = Run.Current.time;
        // A stopped clock halts the whole step, so a paused bullet neither ages nor hits, even
        // when its owner runs on unscaled time.
        if (clock.timeScale == 0 || _isDead || _bulletData is null) return;
        if (_hasSubPoints)
        {
            // Comes before the age check below, so a bullet whose life has just been set to 0
            // still gets one round of its sub points.
            ShootPointHandle();
            if (_isDead) return;
        }
        Fly();
        _liveTime -= DeltaTime(clock);
        var row = _bulletData;
        // Age and leaving the view both end the bullet without its dead effect; only age shows the
        // row's away_effect.
        bool old = _liveTime <= 0;
        if ((!row.always_exist && ActorBase.isNotInViewStatic(Trans.position)) || old)
        {
            if (old && !string.IsNullOrEmpty(row.away_effect))
                EffectPool.Instance.GetEffect(row.away_effect, Trans.position, Trans.rotation, true, false, 0);
            Dead(true, false);
            return;
        }
        // Refreshed after the flight so that the hit test below works with this frame's position.
        hitElement?.Update();
        if (_hasAnimat) UpdateAnimator();
        if (_hasControls)
            for (int i = 0; i < _aiList.Count; i++) _aiList[i].Update();
        TestHit();
    }

    private void ShootPointHandle()
    {
        if (_shootPoints.Count == 0) return;
        float elapsed = (float)(Time.timeAsDouble - _startTime);
        for (int i = 0; i < _shootPoints.Count; i++)
        {
            var info = _shootPoints[i];
            // A point is skipped once its time is over. It stays on the list, because
            // ShootPointDead may still have to fire it when the bullet dies.
            if (elapsed >= info.time || info.shootPoint is null) continue;
            if (info.shootPoint.Update() && !string.IsNullOrEmpty(_bulletData!.shoot_animat) && _animator is { Length: > 0 } anims)
                anims[0].Play(_bulletData.shoot_animat, 0, 0f);
        }
    }

    protected void UpdateAnimator()
    {
        if (_animatInfo.Count == 0) return;
        float elapsed = (float)(Time.timeAsDouble - _startTime);
        for (int i = 0; i < _animatInfo.Count; i++)
        {
            var a = _animatInfo[i];
            if (a.time > elapsed) continue;
            if (_animator is { Length: > 0 } anims) anims[0].Play(a.animatName, 0, 0f);
            _animatInfo.RemoveAt(i);
            _spareAnimatInfo.Add(a);
            _hasAnimat = _animatInfo.Count > 0;
            // One entry per call, which also keeps the loop clear of the list it has just changed.
            // Two entries due at the same time play on successive frames.
            return;
        }
    }

    public virtual void Fly()
    {
        var clock = Run.Current.time;
        if (clock.timeScale == 0) return;
        float dt = DeltaTime(clock);
        _passTime += dt;
        var row = _bulletData!;
        var t = Trans;
        // A turning rate in the row takes precedence over a direction curve; the two are never
        // combined.
        if (row.dir_speed.Count > 0)
            t.Rotate(_randomDir * dt * bulletSpeedRatio, Space.Self);
        else if (_dirCurvesData is { curvesData: { } dc } d)
        {
            float angle = CurveCache.Of(dc).Evaluate(_passTime * d.timeRatio + d.timeOffset) * d.ratio;
            // With a curve angle of 10 and a starting heading of 90, type 0 sets the heading to 10
            // and type 2 to 100. The remaining types turn the bullet by a further 10 on each step.
            if (d.type == 0) t.eulerAngles = new Vector3(0, angle, 0);
            else if (d.type == 2) t.eulerAngles = _startEuler + new Vector3(0, angle, 0);
            else t.Rotate(new Vector3(0, angle, 0), Space.Self);
        }
        Vector3 step = Vector3.Zero;
        // A speed curve replaces _speed. The step is taken in the bullet's own space, so it
        // follows the turn made just above.
        if (_speedCurvesData is { curvesData: { } sc } s)
            step = forward * (CurveCache.Of(sc).Evaluate(_passTime * s.timeRatio) * dt * s.ratio);
        else if (_speed != 0)
            step = forward * (_speed * dt * bulletSpeedRatio);
        if (step != Vector3.Zero) t.Translate(step, Space.Self);
        // The fall movement uses scaled time even if the bullet itself flies on unscaled time.
        float fdt = clock.deltaTime;
        switch (_fallType)
        {
            case 1:
                t.position += BattleContext.Current.Director.DropSpeed * fdt;
                break;
            case 2:
                // Takes the owner's velocity once and keeps it. If the model moved 0.2 in a frame
                // of 0.1 seconds, the bullet drifts at 2 a second from then on, whatever the owner
                // does. While the owner stands still the result is zero, so the measurement is
                // tried again on the next frame.
                if (_owner?.Model is { } m2)
                {
                    var p = m2.transform.position;
                    if (_followSpeed == Vector3.Zero)
                    {
                        if (_preShootpointPos == Vector3.Zero) _preShootpointPos = p;
                        else if (fdt > 0) _followSpeed = (p - _preShootpointPos) / fdt;
                    }
                    if (_followSpeed != Vector3.Zero) t.position += _followSpeed * fdt;
                }
                break;
            case 3:
                // Copies the owner's movement frame by frame, unlike case 2. The first frame only
                // notes the position, as there is nothing yet to compare it with.
                if (_owner?.Model is { } m3)
                {
                    var p = m3.transform.position;
                    if (_preShootpointPos != Vector3.Zero) t.position += p - _preShootpointPos;
                    _preShootpointPos = p;
                }
                break;
        }
    }

    // ---- hits ----

    public virtual void TestHit()
    {
        if (_isDead || hitElement is null || !hitElement.CanCollider()) return;
        HitTest();
    }

    public bool IsHit(IBeHitAble target) => hitElement is not null && HitLogic.IsHit(hitElement, target.GetHitElement());

    /// <summary>How this bullet's hurt type decides whom it hits again and whether a hit ends it.</summary>
    public virtual HurtPolicy GetHurtPolicy()
    {
        // A bullet without a row counts as hurt type 0.
        int hurt = _bulletData?.hurt_type ?? 0;
        return groupType == GroupType.ENEMY ? HurtPolicy.OfEnemyShot(hurt) : HurtPolicy.OfShot(hurt);
    }

    protected void HitTest()
    {
        if (groupType == GroupType.ENEMY)
        {
            // An enemy bullet has just one possible target, the current mecha, so it is tested
            // directly without filling the candidate or hit lists.
            if (API.CurrentMecha is FightActorBase mecha && mecha.Exists() && mecha.Model is { activeInHierarchy: true } && IsHit(mecha)
                && HitRules.Allow(this, mecha, HitGathering.Polling))
            {
                mecha.BeHit(this);
                HitHandle(mecha);
            }
            return;
        }
        GatherTargets(near: true);
        if (Touch(GetHurtPolicy()) == 0) return;
        // BeHit may end this bullet and its object may start another life, so the life is noted
        // first. HitHandle must not run on a bullet with a different orid.
        int life = orid;
        for (int i = 0; i < _beHitList.Count; i++) _beHitList[i].BeHit(this);
        // However many targets were struck, HitHandle runs once, with the first of them, so a
        // bullet that dies on a hit still reaches everything it touched in this frame.
        if (orid == life && !_isDead) HitHandle(_beHitList[0]);
        else if (orid == life) _isCollider = true;
    }

    /// <summary>
    /// Fills <see cref="_beHitList"/> with this frame's hits among the gathered candidates, in their order:
    /// those the policy admits, whose shape this bullet's overlaps and that no hit rule prevents; the
    /// policy remembers them. Nothing is hit yet.
    /// </summary>
    protected int Touch(in HurtPolicy policy)
    {
        _beHitList.Clear();
        if (!policy.hits) return 0;
        for (int i = 0; i < _enemyList.Count; i++)
        {
            var c = _enemyList[i];
            // The tests run in order and stop at the first failure, so the hit rules are asked
            // only about targets that the policy admits and the shape overlaps.
            if (!policy.Admits(c, _hasHitList) || !IsHit(c) || !HitRules.Allow(this, c, HitGathering.Polling)) continue;
            _beHitList.Add(c);
            policy.Remember(c, _hasHitList);
        }
        return _beHitList.Count;
    }

    public virtual void HitHandle(IBeHitAble beHit)
    {
        _isCollider = true;
        if (GetHurtPolicy().diesOnHit) Dead(true, true);
    }

    /// <summary>Fills <see cref="_enemyList"/> with every candidate of the frame, wherever it is (the rays and contacts match theirs in it).</summary>
    public virtual void GetTargetList() => GatherTargets(near: false);

    /// <summary>
    /// Fills <see cref="_enemyList"/> with the frame's candidates by the row's <c>damage_type</c>. With
    /// <paramref name="near"/> only the enemies near this bullet's shape are taken (the field's broad
    /// phase): the shape search needs no others.
    /// </summary>
    protected virtual void GatherTargets(bool near)
    {
        _enemyList.Clear();
        int dt = _bulletData!.damage_type;
        // Damage type 5 seeks bullets only, type 6 bullets and enemies, and the others enemies. A
        // bullet of group ALL adds the mecha too, except with types 5 and 6, which return earlier.
        // An enemy bullet goes straight to the mecha.
        if (groupType != GroupType.ENEMY)
        {
            if (dt == 5) { AddBullet(); return; }
            if (dt == 6) { AddBullet(); AddEnemy(near); return; }
            AddEnemy(near);
            if (groupType != GroupType.ALL) return;
        }
        if (API.CurrentMecha is FightActorBase mecha && mecha.Exists()) _enemyList.Add(mecha);
    }

    /// <summary>The live bullets this one could hit: not of the player's side, armed, alive; in list order.</summary>
    protected void AddBullet() => BulletFactory.Instance.CollectHuntable(this, _enemyList);

    /// <summary>The enemies inside the border that can be hit, in field order; near this bullet's shape only, when asked.</summary>
    protected void AddEnemy(bool near = false)
    {
        var enemies = BattleContext.Current.Actors.GetEnemyList();
        // The lists take their size once, as below: a shot's candidates and hits vary from frame to
        // frame, and growing to each new peak allocated in the middle of a battle. Touching more than
        // 32 enemies at once is a beam's rare case.
        if (_enemyList.Capacity < _enemyList.Count + enemies.Count) _enemyList.Capacity = _enemyList.Count + enemies.Count;
        int touching = Math.Min(enemies.Count, 32);
        if (_beHitList.Capacity < touching) _beHitList.Capacity = touching;
        if (near && hitElement is { } shape)
        {
            EnemyGrid.Instance.Collect(shape, enemies, _enemyList);
            return;
        }
        // A pooled object may come back as a shot after lives as an enemy bullet: its list takes the
        // field's size at once rather than growing through every size on the way. The enemies are
        // written through the list's span, which skips the type check of each store into the list.
        int start = _enemyList.Count;
        // The count is raised first so that the span covers a place for each enemy, and cut back
        // afterwards. With 2 entries present and 7 of 10 enemies accepted, it goes to 12 and then
        // to 9. Nothing may resize the list while the span is in use.
        CollectionsMarshal.SetCount(_enemyList, start + enemies.Count);
        var into = CollectionsMarshal.AsSpan(_enemyList);
        int n = start, count = enemies.Count;
        for (int i = 0; i < count; i++)
        {
            var e = enemies[i];
            if (e.Exists() && e.isInBorder && e.CanBeHit()) into[n++] = e;
        }
        CollectionsMarshal.SetCount(_enemyList, n);
    }

    public FightActorBase? GetEnemy()
    {
        // A bullet that is not the player's can only seek the mecha and gets null while the mecha
        // is hiding or gone, so callers have to expect null.
        if (groupType != GroupType.ME)
            return API.CurrentMecha is FightActorBase m && m.Exists() && !m.IsHiding() ? m : null;
        return _bulletData!.damage_type != 0 ? BattleContext.Current.Actors.GetShieldEnemy(Trans, 9999) : BattleContext.Current.Actors.GetNearestEnemy(Trans);
    }

    // ---- death ----

    public virtual void Dead(bool cycle, bool showDeadEffect)
    {
        // Keeps a second cause of death in the same frame from firing the sub points or showing
        // the effect again.
        if (_isDead) return;
        _isDead = true;
        // Sub points and the dead effect come first because they use the bullet's row and place,
        // and the steps below give the object away.
        ShootPointDead(showDeadEffect);
        ShowDeadEffect(showDeadEffect);
        KillTweens();
        // Without cycling, the object leaves the factory's list and is destroyed, so it never
        // reaches the pool.
        if (!cycle)
        {
            BulletFactory.Instance.RemoveBullet(this);
            Objects.Destroy(gameObject);
            return;
        }
        var row = _bulletData;
        if (row is null || row.trail_delay == 0)
        {
            CycleHandle();
            return;
        }
        // Only the model disappears now. The object stays dead in the scene with its trail until
        // the timer runs CycleHandle.
        _trailPart.model?.SetActive(false);
        bool ignore = _owner is IMechaHero && BattleContext.Current.Clock.ignoreScaleTime;
        _timerOrid = orid;
        _timeId = TimerManager.Instance.AddEvent(row.trail_delay, 0, 1, _cycleHandler!, ignore);
    }

    private void OnTrailTimer()
    {
        _timeId = -1;
        // Ignores a timer from an earlier life, and an object that is alive again or already in
        // the pool.
        if (_timerOrid != orid || !_isDead || _inPool) return;
        CycleHandle();
    }

    public void ShootPointDead(bool isHitDead)
    {
        for (int i = 0; i < _shootPoints.Count; i++)
        {
            var info = _shootPoints[i];
            if (info.shootPoint is null) continue;
            // Type 1 points fire their skill only when the death shows its effect, as after a hit;
            // type 2 points fire on any death that comes through here. The rest are just
            // cancelled.
            if ((info.type == 1 && isHitDead) || info.type == 2) info.shootPoint.SkillHandleImmediately();
            info.shootPoint.Cancel();
        }
        _shootPoints.Clear();
        _hasSubPoints = false;
    }

    protected void CancelSubPoints()
    {
        foreach (var info in _shootPoints) info.shootPoint?.Cancel();
        _shootPoints.Clear();
        _hasSubPoints = false;
    }

    protected void ShowDeadEffect(bool show)
    {
        if (!show || _bulletData is null) return;
        if (!string.IsNullOrEmpty(_bulletData.dead_effect))
            EffectPool.Instance.GetEffect(_bulletData.dead_effect, Trans.position, Trans.rotation, true, false, 0);
        if (!string.IsNullOrEmpty(_bulletData.hit_music_id)) SoundManager.Instance.PlayEffectAudio(_bulletData.hit_music_id, false);
    }

    public void ClearFire()
    {
        // Clearing _fire after the return keeps a second call from giving the same effect back
        // twice.
        if (_bulletData is null || string.IsNullOrEmpty(_bulletData.fire_effect) || _fire is null) return;
        EffectPool.Instance.Cycle(_fire, _fireUse);
        _fire = null;
    }

    /// <summary>The rain skill's end: every sub point fires on the next frame, then the bullet dies of age.</summary>
    public void ClearShootpointCD()
    {
        _liveTime = 0;
        for (int i = 0; i < _shootPoints.Count; i++)
        {
            var info = _shootPoints[i];
            // ShootPointHandle skips a point whose time is over, so the time is pushed back by
            // last_time. With no cooldown left, the point can fire in the next Update, which runs
            // the sub points before it checks the age.
            info.time += _bulletData!.last_time;
            info.shootPoint?.SetCD(0);
        }
    }

    public List<IBeHitAble> GetHitList() => _hasHitList;
    public SysBulletData? GetBulletData() => _bulletData;
    public virtual bool HasAIType(int type) => false;

    /// <summary>
    /// A tween that moves this bullet in its current life; killed when the life ends. It is made
    /// recyclable: the bullet tells it from a later tween by its generation.
    /// </summary>
    public void KeepTween(Tween tween)
    {
        tween.SetRecyclable();
        // Drops entries whose tween has ended or now serves someone else. Going backwards keeps
        // the removals from skipping an entry.
        for (int i = _tweens.Count - 1; i >= 0; i--)
            if (_tweens[i].tween.generation != _tweens[i].generation || !_tweens[i].tween.IsActive()) _tweens.RemoveAt(i);
        _tweens.Add((tween, tween.generation));
    }

    private void KillTweens()
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var (tween, generation) = _tweens[i];
            // A recycled tween has a new generation and belongs to other work by now, so it must
            // not be killed.
            if (tween.generation == generation && tween.IsActive()) tween.Kill();
        }
        _tweens.Clear();
    }

    public void CycleHandle()
    {
        // The state is cleared before the factory receives the object, so the pool holds no owner,
        // shoot point or controls through it.
        Clear();
        BulletFactory.Instance.Cycle(this);
    }

    public void Clear()
    {
        _passTime = 0;
        _speed = 0;
        _isDead = false;
        _speedCurvesData = null;
        _dirCurvesData = null;
        // Zero means not yet measured to Fly. A leftover position would make the next life jump by
        // the distance between two unrelated places.
        _preShootpointPos = Vector3.Zero;
        _followSpeed = Vector3.Zero;
        _hasHitList.Clear();
        // Entries that never played go back to the spares too, or the next life would have to make
        // new ones.
        foreach (var a in _animatInfo) _spareAnimatInfo.Add(a);
        _animatInfo.Clear();
        _hasAnimat = false;
        KillTweens();
        ReleaseControls();
        if (_timeId != -1)
        {
            TimerManager.Instance.RemoveEvent(_timeId);
            _timeId = -1;
        }
        _owner = null;
        // Goes through the setter, which lets the point count this bullet out.
        shootPoint = null;
        _target = null;
    }

    /// <summary>Ends the life for good before a destroy: no sub point fires, no timer or tween goes on.</summary>
    internal void Discard()
    {
        _isDead = true;
        // Asks for the manager first, since it may be gone already when objects are destroyed.
        if (_timeId != -1 && TimerManager.HasInstance) TimerManager.Instance.RemoveEvent(_timeId);
        _timeId = -1;
        CancelSubPoints();
        KillTweens();
        shootPoint = null;
        BulletFactory.Instance.RemoveBullet(this);
    }

    protected override void OnDestroy()
    {
        // May follow Discard without doing anything twice: the timer id is -1, the lists are empty
        // and the setter ignores a second null.
        if (_timeId != -1 && TimerManager.HasInstance) TimerManager.Instance.RemoveEvent(_timeId);
        _timeId = -1;
        CancelSubPoints();
        KillTweens();
        shootPoint = null;
        if (BulletFactory.HasInstance) BulletFactory.Instance.Forget(this);
    }
}
