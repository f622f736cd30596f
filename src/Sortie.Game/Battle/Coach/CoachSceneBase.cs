using Sortie.Data.Records;
using Sortie.Game.Combat;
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
