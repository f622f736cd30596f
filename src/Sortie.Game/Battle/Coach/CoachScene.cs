/*
 * Supplies the five tutorial steps and the clean-up on leaving. The base class raises coachID,
 * starts the step CreateCoach returns and waits for its completion event before asking for
 * another. LeaveScene clears the overlay first, and the base call then detaches the running step
 * and cancels the pending timer.
 */
using Sortie.Data.Records;
using Sortie.Game.Foundation;

namespace Sortie.Game.Battle;

/// <summary>The tutorial battle (scene type 2): move, HUD, hit point and fire, kill with skills and rage, weapons.</summary>
public sealed class CoachScene : CoachSceneBase
{
    public const string FightMusic = "Music/BMG/ms_zhandou_1";

    public override bool IsSceneMatched(SysSceneData mapVo) => mapVo.type == SCENE_TYPE_COACH;

    public override void LeaveScene(SysSceneData mapVo)
    {
        UIManager.Instance.CloseView<CoachPanel>(false, null);
        // Clear returns any lifted object to its former parent before ClearHud runs.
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
            // After step 5 coachID becomes 6, and null makes NextCoach return without setting
            // another timer.
            default:
                return null;
        }
    }
}
