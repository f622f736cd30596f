using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Combat.Hits;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Enemies;

/// <summary>
/// The base of every enemy-side actor: bound to its monster row, renewed each time it enters play,
/// hurt by the player's hits (element, monster type, damage type, shield), hurting the player's mecha
/// by contact, and leaving play through its death sequence (see EnemyBase.Death.cs).
/// </summary>
/// <remarks>
/// Every life has a number (<see cref="Life"/>), moved on by <see cref="ReNew"/> and by leaving play
/// for the pool or for good. Work that runs later (timers, tweens not kept in a field, references kept
/// by others) takes the number with it and does nothing once it changed, so a pooled and reused enemy
/// never receives what was meant for its previous life.
/// </remarks>
public partial class EnemyBase : FightActorBase, IHitAble, IEnemyBase
{
    public const uint STATE_NONE = 0;
    public const uint STATE_ATTACK = 1;
    public const uint STATE_BEHIT = 2;
    public const uint STATE_HIT = 4;
    public const uint STATE_PAUSE = 8;
    public const uint STATE_DEAD = 16;
    public const uint STATE_ATTACK_HIT_BEHIT = 7;
    public const uint STATE_HIT_BEHIT = 6;
    public const string PROPERTY_NAME = "_EmissionColor";

    public const float HIT_FLASH_TIME = 0.1f;
    public const float ANIMATOR_EASE_TIME = 0.5f;
    public const float CONTACT_COOLDOWN = 1f;

    protected Animator? _animator;
    protected IBloodBar? _blood;
    protected Vector3 _bloodOffset;
    protected Transform? _bloodPoint;
    protected EffectItem? _deadKeepEffect;
    protected double _pauseTime = -1;
    protected double _startTime;
    protected float _hitCD;
    public uint groupID;
    public MonsterVo? monsterVo;
    protected uint status;
    public bool hasHit;

    /// <summary>The monster-type factor as it stood at set-up; hits read the live one (<see cref="MonsterTypeDamageRatio"/>).</summary>
    protected float _monsterTypeDamageRatio = 1f;

    protected Tween? _hitTween;
    protected List<ShakeInfo>? _shakeInfos;
    protected float _shakeTime;
    public Collider? Collider;
    protected float _preSpeed = 1f;

    private uint _ratioType;
    private uint _ratioSubType;
    private int _life;
    private bool _deadHandled;
    private bool _animHeld;
    private Tween? _speedTween;
    private Animator? _speedAnimator;
    private readonly List<int> _timerIds = new();
    // Shoot points of earlier lives, cancelled when their life ended; one that no bullet still holds
    // is bound again to a later life instead of a new one.
    private readonly List<ShootPoint> _retiredPoints = new();
    private const int MaxRetiredPoints = 16;
    // Death effects hung on the model, with their take: those still there when the life ends for the
    // pool (or for good) go back to the effect pool, so a later life does not wear them.
    private readonly List<(EffectItem item, int use)> _modelEffects = new();
    // The hit flash's callbacks, made with the enemy object (which the factory reuses life after
    // life), not at its first hit in the fight.
    private readonly Action _hitComplete;
    private readonly Action _flashInKilled;
    private readonly Action _flashBackKilled;
    private int _hitPhase;
    private Func<float>? _speedGetter;
    private Action<float>? _speedSetter;

    protected EnemyBase()
    {
        _hitComplete = HitComplete;
        _flashInKilled = () => { if (_hitPhase == 1) { _hitTween = null; _hitPhase = 0; } };
        _flashBackKilled = () => { if (_hitPhase == 2) { _hitTween = null; _hitPhase = 0; } };
    }

    public uint Status => status;
    public SysMonsterData Row => monsterVo!.sysMonsterData!;
    public List<ShootPoint> Shootpoints => _shootpoints;
    public GameObject? GetModel() => _model;

    /// <summary>The model's animator (set at renewal by enemies that have one).</summary>
    public Animator? ModelAnimator => _animator;

    /// <summary>The number of the current life.</summary>
    public int Life => _life;

    /// <summary>True while the life <paramref name="life"/> is still the current one and the enemy exists.</summary>
    public bool IsLife(int life) => life == _life && this.Exists();

    /// <summary>This life already went through its death by damage.</summary>
    public bool IsDeadInLife => _deadHandled;

    public Tween? HitTween => _hitTween;
    public double StartTime => _startTime;
    public IBloodBar? Blood => _blood;
    public IReadOnlyList<ShakeInfo>? ShakeInfos => _shakeInfos;
    public EffectItem? DeadKeepEffect => _deadKeepEffect;

    protected static BattleContext Battle => BattleContext.Current;

    // ---- set-up and renewal -------------------------------------------------------------------

    public override void SetInfo(ActorBaseVo vo)
    {
        monsterVo = vo as MonsterVo;
        base.SetInfo(vo);
        var row = monsterVo?.sysMonsterData;
        if (row is null)
        {
            DebugLog.Error($"{GetType().Name}: set up without a monster row");
            return;
        }
        if (row.face_camera && _model is not null) _hitElement!.SetFollowTrans(_model.transform);
        _ratioType = row.type;
        _ratioSubType = row.sub_type;
        _monsterTypeDamageRatio = MonsterTypeDamageRatio();
        Collider = _hitElement?.collider;
        if (_modelParent is not null) _modelParent.name = "enemy_ani";
        if (row.color_path.Count > 0) InitMeshMaterial(row.color_path[0]);
    }

    /// <summary>The damage factor of the enemy's monster type (fixed at set-up) from the battle-time state as it is now.</summary>
    public float MonsterTypeDamageRatio()
    {
        switch (_ratioType)
        {
            case MonsterType.Meteorolite: return BattleContext.Current.Model.meteoroliteRatio;
            case MonsterType.Boss:
            case MonsterType.BossPaoPart:
            case MonsterType.BossBody: return BattleContext.Current.Model.bossRatio;
            case MonsterType.AIControl: return _ratioSubType == 4 ? BattleContext.Current.Model.bossRatio : 1f;
            default: return 1f;
        }
    }

    public virtual void ReNew()
    {
        _life++;
        _deadHandled = false;
        _pauseTime = -1;
        _shakeInfos = null;
        if (_deadKeepEffect?.go is { } keep) keep.SetActive(false);
        var vo = monsterVo!;
        var row = Row;
        vo.extraNum = 0;
        hasHit = false;
        _startTime = Time.timeAsDouble;
        var battle = Battle.Director;
        curHP = maxHP = (float)row.hp * (battle.extra_live + 1f) * AffixManager.Instance.GetPercentValueByType(AffixManager.TYPE_ADD_HP);
        shield = 0;
        foreach (var sp in _shootpoints) sp.ReNew();
        if (vo.bornPos != Vector3.Zero) Trans.position = vo.bornPos;
        _blood?.SetActive(true);
        if (_modelParent is not null) MonsterDataExtend.Reset(_modelParent.transform);
        if (!string.IsNullOrEmpty(row.born_invincible_effect))
            EffectPool.Instance.GetEffect(row.born_invincible_effect, Trans.position, Trans.rotation, true, false, 0);
        SetStatus(row.init_status);
        InitColor();
        InitBuff();
        InitShootpoint();
        InitBlood();
    }

    public void InitColor()
    {
        var row = Row;
        if (row.color.Count == 0) return;
        var vo = monsterVo!;
        vo.property = (int)BattleContext.Current.Director.CurrentColorType;
        if (vo.property < 0 || vo.property >= row.color.Count)
        {
            DebugLog.Error($"monster {vo.id}: no colour row for colour {vo.property} (its colour list has {row.color.Count})");
            return;
        }
        var look = DataCenter.Instance.getSysVoByID<SysColorData>(row.color[vo.property]);
        if (look is null) return;
        SetColorData(look);
        if (_model is null) return;
        for (int i = 0; i < look.hull_color.Count; i++)
        {
            if (i + 1 >= row.color_path.Count) break;
            var part = _model.transform.Find(row.color_path[i + 1]);
            var renderer = part?.gameObject.GetComponent<Renderer>();
            if (renderer is null) continue;
            var hull = DataCenter.Instance.getSysVoByID<SysColorData>(look.hull_color[i]);
            if (hull is not null) ColorUtil.SetColorByData(renderer, hull);
        }
    }

    public void UpdateColor() => InitColor();

    public void InitBuff()
    {
        foreach (var id in Row.born_buff) AddBuff(id, this);
    }

    public void InitShootpoint()
    {
        _shootpoints.Clear();
        var row = Row;
        var battle = Battle.Director;
        var list = battle.SelectDiff >= 2 && row.shoot_points.Count > 0 ? row.shoot_points : row.shoot_points_mode4;
        float damage = row.damage * monsterVo!.level * battle.difficult;
        for (int i = 0; i < list.Count; i++)
        {
            var muzzle = GetShootPoint(i + 1);
            if (muzzle is null)
            {
                DebugLog.Error("monsterID = " + monsterVo.id.ToString(CultureInfo.InvariantCulture) + " resourcesID = " + monsterVo.resourcesID + " 枪口没有对应上");
                continue;
            }
            var spRow = DataCenter.Instance.getSysVoByID<SysShootpointData>(list[i]);
            if (spRow is null) continue;
            float delay = AnalyzeConfig.GetValueByInfo(spRow.init_cd, 0, 1f, -1f);
            var point = TakeRetiredPoint();
            if (point is null) point = new ShootPoint(muzzle, spRow, GetGroupType(), this, damage, delay, row.ignore_inview, row.bullet_fall_type);
            else point.Rebind(muzzle, spRow, GetGroupType(), this, damage, delay, row.ignore_inview, row.bullet_fall_type);
            _shootpoints.Add(point);
        }
    }

    private ShootPoint? TakeRetiredPoint()
    {
        for (int i = 0; i < _retiredPoints.Count; i++)
        {
            var point = _retiredPoints[i];
            if (!point.IsFree) continue;
            _retiredPoints.RemoveAt(i);
            return point;
        }
        return null;
    }

    /// <summary>Keeps the life's cancelled points for later lives (the oldest go when too many wait on their bullets).</summary>
    private void RetirePoints()
    {
        for (int i = 0; i < _shootpoints.Count; i++)
        {
            if (_retiredPoints.Count == MaxRetiredPoints) _retiredPoints.RemoveAt(0);
            _retiredPoints.Add(_shootpoints[i]);
        }
    }

    public void InitBlood()
    {
        var row = Row;
        if (row.blood_type != 1 || _model is null) return;
        _bloodPoint = _model.transform.Find("bloodpoint");
        if (_bloodPoint is null)
        {
            var go = new GameObject("bloodpoint");
            go.transform.SetParent(_model.transform, false);
            go.transform.localScale = Vector3.One;
            _bloodPoint = go.transform;
        }
        _bloodOffset = MonsterDataExtend.GetVector3(row.blood_offset, 0);
        _bloodPoint.localPosition = _bloodOffset;
        _bloodPoint.rotation = Quaternion.Identity;
        CreateBlood();
    }

    public void CreateBlood()
    {
        var row = Row;
        _blood = BattleContext.Current.BloodBars.GetBlood();
        _blood.SetTarget(_bloodPoint!, Vector3.Zero);
        _blood.SetSize(row.blood_size.Count >= 2 ? MonsterDataExtend.GetVector2(row.blood_size) : Vector2.Zero);
    }

    public void ResetBloodPointPos()
    {
        if (_bloodPoint is null || _model is null) return;
        _bloodPoint.position = _model.transform.position + _bloodOffset * _model.transform.localScale.X;
    }

    // ---- status ---------------------------------------------------------------------------------

    public virtual void SetStatus(uint value) => status = value;

    public override bool CanAttack() => (status & STATE_ATTACK) != 0 && curHP > 0 && !_buffControl.silentStatus && !_buffControl.frozenStatus;

    public override bool CanBeHit() => (status & STATE_BEHIT) != 0 && curHP > 0;

    public bool CanTestHit() => (status & STATE_HIT) != 0 && curHP > 0;

    public override bool CanGetBuff(uint buffId) => monsterVo?.sysMonsterData is not { } row || !row.reject_buff.Contains(buffId);

    public override int GetProperty() => monsterVo?.property ?? 0;

    public override GroupType GetGroupType() => monsterVo?.groupType ?? GroupType.ENEMY;

    public override float GetBodyRatio() => monsterVo?.sysMonsterData?.buff_scale_ratio ?? 1f;

    public virtual float GetAnimatSpeed() => 1f;

    public bool IsBoss()
    {
        var row = Row;
        return row.type == MonsterType.Boss || (row.type == MonsterType.AIControl && row.sub_type == 11);
    }

    public bool CanEffectAffix() => Row.type != MonsterType.Meteorolite && Row.type != 14 && !IsBoss();

    public override Transform? GetShootPoint(int index)
    {
        var urls = monsterVo?.sysMonsterData?.shootpoint_url;
        if (urls is { Count: > 0 })
            return index >= 1 && index <= urls.Count ? _model?.transform.Find(urls[index - 1]) : null;
        return base.GetShootPoint(index);
    }

    // ---- being hit --------------------------------------------------------------------------

    public float GetDamageRatio(IHitAble hitThing) =>
        hitThing.GetOwner() is IMechaHero
            ? DamageUtil.GetHeroRatio(hitThing.GetProperty(), GetProperty())
            : DamageUtil.GetRatio(hitThing.GetProperty(), GetProperty());

    public override void BeHit(IHitAble hitThing)
    {
        base.BeHit(hitThing);
        int t = hitThing.GetDamageType();
        float d = hitThing.GetDamage();
        float r = GetDamageRatio(hitThing);
        d *= r * MonsterTypeDamageRatio();
        if (t == DamageUtil.DAMAGE_TYPE_METEOROLITE) d *= 10f;
        var model = BattleContext.Current.Model;
        if (HasDebuff() || model.isTimeSlow) d *= model.debuffHurtRatio;
        if (d <= 0) return;
        var at = hitThing.HitPostion();
        if (at == Vector3.Zero) at = ModelPosition();
        if (shield > 0)
        {
            if (t >= 0 && t <= 3)
            {
                shield -= d;
                string? effect = t == 0 || t == 3 ? At(shieldInfo, 0) : t == 1 ? At(shieldInfo, 1) : null;
                if (!string.IsNullOrEmpty(effect) && QualityManager.Instance.IsHigher(2))
                    EffectPool.Instance.GetEffect(effect, at, Trans.rotation, true, false, 0);
            }
            if (shield <= 0)
            {
                shield = 0;
                ShieldBreak();
            }
        }
        else
        {
            model.allDamage += MathF.Min(curHP, d);
            curHP -= d;
            var effect = hitThing.GetHitEffect();
            if (!string.IsNullOrEmpty(effect))
                EffectPool.Instance.GetEffect(effect, at, Quaternion.Identity, true, false, Row.hurteffect_scale);
        }
        _blood?.SetValue(shield > 0 ? shield / maxShield : curHP / maxHP);
        if (curHP <= 0)
        {
            DeadHandle(t);
            return;
        }
        var mecha = BattleContext.Current.Mecha;
        float flash = mecha is not null ? DamageUtil.GetHeroRatio(mecha.GetProperty(), GetProperty()) : r;
        BeHitEffect(flash == 1f ? BeAttackStep1Color : flash > 1f ? BeAttackUnrepressColor : BeAttackRepressColor);
    }

    private static string? At(List<string>? list, int i) => list is not null && i < list.Count ? list[i] : null;

    private Vector3 ModelPosition() => (_model ?? gameObject).transform.position;

    public virtual void ShieldBreak() => Battle.Stats.AddBattleInfo(10005, 1, true);

    /// <summary>
    /// The hit flash: the emission colour goes to <paramref name="color"/> and back, 0.1 s each way.
    /// Flash tweens are recycled by the tween service, so the enemy forgets each one when it ends.
    /// </summary>
    public virtual void BeHitEffect(Color color)
    {
        if (meshRender is null || !gameObject.activeInHierarchy || monsterVo?.sysMonsterData is not { show_hit_effect: true }) return;
        _hitTween?.Kill();
        _hitPhase = 1;
        _hitTween = Tweens.Color(meshRender.material, color, HIT_FLASH_TIME, PROPERTY_NAME).SetTarget(this).SetRecyclable()
            .OnComplete(_hitComplete).OnKill(_flashInKilled);
    }

    private void HitComplete()
    {
        _hitTween = null;
        _hitPhase = 0;
        if (meshRender is null) return;
        if (curHP > 0)
        {
            _hitPhase = 2;
            _hitTween = Tweens.Color(meshRender.material, originalColor, HIT_FLASH_TIME, PROPERTY_NAME).SetTarget(this).SetRecyclable()
                .OnKill(_flashBackKilled);
        }
        else RecoverColor();
    }

    public void RecoverColor()
    {
        if (meshRender is null || monsterVo?.sysMonsterData is not { show_hit_effect: true }) return;
        _hitTween?.Kill();
        _hitTween = null;
        _hitPhase = 0;
        meshRender.material.SetColor(PROPERTY_NAME, originalColor);
    }

    public virtual void SetColorData(SysColorData look)
    {
        if (meshRender is null) return;
        monsterVo!.colorData = look;
        ColorUtil.SetColorByData(meshRender, look);
        SetOriginalColor();
    }

    public virtual void SetOriginalColor()
    {
        if (meshRender is null || monsterVo?.sysMonsterData is not { show_hit_effect: true }) return;
        originalColor = meshRender.material.GetColor(PROPERTY_NAME);
    }

    public virtual void InitMeshMaterial(string path)
    {
        var part = _model?.transform.Find(path);
        if (part is null) return;
        meshRender = part.gameObject.GetComponent<Renderer>();
        SetOriginalColor();
    }

    /// <summary>A new holder under the enemy; the given object becomes the model where it stands.</summary>
    public void SetModelWithoutParent(GameObject model)
    {
        _modelParent = new GameObject("ModelParent");
        _modelParent.transform.SetParent(Trans, false);
        MonsterDataExtend.Reset(_modelParent.transform);
        _model = model;
        InitMeshMaterial("enemy_mesh");
    }

    public override void SetProtect(bool b, GameObject? effect)
    {
        base.SetProtect(b, effect);
        _blood?.SetType(b ? 1 : 2);
    }

    /// <summary>
    /// Translucent look while hidden. The textures are swapped only when the look changes, so a second
    /// hide does not take the emission map for the main texture.
    /// </summary>
    public override void Hiding(bool value)
    {
        bool was = _buffControl.hidingStatus;
        _buffControl.hidingStatus = value;
        if (value == was) return;
        var renderer = gameObject.GetComponentInChildren<MeshRenderer>(true);
        if (renderer is null) return;
        var mat = renderer.material;
        if (value)
        {
            _EmissionMap = mat.GetTexture("_EmissionMap");
            _MainTex = mat.GetTexture("_MainTex");
            mat.shaderName = "Alpha Blending With ZWrite";
            mat.SetFloat("_AlphaScale", 0.25f);
            mat.SetTexture("_MainTex", _EmissionMap);
        }
        else
        {
            mat.shaderName = "Standard";
            mat.SetTexture("_MainTex", _MainTex);
        }
    }

    // ---- hurting the mecha by contact ------------------------------------------------------------

    public void TestHit()
    {
        if (hasHit)
        {
            _hitCD -= Time.deltaTime;
            if (_hitCD < 0) hasHit = false;
            else return;
        }
        if (!CanTestHit()) return;
        if (!(Time.timeAsDouble - _startTime > Row.born_invincible_time)) return;
        var mecha = BattleContext.Current.Mecha;
        if (mecha is null || mecha.Model is not { activeInHierarchy: true } || mecha.curHP <= 0) return;
        if (!HitLogic.IsHit(mecha.GetHitElement(), GetHitElement())) return;
        _hitCD = CONTACT_COOLDOWN;
        hasHit = true;
        mecha.BeHit(this);
        HitHandle();
    }

    public virtual void HitHandle()
    {
        var info = Row.hit_info;
        if (info.Count >= 2)
        {
            hasHit = false;
            PlayState(info[1]);
        }
        if (info.Count > 0 && ReadBool(info[0])) DeadHandle(0);
    }

    protected void PlayState(string state)
    {
        var anim = _animator ?? gameObject.GetComponentInChildren<Animator>(true);
        anim?.Play(state, 0, 0f);
    }

    public static bool ReadBool(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        text = text.Trim();
        if (bool.TryParse(text, out bool b)) return b;
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f != 0;
    }

    public float GetDamage() => Row.hit_damage * Battle.Director.difficult;

    public int GetDamageType() => DamageUtil.DAMAGE_TYPE_BODY;

    public string GetHitEffect() => "";

    public List<uint>? GetBuffInfo() => null;

    public Vector3 HitPostion() => ModelPosition();

    // ---- the frame, pause and animator easing ------------------------------------------------------

    protected override void Update()
    {
        base.Update();
        if (DisAbleUpdate()) return;
        TestHit();
        ShakeHandle();
    }

    public override void Pause(bool value)
    {
        base.Pause(value);
        double now = Time.timeAsDouble;
        if (value)
        {
            if (_pauseTime < 0) _pauseTime = now;
        }
        else if (_pauseTime >= 0)
        {
            _startTime += now - _pauseTime;
            _pauseTime = -1;
        }
        SetAnimatSpeed();
    }

    public override void SetFrozen(bool value)
    {
        base.SetFrozen(value);
        SetAnimatSpeed();
    }

    /// <summary>
    /// Eases the animator to a stop when the enemy becomes held (paused or frozen) and back to its
    /// speed when it runs again. Only the change between running and held eases: the speed is saved
    /// once, on the way in, and a running easing is replaced.
    /// </summary>
    public void SetAnimatSpeed()
    {
        var anim = _animator ?? gameObject.GetComponentInChildren<Animator>(true);
        if (anim is null) return;
        bool held = DisAbleUpdate();
        if (held == _animHeld) return;
        _animHeld = held;
        _speedTween?.Kill();
        _speedAnimator = anim;
        _speedGetter ??= () => _speedAnimator is { } a ? a.speed : 0f;
        _speedSetter ??= v => { if (_speedAnimator is { } a) a.speed = v; };
        if (held) _preSpeed = anim.speed;
        _speedTween = Tweens.To(_speedGetter, _speedSetter, held ? 0f : _preSpeed, ANIMATOR_EASE_TIME).SetTarget(this);
    }

    // ---- deferred work bound to a life -----------------------------------------------------------

    /// <summary>A one-shot scaled timer that runs only while this life lasts.</summary>
    public int AddLifeTimer(float delay, Action action)
    {
        int life = _life;
        int id = 0;
        id = TimerManager.Instance.AddOnce(delay, () =>
        {
            _timerIds.Remove(id);
            if (IsLife(life)) action();
        });
        _timerIds.Add(id);
        return id;
    }

    /// <summary>Cancels the enemy's own timers and tweens (leaving play for the pool or for good).</summary>
    protected void KillOwnWork()
    {
        var timers = TimerManager.Instance;
        foreach (var id in _timerIds) timers.RemoveEvent(id);
        _timerIds.Clear();
        Tweens.Kill(this);
        _hitTween = null;
        _hitPhase = 0;
        _speedTween = null;
        _animHeld = false;
    }
}
