using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>The gift and player-card screens until they land: every operation logs once and does nothing.</summary>
public sealed class InventoryStandIn : IInventorySeam.IGiftPanel, IInventorySeam.IPlayerInfoPanel
{
    private readonly NotBuiltYet _log = new();

    void IInventorySeam.IGiftPanel.Close() => _log.Say("GiftPanel.Close");

    void IInventorySeam.IPlayerInfoPanel.Show(List<PDiffProgress> modeInfo, List<PPassFighter> msgPassFighter, uint activeNum, uint activePoint,
        string name, uint rankLvl, uint rankScore) => _log.Say("PlayerInfoPanel.Show");
}
