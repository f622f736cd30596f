using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Battle;

/// <summary>
/// A scripted battle: instead of waves, steps run one after the other, each started 1 s after the
/// one before it completed (the first 7 s after the scene was entered).
/// </summary>
public abstract class CoachSceneBase : SceneChangeBase
{
    public const float FirstStepDelay = 7f;
    public const float NextStepDelay = 1f;

    public CoachBase? _currentCoach;
    public uint coachID;
    public int _timer = -1;

    private readonly MyEventDispatcher.CallBack _onComplete;

    protected CoachSceneBase() => _onComplete = CoachComplete;

    public override void EnterScene(SysSceneData mapVo)
    {
        coachID = 0;
        BattleContext.Publish();
        var state = BattleContext.Current.Model;
        state.InitData();
        state.SetCanProtect(false);
        DropManager.Instance.InitWeaponData();
        DropManager.Instance.InitMechaData();
        var director = SceneControl.Instance;
        var hub = Engine.Instance;
        if (hub is not null && !hub.HasUpdate(director)) hub.addUpdate(director);
        var clock = MechaFightTime.Instance;
        clock.ResetForBattle();
        if (hub is not null && !hub.HasUpdate(clock)) hub.addUpdate(clock);
        director.Clear();
        FighterManager.Instance.InitData();
        director.StartCoach();
        EffectPool.Instance.Clear();
        // The pool starts empty for this battle: the team's own effects are made now, not at their
        // first use in the fight.
        foreach (var hero in FighterManager.Instance.GetFightList())
            (hero.actor as MechaHero)?.ReadyEffects();
        _timer = TimerManager.Instance.AddOnce(FirstStepDelay, NextCoach);
        SoundManager.Instance.PauseBMG();
    }

    public override void LeaveScene(SysSceneData mapVo)
    {
        if (_currentCoach is { } step)
        {
            step.removeEventListener(CoachBase.COACHCOMPLETE, _onComplete);
            step.Leave();
            _currentCoach = null;
        }
        if (_timer >= 0) TimerManager.Instance.RemoveEvent(_timer);
        _timer = -1;
    }

    public void NextCoach()
    {
        coachID++;
        _timer = -1;
        var step = CreateCoach();
        if (step is null) return;
        _currentCoach = step;
        step.StartCoach();
        step.addEventListener(CoachBase.COACHCOMPLETE, _onComplete);
    }

    public void CoachComplete(MyEvent e)
    {
        _currentCoach?.removeEventListener(CoachBase.COACHCOMPLETE, _onComplete);
        _currentCoach = null;
        _timer = TimerManager.Instance.AddOnce(NextStepDelay, NextCoach);
    }

    /// <summary>The step of <see cref="coachID"/>; null ends the sequence.</summary>
    public virtual CoachBase? CreateCoach() => null;
}

/// <summary>The tutorial battle (scene type 2): move, HUD, hit point and fire, kill with skills and rage, weapons.</summary>
public sealed class CoachScene : CoachSceneBase
{
    public const string FightMusic = "Music/BMG/ms_zhandou_1";

    public override bool IsSceneMatched(SysSceneData mapVo) => mapVo.type == SCENE_TYPE_COACH;

    public override void LeaveScene(SysSceneData mapVo)
    {
        UIManager.Instance.CloseView<CoachPanel>(false, null);
        UIManager.Instance.FindView<CoachPanel>()?.Clear();
        if (SceneControl.Model is { } model) model.SelectSector = 0;
        SceneControl.Instance.ExitFight();
        base.LeaveScene(mapVo);
        SoundManager.Instance.StopAll();
        BattleContext.Current.Screens.ClearHud();
    }

    public override CoachBase? CreateCoach()
    {
        switch (coachID)
        {
            case 1:
                var sound = SoundManager.Instance;
                sound.StopBMG();
                sound.PlaySceneAudio(FightMusic, true);
                return new CoachMove();
            case 2:
                return new CoachBattlePanel();
            case 3:
                return new CoachShoot();
            case 4:
                return new CoachKill();
            case 5:
                return new CoachWeapon();
            default:
                return null;
        }
    }
}

/// <summary>
/// A tutorial of the assist orb. Its scene test always answers no, so it never runs; it shields the
/// enemies its monster rows name and starts the spawn progress of wave type 52 with its one step.
/// </summary>
public sealed class CoachSceneSector1 : CoachSceneBase
{
    public const uint ProgressWaveType = 52;

    public int PORTECT_BUFFID = 11001;
    public int PORTECT_BOSS_BUFFID = 11002;

    private readonly MyEventDispatcher.CallBack _onCreate;

    public CoachSceneSector1() => _onCreate = EnemyCreated;

    public override bool IsSceneMatched(SysSceneData mapVo) => false;

    public override void EnterScene(SysSceneData mapVo)
    {
        base.EnterScene(mapVo);
        BattleContext.Current.Screens.OpenHud();
        CommonDispatcher.Instance.addEventListener(CommonEnum.CREATE_ENEMY, _onCreate);
    }

    public override void LeaveScene(SysSceneData mapVo)
    {
        CommonDispatcher.Instance.removeEventListener(CommonEnum.CREATE_ENEMY, _onCreate);
        base.LeaveScene(mapVo);
    }

    /// <summary>Entries [1, buff, factor] of the monster's <c>sector_info</c> shield it with max HP × factor and add the buff.</summary>
    public void EnemyCreated(MyEvent e)
    {
        if (e.data is not FightActorBase enemy || (enemy.GetVo() as MonsterVo)?.sysMonsterData is not { } row) return;
        foreach (var entry in row.sector_info)
        {
            if (entry.Count < 3 || entry[0] != 1) continue;
            enemy.shield = enemy.maxShield = enemy.maxHP * entry[2];
            enemy.AddBuff(entry[1], enemy);
        }
    }

    public override CoachBase? CreateCoach()
    {
        if (coachID != 1) return null;
        var director = SceneControl.Instance;
        if (director.GetWaveByType(ProgressWaveType) is { } wave) director.CreateProgressByType(wave);
        else DebugLog.Warning("CoachSceneSector1: the scene has no wave row of type 52");
        return new CoachAssist();
    }
}
