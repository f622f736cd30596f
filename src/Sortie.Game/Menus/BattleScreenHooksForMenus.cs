using Sortie.Game.Foundation;
using Sortie.Game.Platform;
using Sortie.Game.Player;

namespace Sortie.Game.Menus;

/// <summary>The top bar the pause menu keeps hidden is the menu's <see cref="MenuPanel"/>; the revive advertisement gate is the platform's.</summary>
public sealed class BattleScreenHooksForMenus : IBattleScreenHooks
{
    public void CloseTopBar() => UIManager.Instance.CloseView<MenuPanel>(true, null);

    public void OpenSetting() => MenuScreens.Open("SettingPanel");

    public bool NeedSeeAliveAds() => AdsManager.Instance.NeedSeeALiveAds();

    public void SetNeedShowAds() => AdsManager.Instance.SetNeedShowAds();
}
