/*
 * Runs a boss fight from arrival to death. Life timers chain the arrival: PlayAppearAnimat, then
 * ShowAppear, then InitData, which sets the hit points, builds the phases and enters the first.
 * From then on Update checks the thresholds and counts _skillCD down, and at zero UseSkill() draws
 * a step and hands it to the base class, which moves the boss, fires and sets _skillCD again.
 * _randomList holds indices into the current phase's skillList, so it must be emptied whenever the
 * phase changes.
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

namespace Sortie.Game.Enemies;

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
    /// Holds the phases still to come; CheckPhase removes each one as it is entered.
    /// </summary>
    public List<PhaseInfo>? _phaseInfos;
    public PhaseInfo? _currentPhaseInfo;
    public Transform? _hexin;
    public EffectItem? _appearGo;
    /// <summary>
    /// Becomes true when the core's first turn towards the player has finished; only then does
    /// Update aim it directly.
    /// </summary>
    public bool _lookComplete;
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

    /// <summary>
    /// Hangs the boss under a carrier effect and lets a random carrier clip bring it in. Without
    /// the carrier or its child the boss stays in place, and a zero timer moves the arrival on, so
    /// the fight still starts.
    /// </summary>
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
            // Clip names count from 1 and the array from 0, so clip 5 takes its length from
            // clips[4]. If that entry is missing the length stays 0 and ShowAppear follows without
            // a wait.
            if (clips is not null && appearClip - 1 < clips.Length) appearLength = clips[appearClip - 1].length;
            else DebugLog.Error($"barrage boss carrier has no clip {appearClip}");
        }
        var model = actor.ModelAnimator;
        if (model is not null)
        {
            model.Play("enemy_boss_open", 0, 0f);
            // A step of zero seconds applies the opening pose now without advancing the clip.
            model.Update(0f);
        }
        if (actor.Model is { } m) MonsterDataExtend.Reset(m.transform);
        actor.AddLifeTimer(appearLength, ShowAppear);
    }

    /// <summary>
    /// Closes the boss and allows CLOSE_TIME for it before the fight begins. The child boss_zhamao
    /// shows only when the selected difficulty is above 1.
    /// </summary>
    public void ShowAppear()
    {
        actor.ModelAnimator?.Play("enemy_boss_close", 0, 0f);
        actor.Model?.transform.Find("boss_zhamao")?.gameObject.SetActive(round);
        SoundManager.Instance.PlayEffectAudio("Music/Effect/barrage_boss_appear", false);
        actor.AddLifeTimer(CLOSE_TIME, InitData);
    }

    /// <summary>The wave's hit-point bonus: 100 for every five waves past the first five, never below 0.</summary>
    public static float WaveBonus(uint wave) => MathF.Max(0f, 100f * ((int)(wave / 5) - 1));

    /// <summary>
    /// Called by the arrival timer, and also by UseSkill and InitRandomList when no phase has been
    /// entered yet. Hit points must be set before CheckPhase, which does nothing while maxHP is 0.
    /// </summary>
    public void InitData()
    {
        if (_appearGo is not null)
        {
            // The boss must leave the carrier before the carrier is recycled, or it would go with
            // it. Its world position is kept, so it does not jump.
            actor.transform.SetParent(null, true);
            EffectPool.Instance.Cycle(_appearGo);
            _appearGo = null;
        }
        var battle = BattleContext.Current.Director;
        // The wave bonus is added before both factors apply. A row of 1000 hit points at wave 25
        // gives 1000 + 100 × (5 − 1) = 1400, then multiplied by the boss ratio and the affix
        // value.
        actor.maxHP = (actor.Row.hp + WaveBonus(battle.currentWave)) * battle.GetBossBloodRatio() * AffixManager.Instance.GetPercentValueByType(AffixManager.TYPE_BOSS_ADD_HP);
        actor.curHP = actor.maxHP;
        actor.SetStatus(EnemyBase.STATE_ATTACK_HIT_BEHIT);
        battle.FightBoss(true);
        BuildPhases();
        var mecha = BattleContext.Current.Mecha;
        if (mecha is not null && _hexin is not null)
        {
            // Turns the core smoothly for half a second so that it does not snap to the player.
            // The callback tests Alive because the boss may die during the turn.
            Tweens.LookAt(_hexin, mecha.transform.position, 0.5f).SetTarget(actor).OnComplete(() =>
            {
                if (Alive) _lookComplete = true;
            });
        }
        SetFrozen(false);
        CheckPhase();
    }

    /// <summary>
    /// Reads each parameter as a threshold in percent followed by step ids: "60,11,12" becomes 0.6
    /// with steps 11 and 12. Ids that do not parse or have no row are dropped, so a phase can end
    /// up empty. The list keeps the parameter order, which CheckPhase relies on.
    /// </summary>
    private void BuildPhases()
    {
        _phaseInfos = new List<PhaseInfo>();
        if (param is null) return;
        foreach (var entry in param)
        {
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
            // With thresholds 1, 0.6 and 0.3 the first phase starts at full hit points. One hit
            // down to 0.2 enters the 0.6 phase in this call and the 0.3 phase in the next.
            if (r > p.percent) continue;
            // Removed before it starts, because the ratio stays under the threshold and the phase
            // would otherwise be entered again on every frame.
            _phaseInfos.RemoveAt(i);
            SetPhase(p);
            return;
        }
    }

    /// <summary>
    /// Clears what the old phase left behind: running skills, other enemies, bullets and step
    /// indices. _currentPhaseInfo must be set before UseSkill, which draws from it.
    /// </summary>
    public void SetPhase(PhaseInfo phase)
    {
        _skillControl?.ClearSkill();
        _skillControl?.ClearUpdate();
        ClearOtherEnemy();
        _randomList.Clear();
        _currentPhaseInfo = phase;
        BulletFactory.Instance.DeadBulletByOwner(actor, false);
        UseSkill();
    }

    public void ClearOtherEnemy() => EnemyClear.KillAll(BattleContext.Current.Actors.GetEnemyList(), actor);

    public void CancelPreSkill() => _skillControl?.ClearSkill();

    /// <summary>
    /// Stops the running skills and draws the next step. Each drawn index leaves the list, so a
    /// step returns only after the others have had their turn; the last of one cycle may still open
    /// the next.
    /// </summary>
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
            // Parks _skillCD at its maximum, so Update does not come back here and log on each
            // frame.
            ClearTimer();
            return;
        }
        int i = Random.Range(0, _randomList.Count);
        int index = _randomList[i];
        _randomList.RemoveAt(i);
        // Ends the previous movement before the next begins. _skillCD stays parked until
        // HandleSkill sets it, which matters for steps that fire only on arrival.
        ClearTimer();
        UseSkill(_currentPhaseInfo.skillList[index]);
    }

    public void InitRandomList()
    {
        if (_currentPhaseInfo is null) InitData();
        _randomList.Clear();
        if (_currentPhaseInfo is null) return;
        for (int i = 0; i < _currentPhaseInfo.skillList.Count; i++) _randomList.Add(i);
    }

    public override void Update()
    {
        if (!actor.CanAttack()) return;
        // Comes before the countdown, so a phase entered now has already replaced the old
        // _skillCD.
        CheckPhase();
        _skillCD -= Time.deltaTime;
        _skillControl?.Update();
        if (_skillCD <= 0) UseSkill();
        var mecha = BattleContext.Current.Mecha;
        if (mecha is not null && _lookComplete && _hexin is not null) _hexin.LookAt(mecha.transform.position);
    }

    public override void SetSlient(bool value) => _skillControl?.SetFrozen(value);

    /// <summary>
    /// Freezing also stops movement, whereas SetSlient reaches only the skill runner. InitData
    /// calls this with false to hide the frozen look and release the runner at the start.
    /// </summary>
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

    /// <summary>
    /// The action selects the clean-up: 3 stops movement, other enemies and skills; 4 announces the
    /// death and leaves the core; 1 and 2 only release the runner.
    /// </summary>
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
                    // Must read the model's position before the reset below moves the model back
                    // to its local origin.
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
