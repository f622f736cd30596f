using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Menus;

/// <summary>
/// The menu seam until the menu road and the records screens land: every operation logs once and
/// does nothing; the hub counts as closed, so nothing waits for its closing.
/// </summary>
public sealed class MenuStandIn : IMenuSeam, IMenuSeam.IMainUIPanel, IMenuSeam.IMenuPanel, IMenuSeam.ICapsule, IMenuSeam.IUIAtlasManager,
    IMenuSeam.IAchievePanel
{
    private readonly NotBuiltYet _log = new();

    public IMenuSeam.IMainUIPanel MainUIPanel => this;
    public IMenuSeam.IMenuPanel MenuPanel => this;
    public IMenuSeam.ICapsule Capsule => this;
    public IMenuSeam.IUIAtlasManager UIAtlasManager => this;
    public IMenuSeam.IAchievePanel AchievePanel => this;

    bool IMenuSeam.IMainUIPanel.IsOpen()
    {
        _log.Say("MainUIPanel.IsOpen");
        return false;
    }

    void IMenuSeam.IMainUIPanel.Close() => _log.Say("MainUIPanel.Close");

    void IMenuSeam.IMainUIPanel.CloseThen(Action then) => _log.Say("MainUIPanel.CloseThen");

    void IMenuSeam.IMainUIPanel.CloseWithAnimation() => _log.Say("MainUIPanel.CloseWithAnimation");

    void IMenuSeam.IMenuPanel.CloseWithAnimation() => _log.Say("MenuPanel.CloseWithAnimation");

    void IMenuSeam.ICapsule.FightHandle() => _log.Say("Capsule.FightHandle");

    void IMenuSeam.IUIAtlasManager.Ensure() => _log.Say("UIAtlasManager.Ensure");

    void IMenuSeam.IAchievePanel.Open() => _log.Say("AchievePanel.Open");
}
