using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// What the mecha screens (the roster, details and strengthening, the catch card and the handbook,
/// the shooting bench over the menu) use of the main menu: the capsule and its model, the shared
/// top bar, the menu tutorial, the hub and the bag. The menu road answers it
/// (<c>Menus/MenuForMechaScreens</c>), wired at start-up; until then <see cref="MechaMenuStandIn"/>
/// logs each operation once.
/// </summary>
public interface IMechaMenu
{
    /// <summary>Shows that mecha's model in the capsule.</summary>
    void SetCecha(uint fighterID, uint skin, uint level);

    /// <summary>The capsule's model, or null (the carousel slides it).</summary>
    Transform? CapsuleModel { get; }

    /// <summary>The capsule exists and is active and enabled.</summary>
    bool IsCapsuleShown();

    void CloseDoor(bool close, float openAnimat);

    bool GetDoorClose();

    void HandleCloseAction(float openAnimat);

    void PlayShowAction();

    /// <summary>The capsule returns to its resting state.</summary>
    void SetIdle();

    /// <summary>Switches the capsule's scene object on or off (strengthening hides it).</summary>
    void ShowCapsule(bool show);

    /// <summary>The top bar's return button in or out with <paramref name="callback"/>; without the slide when not <paramref name="tween"/>.</summary>
    void ShowReturn(bool show, Action? callback, bool tween);

    void ShowLeftBtn(bool show, Action? callback, string text, bool tween);

    /// <summary>The top bar's resource group: 0 none, 3 chips.</summary>
    void ShowInfo(uint type);

    void ShowTopBarCoach(bool show);

    bool coachMecha { get; }

    bool coachStrength { get; }

    void StartCoachMecha();

    void CoachMechaNext(int step);

    void CoachMechaComplete();

    void CoachStrengthComplete();

    /// <summary>Opens the main-menu hub (animated).</summary>
    void OpenHub();

    /// <summary>Opens the bag.</summary>
    void OpenBag();
}

/// <summary>
/// Screens of other issues that the catch card leads to: the comment list and the nickname dialog,
/// the roster and its ability bars. Each logs as not built yet until its screen is wired.
/// </summary>
public interface IMechaScreenNeighbours
{
    /// <summary>The comment list of area <paramref name="type"/>/<paramref name="id"/>; <paramref name="onClose"/> runs when it closes.</summary>
    void CommentPanelShow(uint type, uint id, Action onClose);

    /// <summary>The nickname dialog; <paramref name="closeAction"/> on close, <paramref name="successAction"/> once named.</summary>
    void SetNamePanelShow(Action closeAction, Action successAction);

    /// <summary>Closes the ability bars (animated), when open.</summary>
    void CloseMechaPropertyPanel();

    /// <summary>Opens the roster (animated).</summary>
    void OpenMechaPanel();
}

/// <summary>This run's menu and neighbours of the mecha screens; the composition root or a test replaces either.</summary>
public sealed class MechaHooks
{
    public static MechaHooks Current => Run.Current.Service<MechaHooks>();

    public IMechaMenu Menu { get; set; } = new MechaMenuStandIn();

    public IMechaScreenNeighbours Neighbours { get; set; } = new MechaScreenNeighboursStandIn();
}

/// <summary>Until the menu road is wired: each operation logs once and does nothing; no capsule stands.</summary>
public sealed class MechaMenuStandIn : IMechaMenu
{
    private readonly NotBuiltYet _log = new();

    public void SetCecha(uint fighterID, uint skin, uint level) => _log.Say("Capsule.SetCecha");

    public Transform? CapsuleModel => null;

    public bool IsCapsuleShown() => false;

    public void CloseDoor(bool close, float openAnimat) => _log.Say("Capsule.CloseDoor");

    public bool GetDoorClose() => true;

    public void HandleCloseAction(float openAnimat) => _log.Say("Capsule.HandleCloseAction");

    public void PlayShowAction() => _log.Say("Capsule.PlayShowAction");

    public void SetIdle() => _log.Say("Capsule.SetIdle");

    public void ShowCapsule(bool show) => _log.Say("Capsule.SetActive");

    public void ShowReturn(bool show, Action? callback, bool tween) => _log.Say("MenuPanel.ShowReturn");

    public void ShowLeftBtn(bool show, Action? callback, string text, bool tween) => _log.Say("MenuPanel.ShowLeftBtn");

    public void ShowInfo(uint type) => _log.Say("MenuPanel.ShowInfo");

    public void ShowTopBarCoach(bool show) => _log.Say("MenuPanel.ShowCoachEffect");

    public bool coachMecha => false;

    public bool coachStrength => false;

    public void StartCoachMecha() => _log.Say("CoachController.StartCoachMecha");

    public void CoachMechaNext(int step) => _log.Say("CoachController.CoachMechaNext");

    public void CoachMechaComplete() => _log.Say("CoachController.CoachMechaComplete");

    public void CoachStrengthComplete() => _log.Say("CoachController.CoachStrengthComplete");

    public void OpenHub() => _log.Say("MainUIPanel.OpenView");

    public void OpenBag() => _log.Say("BagPanel.OpenView");
}

/// <summary>The comment list, the nickname dialog and the roster with its bars until they are wired (<c>Foundation/Startup/MechaScreenNeighbours</c> wires the first two).</summary>
public sealed class MechaScreenNeighboursStandIn : IMechaScreenNeighbours
{
    private readonly NotBuiltYet _log = new();

    public void CommentPanelShow(uint type, uint id, Action onClose) => _log.Say("CommentPanel.Show");

    public void SetNamePanelShow(Action closeAction, Action successAction) => _log.Say("SetNamePanel.Show");

    public void CloseMechaPropertyPanel() => _log.Say("MechaPropertyPanel.Close");

    public void OpenMechaPanel() => _log.Say("MechaPanel.Open");
}
