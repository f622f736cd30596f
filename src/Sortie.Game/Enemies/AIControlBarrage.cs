/*
 * Runs two enemies that attack in barrage steps: a boss with hit-point phases, and a monster that
 * fires one step and leaves. Both share a base that turns a step's action number into a movement
 * and hands its skills to the runner made in Init. Control passes through _skillCD: firing a step
 * sets it, Update counts it down, and at zero the boss draws its next step while the monster
 * starts its exit. The boss reaches its first step through timers, from PlayAppearAnimat to
 * ShowAppear to InitData, which then enters a phase. Where ClearTimer and a new step meet,
 * ClearTimer comes first, because it puts _skillCD out of reach until the skills fire.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Enemies;

/// <summary>A hit-point phase of the barrage boss: entered at or below <see cref="percent"/> of the maximum.</summary>
public sealed class PhaseInfo
{
    /// <summary>
    /// Held as a fraction although the row gives hundredths: BuildPhases turns "50" into 0.5, which
    /// CheckPhase compares with curHP ÷ maxHP.
    /// </summary>
    public float percent;
    public readonly List<SysBarrageskillData> skillList = new();
}

/// <summary>Declared beside the barrage controls; nothing fills or reads it.</summary>
public sealed class BarrageSkillInfo
{
    public float time;
    public int action;
    public List<string> skillList = new();
}

/// <summary>
/// The base of the barrage boss and the barrage monster: its own skill runner, the movement patterns
/// of the skill steps and the step logic (a step moves the enemy and fires its skills; the next one
/// comes <c>time</c> ÷ the bullet speed factor after the skills fired).
/// </summary>
public abstract class AIControlBarrageBossBase : AIControlBase
{
    public static readonly Vector3 TOP = new(0, 0, 15);

    public ISkillRunner? _skillControl;
    public float _bulletSpeed = 1f;
    public bool round;
    public SysBarrageskillData? _currentSkill;
    /// <summary>
    /// Seconds until the next step is due, lowered by the subclasses' Update. float.MaxValue means
    /// nothing is due, which holds while a step still flies to its firing point.
    /// </summary>
    public float _skillCD;
    /// <summary>
    /// Actions 1, 2, 6, 9, 10 and 13 move through this tween, while 4, 5, 7, 8, 11 and 12 use
    /// mySequence, so stopping or pausing a movement has to handle both.
    /// </summary>
    public Tween? _tween;
    public Sequence? mySequence;
    private Action? _handleSkill;

    protected AIControlBarrageBossBase(AIControlEnemy actor) : base(actor) { }

    protected static IRandomSource Random => CombatRandom.Source;

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        _skillControl = BattleContext.Current.Skills.NewRunner();
        _skillControl.SetOwner(actor, false);
        _bulletSpeed = BattleContext.Current.Director.bulletSpeed;
        round = BattleContext.Current.Director.SelectDiff > 1;
    }

    /// <summary>
    /// One cached delegate serves actions 1 and 6. It reads _currentSkill when the tween completes,
    /// and the Alive test keeps an enemy that died on the way from firing.
    /// </summary>
    private Action HandleSkillOnce => _handleSkill ??= () => { if (Alive) HandleSkill(); };

    public void UseSkill(SysBarrageskillData step)
    {
        _currentSkill = step;
        DebugLog.Info("useskill " + step.id.ToString(CultureInfo.InvariantCulture));
        float s = _bulletSpeed;
        // A step shortens as bullets speed up: time 6 at speed 1.5 gives T = 4 s, the same value
        // HandleSkill puts in _skillCD.
        float T = step.time / s;
        var t = actor.transform;
        switch (step.action)
        {
            case 1:
                // Here the skills wait for the arrival, so the step lasts flight plus wait: time 6
                // at speed 2 means 0.5 s of flight, then 3 s until the next step.
                _tween = Tweens.Move(t, TOP, 1f / s).SetTarget(actor).OnComplete(HandleSkillOnce);
                break;
            case 2:
                Idle2Move(3f);
                HandleSkill();
                break;
            case 4: Idle4Move(T); HandleSkill(); break;
            case 5: Idle5Move(T); HandleSkill(); break;
            case 6:
                _tween = Tweens.Move(t, Vector3.Zero, 1.5f / s).SetTarget(actor).OnComplete(HandleSkillOnce);
                break;
            case 7: Idle7Move(T); HandleSkill(); break;
            case 8: Idle8Move(T); HandleSkill(); break;
            case 9: MoveTopThenWander(3f); HandleSkill(); break;
            case 10: MoveTopThenWander(6f); HandleSkill(); break;
            case 11: Idle11Move(T); HandleSkill(); break;
            case 12: Idle12Move(T); HandleSkill(); break;
            case 13: MoveTopThenWander(12f); HandleSkill(); break;
            default:
                // a step without a movement of its own still fires, so the next step comes
                DebugLog.Warning($"barrage step {step.id} has action {step.action}, which moves nothing; its skills fire at once");
                HandleSkill();
                break;
        }
    }

    private void MoveTopThenWander(float speed)
    {
        // The skills fire during this flight, since the caller runs HandleSkill right after. On
        // arrival the wander takes over _tween, at a speed the bullet factor doesn't change.
        _tween = Tweens.Move(actor.transform, TOP, 1f / _bulletSpeed).SetTarget(actor).OnComplete(() =>
        {
            if (Alive) Idle2Move(speed);
        });
    }

    public virtual void HandleSkill()
    {
        if (_currentSkill is null) return;
        _skillCD = _currentSkill.time / _bulletSpeed;
        var list = GetSkillList();
        // Ids without a skill row are passed over, yet the wait set above still runs, so a step
        // with no usable skill delays the next one without blocking it.
        for (int i = 0; i < list.Count; i++)
        {
            var row = DataCenter.Instance.getSysVoByID<SysSkillData>(list[i]);
            if (row is not null) _skillControl!.UseSkill(row);
        }
    }

    /// <summary>
    /// Difficulties 0 and 1 use the base list, 2 and 3 the second, 4 and up the third. An empty
    /// list falls back to the next lower one, so at difficulty 5 a step with just skill_list filled
    /// still fires that. _currentSkill must be set.
    /// </summary>
    public List<uint> GetSkillList()
    {
        var step = _currentSkill!;
        uint diff = BattleContext.Current.Director.SelectDiff;
        if (diff < 2) return step.skill_list;
        if (diff <= 3) return step.round2_skill_list.Count > 0 ? step.round2_skill_list : step.skill_list;
        if (step.round3_skill_list.Count > 0) return step.round3_skill_list;
        return step.round2_skill_list.Count > 0 ? step.round2_skill_list : step.skill_list;
    }

    /// <summary>
    /// Must run before UseSkill(step), not after: it would overwrite the wait that HandleSkill has
    /// just set, and the next step would not come.
    /// </summary>
    public void ClearTimer()
    {
        if (mySequence is not null && mySequence.IsPlaying()) mySequence.Kill();
        if (_tween is not null && _tween.IsPlaying()) _tween.Kill();
        _skillCD = float.MaxValue;
    }

    private Tweener MoveTo(Vector3 to, float time, Ease ease) => Tweens.Move(actor.transform, to, time).SetEase(ease);

    private Sequence NewSequence()
    {
        mySequence = Tweens.Sequence();
        mySequence.SetTarget(actor);
        return mySequence;
    }

    /// <summary>Endless wander at speed <paramref name="v"/> to random points of the upper field.</summary>
    public void Idle2Move(float v)
    {
        // The upper end of a whole-number range is excluded, so z is 5 to 17.
        var target = new Vector3(Random.Range(-9f, 9f), 0, Random.Range(5, 18));
        // Dividing by v keeps the speed the same at any distance: 12 units at v = 3 take 4 s.
        float time = Vector3.Distance(actor.transform.position, target) / v;
        // Each arrival starts the next leg, so the wander goes on until ClearTimer kills the
        // current tween or the enemy dies.
        _tween = MoveTo(target, time, Ease.Linear).SetTarget(actor).OnComplete(() =>
        {
            if (Alive) Idle2Move(v);
        });
    }

    /// <summary>
    /// Crosses from a random side to the other. The legs take 0.1 + 0.2 + 0.5 + 0.2 = 1.0 of T, so
    /// the enemy is back at the top as the step's wait runs out.
    /// </summary>
    public void Idle4Move(float T)
    {
        float X = Random.value < 0.5f ? -9f : 9f;
        int z1 = Random.Range(10, 15);
        int z2 = Random.Range(5, 10);
        NewSequence()
            .Append(MoveTo(new Vector3(0, 0, 16), 0.1f * T, Ease.InOutQuad))
            .Append(MoveTo(new Vector3(X, 0, z1), 0.2f * T, Ease.InOutQuad))
            .Append(MoveTo(new Vector3(-X, 0, z2), 0.5f * T, Ease.InOutQuad))
            .Append(MoveTo(new Vector3(0, 0, 16), 0.2f * T, Ease.InOutQuad));
    }

    /// <summary>
    /// Leaves downwards to z -28 and comes back in from z 25. The callback's jump has to sit
    /// between these legs: without it the last one would travel all the way up from -28.
    /// </summary>
    public void Idle5Move(float T)
    {
        NewSequence()
            .Append(MoveTo(new Vector3(0, 0, 15), 0.25f * T, Ease.InOutQuad))
            .Append(MoveTo(new Vector3(0, 0, -28), 0.5f * T, Ease.Linear))
            .AppendCallback(() => actor.transform.position = new Vector3(0, 0, 25))
            .Append(MoveTo(new Vector3(0, 0, 15), 0.25f * T, Ease.InOutQuad));
    }

    public void Idle7Move(float T)
    {
        NewSequence()
            .Append(MoveTo(new Vector3(0, 0, 16), 0.1f * T, Ease.InOutQuad))
            .Append(MoveTo(Vector3.Zero, 0.45f * T, Ease.InOutQuad))
            .Append(MoveTo(new Vector3(0, 0, 16), 0.45f * T, Ease.InOutQuad));
    }

    /// <summary>
    /// The legs and the pause use 0.3 of T: for T = 10 the enemy reaches the centre after 3 s and
    /// stays there for the other 7.
    /// </summary>
    public void Idle8Move(float T)
    {
        NewSequence()
            .Append(MoveTo(new Vector3(0, 0, 16), 0.1f * T, Ease.InOutQuad))
            .AppendInterval(0.1f * T)
            .Append(MoveTo(Vector3.Zero, 0.1f * T, Ease.InOutQuad));
    }

    /// <summary>
    /// Unlike Idle5Move there is no jump, so it flies back up the way it came. The shares add up to
    /// 0.95, which leaves it at the top for the last twentieth of T.
    /// </summary>
    public void Idle11Move(float T)
    {
        NewSequence()
            .Append(MoveTo(new Vector3(0, 0, 15), 0.05f * T, Ease.InOutQuad))
            .Append(MoveTo(new Vector3(0, 0, -28), 0.35f * T, Ease.Linear))
            .Append(MoveTo(new Vector3(0, 0, 15), 0.55f * T, Ease.Linear));
    }

    public void Idle12Move(float T)
    {
        float X = Random.value < 0.5f ? -13f : 13f;
        NewSequence()
            .Append(MoveTo(new Vector3(0, 0, 16), 0.1f * T, Ease.InOutQuad))
            .Append(MoveTo(new Vector3(X, 0, 5), 0.2f * T, Ease.InOutQuad))
            .Append(MoveTo(new Vector3(-X, 0, 5), 0.5f * T, Ease.Linear))
            .Append(MoveTo(new Vector3(0, 0, 16), 0.2f * T, Ease.InOutQuad));
    }

    protected void ReleaseRunner()
    {
        _skillControl?.ClearUpdate();
    }
}

/// <summary>
/// Control 17: the barrage boss. It arrives under its carrier, opens, then works through its
/// hit-point phases, each a cycle of its steps in random order without repeats; at its death it
/// leaves its core (monster 99).
/// </summary>
public sealed class AIControlBarrageBoss : AIControlBarrageBossBase
{
    public const string CARRIER_URL = "Other/Dm_boss_ani";
    public const string CORE_PATH = "boss_1_3/boss_hexin/mesh";
    public const uint CORE_MONSTER = 99;
    public const float CLOSE_TIME = 1.8f;
    public const string SOUND_FOLDER = "Music/Effect/";

    /// <summary>The core's sounds are this name followed by 1 to 5.</summary>
    public const string CORE_SOUND = "hexin";

    /// <summary>
    /// Phases not entered yet, in row order. While this is null, before InitData has built the
    /// list, CheckPhase does nothing.
    /// </summary>
    public List<PhaseInfo>? _phaseInfos;
    public PhaseInfo? _currentPhaseInfo;
    public Transform? _hexin;
    /// <summary>
    /// Held from PlayAppearAnimat until InitData returns it to the effect pool; null marks it as
    /// returned, so a second InitData doesn't return it twice.
    /// </summary>
    public EffectItem? _appearGo;
    /// <summary>
    /// False while the tween in InitData still turns the core; Update takes over the aiming once it
    /// is true, so the two don't turn it at the same time.
    /// </summary>
    public bool _lookComplete;
    /// <summary>
    /// Indices into the current phase's skillList that are still to be drawn, not step ids.
    /// </summary>
    public readonly List<int> _randomList = new();

    /// <summary>The carrier clip drawn for the arrival and its length.</summary>
    public int appearClip;
    public float appearLength;

    public AIControlBarrageBoss(AIControlEnemy actor) : base(actor) { }

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        actor.transform.localScale = Vector3.One * 0.5f;
        _hexin = actor.Model?.transform.Find(CORE_PATH);
        if (_hexin is not null) _hexin.localEulerAngles = new Vector3(-30, 180, 0);
        _lookComplete = false;
        PlayAppearAnimat();
    }

    public void PlayAppearAnimat()
    {
        _appearGo = EffectPool.Instance.GetEffect(CARRIER_URL, true, false, 0);
        var carrier = _appearGo?.go;
        var holder = carrier?.transform.Find("0.5");
        if (carrier is null || holder is null)
        {
            DebugLog.Error($"barrage boss {actor.monsterVo?.id}: no carrier \"{CARRIER_URL}\" with a child \"0.5\"; it appears where it is");
            actor.AddLifeTimer(0f, ShowAppear);
            return;
        }
        actor.transform.SetParent(holder, false);
        MonsterDataExtend.Reset(actor.transform);
        appearClip = Random.Range(1, 17);
        var anim = carrier.GetComponentInChildren<Animator>(true);
        appearLength = 0f;
        if (anim is not null)
        {
            anim.Play("Dm_boss_ani_" + appearClip.ToString(CultureInfo.InvariantCulture), 0, 0f);
            var clips = anim.runtimeAnimatorController?.animationClips;
            // The state is chosen by name but its length is read by position, so the controller's
            // clips must stand in number order: clip 5 is read at index 4. If there is no such
            // clip the length stays 0 and ShowAppear follows without a wait.
            if (clips is not null && appearClip - 1 < clips.Length) appearLength = clips[appearClip - 1].length;
            else DebugLog.Error($"barrage boss carrier has no clip {appearClip}");
        }
        var model = actor.ModelAnimator;
        if (model is not null)
        {
            model.Play("enemy_boss_open", 0, 0f);
            // Advancing by zero time applies the opening pose now instead of at the animator's
            // next update.
            model.Update(0f);
        }
        if (actor.Model is { } m) MonsterDataExtend.Reset(m.transform);
        actor.AddLifeTimer(appearLength, ShowAppear);
    }

    public void ShowAppear()
    {
        actor.ModelAnimator?.Play("enemy_boss_close", 0, 0f);
        actor.Model?.transform.Find("boss_zhamao")?.gameObject.SetActive(round);
        SoundManager.Instance.PlayEffectAudio("Music/Effect/barrage_boss_appear", false);
        actor.AddLifeTimer(CLOSE_TIME, InitData);
    }

    /// <summary>The wave's hit-point bonus: 100 for every five waves past the first five, never below 0.</summary>
    public static float WaveBonus(uint wave) => MathF.Max(0f, 100f * ((int)(wave / 5) - 1));

    public void InitData()
    {
        if (_appearGo is not null)
        {
            // Must come before Cycle, or the boss would go into the pool as a child of its
            // carrier. The world position is kept, so it doesn't jump.
            actor.transform.SetParent(null, true);
            EffectPool.Instance.Cycle(_appearGo);
            _appearGo = null;
        }
        var battle = BattleContext.Current.Director;
        // For wave 12 WaveBonus gives 100 × (2 - 1) = 100, so a row hp of 900 becomes 1000 before
        // the boss ratio and the affix factor multiply it. CheckPhase below needs the result, as
        // it returns while maxHP is 0 or less.
        actor.maxHP = (actor.Row.hp + WaveBonus(battle.currentWave)) * battle.GetBossBloodRatio() * AffixManager.Instance.GetPercentValueByType(AffixManager.TYPE_BOSS_ADD_HP);
        actor.curHP = actor.maxHP;
        actor.SetStatus(EnemyBase.STATE_ATTACK_HIT_BEHIT);
        battle.FightBoss(true);
        BuildPhases();
        var mecha = BattleContext.Current.Mecha;
        if (mecha is not null && _hexin is not null)
        {
            Tweens.LookAt(_hexin, mecha.transform.position, 0.5f).SetTarget(actor).OnComplete(() =>
            {
                if (Alive) _lookComplete = true;
            });
        }
        SetFrozen(false);
        // Hit points are full here, so the ratio is 1 and this call can enter just a phase whose
        // threshold is 100 or more.
        CheckPhase();
    }

    private void BuildPhases()
    {
        _phaseInfos = new List<PhaseInfo>();
        if (param is null) return;
        foreach (var entry in param)
        {
            // An entry "50,101,102" becomes threshold 0.5 with steps 101 and 102. Ids that don't
            // parse or have no row are dropped without a message, so a phase can end up with no
            // step, which UseSkill reports.
            var parts = entry.Split(',');
            if (!float.TryParse(parts[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float percent))
            {
                DebugLog.Error($"barrage boss {actor.monsterVo?.id}: phase \"{entry}\" has no threshold; skipped");
                continue;
            }
            var phase = new PhaseInfo { percent = percent / 100f };
            for (int i = 1; i < parts.Length; i++)
            {
                if (!uint.TryParse(parts[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out uint id)) continue;
                var step = DataCenter.Instance.getSysVoByID<SysBarrageskillData>(id);
                if (step is not null) phase.skillList.Add(step);
            }
            _phaseInfos.Add(phase);
        }
    }

    /// <summary>Enters the first phase whose threshold the hit points reached; at most one a call.</summary>
    public void CheckPhase()
    {
        if (_phaseInfos is null || actor.maxHP <= 0) return;
        float r = actor.curHP / actor.maxHP;
        for (int i = 0; i < _phaseInfos.Count; i++)
        {
            var p = _phaseInfos[i];
            // With 0.5 then 0.2 left in the list and the ratio falling from 0.6 to 0.1, this call
            // enters 0.5 and the next Update enters 0.2. A phase is removed on entry, so healing
            // and falling again doesn't repeat it.
            if (r > p.percent) continue;
            _phaseInfos.RemoveAt(i);
            SetPhase(p);
            return;
        }
    }

    public void SetPhase(PhaseInfo phase)
    {
        _skillControl?.ClearSkill();
        _skillControl?.ClearUpdate();
        ClearOtherEnemy();
        // The old indices would point into the wrong skillList, and UseSkill needs
        // _currentPhaseInfo, so both are renewed before it draws the phase's first step.
        _randomList.Clear();
        _currentPhaseInfo = phase;
        BulletFactory.Instance.DeadBulletByOwner(actor, false);
        UseSkill();
    }

    public void ClearOtherEnemy() => EnemyClear.KillAll(BattleContext.Current.Actors.GetEnemyList(), actor);

    public void CancelPreSkill() => _skillControl?.ClearSkill();

    public void UseSkill()
    {
        CancelPreSkill();
        if (!actor.Exists()) return;
        if (_currentPhaseInfo is null)
        {
            // a step fell due before the arrival ended: set the fight up now; entering the phase chooses the step
            InitData();
            return;
        }
        if (_randomList.Count == 0) InitRandomList();
        if (_randomList.Count == 0)
        {
            DebugLog.Error($"barrage boss {actor.monsterVo?.id}: its phase holds no step");
            // Puts _skillCD at its maximum, so Update doesn't return here and log the error every
            // frame.
            ClearTimer();
            return;
        }
        // Drawing removes the index: from [0, 1, 2], i = 1 plays step 1 and leaves [0, 2]. The
        // list refills once empty, so the last step of one round may also open the next.
        int i = Random.Range(0, _randomList.Count);
        int index = _randomList[i];
        _randomList.RemoveAt(i);
        ClearTimer();
        UseSkill(_currentPhaseInfo.skillList[index]);
    }

    public void InitRandomList()
    {
        if (_currentPhaseInfo is null) InitData();
        // InitData can, through CheckPhase and SetPhase, already have filled this list and drawn
        // from it, so it is emptied before the full set goes in.
        _randomList.Clear();
        if (_currentPhaseInfo is null) return;
        for (int i = 0; i < _currentPhaseInfo.skillList.Count; i++) _randomList.Add(i);
    }

    public override void Update()
    {
        if (!actor.CanAttack()) return;
        // Comes before the countdown because a new phase starts its own step and resets _skillCD,
        // so the old step's expiry no longer counts.
        CheckPhase();
        _skillCD -= Time.deltaTime;
        _skillControl?.Update();
        if (_skillCD <= 0) UseSkill();
        var mecha = BattleContext.Current.Mecha;
        if (mecha is not null && _lookComplete && _hexin is not null) _hexin.LookAt(mecha.transform.position);
    }

    /// <summary>
    /// Silence holds back the runner alone; the movement tweens are left running.
    /// </summary>
    public override void SetSlient(bool value) => _skillControl?.SetFrozen(value);

    public override void SetFrozen(bool value)
    {
        actor.Model?.transform.Find("boss_bingdong")?.gameObject.SetActive(value);
        SetSlient(value);
        if (value)
        {
            if (_tween is not null && _tween.IsPlaying()) _tween.Pause();
            if (mySequence is not null && mySequence.IsPlaying()) mySequence.Pause();
        }
        else
        {
            if (_tween is not null && !_tween.IsPlaying()) _tween.Play();
            if (mySequence is not null && !mySequence.IsPlaying()) mySequence.Play();
        }
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        switch (action)
        {
            case 3:
                ClearTimer();
                ClearOtherEnemy();
                ReleaseRunner();
                break;
            case 4:
            {
                CommonDispatcher.Instance.dispatchEvent(CommonEnum.BOSS_DEAD);
                var core = EnemyFactory.Instance.GetEnemy(CORE_MONSTER, null, null, null, Vector3.Zero, false, null);
                var model = actor.Model;
                if (core is not null)
                {
                    // Read before the Reset below, which works on this same transform, so that the
                    // core appears where the boss stood.
                    if (model is not null) core.transform.position = model.transform.position;
                    // the core is fought like any enemy: it joins the scene's registry
                    BattleContext.Current.Actors.AddActor(core);
                }
                if (model is not null) MonsterDataExtend.Reset(model.transform);
                SoundManager.Instance.PlayEffectAudio(SOUND_FOLDER + CORE_SOUND + Random.Range(1, 6).ToString(CultureInfo.InvariantCulture), false);
                break;
            }
            case 1:
            case 2:
                // leaving play for the pool or for good: its skills stop with it
                ReleaseRunner();
                break;
        }
    }
}

/// <summary>Control 20: flies in, fires one step of the wave's level, plays an exit clip and leaves.</summary>
public sealed class AIControlBarrageMonster : AIControlBarrageBossBase
{
    public const uint SLOW_SKILL = 30191;
    public const uint SLOW_BUFF = 11100;

    public readonly List<SysBarrageskillData> list = new();
    public Animator? _animator;
    public bool _isSkillComplete;

    public AIControlBarrageMonster(AIControlEnemy actor) : base(actor) { }

    /// <summary>The step level of a wave: ⌈wave ÷ 5⌉, with 2 taken as 3.</summary>
    public static uint LevelOf(uint wave)
    {
        // Wave 5 gives 1, wave 7 gives 2 and so 3, wave 11 gives 3, wave 16 gives 4: waves 6 to 15
        // share level 3. Wave 0 gives 0, for which Init's filter accepts no step.
        uint level = (uint)MathF.Ceiling(wave / 5f);
        return level == 2 ? 3 : level;
    }

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        uint level = LevelOf(BattleContext.Current.Director.currentWave);
        list.Clear();
        var table = DataCenter.Instance.getDicByType<SysBarrageskillData>();
        if (table is not null)
            foreach (var step in table.Values)
                if (step.level != 0 && step.level == level) list.Add(step);
        _animator = actor.ModelAnimator;
        _isSkillComplete = false;
        // Keeps Update from ending the attack before a step has fired; HandleSkill replaces it
        // with the real wait.
        _skillCD = float.MaxValue;
        // Not stored in _tween, so ClearTimer doesn't reach this flight; the Alive test covers a
        // death on the way.
        Tweens.Move(actor.transform, TOP, 1f).SetTarget(actor).OnComplete(() =>
        {
            if (Alive) AppearComplete();
        });
        actor.AddLifeTimer(0.1f, UseSlicent);
    }

    public void UseSlicent()
    {
        var row = DataCenter.Instance.getSysVoByID<SysSkillData>(SLOW_SKILL);
        if (row is not null) _skillControl!.UseSkill(row);
        // Driven by hand because Update advances the runner only under CanAttack, and this timer
        // is due at 0.1 s, well before AppearComplete sets the attack status after the 1 s flight.
        _skillControl!.Update();
    }

    public void AppearComplete()
    {
        actor.SetStatus(EnemyBase.STATE_ATTACK);
        if (list.Count == 0)
        {
            DebugLog.Error($"barrage monster {actor.monsterVo?.id}: no step of level {LevelOf(BattleContext.Current.Director.currentWave)}; it leaves");
            _isSkillComplete = true;
            return;
        }
        UseSkill(list[Random.Range(0, list.Count)]);
    }

    public override void Update()
    {
        if (actor.CanAttack() && !_isSkillComplete)
        {
            _skillCD -= Time.deltaTime;
            _skillControl?.Update();
            if (_skillCD <= 0)
            {
                // Runs once, as the flag set below closes this block. ClearTimer also stops an
                // endless wander, which would otherwise keep moving the enemy during its exit
                // clip.
                _skillControl?.ClearSkill();
                ClearTimer();
                _isSkillComplete = true;
                _animator?.Play("boss_hexin_ani" + Random.Range(1, 10).ToString(CultureInfo.InvariantCulture), 0, 0f);
            }
        }
        if (!_isSkillComplete) return;
        if (_animator is null)
        {
            actor.SetOutOfView();
            return;
        }
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        // A normalizedTime above 1 means the clip has played through. The stand state is left out
        // because its time can be past 1 before the exit clip takes over, which would remove the
        // enemy too early.
        if (!info.IsName("stand") && info.normalizedTime > 1f) actor.SetOutOfView();
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        var mecha = BattleContext.Current.Mecha;
        // Done at whatever action Dead is called with. RemoveBuff is repeated until it returns
        // false, so several copies of the buff leave the mecha together.
        if (mecha is not null)
            while (mecha.RemoveBuff(SLOW_BUFF)) { }
        if (action == 1 || action == 2) ReleaseRunner();
    }
}
