/*
 * Steers enemies through four controls: a timeline of events, an appear animation followed by a
 * loop, an attack animation or circling flight, and a carrier with escorts. Each control is set up
 * by Init, advanced by Update and tidied by Dead, and acts on its enemy mainly through SetStatus,
 * SetOutOfView and the transform. The two animation controls take their layout numbers from
 * FormationData and their controllers from EnemyAnimations, which caches them for the run. Enemy
 * objects can be reused, so work that finishes later compares a stored life number with the
 * present one before it touches an enemy.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>The shared enemy animator controllers and the animation table by name, loaded once per run.</summary>
internal sealed class EnemyAnimations
{
    /// <summary>
    /// A controller that failed to load is kept as null, so each missing path is searched for and
    /// reported once.
    /// </summary>
    private readonly Dictionary<string, AnimatorController?> _controllers = new(StringComparer.Ordinal);
    private Dictionary<string, SysAnimationData>? _byName;

    public static EnemyAnimations Instance => Run.Current.Service<EnemyAnimations>();

    public AnimatorController? Controller(string path)
    {
        if (_controllers.TryGetValue(path, out var c)) return c;
        c = ResourcesManager.GetRes(path) as AnimatorController;
        if (c is null) DebugLog.Error($"enemy animations: the controller \"{path}\" is missing; enemies that use it stand still");
        _controllers[path] = c;
        return c;
    }

    /// <summary>Animation rows by name; of two rows with one name the first stays.</summary>
    public Dictionary<string, SysAnimationData> ByName
    {
        get
        {
            // Built on first use and then kept. A missing table leaves an empty dictionary that is
            // kept as well, so the data must be loaded before the first call.
            if (_byName is not null) return _byName;
            _byName = new Dictionary<string, SysAnimationData>(StringComparer.Ordinal);
            var table = DataCenter.Instance.getDicByType<SysAnimationData>();
            if (table is not null)
                foreach (var row in table.Values) _byName.TryAdd(row.animat_name, row);
            return _byName;
        }
    }

    /// <summary>The animator on the enemy's own object (added when missing), given the controller with root motion on.</summary>
    public static Animator OwnAnimator(EnemyBase enemy, AnimatorController? controller)
    {
        var a = enemy.gameObject.GetComponent<Animator>() ?? enemy.gameObject.AddComponent<Animator>();
        // AIControlAnimatAll switches this component off when it circles or dies, so a reused
        // object needs it switched on again.
        a.enabled = true;
        a.runtimeAnimatorController = controller;
        a.applyRootMotion = true;
        a.Rebind();
        return a;
    }

    /// <summary>The formation data the spawner handed the enemy, as numbers; empty when there is none.</summary>
    public static IReadOnlyList<int> FormationData(EnemyBase enemy) => enemy.monsterVo?.otherData as List<int> ?? (IReadOnlyList<int>)Array.Empty<int>();
}

/// <summary>One timed event of a timeline: kind, arguments and time from the timeline's start.</summary>
public sealed class TimeEventInfo
{
    public const int TIME_EVENT_ANIMAT = 1;
    public const int TIME_EVENT_RANDOM_ANIMAT = 2;
    public const int TIME_EVENT_SET_OUT_VIEW = 3;
    public const int TIME_EVENT_SET_STATUS = 4;
    public const int TIME_EVENT_FACE_TO_HERO = 5;
    public const int TIME_EVENT_SET_ROTATION = 6;
    public const int TIME_EVENT_RANDOM_MOVE = 7;
    public const int TIME_EVENT_CREATE_EFFECT = 8;
    public const int TIME_EVENT_SET_POS_RANGE = 9;
    public const int TIME_EVENT_SET_EXTRA_NUM = 10;
    public const int TIME_EVENT_MOVE_FORWARD = 11;
    public const int TIME_EVENT_TWEEN_LOOKAT_HERO = 12;

    public int type;
    /// <summary>
    /// Split at commas and trimmed; the meaning depends on the kind, such as one state name for
    /// kind 1, or a child name and three angles for kind 6.
    /// </summary>
    public string[] param = Array.Empty<string>();
    public float time;
}

/// <summary>
/// Control 4: a timeline of timed events read from the parameter triples (kind, time, arguments). Due
/// events run from the last listed to the first; a status change to 0 starts the whole timeline again.
/// </summary>
public sealed class AIControlTimeEvent : AIControlBase
{
    private List<TimeEventInfo> _animatInfos = new();
    private Animator? _animator;
    private float _time;
    private Transform? rotationGo;
    /// <summary>
    /// Remembers that the special mesh was switched on, so that Dead hides it only in that case.
    /// </summary>
    private bool _extraNum;
    /// <summary>
    /// Event kinds already warned about. It is not cleared on a restart, so a repeating timeline
    /// with a bad event logs it once per kind.
    /// </summary>
    private readonly HashSet<int> _reported = new();

    public AIControlTimeEvent(AIControlEnemy actor) : base(actor) { }

    public IReadOnlyList<TimeEventInfo> Pending => _animatInfos;
    public float Clock => _time;
    public bool ExtraMarked => _extraNum;

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        // Inactive children are searched too. Without an animator the field stays null and the two
        // animation events do nothing.
        _animator = actor.Model?.GetComponentInChildren<Animator>(true);
        InitAnimatInfo();
        // Runs one step at once, so events due within the first frame's time take effect during
        // Init.
        Update();
    }

    public void InitAnimatInfo()
    {
        var list = new List<TimeEventInfo>();
        var p = param;
        // Only whole triples are read: seven strings give two events and the seventh is ignored.
        if (p is not null)
            for (int k = 0; k + 2 < p.Count; k += 3)
            {
                if (!int.TryParse(p[k].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int kind)
                    || !float.TryParse(p[k + 1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float time))
                {
                    DebugLog.Warning($"AIControlTimeEvent of monster {actor.monsterVo?.id}: event {k / 3} (\"{p[k]}\", \"{p[k + 1]}\") has no kind or time; it is skipped");
                    continue;
                }
                list.Add(new TimeEventInfo
                {
                    type = kind,
                    time = GetBulletGrowTime(time),
                    param = p[k + 2].Split(',', StringSplitOptions.TrimEntries),
                });
            }
        _animatInfos = list;
    }

    /// <summary>
    /// Event kind 4 with argument 0 leads back here through the actor, which is how a timeline
    /// repeats itself. Other statuses leave it running.
    /// </summary>
    public override void SetStatus(uint status)
    {
        if (status != 0) return;
        _time = 0;
        InitAnimatInfo();
    }

    public override void Update()
    {
        _time += Time.deltaTime;
        // Walking downwards lets an event be removed without shifting the positions still to be
        // visited.
        for (int i = _animatInfos.Count - 1; i >= 0; i--)
        {
            // a restart in mid-walk goes on over the new list's lower positions
            if (i >= _animatInfos.Count) continue;
            // The event may put a new list into _animatInfos. Removing from the list it came from
            // leaves the rebuilt timeline complete.
            var list = _animatInfos;
            var info = list[i];
            // The comparison is strict. After a restart _time is 0, so new events timed at 0 or
            // later wait for the next Update.
            if (!(info.time < _time)) continue;
            ExcuteTimeEvent(info);
            list.Remove(info);
            // An event can end the enemy's life, for instance by taking it out of view; the
            // remaining events must not act on it then.
            if (!Alive) return;
        }
    }

    /// <summary>
    /// Runs one event. Arguments that are missing, unreadable or too large throw and end in the
    /// catch below; as Update removes the event afterwards, it is not tried again until the
    /// timeline restarts.
    /// </summary>
    public void ExcuteTimeEvent(TimeEventInfo info)
    {
        var p = info.param;
        var t = actor.transform;
        try
        {
            switch (info.type)
            {
                case TimeEventInfo.TIME_EVENT_ANIMAT:
                    _animator?.Play(p[0], 0, 0f);
                    break;
                case TimeEventInfo.TIME_EVENT_RANDOM_ANIMAT:
                    _animator?.Play(p[CombatRandom.Source.Range(0, p.Length)], 0, 0f);
                    break;
                case TimeEventInfo.TIME_EVENT_SET_OUT_VIEW:
                    actor.SetOutOfView();
                    break;
                case TimeEventInfo.TIME_EVENT_SET_STATUS:
                    actor.SetStatus(uint.Parse(p[0], NumberStyles.Integer, CultureInfo.InvariantCulture));
                    break;
                case TimeEventInfo.TIME_EVENT_FACE_TO_HERO:
                    {
                        var at = BattleContext.Current.Mecha is { } m && m.transform.Exists() ? m.transform.position : Vector3.Zero;
                        // Steps back 40 units along the enemy's own heading, so the heading points
                        // at the mecha without any turn. With the mecha at (2, 0, -10) and forward
                        // (0, 0, -1) the enemy lands at (2, 0, 30). Without a mecha the origin is
                        // used.
                        t.position = at - t.forward * 40f;
                        break;
                    }
                case TimeEventInfo.TIME_EVENT_SET_ROTATION:
                    {
                        var go = actor.Model?.transform.Find(p[0]);
                        // Thrown as a FormatException so that the catch below reports it like any
                        // other bad argument.
                        if (go is null) throw new FormatException($"the model has no child \"{p[0]}\"");
                        // Kept so that Dead can turn the child back to zero.
                        rotationGo = go;
                        go.eulerAngles = new Vector3(F(p, 1), F(p, 2), F(p, 3));
                        break;
                    }
                case TimeEventInfo.TIME_EVENT_RANDOM_MOVE:
                    Tweens.Move(t, GetRandomPos(), 1.5f).SetTarget(actor);
                    break;
                case TimeEventInfo.TIME_EVENT_CREATE_EFFECT:
                    {
                        var effect = EffectPool.Instance.GetEffect(p[0], true, false, 0);
                        if (effect?.go is { } go)
                        {
                            var e = t.position;
                            // Keeps the effect within 10.5 units sideways and 18 lengthways: an
                            // enemy at X 14, Z 25 gets it at 10.5 and 18. The height stays the
                            // enemy's own.
                            go.transform.localPosition = new Vector3(Math.Clamp(e.X, -10.5f, 10.5f), e.Y, Math.Clamp(e.Z, -18f, 18f));
                        }
                        break;
                    }
                case TimeEventInfo.TIME_EVENT_SET_POS_RANGE:
                    {
                        float a = F(p, 0), b = F(p, 1);
                        var e = t.position;
                        // The arguments are half-widths around the origin and must not be
                        // negative, because Math.Clamp throws when its lower bound exceeds the
                        // upper one.
                        t.position = new Vector3(Math.Clamp(e.X, -a, a), e.Y, Math.Clamp(e.Z, -b, b));
                        break;
                    }
                case TimeEventInfo.TIME_EVENT_SET_EXTRA_NUM:
                    {
                        int chance = int.Parse(p[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
                        // The chance counts in ten-thousandths: 2500 succeeds for draws up to
                        // 0.25.
                        if (CombatRandom.Source.value <= chance / 10000f)
                        {
                            _extraNum = true;
                            actor.monsterVo!.extraNum = 10;
                            SetSpecialActive(true);
                        }
                        break;
                    }
                case TimeEventInfo.TIME_EVENT_MOVE_FORWARD:
                    // The direction is taken when the event fires; a later turn of the enemy does
                    // not bend the move.
                    Tweens.MoveBy(t, t.forward * F(p, 0), F(p, 1)).SetTarget(actor);
                    break;
                case TimeEventInfo.TIME_EVENT_TWEEN_LOOKAT_HERO:
                    {
                        var mecha = BattleContext.Current.Mecha;
                        if (mecha is null || !mecha.transform.Exists()) break;
                        var to = (mecha.Model ?? mecha.transform.gameObject).transform.position;
                        // The tween aims at where the mecha stood when it began, so its end
                        // corrects the aim with LookAtHero. The life number keeps that last turn
                        // away from an enemy that has since been reused.
                        int life = actor.Life;
                        Tweens.LookAt(t, to, F(p, 0)).SetTarget(actor).OnComplete(() => { if (actor.IsLife(life)) LookAtHero(); });
                        break;
                    }
            }
        }
        catch (Exception ex) when (ex is FormatException or IndexOutOfRangeException or OverflowException)
        {
            if (_reported.Add(info.type))
                DebugLog.Warning($"AIControlTimeEvent of monster {actor.monsterVo?.id}: event kind {info.type} at {info.time.ToString(CultureInfo.InvariantCulture)} s failed ({ex.Message}); it is skipped");
        }
    }

    /// <summary>
    /// The invariant culture reads "0.5" alike on every system. An index past the arguments throws,
    /// which ExcuteTimeEvent relies on to notice missing ones.
    /// </summary>
    private static float F(string[] p, int i) => float.Parse(p[i], NumberStyles.Float, CultureInfo.InvariantCulture);

    public void SetSpecialActive(bool value)
    {
        var special = actor.Model?.transform.FindDeep("enemy_mesh_special");
        special?.gameObject.SetActive(value);
    }

    /// <summary>
    /// Draws a point 1 to 3 units from the model at height 0. The angle is measured from the Z
    /// axis: 90 degrees at distance 2 shifts the point by 2 along X.
    /// </summary>
    public Vector3 GetRandomPos()
    {
        var r = CombatRandom.Source;
        float a = r.Range(0f, 360f) * MathF.PI / 180f;
        float d = r.Range(1f, 3f);
        var from = (actor.Model ?? actor.gameObject).transform.position;
        var p = from + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * d;
        p.Y = 0;
        return p;
    }

    public void LookAtHero()
    {
        var mecha = BattleContext.Current.Mecha;
        if (mecha is null || !mecha.transform.Exists()) return;
        actor.transform.LookAt((mecha.Model ?? mecha.transform.gameObject).transform);
    }

    /// <summary>
    /// Undoes what the timeline changed on the model, the turned child and the special mesh, so the
    /// changes do not carry over into the object's next life.
    /// </summary>
    public override void Dead(RemoveEnemyReson reson, int action)
    {
        if (rotationGo.Exists()) rotationGo!.localEulerAngles = Vector3.Zero;
        if (_extraNum) SetSpecialActive(false);
    }
}

/// <summary>
/// Control 5: an appear animation picked by the enemy's place in its formation, then one of seven
/// loops for the rest of its life.
/// </summary>
public sealed class AIControlAnimatStand : AIControlBase
{
    public const string START = "enemy_start_a_";
    public const string LOOP = "enemy_loop_a_";
    public const string OVER = "enemy_over_a_";
    public const string ControllerPath = "Model/Animator/enemy_donghua";

    private static readonly int[] _1numGroup = { 1, 2 };
    /// <summary>
    /// Rows stand for the formation row and columns for the place in it. For size 2, row 1, column
    /// 1 the number is 4, so "enemy_start_a_4" is played.
    /// </summary>
    private static readonly int[,] _2numGroup = { { 1, 2 }, { 1, 4 }, { 2, 4 } };
    private static readonly int[,] _3numGroup = { { 1, 4, 2 }, { 1, 4, 2 }, { 1, 4, 2 }, { 1, 4, 2 } };

    private Animator? _animator;
    private int _timer;
    private int _animatIndex;
    private bool _needBack;
    private float _aniamtSpeed;

    public AIControlAnimatStand(AIControlEnemy actor) : base(actor) { }

    public int AnimatIndex => _animatIndex;
    public Animator? OwnAnimator => _animator;

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        var shared = EnemyAnimations.Instance;
        var controller = shared.Controller(ControllerPath);
        var data = EnemyAnimations.FormationData(actor);
        _animatIndex = 0;
        // A formation list that is too short counts as zeros. A size other than 1, 2 or 3 leaves
        // the appear number at 0.
        int size = data.Count > 2 ? data[2] : 0;
        int column = data.Count > 1 ? data[1] : 0;
        int row = data.Count > 3 ? data[3] : 0;
        switch (size)
        {
            case 3: _animatIndex = Pick(_3numGroup, row, column); break;
            case 2: _animatIndex = Pick(_2numGroup, row, column); break;
            case 1: _animatIndex = _1numGroup[CombatRandom.Source.Range(0, 2)]; break;
        }
        _needBack = false;
        _animator = EnemyAnimations.OwnAnimator(actor, controller);
        _aniamtSpeed = GetAnimatGrowValue(1);
        _animator.speed = _aniamtSpeed;
        // The model's own animator gets the same growth speed, so both animations keep pace with
        // each other.
        var inner = actor.Model?.GetComponentInChildren<Animator>(true);
        if (inner is not null) inner.speed = _aniamtSpeed;
        InitAppear();
    }

    /// <summary>
    /// Bad formation data gives number 0 and a warning instead of an exception, so Init can still
    /// finish.
    /// </summary>
    private int Pick(int[,] table, int row, int column)
    {
        if (row >= 0 && row < table.GetLength(0) && column >= 0 && column < table.GetLength(1)) return table[row, column];
        DebugLog.Warning($"AIControlAnimatStand of monster {actor.monsterVo?.id}: formation place row {row}, column {column} is outside the {table.GetLength(0)} × {table.GetLength(1)} table; the appear number is 0");
        return 0;
    }

    /// <summary>
    /// The status must be STATE_NONE while the animation plays, because Update watches for the end
    /// only in that status.
    /// </summary>
    public void InitAppear()
    {
        actor.SetStatus(EnemyBase.STATE_NONE);
        _animator?.Play(START + _animatIndex.ToString(CultureInfo.InvariantCulture), 0, 0f);
    }

    public override void Update()
    {
        if (actor.Status != EnemyBase.STATE_NONE || _animator is null) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        // A normalizedTime above 1 means one full pass is done. The name check keeps the time of
        // another state from ending the appearance.
        if (info.IsName(START + _animatIndex.ToString(CultureInfo.InvariantCulture)) && info.normalizedTime > 1f) AppearComplete();
    }

    /// <summary>
    /// The new status also stops the check in Update, so this runs once per appearance. The upper
    /// bound of Range is left out, giving loops 1 to 7.
    /// </summary>
    public void AppearComplete()
    {
        actor.SetStatus(EnemyBase.STATE_ATTACK_HIT_BEHIT);
        _animator?.Play(LOOP + CombatRandom.Source.Range(1, 8).ToString(CultureInfo.InvariantCulture), 0, 0f);
        if (_needBack) _timer = actor.AddLifeTimer(5f, ReturnHandle);
    }

    public void ReturnHandle()
    {
        actor.SetStatus(EnemyBase.STATE_NONE);
        _animator?.CrossFade(OVER + _animatIndex.ToString(CultureInfo.InvariantCulture), 0.2f, 0);
        _timer = actor.AddLifeTimer(5f, InitAppear);
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        if (_timer == 0) return;
        TimerManager.Instance.RemoveEvent(_timer);
        _timer = 0;
    }
}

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

    /// <summary>
    /// Taken in the enemy's own space: moving along it while the curve turns the enemy is what
    /// makes the circle.
    /// </summary>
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
    /// <summary>
    /// Starts as true because SetPathActive ignores a value it already has; the first call to hide
    /// the parts would otherwise do nothing.
    /// </summary>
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
            if (data.Count < 8)
            {
                DebugLog.Warning($"AIControlAnimatAll of monster {actor.monsterVo?.id}: a circle needs 8 formation numbers, it has {data.Count}; it stands still");
                // Type 0 matches neither branch in Update, so the enemy is neither moved nor
                // removed by this control.
                _animatType = 0;
                return;
            }
            // CurveAniamtHandle sets position and heading on this transform, so an animator on the
            // same object must not drive it too.
            _animator.enabled = false;
            if (actor.ModelParent is { } mp) MonsterDataExtend.Reset(mp.transform);
            actor.SetStatus(EnemyBase.STATE_ATTACK_HIT_BEHIT);
            _liveTime = data[6];
            rotationMyself = data[5];
            // The length of a circle with radius data[1] + data[2] × data[7], divided by data[3]
            // and scaled by growth. With radius 5 + 2 × 1 = 7, data[3] = 10 and growth 1 the speed
            // is about 4.4 units per second. data[3] must not be 0.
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
        // Draws 1 to 10, so a chance of 3 succeeds in three of ten cases. An enemy whose own
        // CanAttack is true attacks whatever the draw.
        int c = CombatRandom.Source.Range(1, 11);
        _canAttack = c <= chance || actor.CanAttack();
        InitAppear();
    }

    /// <summary>
    /// With an attack point above 0 the enemy starts in STATE_NONE with its colour parts hidden,
    /// and CheckToAttack ends that phase. Without one it can attack from the start if _canAttack
    /// allows it.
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
        // Advances the animator at once, so that the pose and state belong to the new animation
        // before the next Update looks at them.
        _animator.Update(Time.deltaTime);
    }

    public override void Update()
    {
        // While the parts are hidden only the attack point is watched. CheckToAttack shows them,
        // which makes this condition false and lets the check for the animation's end take over.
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
        // The attack point is a fraction of the animation: 0.4 is reached once 40 percent has
        // played.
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
        // The life time runs faster with growth: a life of 12 at growth 1.5 ends after 8 seconds.
        if (_liveTime < _passTime * _aniamtSpeed)
        {
            actor.SetOutOfView();
            return;
        }
        float dt = Time.deltaTime;
        _passTime += dt;
        var t = actor.transform;
        // The curve is read at the same growth factor that _speed contains, so a faster enemy
        // flies the same path in less time.
        if (_dirCurvesData is not null) t.eulerAngles = new Vector3(0, CurveCache.Of(_dirCurvesData).Evaluate(_passTime * _aniamtSpeed), 0);
        // Spins the model's parent about its own Z axis, in degrees per second, which leaves the
        // heading of the enemy itself untouched.
        if (rotationMyself != 0 && actor.ModelParent is { } mp) mp.transform.Rotate(new Vector3(0, 0, dt * rotationMyself), Space.Self);
        var step = forward * _speed * dt;
        if (step != Vector3.Zero) t.Translate(step, Space.Self);
    }

    public void SetPathActive(bool value)
    {
        if (_activeStatus == value) return;
        _activeStatus = value;
        foreach (var path in actor.Row.color_path) ActiveModelByPath(path, value);
        // This child is the counterpart of the colour parts: it shows while they are hidden and
        // goes when they appear.
        ActiveModelByPath("effect_js_f", !value);
    }

    public void ActiveModelByPath(string path, bool value)
    {
        var child = actor.Model?.transform.Find(path);
        child?.gameObject.SetActive(value);
    }

    /// <summary>
    /// An enemy killed before its attack point still has hidden parts; showing them here keeps the
    /// model whole for its next life.
    /// </summary>
    public override void Dead(RemoveEnemyReson reson, int action)
    {
        if (_animator is not null) _animator.enabled = false;
        SetPathActive(true);
    }
}

/// <summary>
/// Control 10: an escort carrier. It spawns two formations of formation type 401 at a difficulty drawn
/// from 7 to 11 under two of its child points, one as laid out and one mirrored; its escorts take its
/// status changes and end with it.
/// </summary>
public sealed class AIControlCreateList : AIControlBase
{
    public const uint FormationType = 401;

    /// <summary>
    /// The life number is stored beside the enemy because a reused object is the same reference but
    /// no longer this carrier's escort.
    /// </summary>
    private readonly List<(EnemyBase enemy, int life)> _enemyList = new();
    private int _autoFall;
    private readonly List<Transform?> _parants = new();
    private readonly List<CreateListByArray> _progresses = new();
    /// <summary>
    /// A single delegate serves all spawners, so the one that was added is also the one removed.
    /// </summary>
    private MyEventDispatcher.CallBack? _createHandle;

    public AIControlCreateList(AIControlEnemy actor) : base(actor) { }

    public int Difficulty { get; private set; }
    public IReadOnlyList<CreateListByArray> Progresses => _progresses;

    /// <summary>The escorts spawned in this life that are still in the life they were spawned in.</summary>
    public IEnumerable<EnemyBase> Escorts
    {
        get
        {
            foreach (var (e, life) in _enemyList)
                if (e.IsLife(life)) yield return e;
        }
    }

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        _parants.Clear();
        if (param is not null)
            for (int i = 1; i < param.Count; i++)
            {
                var t = actor.Model?.transform.Find(param[i].Trim());
                if (t is null) DebugLog.Warning($"AIControlCreateList of monster {actor.monsterVo?.id}: the model has no child \"{param[i]}\"; its escorts have no parent");
                // A missing child is added as null to keep the positions aligned: param[1] belongs
                // to sub type 1 and param[2] to sub type 2, as param[0] holds the auto-fall
                // number.
                _parants.Add(t);
            }
        var r = CombatRandom.Source;
        float v = r.value;
        _autoFall = ParamInt(0);
        int d = r.Range(7, 12);
        Difficulty = d;
        DebugLog.Info("diff = " + d.ToString(CultureInfo.InvariantCulture));
        // The two calls get opposite flags, so the layouts differ: a draw of 0.7 gives sub type 1
        // the rows under keys 1 and 3, and sub type 2 those under 2 and 4.
        CreateList(1, (uint)d, v > 0.5f);
        CreateList(2, (uint)d, !(v > 0.5f));
        Update();
    }

    private Transform? Parent(int subType) => subType - 1 < _parants.Count ? _parants[subType - 1] : null;

    /// <summary>
    /// Starts one spawner for a random row under the first key and one for each row under the
    /// second. A missing first key is reported, a missing second one is passed over silently.
    /// </summary>
    public void CreateList(uint sub_type, uint difficult, bool randomValue)
    {
        var rows = ArrayDataManager.Instance.GetDifficultDic(FormationType, difficult);
        if (rows is null)
        {
            DebugLog.Warning($"AIControlCreateList of monster {actor.monsterVo?.id}: formation type {FormationType} has no rows at difficulty {difficult}; no escorts");
            return;
        }
        uint pickKey = randomValue ? 1u : 2u;
        if (rows.TryGetValue(pickKey, out var pick) && pick.Count > 0)
            CreateProgress(sub_type, pick[CombatRandom.Source.Range(0, pick.Count)], Parent((int)sub_type));
        else DebugLog.Warning($"AIControlCreateList of monster {actor.monsterVo?.id}: formation type {FormationType} at difficulty {difficult} has no rows under key {pickKey}");
        if (rows.TryGetValue(randomValue ? 3u : 4u, out var all))
            foreach (var row in all) CreateProgress(sub_type, row, Parent((int)sub_type));
    }

    public void CreateProgress(uint type, SysArrayData arrayData, Transform? parent)
    {
        var spawner = new CreateListByArray(type, arrayData, actor.monsterVo?.waveInfo as WaveInfo, parent, _autoFall);
        _createHandle ??= CreateHandle;
        // Subscribed before the spawner's first Update here, so that the enemies created there
        // reach _enemyList.
        spawner.addEventListener(CreateListByArray.CREATE_ENEMY, _createHandle);
        _progresses.Add(spawner);
    }

    public void CreateHandle(MyEvent e)
    {
        if (!Alive) return;
        if (e.data is EnemyBase enemy) _enemyList.Add((enemy, enemy.Life));
    }

    /// <summary>
    /// A spawner whose Update returns true is finished and is dropped; its escorts stay in
    /// _enemyList. The downward walk keeps RemoveAt from skipping one.
    /// </summary>
    public override void Update()
    {
        for (int i = _progresses.Count - 1; i >= 0; i--)
        {
            if (!_progresses[i].Update()) continue;
            if (_createHandle is not null) _progresses[i].removeEventListener(CreateListByArray.CREATE_ENEMY, _createHandle);
            _progresses.RemoveAt(i);
        }
    }

    public override void SetStatus(uint status)
    {
        foreach (var (e, life) in _enemyList)
            if (e.IsLife(life) && !e.IsDeadInLife) e.SetStatus(status);
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        // an escort already dead, gone or reused is left alone
        var list = _enemyList.ToArray();
        // Emptied before the loop, so that calls set off by an escort's end cannot alter the
        // entries being walked.
        _enemyList.Clear();
        foreach (var (e, life) in list)
        {
            if (!e.IsLife(life) || e.IsDeadInLife) continue;
            // Escorts die with a carrier that was killed, but merely leave the view when it was
            // removed for another reason.
            if (reson != RemoveEnemyReson.DEAD) e.SetOutOfView();
            else e.SetDead();
        }
        if (_createHandle is not null)
            foreach (var p in _progresses) p.removeEventListener(CreateListByArray.CREATE_ENEMY, _createHandle);
        // Only Update advances the spawners, so clearing the list also stops formations that were
        // not yet complete.
        _progresses.Clear();
    }
}
