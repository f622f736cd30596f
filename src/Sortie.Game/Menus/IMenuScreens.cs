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

/// <summary>
/// The supply backdrop's show goes to the inventory's <c>Supply</c> object and the sector's comments
/// to the inventory's comment list; until the mecha screens land, their operations log once and do nothing.
/// </summary>
public sealed class MenuScreensStandIn : IMenuScreens
{
    private readonly NotBuiltYet _log = new();

    public void SupplyShow()
    {
        if (Sortie.Game.Inventory.Supply.instance is { } supply) supply.Show();
        else Sortie.Framework.DebugLog.Warning("Supply.Show: the menu scene has no supply object; the chest is not shown");
    }

    public void MechaDetailsPanelSetMecha(uint fighterId, uint skin) => _log.Say("MechaDetailsPanel.SetMecha");

    public void MechaPanelCoachStep(int step) => _log.Say("MechaPanel.CoachStep");

    public void CommentPanelShow() =>
        Sortie.Game.Inventory.CommentPanel.Open(Sortie.Game.Inventory.CommentPanel.SECTOR, Sortie.Game.Net.Model.GameInfoModel.Instance.SelectSectoring, null);
}
