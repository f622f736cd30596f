using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Player;

/// <summary>What the battle screens ask of screens that live above the player's folder: the top bar kept hidden, settings, advertisements.</summary>
public interface IBattleScreenHooks
{
    /// <summary>The menu's shared top bar closes: the battle's screens show none of it.</summary>
    void CloseTopBar();

    /// <summary>The settings panel (the results' settings button).</summary>
    void OpenSetting();

    /// <summary>A revive advertisement can be shown (never without the platform's advertisements).</summary>
    bool NeedSeeAliveAds();

    /// <summary>A revive advertisement is owed, shown when the battle scene is left.</summary>
    void SetNeedShowAds();
}

/// <summary>The run's hooks, set by the composition root.</summary>
public sealed class BattleScreenHooks
{
    private IBattleScreenHooks? _hooks;

    public static IBattleScreenHooks Current
    {
        get
        {
            var slot = Sortie.Framework.Run.Current.Service<BattleScreenHooks>();
            return slot._hooks ??= Composition.BattleScreenHooks();
        }
        set => Sortie.Framework.Run.Current.Service<BattleScreenHooks>()._hooks = value;
    }
}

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
        var director = SceneControl.Instance;
        if (director.status == SceneControl.STATUS_PLAYING) director.Lose();
        director.OpenFinishPanel();
    }
}

/// <summary>The player seam: the mecha's steering goes to the real mecha, the battle screens to their panels.</summary>
public sealed class PlayerSeam : IPlayerSeam, IPlayerSeam.IMechaHero, IPlayerSeam.IBattleInfoPanel
{
    private static readonly AliveConfirmProxy Alive = new();
    private static readonly HeroSelectProxy Select = new();
    private static readonly DetailsProxy Details = new();

    public IPlayerSeam.IMechaHero MechaHero => this;
    public IPlayerSeam.IAliveConfirmPanel AliveConfirmPanel => Alive;
    public IPlayerSeam.IHeroSelectPanel HeroSelectPanel => Select;
    public IPlayerSeam.IBattleDetailsPanel BattleDetailsPanel => Details;
    public IPlayerSeam.IBattleInfoPanel BattleInfoPanel => this;

    void IPlayerSeam.IMechaHero.EnableControl(bool value) => Player.MechaHero.EnableCurrentControl(value);

    void IPlayerSeam.IMechaHero.SetControlType(bool relative) => HeroSteering.Current.SetControlType(relative);

    void IPlayerSeam.IMechaHero.SetControlValue(float value) => HeroSteering.Current.SetControlValue(value);

    void IPlayerSeam.IBattleInfoPanel.Close() => UIManager.Instance.CloseView<BattleInfoPanel>(true, null);

    // The panels answer when made; before that nothing is open and nothing waits.
    private sealed class AliveConfirmProxy : IPlayerSeam.IAliveConfirmPanel
    {
        private static IPlayerSeam.IAliveConfirmPanel? Panel => UIManager.Instance.FindView<Player.AliveConfirmPanel>();
        public void Close() => Panel?.Close();
        public bool WaitsForReply => Panel?.WaitsForReply ?? false;
        public void ReplyFailed() => Panel?.ReplyFailed();
    }

    private sealed class HeroSelectProxy : IPlayerSeam.IHeroSelectPanel
    {
        public void Close() => (UIManager.Instance.FindView<Player.HeroSelectPanel>() as IPlayerSeam.IHeroSelectPanel)?.Close();
    }

    private sealed class DetailsProxy : IPlayerSeam.IBattleDetailsPanel
    {
        public void Close() => (UIManager.Instance.FindView<Player.BattleDetailsPanel>() as IPlayerSeam.IBattleDetailsPanel)?.Close();
    }
}
