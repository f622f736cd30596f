/*
 * Carries a battle through its turning points and out to its reports. A boss's death leads to a
 * talent, the next wave or the pass; PassBattle and Lose both move status away from playing, so
 * only the first of them counts, and end in OpenFinishPanel, which calls ExitHandle. Event waves
 * swap the running wave's chapters for their own and restart the chapter machine. The black hole
 * takes the hero out of the stage, from PlayBlackHole through PlayBlackHoleComplete to
 * ExitMechaScene, with _mechaSceneLeft guarding the exit.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Battle;

/// <summary>The stage flow around the chapter machine: bosses, stages, pass and fail, events, the black hole, the reports.</summary>
public sealed partial class SceneControl
{
    public const string EventEffect = "Effect/UI/ui_shijian_effecct";
    public const uint TUNNEL_EVENT = 5;

    /// <summary>The pass wave: 25 in every mode but 0, the scene row's <c>wave</c> in mode 0.</summary>
    public bool IsPassBoss()
    {
        // Without a model the mode counts as 0, and without a scene row the pass wave is 25.
        uint mode = Model?.SelectMode ?? 0;
        return currentWave == (mode != 0 ? 25u : sceneData?.wave ?? 25u);
    }

    /// <summary>
    /// No talent is offered in the pass wave or while an affix of type 16 is active.
    /// </summary>
    public bool CanCreateTalent() => !IsPassBoss() && !AffixManager.Instance.HasType(16);

    /// <summary>
    /// Grows with the difficulty up to 4.5: difficulty 0 gives 0.9, 2 gives 1.2, and 5 and 6 both
    /// give 1.575.
    /// </summary>
    public float GetBossBloodRatio() => Math.Min(Model?.SelectDiff ?? 0, 4.5f) * 0.15f + 0.9f;

    public void FightBoss(bool value)
    {
        fightingBoss = value;
        BattleContext.Current.Screens.FightBoss(value);
        FighterManager.Instance.RefreshHeroDamage();
    }

    /// <summary>
    /// Listener for BOSS_DEAD, added by the first boss chapter. A boss that dies after the battle
    /// was won or lost changes nothing.
    /// </summary>
    public void BossDead(MyEvent? e)
    {
        if (status != STATUS_PLAYING) return;
        // Stops the running spawners, so they bring no more enemies after the boss.
        _progresses.Clear();
        var state = BattleContext.Current.Model;
        state.SetCanProtect(false);
        FighterManager.Instance.BossEnd();
        FightBoss(false);
        state.kill_boss++;
        if (!CanCreateTalent())
        {
            // In the pass wave the chapter machine goes on and wins once no chapter is left;
            // elsewhere the flight to the next wave starts without a talent.
            if (IsPassBoss()) StartChapter();
            else SelectTalentComplete();
            return;
        }
        // Only difficulty 0 gives the extras below: 2 hit points and one of each skill.
        if ((Model?.SelectDiff ?? 0) != 0) return;
        if (FighterManager.Instance.CurrentHero is { } hero) hero.actor.curHP += 2;
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.HERO_BLOOD_CHANGE);
        state.AddAllSkill(1);
        FighterManager.Instance.UpdateScoreFighter();
    }

    /// <summary>A talent was taken (or none could be): the stage shuttle flies into the next wave.</summary>
    public void SelectTalentComplete()
    {
        FighterManager.Instance.CurrentHero?.NormalTimeScale();
        SceneManager.Instance.ClearTalentDrop();
        // Without a camera no shuttle flight can report its end, so the end is reported here and
        // the battle does not stall.
        if (GameCamera.Instance is { } camera) camera.ShowShuttle();
        else FighterManager.Instance.CameraPlayComplete();
        ShowYunshi(false);
    }

    /// <summary>
    /// The change of status lets this run once and shuts out a later Lose. The results open 4 s
    /// after it: 1 s to SectorPassHandle and 3 s more.
    /// </summary>
    private void PassBattle()
    {
        if (status != STATUS_PLAYING) return;
        status = STATUS_PASS;
        TimerManager.Instance.AddOnce(1f, SectorPassHandle);
    }

    public void SectorPassHandle()
    {
        if (FighterManager.Instance.CurrentHero is { } hero)
        {
            hero.NormalTimeScale();
            hero.EnableControl(false);
        }
        GameCamera.Instance?.PlayExit();
        FighterManager.Instance.FightEnd();
        TimerManager.Instance.AddOnce(3f, OpenFinishPanel);
    }

    /// <summary>Every loss goes through here: acts only while the battle is playing.</summary>
    public void Lose()
    {
        if (status != STATUS_PLAYING) return;
        // From here on BossDead, PassBattle and JudgeChapterComplete do nothing.
        status = STATUS_FAIL;
        LevelComplete();
    }

    /// <summary>The results open 2 s after a loss.</summary>
    public void LevelComplete() => TimerManager.Instance.AddOnce(2f, OpenFinishPanel);

    /// <summary>Time stops, the HUD closes and the results open with the reports; once per battle.</summary>
    public void OpenFinishPanel()
    {
        // StartFight and StartCoach clear this flag for the next battle.
        if (_finishOpened) return;
        _finishOpened = true;
        Time.timeScale = 0;
        var screens = BattleContext.Current.Screens;
        screens.CloseHud();
        FighterManager.Instance.CurrentHero?.EnableControl(false);
        MechaFightTime.Instance.Pause(true);
        screens.OpenResults();
        ExitHandle();
    }

    /// <summary>The tutorial's end: the team flies out, then the reports and the return to the menu, each on its own 3 s timer.</summary>
    public void CoachPassHandle()
    {
        if (FighterManager.Instance.CurrentHero is { } hero)
        {
            hero.NormalTimeScale();
            hero.EnableControl(false);
        }
        FighterManager.Instance.FightEnd();
        TimerManager.Instance.AddOnce(3f, ExitHandle);
        TimerManager.Instance.AddOnce(3f, () => Net?.Sector.ExitHandle());
    }

    // ---- event waves ----

    public void PlayEvent()
    {
        // Announces an event wave: the effect plays on the UI layer and the event itself starts
        // half a second later.
        var effect = EffectPool.Instance.GetEffect(EventEffect, true, false, 0);
        if (effect?.go is { } go)
        {
            LayerManager.Instance.AddToLayerContainer(go, LayerManager.NormalUILayer);
            MonsterDataExtend.Reset(go.transform);
        }
        // Keeps JudgeChapterComplete from ending the current chapter before EventStart replaces
        // it.
        _readyToEvent = true;
        TimerManager.Instance.AddOnce(0.5f, EventStart);
    }

    /// <summary>
    /// Throws away the rest of the wave and plays the event's chapters instead. When they run out,
    /// StartChapter reaches NextWave, which sees _playingEvent and builds the same wave again
    /// without counting up.
    /// </summary>
    public void EventStart()
    {
        _playingEvent = true;
        _readyToEvent = false;
        // The field, the enemy bullets and the spawners are emptied first, so nothing of the old
        // wave reaches into the event.
        SceneManager.Instance.ClearEnemy();
        BulletFactory.Instance.DeadAllEnemyBullet(API.CurrentMecha as FightActorBase);
        _progresses.Clear();
        _excutingChapter = null;
        _waveChapterData = WaveDateManager.Instance.CreateEventWaveDate(allChapterDatas);
        BattleDataManager.Instance.SetValue(BattleDataManager.BATTLE_EVENT_EVENT_START, WaveDateManager.Instance.eventType);
        StartChapter();
    }

    /// <summary>
    /// The eventType alone is not enough: it is only meaningful here while the event is playing.
    /// </summary>
    public bool IsInSuidao() => _playingEvent && WaveDateManager.Instance.eventType == TUNNEL_EVENT;

    // ---- the black hole ----

    public void PlayBlackHole(List<List<uint>> mechaID)
    {
        // Takes the first number of the first row, so [[3001, 2]] gives 3001; an empty list gives
        // 0.
        _blackHoleMechaID = mechaID.Count > 0 && mechaID[0].Count > 0 ? mechaID[0][0] : 0;
        var team = FighterManager.Instance;
        var hero = team.CurrentHero;
        hero?.NormalTimeScale();
        effect_suidao = Instantiate("Other/effect_suidao");
        effect_suidao_hero = Instantiate("Other/effect_suidao_hero");
        team.SetShootStatus(false);
        if (hero is not null)
        {
            var t = hero.actor.transform;
            // Remembered so that PlayBlackHoleComplete can hang the hero back where it was.
            _preParent = t.parent;
            // As a child of the effect the hero is carried along by its animation.
            if (effect_suidao_hero is not null) t.SetParent(effect_suidao_hero.transform, false);
            t.localPosition = Vector3.Zero;
            t.localEulerAngles = new Vector3(90, 0, 0);
        }
        GameCamera.Instance?.PlayAnimator("suidao_camera");
        // The effect's animation sets the length of the flight; without an animator it is 0 and
        // the flight ends with the next timer run.
        float length = effect_suidao_hero?.GetComponentInChildren<Animator>()?.GetCurrentAnimatorStateInfo(0).length ?? 0f;
        TimerManager.Instance.AddOnce(length, PlayBlackHoleComplete);
        TimerManager.Instance.AddOnce(1f, SceneManager.Instance.CreateMechaScene);
    }

    /// <summary>
    /// Gives null when the path holds no game object; the callers go on without the effect.
    /// </summary>
    private static GameObject? Instantiate(string path) =>
        ResourcesManager.GetRes(path) is GameObject template ? Objects.Instantiate(template) : null;

    public void PlayBlackHoleComplete()
    {
        if (FighterManager.Instance.CurrentHero is { } hero)
        {
            var t = hero.actor.transform;
            // The hero must leave the effect before the effect is destroyed, or it would be
            // destroyed as its child.
            t.SetParent(_preParent, false);
            t.position = new Vector3(0, 0, -12);
            hero.EnableControl(true);
        }
        GameCamera.Instance?.DisableAnimat();
        if (effect_suidao.Exists()) Objects.Destroy(effect_suidao!);
        if (effect_suidao_hero.Exists()) Objects.Destroy(effect_suidao_hero!);
        var spawner = BattleContext.Current.Enemies;
        var enemy = spawner.GetEnemy(_blackHoleMechaID, null, null, null, Vector3.Zero, false, null);
        // Arms ExitMechaScene, which otherwise returns at once. It has to come before both
        // branches, as each can lead there.
        _mechaSceneLeft = false;
        if (enemy is not null && spawner.IsEnemyMecha(enemy))
        {
            currentMecha = enemy;
            SceneManager.Instance.AddActor(enemy);
            CommonDispatcher.Instance.addEventListener(CommonEnum.ENEMY_DEAD, EnemyMechaDead);
            var row = DataCenter.Instance.getSysVoByID<SysMonsterData>(_blackHoleMechaID, false);
            var other = MonsterOther(row);
            // A limit of 0 starts no timer, and then only the mecha's death ends the scene.
            if (other > 0) _mechaTimer = TimerManager.Instance.AddOnce(other, ExitMechaScene);
        }
        else
        {
            // The wrong kind of enemy must not stay on the field, and leaving at once keeps the
            // battle from hanging.
            if (enemy.Exists()) Objects.Destroy(enemy!.gameObject);
            DebugLog.Warning($"SceneControl: monster {_blackHoleMechaID} is no enemy mecha; the black hole ends at once");
            ExitMechaScene();
        }
        BattleContext.Current.Screens.SetMecha(_blackHoleMechaID);
    }

    /// <summary>The first number of a monster row's <c>other</c> cell: the black-hole time limit.</summary>
    private static float MonsterOther(SysMonsterData? row)
    {
        if (row is null || row.other.Count == 0 || row.other[0].Count == 0) return 0f;
        return row.other[0][0];
    }

    private void EnemyMechaDead(MyEvent e)
    {
        // Other enemies dying raise the same event, so the very object is compared.
        if (currentMecha is not null && ReferenceEquals(e.data, currentMecha)) ExitMechaScene();
    }

    /// <summary>Leaves the black hole once: back to the stage, the battle paused behind the pause screen.</summary>
    public void ExitMechaScene()
    {
        if (_mechaSceneLeft) return;
        // Death and time limit can both call this; the flag is set first so the second call finds
        // it done.
        _mechaSceneLeft = true;
        CommonDispatcher.Instance.removeEventListener(CommonEnum.ENEMY_DEAD, EnemyMechaDead);
        if (_mechaTimer != 0) TimerManager.Instance.RemoveEvent(_mechaTimer);
        _mechaTimer = 0;
        if (currentMecha.Exists()) BattleContext.Current.Enemies.DisposeMecha(currentMecha!);
        currentMecha = null;
        var hero = FighterManager.Instance.CurrentHero;
        hero?.NormalTimeScale();
        hero?.EnableControl(false);
        // Last step of the return. Restore runs while the mask covers the picture, so the jump
        // back is not seen, and the pause screen follows once the mask is gone.
        void Back()
        {
            var mask = UIManager.Instance.GetView<MaskPanel>();
            if (mask is null)
            {
                Restore();
                BattleContext.Current.Screens.ShowPause();
                return;
            }
            mask.TweenToShow(0.3f, false, () =>
            {
                Restore();
                mask.TweenToHide(0.4f, true, () => BattleContext.Current.Screens.ShowPause());
            });
            if (mask.gameObject.activeInHierarchy) return;
            // A mask that cannot show (no UI) must not hold the return.
            mask.complete = null;
            Restore();
            BattleContext.Current.Screens.ShowPause();
        }
        void Restore()
        {
            SceneManager.Instance.White();
            GameCamera.Instance?.CoverPos(true, 30);
            if (FighterManager.Instance.CurrentHero is { } h)
            {
                h.actor.transform.position = new Vector3(0, 0, -12);
                h.actor.transform.localScale = new Vector3(2.5f, 2.5f, 2.5f);
            }
            // Time stands still behind the pause screen.
            Time.timeScale = 0;
        }
        // Without a hero there is no fly-out whose end could call Back.
        if (hero is null)
        {
            Back();
            return;
        }
        var t = hero.actor.transform;
        t.eulerAngles = new Vector3(60, 0, 0);
        var p = t.position;
        // Moves only along Z and ends after 2 s: 0.5 s of delay and 1.5 s of flight.
        Tweens.Move(t, new Vector3(p.X, p.Y, 25), 1.5f).SetEase(Ease.OutQuart).SetDelay(0.5f).OnComplete(Back);
    }

    /// <summary>
    /// Used when the battle is left: no fly-out and no pause screen. A time limit that still fires
    /// finds _mechaSceneLeft set and does nothing.
    /// </summary>
    private void CancelMechaScene()
    {
        _mechaSceneLeft = true;
        currentMecha = null;
        CommonDispatcher.Instance.removeEventListener(CommonEnum.ENEMY_DEAD, EnemyMechaDead);
    }

    // ---- reports ----

    /// <summary>The end handler: "FIGHT_END", the wave and pass reports, the fight end and the fight record.</summary>
    public void ExitHandle()
    {
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.FIGHT_END);
        var model = Model;
        var state = BattleContext.Current.Model;
        var fighters = new List<uint>();
        var line = model?.GetFightList();
        // The report's list begins with the first fighter and its skin packed into one number.
        // Difficulty 6 adds the number of dead, the others add the weapons that are not 0.
        if (line is { Count: > 0 }) fighters.Add(DataCenter.GetDoubleKey(line[0].fighterID, line[0].skin));
        if ((model?.SelectDiff ?? 0) == 6) fighters.Add((uint)FighterManager.Instance.GetDeadNum());
        else
        {
            if (state.weapon1 != 0) fighters.Add(state.weapon1);
            if (state.weapon2 != 0) fighters.Add(state.weapon2);
        }
        Analytics.GameOver(Player?.id ?? 0, currentWave);
        var data = BattleDataManager.Instance;
        if (status == STATUS_PASS)
        {
            data.SendWaveInfo2S();
            if (Net is { } net1) Module_2.Send_C2S_2_6(net1.Requests, model!.SelectSector);
        }
        else
        {
            // A loss against a living boss records its remaining percent, and does so before the
            // wave report is sent.
            if (API.CurrentBoss is FightActorBase boss && boss.Exists() && boss.curHP > 0)
                data.SetValue(BattleDataManager.BATTLE_EVENT_BOSS_DEAD, BossPercent(boss));
            data.SendWaveInfo2S();
        }
        if (Net is { } net)
        {
            uint gold = data.GetGold();
            // The check value is made from wave plus gold, wrapping on overflow: wave 12 with 300
            // gold uses 312. Gold and time are read before EndFight closes the record.
            Module_2.Send_C2S_2_3(net.Requests, net.Model.SelectMode, net.Model.SelectDiff, net.Model.SelectSector, currentWave,
                state.kill_boss, GetBossRatio(), gold, data.GetFightTime(), net.Link.GetMD5Value(unchecked(currentWave + gold)), fighters);
        }
        data.EndFight();
    }

    /// <summary>
    /// Rounds up, so a boss with 0.4 percent left reads 1 and not 0. A maximum of 0 gives 0 instead
    /// of a division by zero.
    /// </summary>
    private static int BossPercent(FightActorBase boss) =>
        boss.maxHP > 0 ? Math.Max(0, (int)Math.Ceiling(boss.curHP / boss.maxHP * 100.0)) : 0;

    /// <summary>The boss's hit points left in percent (never below 0); without a boss 0 or 100 by the bosses killed.</summary>
    public int GetBossRatio()
    {
        if (API.CurrentBoss is not FightActorBase boss || !boss.Exists())
            return BattleContext.Current.Model.kill_boss == currentWave / 5 ? 0 : 100;
        return BossPercent(boss);
    }
}
