using Sortie.Game.Foundation;
using Sortie.Game.Platform;
using Sortie.Game.Player;

namespace Sortie.Game.Menus;

/// <summary>The pause menu's top bar is the menu's <see cref="MenuPanel"/>; the revive advertisement gate is the platform's.</summary>
public sealed class BattleScreenHooksForMenus : IBattleScreenHooks
{
    public void OpenTopBar()
    {
        UIManager.Instance.OpenView<MenuPanel>(true);
        UIManager.Instance.FindView<MenuPanel>()?.SetTopLayer(LayerManager.TopUILayer);
    }

    public void CloseTopBar() => UIManager.Instance.CloseView<MenuPanel>(true, null);

    public void OpenSetting() => MenuScreens.Open("SettingPanel");

    public bool NeedSeeAliveAds() => AdsManager.Instance.NeedSeeALiveAds();

    public void SetNeedShowAds() => AdsManager.Instance.SetNeedShowAds();
}
