using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// What the hangar screens use of the main menu: the capsule and its model, the shared top bar, the
/// menu tutorial, the hub and the bag. The menu road answers it (<c>Menus/MechaBridges</c>), wired
/// at start-up; until then <see cref="MechaMenuStandIn"/> logs each operation once.
/// </summary>
public interface IMechaMenu
{
    /// <summary>Shows that mecha's model in the capsule.</summary>
    void SetCecha(uint fighterID, uint skin, uint level);

    /// <summary>The capsule's model, or null (the carousel slides it).</summary>
    Transform? CapsuleModel { get; }

    void CloseDoor(bool close, float openAnimat);

    bool GetDoorClose();

    void HandleCloseAction(float openAnimat);

    void PlayShowAction();

    /// <summary>Switches the capsule's scene object on or off (strengthening hides it).</summary>
    void ShowCapsule(bool show);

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

    /// <summary>Opens the main-menu hub.</summary>
    void OpenHub();

    /// <summary>Opens the bag.</summary>
    void OpenBag();
}

/// <summary>This run's menu side of the hangar screens; a test or the menu road replaces it.</summary>
public sealed class MechaHooks
{
    public static MechaHooks Current => Run.Current.Service<MechaHooks>();

    public IMechaMenu Menu { get; set; } = new MechaMenuStandIn();
}

/// <summary>Until the menu road is wired: each operation logs once and does nothing.</summary>
public sealed class MechaMenuStandIn : IMechaMenu
{
    private readonly NotBuiltYet _log = new();

    public void SetCecha(uint fighterID, uint skin, uint level) => _log.Say("Capsule.SetCecha");

    public Transform? CapsuleModel => null;

    public void CloseDoor(bool close, float openAnimat) => _log.Say("Capsule.CloseDoor");

    public bool GetDoorClose() => true;

    public void HandleCloseAction(float openAnimat) => _log.Say("Capsule.HandleCloseAction");

    public void PlayShowAction() => _log.Say("Capsule.PlayShowAction");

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
