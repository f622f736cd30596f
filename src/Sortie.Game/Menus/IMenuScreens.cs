using Sortie.Game.Foundation;

namespace Sortie.Game.Menus;

/// <summary>What the menu asks of screens of other subsystems beyond opening them.</summary>
public interface IMenuScreens
{
    /// <summary>The supply backdrop's show after the capsule hides.</summary>
    void SupplyShow();

    /// <summary>The mecha details screen shows the line-up leader.</summary>
    void MechaDetailsPanelSetMecha(uint fighterId, uint skin);

    /// <summary>The roster's step of the mecha tutorial.</summary>
    void MechaPanelCoachStep(int step);

    /// <summary>The comments of the chosen sector.</summary>
    void CommentPanelShow();
}

/// <summary>Until the supply, mecha and comment screens land: each operation logs once and does nothing.</summary>
public sealed class MenuScreensStandIn : IMenuScreens
{
    private readonly NotBuiltYet _log = new();

    public void SupplyShow() => _log.Say("Supply.Show");

    public void MechaDetailsPanelSetMecha(uint fighterId, uint skin) => _log.Say("MechaDetailsPanel.SetMecha");

    public void MechaPanelCoachStep(int step) => _log.Say("MechaPanel.CoachStep");

    public void CommentPanelShow() => _log.Say("CommentPanel.Show");
}
