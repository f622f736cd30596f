using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;

namespace Sortie.Game.Menus;

/// <summary>What the scene changes ask of the main menu: its 3D components, prompts, top bar and capsule.</summary>
public interface IMainMenu
{
    /// <summary>Attaches the menu component named <paramref name="component"/> to its object under "MainUI".</summary>
    void Attach(string component, GameObject target);

    void CheckCoach();
    void SetIdle();
    void OpenMenuPanel();
    void CloseMenuPanel();
    void OpenReplayKit();
}

public static class MenuSeams
{
    private sealed class Slot
    {
        public IMainMenu menu = new MainMenuStandIn();
    }

    public static IMainMenu Menu
    {
        get => Run.Current.Service<Slot>().menu;
        set => Run.Current.Service<Slot>().menu = value;
    }
}

public sealed class MainMenuStandIn : StandInBase, IMainMenu
{
    public void Attach(string component, GameObject target) => NotBuilt("MainUIScene.InitMainGo: " + component);
    public void CheckCoach() => NotBuilt("CoachController.CheckCoach");
    public void SetIdle() => NotBuilt("Capsule.SetIdle");
    public void OpenMenuPanel() => NotBuilt("MenuPanel open");
    public void CloseMenuPanel() => NotBuilt("MenuPanel close");
    public void OpenReplayKit() => NotBuilt("ReplayKitBtnPanel");
}
