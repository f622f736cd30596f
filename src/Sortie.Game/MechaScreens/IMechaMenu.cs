using Sortie.Framework;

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
