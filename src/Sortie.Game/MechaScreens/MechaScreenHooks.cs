using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// The menu as the mecha card and the handbook use it: the top bar's return button, whether the
/// hangar capsule stands, and the hub panel. The menu road answers it (<c>Menus/MechaScreenBridges</c>).
/// </summary>
public interface IMechaScreenMenu
{
    /// <summary>Shows the top bar's return button with <paramref name="callback"/>; without the slide when not <paramref name="tween"/>.</summary>
    void ShowReturn(Action callback, bool tween);

    /// <summary>The hangar capsule exists and is active and enabled.</summary>
    bool IsCapsuleShown();

    /// <summary>Opens the hub panel (animated).</summary>
    void OpenMainUIPanel();
}

/// <summary>
/// Screens of other issues that the card leads to: the comment list and the nickname dialog, the
/// roster and its ability bars. Each logs as not built yet until its screen lands.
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

/// <summary>This run's menu and neighbours of the mecha screens; a test or a landing screen replaces either.</summary>
public sealed class MechaScreenHooks
{
    public static MechaScreenHooks Current => Run.Current.Service<MechaScreenHooks>();

    public IMechaScreenMenu Menu { get; set; } = new MechaScreenMenuStandIn();

    public IMechaScreenNeighbours Neighbours { get; set; } = new MechaScreenNeighboursStandIn();
}

/// <summary>Until the menu road wires its bridge: the top bar logs, no capsule stands, the hub logs.</summary>
public sealed class MechaScreenMenuStandIn : IMechaScreenMenu
{
    private readonly NotBuiltYet _log = new();

    public void ShowReturn(Action callback, bool tween) => _log.Say("MenuPanel.ShowReturn (mecha screens)");

    public bool IsCapsuleShown() => false;

    public void OpenMainUIPanel() => _log.Say("MainUIPanel.Open (mecha screens)");
}

/// <summary>The comment list (#30), the nickname dialog (#25) and the roster with its bars (#26) until they are wired (<c>Foundation/Startup/MechaScreenNeighbours</c> wires the dialog).</summary>
public sealed class MechaScreenNeighboursStandIn : IMechaScreenNeighbours
{
    private readonly NotBuiltYet _log = new();

    public void CommentPanelShow(uint type, uint id, Action onClose) => _log.Say("CommentPanel.Show");

    public void SetNamePanelShow(Action closeAction, Action successAction) => _log.Say("SetNamePanel.Show");

    public void CloseMechaPropertyPanel() => _log.Say("MechaPropertyPanel.Close");

    public void OpenMechaPanel() => _log.Say("MechaPanel.Open");
}
