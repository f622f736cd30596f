using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Menus;
using Sortie.Game.Platform;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// What the mecha screens (the roster, details and strengthening, the catch card and the handbook,
/// the shooting bench over the menu) use of the screens around them: the capsule and its model, the
/// shared top bar, the menu tutorial, the hub and the bag, the comment list, the nickname dialog and
/// the roster with its ability bars. <see cref="MechaMenu"/> answers it; the mecha-screen tests put a
/// recording double in its place.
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

    /// <summary>The comment list of area <paramref name="type"/>/<paramref name="id"/>; <paramref name="onClose"/> runs when it closes.</summary>
    void CommentPanelShow(uint type, uint id, Action onClose);

    /// <summary>The nickname dialog; <paramref name="closeAction"/> on close, <paramref name="successAction"/> once named.</summary>
    void SetNamePanelShow(Action closeAction, Action successAction);

    /// <summary>Closes the ability bars (animated), when open.</summary>
    void CloseMechaPropertyPanel();

    /// <summary>Opens the roster (animated).</summary>
    void OpenMechaPanel();
}

/// <summary>This run's <see cref="IMechaMenu"/>, set by the composition root; a test puts its double in.</summary>
public sealed class MechaHooks
{
    private IMechaMenu? _menu;

    public static MechaHooks Current => Run.Current.Service<MechaHooks>();

    public IMechaMenu Menu { get => _menu ??= Composition.MechaMenu(); set => _menu = value; }
}

/// <summary>
/// The screens around the mecha screens: the run's capsule, top bar, tutorial, hub and bag of the
/// menu, the inventory's comment list, the platform's nickname dialog and the roster with its bars.
/// With no menu scene loaded the capsule and bar operations do nothing.
/// </summary>
public sealed class MechaMenu : IMechaMenu
{
    private static MenuPanel? Bar => UIManager.Instance.FindView<MenuPanel>();

    private static Capsule? Capsule => Capsule.instance;

    public void SetCecha(uint fighterID, uint skin, uint level) => Capsule?.SetCecha(fighterID, skin, level);

    public Transform? CapsuleModel => Capsule?.mecha?.transform;

    public bool IsCapsuleShown() => Capsule is { } capsule && capsule.Exists() && capsule.isActiveAndEnabled;

    public void CloseDoor(bool close, float openAnimat) => Capsule?.CloseDoor(close, openAnimat);

    public bool GetDoorClose() => Capsule?.GetDoorClose() ?? true;

    public void HandleCloseAction(float openAnimat) => Capsule?.HandleCloseAction(openAnimat);

    public void PlayShowAction() => Capsule?.PlayShowAction();

    public void SetIdle() => Capsule?.SetIdle();

    public void ShowCapsule(bool show) => Capsule?.gameObject.SetActive(show);

    public void ShowReturn(bool show, Action? callback, bool tween) => Bar?.ShowReturn(show, callback, tween);

    public void ShowLeftBtn(bool show, Action? callback, string text, bool tween) => Bar?.ShowLeftBtn(show, callback, text, tween);

    public void ShowInfo(uint type) => Bar?.ShowInfo(type);

    public void ShowTopBarCoach(bool show)
    {
        if (show) Bar?.ShowCoachEffect();
        else Bar?.HideCoachEffect();
    }

    public bool coachMecha => CoachController.Instance.coachMecha;

    public bool coachStrength => CoachController.Instance.coachStrength;

    public void StartCoachMecha() => CoachController.Instance.StartCoachMecha();

    public void CoachMechaNext(int step) => CoachController.Instance.CoachMechaNext(step);

    public void CoachMechaComplete() => CoachController.Instance.CoachMechaComplete();

    public void CoachStrengthComplete() => CoachController.Instance.CoachStrengthComplete();

    public void OpenHub() => UIManager.Instance.OpenView<MainUIPanel>(true);

    public void OpenBag() => MenuScreens.Open("BagPanel");

    public void CommentPanelShow(uint type, uint id, Action onClose) => Sortie.Game.Inventory.CommentPanel.Open(type, id, onClose);

    public void SetNamePanelShow(Action closeAction, Action successAction)
    {
        var panels = UIManager.Instance;
        if (panels.FindView<SetNamePanel>() is null) panels.PreInit<SetNamePanel>();
        if (panels.FindView<SetNamePanel>() is { } dialog) dialog.Show(closeAction, successAction);
    }

    public void CloseMechaPropertyPanel() => UIManager.Instance.CloseView<MechaPropertyPanel>(true, null);

    public void OpenMechaPanel() => UIManager.Instance.OpenView<MechaPanel>(true);
}
