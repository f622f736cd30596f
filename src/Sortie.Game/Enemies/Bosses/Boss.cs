/*
 * Scripts a boss fight from entrance to wreck as a chain of timers, animation-complete events and
 * part deaths. ReNew resets the state and starts DelayReNew, which builds the floor, the parts and
 * the animation control and then lets Update run. From AppearComplete on, SetPhase picks the
 * behaviour by comparing the phase with phase_num, and the skill phase loops through SetPhaseIdle,
 * IdleComplete and UseSkill. BossPartDead moves the phase on or calls StartDeath, whose timers
 * lead to Dead and RecoverCamera. The callbacks share _currentPhases, _changePending and _dying,
 * so a new step has to respect all three.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>
/// The boss fight: the entrance over the floor under a tilting camera, the walking, skill and final
/// phases driven by part deaths and the timeline's "ANIMAT_COMPLETE", and the death run-off.
/// </summary>
public class Boss : BossBase
{
    public const float APPEAR_TIME = 6f;
    /// <summary>
    /// Length of the move to stand_pos; it starts together with the APPEAR_TIME timer and so ends a
    /// second after AppearComplete.
    /// </summary>
    public const float WALK_TIME = 7f;
    public const float CAMERA_DELAY = 2f;
    public const float CAMERA_TIME = 2f;
    public const float DEAD_TIME = 8f;
    public const float RUN_OFF_DELAY = 2f;
    public const float RUN_OFF_TIME = 3f;
    public const float BOSS_DEAD_DELAY = 2f;
    public const uint DOOR_ID = 11111;
    public const uint WRECK_ID = 98;
    public const uint DOOR_WAVE = 21;
    public const string BATTLE_MUSIC = "Music/BMG/ms_zhandou_1";

    protected readonly List<GameObject> _activeList = new();
    protected AnimatorEventControl? _animatorEventControl;
    protected ISkillRunner? _skillControl;
    public readonly string CHANGE_PHASE;
    public readonly string STAND;
    public readonly string WALK;
    protected int _timerID;
    /// <summary>
    /// Holds Update back until DelayReNew has built the parts and the animation control.
    /// </summary>
    protected bool _isInit;
    protected bool _deadToMoveOut;
    protected EnemyBase? _door;
    /// <summary>
    /// Indices into skill_length that the current round has not drawn yet; UseSkill refills it when
    /// empty.
    /// </summary>
    protected readonly List<int> _randomList = new();

    /// <summary>
    /// Ids of the timers made through ScriptTimer, which StartDeath removes together; ids of timers
    /// that have already run stay in the list until then.
    /// </summary>
    private readonly List<int> _scriptTimers = new();
    /// <summary>
    /// True from the clearing of the walking phase until SetPhase runs, so that further part deaths
    /// in between cannot request the change twice.
    /// </summary>
    private bool _changePending;
    private bool _dying;
    private bool _subscribed;
    /// <summary>
    /// The one tween that may write the floor's speed; FloorTween kills the previous one before it
    /// stores a new one.
    /// </summary>
    private Tween? _floorTween;
    private MyEventDispatcher.CallBack? _partDead;
    private MyEventDispatcher.CallBack? _changeComplete;
    private MyEventDispatcher.CallBack? _skillComplete;

    public Boss()
    {
        CHANGE_PHASE = "change_phase";
        STAND = "stand";
        WALK = "walk";
    }

    public AnimatorEventControl? EventControl => _animatorEventControl;
    public ISkillRunner? SkillRunner => _skillControl;
    public bool IsInit => _isInit;
    public bool DeadToMoveOut => _deadToMoveOut;
    public EnemyBase? Door => _door;
    public IReadOnlyList<GameObject> ActiveObjects => _activeList;

    protected static BossFloor? Floor => API.CurrentBossFloor as BossFloor;

    /// <summary>
    /// Falls back to an empty row, so the script can read its settings without null checks.
    /// </summary>
    private SysAiData Ai => _aiData ??= new SysAiData();

    /// <summary>The script moves on from these states only through "ANIMAT_COMPLETE".</summary>
    public bool WaitsOn(string state) => state == CHANGE_PHASE || state.StartsWith("skill", StringComparison.Ordinal);

    /// <summary>
    /// Prepares the boss for a new life. Phase -1 has no woken parts, so no part death can clear it
    /// before the script sets a real phase; the scene work waits for DelayReNew.
    /// </summary>
    public override void ReNew()
    {
        base.ReNew();
        _isInit = false;
        _deadToMoveOut = false;
        _dying = false;
        _changePending = false;
        _door = null;
        _currentPhases = -1;
        _randomList.Clear();
        _scriptTimers.Clear();
        transform.position = ParseVec(Ai.start_pos);
        StartRoutine(DelayReNew());
    }

    private static Vector3 ParseVec(string text) =>
        string.IsNullOrWhiteSpace(text) ? Vector3.Zero : MonsterDataExtend.GetVector3(text, 0, ',');

    /// <summary>
    /// Sets the boss up over two end-of-frame waits. The model's animator and parts are fetched
    /// after the first, the hit material and decorations after the second. The entrance timer and
    /// the move start in the first step, so they already run while the rest is built.
    /// </summary>
    public IEnumerator DelayReNew()
    {
        yield return WaitForEndOfFrame.Instance;
        var ai = Ai;
        transform.eulerAngles = ParseVec(ai.eulerAnglse);
        InitFloor();
        _animator = _model?.GetComponentInChildren<Animator>(true);
        _timerID = ScriptTimer(APPEAR_TIME, AppearComplete);
        Tweens.Move(transform, ParseVec(ai.stand_pos), WALK_TIME).SetTarget(this);
        CreatePart();
        yield return WaitForEndOfFrame.Instance;
        if (!string.IsNullOrEmpty(ai.hit_name)) InitMeshMaterial(ai.hit_name);
        _activeList.Clear();
        if (!string.IsNullOrEmpty(ai.phase2_active) && _model is not null)
        {
            foreach (var name in MonsterDataExtend.GetStringList(ai.phase2_active) ?? new List<string>())
            {
                var t = _model.transform.FindDeep(name.Trim());
                if (t is not null) _activeList.Add(t.gameObject);
            }
        }
        // The boss's maximum is the sum over its parts, for example 100 + 250 = 350, and Update
        // adds up curHP the same way, so the two stay comparable.
        float max = 0;
        foreach (var p in _bossParts)
            if (p.curHP > 0) max += p.maxHP;
        maxHP = max;
        _skillControl = BattleContext.Current.Skills.NewRunner();
        _skillControl.SetOwner(this, false);
        _animatorEventControl = new AnimatorEventControl();
        // Takes the animator and the skill runner, so both have to be assigned before this call.
        _animatorEventControl.SetOwner(this, _animator, _skillControl, monsterVo!.id);
        _animatorEventControl.PlayAnimat(WALK, true, 0.2f);
        // The phase2_active objects stay hidden until Phase2Start shows them.
        ActiveEffect(false);
        SetBossPartColor();
        _isInit = true;
        board = 60;
        Battle.Director.FightBoss(true);
        _partDead ??= BossPartDead;
        // Subscribed last, when the parts and the animation control that BossPartDead relies on
        // exist.
        CommonDispatcher.Instance.addEventListener(CommonEnum.ENEMY_DEAD, _partDead);
        _subscribed = true;
    }

    /// <summary>A one-shot timer of the phase script (the death cancels them all).</summary>
    private int ScriptTimer(float delay, Action action)
    {
        // Timers added with AddLifeTimer directly are not recorded here, which is how the death's
        // own timers escape the cancelling in StartDeath.
        int id = AddLifeTimer(delay, action);
        _scriptTimers.Add(id);
        return id;
    }

    /// <summary>
    /// Loads a floor only when there is no current one. A missing floor costs a warning and not the
    /// fight, and the camera tilt is scheduled in both cases.
    /// </summary>
    public virtual void InitFloor()
    {
        if (API.CurrentBossFloor is null) ResourcesManager.LoadBossFloor();
        var floor = Floor;
        if (floor is null)
        {
            DebugLog.Warning($"boss {monsterVo?.id}: there is no boss floor; the boss fights without one");
        }
        else
        {
            floor.Show(true, ParseVec(Ai.floor_pos));
            floor.speed = 0;
        }
        AddLifeTimer(CAMERA_DELAY, RotationCamera);
    }

    /// <summary>
    /// Tilts the parent by -30 degrees about X and moves the camera itself back to z -16;
    /// RecoverCamera undoes both, so the two methods must be changed together.
    /// </summary>
    public void RotationCamera()
    {
        var cam = BattleContext.Current.Camera.transform;
        if (cam is null) return;
        if (cam.parent is { } rig) Tweens.Rotate(rig, new Vector3(-30, 0, 0), CAMERA_TIME).SetEase(Ease.OutQuart);
        Tweens.Move(cam, new Vector3(0, 30, -16), CAMERA_TIME).SetEase(Ease.OutQuart);
    }

    /// <summary>The camera goes back and the floor closes; its timers and tweens outlive the destroyed boss.</summary>
    public static void RecoverCamera()
    {
        // Works without an instance because Dead calls it at the end of the boss's life. The floor
        // is hidden CAMERA_TIME later, by the camera tween's completion or, without a camera, by a
        // plain timer.
        ClearOtherEnemy();
        BattleContext.Current.Director.PlayMusic(BATTLE_MUSIC);
        var floor = Floor;
        if (floor is not null)
        {
            floor.speed = 0;
            floor.ShowAniamt(false);
        }
        var cam = BattleContext.Current.Camera.transform;
        if (cam is not null)
        {
            if (cam.parent is { } rig) Tweens.Rotate(rig, Vector3.Zero, CAMERA_TIME).SetEase(Ease.OutQuart);
            Tweens.Move(cam, new Vector3(0, 30, 0), CAMERA_TIME).SetEase(Ease.OutQuart).OnComplete(HideFloor);
        }
        else TimerManager.Instance.AddOnce(CAMERA_TIME, HideFloor);
        TimerManager.Instance.AddOnce(BOSS_DEAD_DELAY, static () => CommonDispatcher.Instance.dispatchEvent(CommonEnum.BOSS_DEAD));
    }

    private static void HideFloor()
    {
        // Two seconds pass before this runs, so the floor may have been destroyed meanwhile; a
        // Behaviour is checked with Exists before it is touched.
        if (API.CurrentBossFloor is { } f && (f is not Behaviour b || b.Exists())) f.Show(false, Vector3.Zero);
    }

    public static void ClearOtherEnemy() => EnemyClear.KillAll(BattleContext.Current.Actors.GetEnemyList());

    // ---- the phase script ---------------------------------------------------------------------

    public void AppearComplete()
    {
        // Runs from the entrance timer. It gives the fighters their guns back and requests phase
        // 0, which starts only when the change animation completes.
        if (!this.Exists()) return;
        _animatorEventControl?.PlayAnimat(STAND, true, 0.1f);
        BattleContext.Current.Fighters.SetShootStatus(true);
        ChangePhase(0);
    }

    /// <summary>
    /// Only stores the wanted phase and plays the change animation; _currentPhases keeps its old
    /// value until ANIMAT_COMPLETE reaches ChangePhaseComplete.
    /// </summary>
    public void ChangePhase(int phase)
    {
        _changePhases = phase;
        _animatorEventControl?.PlayAnimat(CHANGE_PHASE, true, 0.1f);
        _changeComplete ??= ChangePhaseComplete;
        _animatorEventControl?.addEventListener(AnimatorEventControl.ANIMAT_COMPLETE, _changeComplete);
    }

    public void ChangePhaseComplete(MyEvent e)
    {
        // Removed first, because skill animations raise the same event and would otherwise set the
        // stored phase again.
        _animatorEventControl?.removeEventListener(AnimatorEventControl.ANIMAT_COMPLETE, _changeComplete!);
        SetPhase(_changePhases);
    }

    /// <summary>
    /// Phases count from the end of phase_num. With phase_num 3, phase 0 walks and phase 1 uses
    /// skills, while phase 2 matches neither branch: its parts are woken by the next SetPhaseIdle,
    /// which the skill loop reaches by itself.
    /// </summary>
    public void SetPhase(int phase)
    {
        _currentPhases = phase;
        _changePending = false;
        DebugLog.Info("_currentPhases = " + phase.ToString(CultureInfo.InvariantCulture));
        int n = Ai.phase_num;
        if (phase == n - 3) Phase1Start();
        else if (phase == n - 2)
        {
            CreateDoor();
            Phase2Start();
        }
    }

    /// <summary>
    /// The door joins from wave 21 on; StartDeath kills it with the boss if it still lives.
    /// </summary>
    public void CreateDoor()
    {
        if (Battle.Director.currentWave < DOOR_WAVE) return;
        _door = EnemyFactory.Instance.GetEnemy(DOOR_ID, Vector3.Zero);
        if (_door is not null) BattleContext.Current.Actors.AddActor(_door);
    }

    /// <summary>
    /// Wakes the phase's parts and lets the group named by phase_active_part shoot. A standing boss
    /// stops there. Otherwise the floor accelerates from second 1 to second 2, and at 2.2 seconds
    /// the speed is set to exactly floor_speed.
    /// </summary>
    public virtual void Phase1Start()
    {
        var ai = Ai;
        ActivePhasePart();
        SetShootAble(true, PhaseActivePart(_currentPhases));
        if (ai.phase1_stand) return;
        _animatorEventControl?.PlayAnimat(WALK, true, 0.1f);
        SetFloorSpeed(0);
        _walkTimers.Clear();
        _walkTimers.Add(ScriptTimer(1f, () => FloorTween(0, ai.floor_speed, 1f)));
        _walkTimers.Add(ScriptTimer(2.2f, () => SetFloorSpeed(ai.floor_speed)));
    }

    /// <summary>The walk's floor start-up, cancelled when the walking phase ends before it ran.</summary>
    private readonly List<int> _walkTimers = new();

    /// <summary>
    /// Maps a phase to the part group that shoots in it: with a list of 0, 2, phase 1 gives group
    /// 2. A phase outside the list gives its own number and a warning.
    /// </summary>
    private int PhaseActivePart(int phase)
    {
        var list = Ai.phase_active_part;
        if (phase >= 0 && phase < list.Count) return list[phase];
        DebugLog.Warning($"boss {monsterVo?.id}: phase_active_part has no entry for phase {phase}; the phase's own parts shoot");
        return phase;
    }

    private static void SetFloorSpeed(float v)
    {
        if (Floor is { } f) f.speed = v;
    }

    /// <summary>
    /// Kills the running tween first, since two tweens writing the same speed would fight over it.
    /// </summary>
    private Tween? FloorTween(float from, float to, float time, Action? complete = null)
    {
        _floorTween?.Kill();
        _floorTween = Tweens.Value(from, to, time, SetFloorSpeed).SetTarget(this);
        if (complete is not null) _floorTween.OnComplete(complete);
        return _floorTween;
    }

    /// <summary>
    /// Gives the woken parts one second before SetPhaseIdle starts the loop of idling and skills.
    /// </summary>
    public virtual void Phase2Start()
    {
        ActiveEffect(true);
        ActivePhasePart();
        ScriptTimer(1f, SetPhaseIdle);
    }

    /// <summary>
    /// The hub of the later phases. In the skill phase it starts the idle_time timer that leads to
    /// the next skill. In the final phase it silences the skill phase's parts, wakes the current
    /// ones and idles after a second; no timer follows, so from then on only part deaths move the
    /// script.
    /// </summary>
    public virtual void SetPhaseIdle()
    {
        _skillComplete ??= SkillComplete;
        // Dropped on each return to idle, so that a later ANIMAT_COMPLETE does not restart the
        // idle step.
        _animatorEventControl?.removeEventListener(AnimatorEventControl.ANIMAT_COMPLETE, _skillComplete);
        int n = Ai.phase_num;
        if (_currentPhases == n - 2)
        {
            _timerID = ScriptTimer(Ai.idle_time, IdleComplete);
            PlayIdle();
            return;
        }
        SetShootAble(false, n - 2);
        ActivePhasePart();
        ScriptTimer(1f, PlayIdle);
    }

    /// <summary>
    /// Plays the phase's idle animation, faded in over 0.3 seconds if the row asks for it, and
    /// opens fire again after the pause that IdleComplete made.
    /// </summary>
    public void PlayIdle()
    {
        var ai = Ai;
        string state = _currentPhases == ai.phase_num - 2 ? ai.phase2_idle_status : ai.phase3_idle_status;
        if (ai.phase2_idle_fade) _animatorEventControl?.PlayAnimat(state, true, 0.3f);
        else _animatorEventControl?.PlayAnimat(state, false, 0f);
        SetShootAble(true, PhaseActivePart(_currentPhases));
    }

    /// <summary>
    /// Ceases fire two seconds before the skill. If the final phase was set during the idle time,
    /// the timer still fires, and UseSkill then leads into that phase.
    /// </summary>
    public void IdleComplete()
    {
        SetShootAble(false, _currentPhases);
        SetShootAble(false, _currentPhases + 1);
        _timerID = ScriptTimer(2f, UseSkill);
    }

    public virtual void UseSkill()
    {
        var ai = Ai;
        // The phase can change while the idle and pause timers run; going back through
        // SetPhaseIdle is what wakes the final phase's parts in that case.
        if (_currentPhases != ai.phase_num - 2)
        {
            SetPhaseIdle();
            return;
        }
        if (ai.skill_length.Count == 0)
        {
            DebugLog.Warning($"boss {monsterVo?.id}: skill_length is empty; the skill phase idles on");
            SetPhaseIdle();
            return;
        }
        // Draws without repeats within a round. With skill_length 3, 5 the list holds 0, 1;
        // drawing 1 plays "skill5", the next draw must be 0 and plays "skill3", and then the list
        // is refilled.
        if (_randomList.Count == 0) InitRandomList();
        int at = CombatRandom.Source.Range(0, _randomList.Count);
        int k = _randomList[at];
        // Removes by value, not by position; the indices are unique, so this is the entry just
        // drawn.
        _randomList.Remove(k);
        _animatorEventControl?.PlayAnimat(GetSkillName(ai.skill_length[k]), true, 0.03f);
        _skillComplete ??= SkillComplete;
        _animatorEventControl?.addEventListener(AnimatorEventControl.ANIMAT_COMPLETE, _skillComplete);
    }

    public void InitRandomList()
    {
        _randomList.Clear();
        for (int i = 0; i < Ai.skill_length.Count; i++) _randomList.Add(i);
    }

    public static string GetSkillName(uint number) => "skill" + number.ToString(CultureInfo.InvariantCulture);

    public void SkillComplete(MyEvent e) => SetPhaseIdle();

    /// <summary>
    /// The phase check on any part's death. A phase clears only once its parts were woken and none of
    /// its counted parts lives; deaths are ignored while a phase change is pending and once dying.
    /// </summary>
    public void BossPartDead(MyEvent e)
    {
        // ENEMY_DEAD also reports ordinary enemies, so anything but a boss part is dropped here.
        if (e.data is not BossPaoBase) return;
        if (_dying || _changePending) return;
        if (!PhaseCleared(_currentPhases)) return;
        var ai = Ai;
        int n = ai.phase_num;
        if (_currentPhases == n - 3)
        {
            _changePending = true;
            // A pending floor start-up would set the floor moving again after the stop below.
            foreach (var id in _walkTimers) TimerManager.Instance.RemoveEvent(id);
            _walkTimers.Clear();
            if (ai.phase1_stand)
            {
                ScriptTimer(1f, () => ChangePhase(1));
                return;
            }
            _animatorEventControl?.PlayAnimat(STAND, true, 0.5f);
            // The stop tween may complete in a later life of this object or after dying began;
            // comparing the captured life keeps it from changing the phase then.
            int life = Life;
            FloorTween(0.5f, 0f, 0.5f, () =>
            {
                if (IsLife(life) && !_dying) ChangePhase(1);
            });
            return;
        }
        if (_currentPhases == n - 1)
        {
            StartDeath();
            return;
        }
        // The skill phase ends without a change animation: the number switches at once, and the
        // running timer or skill carries the script to SetPhaseIdle. Until that wakes the new
        // parts, PhaseCleared returns false, so the fight cannot end early.
        SetPhase(n - 1);
    }

    /// <summary>
    /// Stops the phase script and starts the run-off. Counted from here, the floor accelerates
    /// between seconds 2 and 5 and Dead follows at second 8. Timers, tween and listeners go first,
    /// so that no leftover step can start a skill or a phase on the dying boss.
    /// </summary>
    private void StartDeath()
    {
        _dying = true;
        var timers = TimerManager.Instance;
        foreach (var id in _scriptTimers) timers.RemoveEvent(id);
        _scriptTimers.Clear();
        _timerID = 0;
        _floorTween?.Kill();
        _floorTween = null;
        if (_animatorEventControl is not null)
        {
            if (_changeComplete is not null) _animatorEventControl.removeEventListener(AnimatorEventControl.ANIMAT_COMPLETE, _changeComplete);
            if (_skillComplete is not null) _animatorEventControl.removeEventListener(AnimatorEventControl.ANIMAT_COMPLETE, _skillComplete);
        }
        SetShootAble(false, _currentPhases);
        CreateDeadEffect(1);
        PlayDeadMusic();
        Unsubscribe();
        _animatorEventControl?.PlayAnimat(STAND, true, 0.5f);
        // Added with AddLifeTimer after the script timers were cleared, so these two are not among
        // the cancelled ones.
        AddLifeTimer(DEAD_TIME, () => Dead(RemoveEnemyReson.DEAD, 1));
        AddLifeTimer(RUN_OFF_DELAY, FloorStartRun);
        // Update now moves the boss with the floor's speed, so it gains pace only as
        // FloorStartRun's tween raises that speed.
        _deadToMoveOut = true;
        if (_door is not null && _door.Exists() && !_door.IsDeadInLife) _door.SetDead();
    }

    /// <summary>
    /// Freezes the pose and speeds the floor from 0 to dead_speed, which also carries the boss away
    /// through Update.
    /// </summary>
    public void FloorStartRun()
    {
        if (_animator is not null) _animator.speed = 0;
        FloorTween(0, Ai.dead_speed, RUN_OFF_TIME);
    }

    /// <summary>
    /// May be called repeatedly: StartDeath, Dead and OnDestroy all do, and the flag lets only the
    /// first call remove the listener.
    /// </summary>
    private void Unsubscribe()
    {
        if (!_subscribed || _partDead is null) return;
        _subscribed = false;
        CommonDispatcher.Instance.removeEventListener(CommonEnum.ENEMY_DEAD, _partDead);
    }

    /// <summary>
    /// Ends the boss's life: base.Dead gets action 2 whatever the caller passed, then the camera
    /// and floor are restored and the wreck is placed.
    /// </summary>
    public override void Dead(RemoveEnemyReson reson, int action)
    {
        // Read before base.Dead runs, since the wreck has to appear where the model stood at that
        // moment.
        var at = (_model ?? gameObject).transform.position;
        Unsubscribe();
        _skillControl?.ClearUpdate();
        base.Dead(reson, 2);
        board = 35;
        RecoverCamera();
        Battle.Stats.AddBattleInfo(10013, 1, true);
        var wreck = EnemyFactory.Instance.GetEnemy(WRECK_ID, Vector3.Zero);
        if (wreck is not null) wreck.transform.position = at;
    }

    /// <summary>
    /// Reads dead_effect in groups of three: the first entry is the action number, the third the
    /// effect to play, and the second is not used here. StartDeath passes 1, so groups starting
    /// with "1" play then. An incomplete last group and a number that does not parse are skipped.
    /// </summary>
    public override void CreateDeadEffect(int action)
    {
        var list = Row.dead_effect;
        if (list.Count == 0 || _model is null) return;
        var p = Ai.dead_effect_pos;
        var local = p.Count >= 3 ? new Vector3(p[0], p[1], p[2]) : Vector3.Zero;
        for (int i = 0; i + 2 < list.Count; i += 3)
        {
            if (!int.TryParse(list[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int a) || a != action) continue;
            var fx = EffectPool.Instance.GetEffect(list[i + 2], _model.transform, false, true, false, 0);
            if (fx?.go is { } go) go.transform.localPosition = local;
        }
    }

    /// <summary>
    /// Uses the director's colour type as an index into the row's colour list; with two entries,
    /// type 2 is out of range and only warns. Bodies take the first hull colour, gun parts the
    /// first gun colour, and other parts keep theirs. It walks the created parts, so CreatePart has
    /// to run first.
    /// </summary>
    public void SetBossPartColor()
    {
        var ai = Ai;
        if (ai.color.Count == 0) return;
        int type = (int)BattleContext.Current.Director.CurrentColorType;
        if (type < 0 || type >= ai.color.Count)
        {
            DebugLog.Warning($"boss {monsterVo?.id}: its colour list has no entry for colour {type}");
            return;
        }
        var row = DataCenter.Instance.getSysVoByID<SysColorData>(ai.color[type]);
        if (row is null) return;
        monsterVo!.property = type;
        SetColorData(row);
        foreach (var p in _bossParts)
        {
            uint partType = p.Row.type;
            if (partType == MonsterType.BossBody && row.hull_color.Count > 0) p.activeColor = row.hull_color[0];
            else if (partType == MonsterType.BossPaoPart && row.pao_color.Count > 0) p.activeColor = row.pao_color[0];
            else continue;
            p.unactiveColor = ai.unactive_color;
            p.monsterVo!.property = type;
            p.HandleColorByActive();
        }
        Floor?.SetColor(row.floor_color);
    }

    public void ActiveEffect(bool show)
    {
        foreach (var go in _activeList) go.SetActive(show);
    }

    /// <summary>
    /// A follow_name of "transform" means the boss's own transform, another name is searched for in
    /// the model, and an empty or unknown name falls back to the base choice.
    /// </summary>
    public override Transform GetFollowTrans()
    {
        var name = Ai.follow_name;
        if (string.IsNullOrEmpty(name)) return base.GetFollowTrans();
        if (name == "transform") return transform;
        return _model?.transform.FindDeep(name) ?? base.GetFollowTrans();
    }

    /// <summary>A handler of "BOSS_START" that nothing subscribes: the script starts from the entrance.</summary>
    public void StartHandle(MyEvent e)
    {
        _startHandle ??= StartHandle;
        CommonDispatcher.Instance.removeEventListener(CommonEnum.BOSS_START, _startHandle);
        AddLifeTimer(1f, () => ChangePhase(0));
    }

    private MyEventDispatcher.CallBack? _startHandle;

    protected override void Update()
    {
        if (!_isInit) return;
        base.Update();
        _animatorEventControl?.Update();
        _skillControl?.Update();
        // Health is recomputed from the living parts each frame, so parts at 30, 0 and 70 give
        // 100, and a value written to curHP elsewhere lasts only until the next update.
        float hp = 0;
        foreach (var p in _bossParts)
            if (p.curHP > 0) hp += p.curHP;
        curHP = hp;
        if (_deadToMoveOut)
        {
            float s = Floor?.speed ?? 0f;
            float dt = Time.deltaTime;
            // Moves along with the floor: at speed 10 and a 0.02 second frame the step is 0.3 up
            // and 1.2 forward. Without a floor the speed counts as 0 and the boss stays put.
            transform.position += new Vector3(0, 1.5f * s * dt, 6f * s * dt);
        }
    }

    /// <summary>
    /// Covers a boss destroyed before it died, whose listener would otherwise stay registered with
    /// the shared dispatcher.
    /// </summary>
    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }
}
