/*
 * Forwards the mecha screens' requests to the capsule, the menu bar, the tutorial controller and
 * the view manager, and keeps no state of its own. The bar and capsule are looked up at each call,
 * so a menu scene that comes or goes is noticed without any registration here.
 */
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Menus;
using Sortie.Game.Platform;

namespace Sortie.Game.MechaScreens;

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

    /// <summary>
    /// The checks run in order, so isActiveAndEnabled is read only from a capsule that is present
    /// and reports that it exists.
    /// </summary>
    public bool IsCapsuleShown() => Capsule is { } capsule && capsule.Exists() && capsule.isActiveAndEnabled;

    public void CloseDoor(bool close, float openAnimat) => Capsule?.CloseDoor(close, openAnimat);

    /// <summary>
    /// No capsule counts as a closed door; MechaPanel.OpenView then leaves its scroll position
    /// alone.
    /// </summary>
    public bool GetDoorClose() => Capsule?.GetDoorClose() ?? true;

    public void HandleCloseAction(float openAnimat) => Capsule?.HandleCloseAction(openAnimat);

    public void PlayShowAction() => Capsule?.PlayShowAction();

    public void SetIdle() => Capsule?.SetIdle();

    public void ShowCapsule(bool show) => Capsule?.gameObject.SetActive(show);

    /// <summary>
    /// With no bar the callback is dropped, not called.
    /// </summary>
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

    /// <summary>
    /// Opened by name, unlike the hub and roster, which are opened by type.
    /// </summary>
    public void OpenBag() => MenuScreens.Open("BagPanel");

    public void CommentPanelShow(uint type, uint id, Action onClose) => Sortie.Game.Inventory.CommentPanel.Open(type, id, onClose);

    public void SetNamePanelShow(Action closeAction, Action successAction)
    {
        var panels = UIManager.Instance;
        // The dialog is prepared only when none is found, then looked up again. If there is still
        // none, neither action is called, so a caller must not count on an answer.
        if (panels.FindView<SetNamePanel>() is null) panels.PreInit<SetNamePanel>();
        if (panels.FindView<SetNamePanel>() is { } dialog) dialog.Show(closeAction, successAction);
    }

    public void CloseMechaPropertyPanel() => UIManager.Instance.CloseView<MechaPropertyPanel>(true, null);

    public void OpenMechaPanel() => UIManager.Instance.OpenView<MechaPanel>(true);
}
