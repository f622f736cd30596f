/*
 * Drives an enemy along one of two courses, chosen in Init by the first formation number. The
 * animation course plays a numbered clip, holds back its colour parts until the row's attack point
 * and sends the enemy out of view when the clip has run once. The circle course ignores clips and
 * moves the transform itself each frame until its life time is used up. Update picks the handler
 * from _animatType, and any type other than 1 or 2 leaves the enemy where it is. The rate
 * _aniamtSpeed scales both courses.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>
/// Control 6: type 1 plays one attack animation (colour parts hidden until its attack point) and
/// leaves at its end; type 2 circles at a speed set by its formation data, heading by a curve, until
/// its life time is over.
/// </summary>
public sealed class AIControlAnimatAll : AIControlBase
{
    public const int ANIMAT_TYPE_CONTROLLER = 1;
    public const int ANIMAT_TYPE_CURVE_CIRCLE = 2;
    public const string START = "enemy_attack";
    public const string ControllerPath = "Model/Animator/enemy_donghua2";

    public Vector3 forward = new(0, 0, 1);
    private Animator? _animator;
    private int _animatIndex;
    private float _aniamtSpeed;
    private int _animatType;
    private CurvesData? _dirCurvesData;
    private float _passTime;
    private float _speed;
    public float rotationMyself;
    private float _liveTime;
    private SysAnimationData? _animationData;
    private string _animatName = "";
    private bool _canAttack;
    private bool _activeStatus = true;

    public AIControlAnimatAll(AIControlEnemy actor) : base(actor) { }

    public int AnimatType => _animatType;
    public float Speed => _speed;
    public bool CanAttackAtPoint => _canAttack;
    public bool PartsShown => _activeStatus;
    public string AnimatName => _animatName;
    public Animator? OwnAnimator => _animator;

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        var shared = EnemyAnimations.Instance;
        _aniamtSpeed = GetAnimatGrowValue(1);
        var controller = shared.Controller(ControllerPath);
        var data = EnemyAnimations.FormationData(actor);
        _animator = actor.gameObject.GetComponent<Animator>() ?? actor.gameObject.AddComponent<Animator>();
        _animatType = data.Count > 0 ? data[0] : 0;
        _passTime = 0;
        if (_animatType == ANIMAT_TYPE_CURVE_CIRCLE)
        {
            // The circle reads data[1] to data[7], so fewer than 8 numbers cannot describe it.
            // Type 0 matches no branch of Update.
            if (data.Count < 8)
            {
                DebugLog.Warning($"AIControlAnimatAll of monster {actor.monsterVo?.id}: a circle needs 8 formation numbers, it has {data.Count}; it stands still");
                _animatType = 0;
                return;
            }
            // The circle course writes the transform from code, so the animator on the same object
            // is switched off.
            _animator.enabled = false;
            if (actor.ModelParent is { } mp) MonsterDataExtend.Reset(mp.transform);
            actor.SetStatus(EnemyBase.STATE_ATTACK_HIT_BEHIT);
            _liveTime = data[6];
            rotationMyself = data[5];
            // Distance round a circle of radius data[1] + data[2] × data[7], divided by data[3]
            // and scaled by the rate. With data[1] = 4, data[2] = 2, data[7] = 1, data[3] = 6 and
            // rate 1 it is 2π × 6 ÷ 6, about 6.28 units a second.
            _speed = (float)(_aniamtSpeed * 2 * Math.PI * (data[1] + data[2] * (double)data[7]) / data[3]);
            _dirCurvesData = DataCenter.Instance.GetCurevDataByID((uint)data[4]);
            if (_dirCurvesData is null) DebugLog.Warning($"AIControlAnimatAll of monster {actor.monsterVo?.id}: no heading curve {data[4]}; it circles on a fixed heading");
            return;
        }
        if (_animatType != ANIMAT_TYPE_CONTROLLER)
        {
            DebugLog.Warning($"AIControlAnimatAll of monster {actor.monsterVo?.id}: formation animation type {_animatType} is neither 1 nor 2; it stands still");
            return;
        }
        _animator = EnemyAnimations.OwnAnimator(actor, controller);
        _animatIndex = data.Count > 1 ? data[1] : 0;
        _animator.speed = _aniamtSpeed;
        _animatName = START + _animatIndex.ToString(CultureInfo.InvariantCulture);
        int chance = data.Count > 2 ? data[2] : 0;
        int c = CombatRandom.Source.Range(1, 11);
        // c is drawn from 1 to 10, so a third formation number of 3 wins three times in ten. An
        // actor that can already attack keeps that right whatever the draw.
        _canAttack = c <= chance || actor.CanAttack();
        InitAppear();
    }

    /// <summary>
    /// Needs _animatName, _canAttack and _animator set first. A missing row counts as attack point
    /// 0: nothing is hidden, and the status changes at once if the enemy may attack.
    /// </summary>
    public void InitAppear()
    {
        if (!EnemyAnimations.Instance.ByName.TryGetValue(_animatName, out var row))
        {
            DebugLog.Warning($"AIControlAnimatAll of monster {actor.monsterVo?.id}: no animation row \"{_animatName}\"; it plays without an attack point");
            row = null;
        }
        _animationData = row;
        float percent = row?.attack_percent ?? 0f;
        if (percent > 0)
        {
            actor.SetStatus(EnemyBase.STATE_NONE);
            SetPathActive(false);
        }
        else if (_canAttack) actor.SetStatus(EnemyBase.STATE_ATTACK_HIT_BEHIT);
        if (_animator is null) return;
        _animator.Play(_animatName, 0, 0f);
        // Play takes effect when the animator is next evaluated, so it is stepped here to show the
        // clip's pose straight away.
        _animator.Update(Time.deltaTime);
    }

    public override void Update()
    {
        // While the parts are hidden only the attack point is watched; the check for the clip's
        // end starts after they have been shown.
        if (_animationData is { attack_percent: > 0 } && !_activeStatus)
        {
            CheckToAttack();
            return;
        }
        if (_animatType == ANIMAT_TYPE_CURVE_CIRCLE) CurveAniamtHandle();
        else if (_animatType == ANIMAT_TYPE_CONTROLLER) AniamtControllerHandle();
    }

    public void CheckToAttack()
    {
        if (_animator is null || _animationData is null) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        // normalizedTime counts in clip lengths: an attack_percent of 0.4 on a two-second clip is
        // passed after 0.8 seconds. The name check ignores the time of another state that is still
        // current.
        if (!info.IsName(_animatName) || !(info.normalizedTime > _animationData.attack_percent)) return;
        actor.SetStatus(_canAttack ? EnemyBase.STATE_ATTACK_HIT_BEHIT : 6u);
        SetPathActive(true);
    }

    public void AniamtControllerHandle()
    {
        if (_animator is null) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (info.IsName(_animatName) && info.normalizedTime > 1f) actor.SetOutOfView();
    }

    public void CurveAniamtHandle()
    {
        // Life is measured in scaled time: a life time of 10 at rate 2 ends after about 5 seconds.
        // The test precedes the addition, so the enemy leaves on the frame after it passes the
        // limit.
        if (_liveTime < _passTime * _aniamtSpeed)
        {
            actor.SetOutOfView();
            return;
        }
        float dt = Time.deltaTime;
        _passTime += dt;
        var t = actor.transform;
        // The curve gives an absolute heading about Y, not a change. It is read at scaled time
        // while _speed carries the same rate, so a faster enemy flies the same path in less time.
        if (_dirCurvesData is not null) t.eulerAngles = new Vector3(0, CurveCache.Of(_dirCurvesData).Evaluate(_passTime * _aniamtSpeed), 0);
        // The roll goes to the model's parent, which keeps it out of the actor's own heading and
        // so out of the step below.
        if (rotationMyself != 0 && actor.ModelParent is { } mp) mp.transform.Rotate(new Vector3(0, 0, dt * rotationMyself), Space.Self);
        var step = forward * _speed * dt;
        if (step != Vector3.Zero) t.Translate(step, Space.Self);
    }

    /// <summary>
    /// Shows or hides the colour parts and does the opposite with effect_js_f. A call that repeats
    /// the current state returns early, so _activeStatus must change only here.
    /// </summary>
    public void SetPathActive(bool value)
    {
        if (_activeStatus == value) return;
        _activeStatus = value;
        foreach (var path in actor.Row.color_path) ActiveModelByPath(path, value);
        ActiveModelByPath("effect_js_f", !value);
    }

    /// <summary>
    /// A missing model or child is passed over silently, so a path absent from this model does no
    /// harm.
    /// </summary>
    public void ActiveModelByPath(string path, bool value)
    {
        var child = actor.Model?.transform.Find(path);
        child?.gameObject.SetActive(value);
    }

    /// <summary>
    /// Runs the same for every action. An enemy that dies before its attack point still has its
    /// parts hidden, so they are shown again here.
    /// </summary>
    public override void Dead(RemoveEnemyReson reson, int action)
    {
        if (_animator is not null) _animator.enabled = false;
        SetPathActive(true);
    }
}
