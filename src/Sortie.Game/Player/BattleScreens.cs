using Sortie.Game.Battle;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>The battle's screens as the battle flow opens and tells them: HUD, banners, results, revive, picker, pause.</summary>
public sealed class BattleScreens : IBattleScreens
{
    private static UIManager UI => UIManager.Instance;

    /// <summary>The panels made ahead when a battle or tutorial scene loads.</summary>
    public static readonly Type[] PreloadedPanels = [typeof(ShowColorPanel), typeof(BattleInfoPanel)];

    private static BattleInfoPanel? Hud => UI.GetView<BattleInfoPanel>();

    public void OpenHud() => UI.OpenView<BattleInfoPanel>(true);

    public void CloseHud() => UI.CloseView<BattleInfoPanel>(true, null);

    public void HudShowSkill(bool value) => Hud?.ShowSkill(value);

    public void SetWave(uint wave) => Hud?.SetWave(wave);

    public void FightBoss(bool value) => Hud?.FightBoss(value);

    public void SetMecha(uint monsterId) => Hud?.SetMecha(monsterId);

    /// <summary>The battle scene is left: the HUD clears and a banner still up closes with it.</summary>
    public void ClearHud()
    {
        UI.FindView<BattleInfoPanel>()?.Clear();
        if (UI.FindView<ShowColorPanel>() is { isOpen: true } banner) banner.CloseView(false, null);
        foreach (var close in new Action[]
        {
            () => UI.CloseView<GamePausePanel>(false, null),
            () => UI.CloseView<PausePanel>(false, null),
            () => UI.CloseView<AliveConfirmPanel>(false, null),
            () => UI.CloseView<HeroSelectPanel>(false, null),
            () => UI.CloseView<GuidancePanel>(false, null),
        }) close();
    }

    public void ResetBloodTarget() => UI.FindView<BattleInfoPanel>()?.ResetBloodTarget();

    public void ShowWarning() => UI.GetView<ShowColorPanel>()?.ShowWarning();

    public void ShowDamage() => UI.GetView<ShowColorPanel>()?.ShowDamage();

    public void ShowEvent() => UI.GetView<ShowColorPanel>()?.ShowEvent();

    public void ShowColor() => UI.GetView<ShowColorPanel>()?.ShowColor();

    public void OpenResults() => UI.OpenView<BattleDetailsPanel>(true);

    public void ShowReviveOffer() => UI.GetView<AliveConfirmPanel>()?.ShowNormal();

    public void OpenHeroPicker(List<FighterStatusVo> fighters)
    {
        UI.OpenView<HeroSelectPanel>(true);
        UI.FindView<HeroSelectPanel>()?.SetList(fighters);
    }

    public void ClosePickers()
    {
        UI.CloseView<AliveConfirmPanel>(true, null);
        UI.CloseView<HeroSelectPanel>(true, null);
    }

    public void ClearFollowBars() => SliderFollow.ClearAll();

    public void ClearDropNames() => DropNameInfo.CycleAll();

    public void ShowPause() => UI.OpenView<PausePanel>(true);

    /// <summary>
    /// The player leaves the battle (pause menu, declined revive): a battle still playing is lost
    /// through the director's loss entry, and the results open now; a battle already passed shows
    /// its results as a pass.
    /// </summary>
    public static void LeaveBattle()
    {
        var director = BattleContext.Current.Director;
        if (director.status == SceneControl.STATUS_PLAYING) director.Lose();
        director.OpenFinishPanel();
    }
}
