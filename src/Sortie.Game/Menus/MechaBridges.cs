/*
 * Joins the mecha screens and the menu in both directions. MenuForMechaScreens passes the screens'
 * calls on to the capsule, the top bar, the tutorial and the panels; it looks its target up at
 * each call and stores nothing, so a capsule or bar that comes later is picked up.
 * MechaMenuScreens works the other way: it answers the menu's requests from the roster and the
 * mecha panels, and hands the others to the object it wraps.
 */
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.MechaScreens;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Records;

namespace Sortie.Game.Menus;

/// <summary>The mecha screens' view of the menu: the run's capsule, top bar, tutorial, hub and bag.</summary>
public sealed class MenuForMechaScreens : IMechaMenu
{
    /// <summary>
    /// FindView only looks, so while there is no bar the calls made through this do nothing.
    /// </summary>
    private static MenuPanel? Bar => UIManager.Instance.FindView<MenuPanel>();

    private static Capsule? Capsule => Capsule.instance;

    public void SetCecha(uint fighterID, uint skin, uint level) => Capsule?.SetCecha(fighterID, skin, level);

    public Transform? CapsuleModel => Capsule?.mecha?.transform;

    /// <summary>
    /// An existing but inactive or disabled capsule counts as not shown.
    /// </summary>
    public bool IsCapsuleShown() => Capsule is { } capsule && capsule.Exists() && capsule.isActiveAndEnabled;

    public void CloseDoor(bool close, float openAnimat) => Capsule?.CloseDoor(close, openAnimat);

    /// <summary>
    /// Without a capsule the door counts as closed.
    /// </summary>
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
}

/// <summary>
/// The menu's asks of the mecha screens answered by the roster and the details; the other asks go
/// on to <paramref name="rest"/> (the screens not built yet).
/// </summary>
public sealed class MechaMenuScreens(IMenuScreens rest) : IMenuScreens
{
    public void SupplyShow() => rest.SupplyShow();

    public void MechaDetailsPanelSetMecha(uint fighterId, uint skin)
    {
        // The details panel takes the roster's own record, so a mecha the player does not have
        // cannot be shown and ends in a warning.
        var fighter = PlayerVo.Instance.fighters.Find(f => f.fighterID == fighterId);
        if (fighter is null)
        {
            DebugLog.Warning($"MechaDetailsPanel.SetMecha: the roster has no mecha {fighterId}");
            return;
        }
        UIManager.Instance.GetView<MechaDetailsPanel>()?.SetMecha(fighter);
    }

    /// <summary>
    /// A step that arrives while there is no mecha panel is dropped; it does not create one.
    /// </summary>
    public void MechaPanelCoachStep(int step) => UIManager.Instance.FindView<MechaPanel>()?.CoachStep(step);

    public void CommentPanelShow() => rest.CommentPanelShow();
}
