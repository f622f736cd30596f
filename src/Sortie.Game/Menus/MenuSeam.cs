using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Menus;

/// <summary>
/// The menus as the connection and the scene flow reach them: the hub, the top bar and the capsule
/// of the current run, and the achievements that the 2_11 reply opens.
/// </summary>
public sealed class MenuSeam : IMenuSeam, MainUIScene.IMenus, IMenuSeam.IMainUIPanel, IMenuSeam.IMenuPanel, IMenuSeam.ICapsule
{
    public IMenuSeam.IMainUIPanel MainUIPanel => (IMenuSeam.IMainUIPanel?)UIManager.Instance.FindView<MainUIPanel>() ?? this;

    public IMenuSeam.IMenuPanel MenuPanel => (IMenuSeam.IMenuPanel?)UIManager.Instance.FindView<MenuPanel>() ?? this;

    public IMenuSeam.ICapsule Capsule => (IMenuSeam.ICapsule?)Menus.Capsule.instance ?? this;

    public IMenuSeam.IUIAtlasManager UIAtlasManager => Menus.UIAtlasManager.Instance;

    public void Open(MenuScreen screen)
    {
        switch (screen)
        {
            case MenuScreen.Achievements:
                UIManager.Instance.OpenView<AchievePanel>(true);
                break;
            default:
                Sortie.Framework.DebugLog.Error($"MenuSeam: no screen answers {screen}");
                break;
        }
    }

    public IReadOnlyList<Type> ViewTypes { get; } = [typeof(Capsule), typeof(SelectSector), typeof(SectorInfo), typeof(Depart), typeof(Affix), typeof(Sortie.Game.Inventory.Supply)];

    public void EnterMenu()
    {
        CoachController.Instance.CheckCoach();
        Menus.Capsule.instance?.SetIdle();
        UIManager.Instance.OpenView<MenuPanel>(true);
    }

    public void LeaveMenu() => UIManager.Instance.CloseView<MenuPanel>(true, null);

    // Before the hub, the bar or the capsule exist there is nothing open to close.
    bool IMenuSeam.IMainUIPanel.IsOpen() => false;

    void IMenuSeam.IMainUIPanel.Close() { }

    void IMenuSeam.IMainUIPanel.CloseThen(Action then) => then();

    void IMenuSeam.IMainUIPanel.CloseWithAnimation() { }

    void IMenuSeam.IMenuPanel.CloseWithAnimation() { }

    void IMenuSeam.ICapsule.FightHandle() => Sortie.Framework.DebugLog.Warning("Capsule.FightHandle: the menu scene has no capsule; the departure does not start");
}
