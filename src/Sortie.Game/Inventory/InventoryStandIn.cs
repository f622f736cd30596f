using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>The inventory seam until the rune, store, reward, sign-in and social screens land: every operation logs once and does nothing.</summary>
public sealed class InventoryStandIn : IInventorySeam, IInventorySeam.IRunePanel, IInventorySeam.IStorePanel, IInventorySeam.IAwardsPanel, IInventorySeam.ISigninPanel,
    IInventorySeam.IGiftPanel, IInventorySeam.IPlayerInfoPanel
{
    private readonly NotBuiltYet _log = new();

    public IInventorySeam.IRunePanel RunePanel => this;
    public IInventorySeam.IStorePanel StorePanel => this;
    public IInventorySeam.IAwardsPanel AwardsPanel => this;
    public IInventorySeam.ISigninPanel SigninPanel => this;
    public IInventorySeam.IGiftPanel GiftPanel => this;
    public IInventorySeam.IPlayerInfoPanel PlayerInfoPanel => this;

    void IInventorySeam.IRunePanel.RefreshView(int afterAction) => _log.Say("RunePanel.RefreshView");

    void IInventorySeam.IStorePanel.OpenAndShowByType(int type) => _log.Say("StorePanel.OpenAndShowByType");

    void IInventorySeam.IAwardsPanel.Show(List<uint> award) => _log.Say("AwardsPanel.Show");

    void IInventorySeam.ISigninPanel.Open() => _log.Say("SigninPanel.Open");

    void IInventorySeam.IGiftPanel.Close() => _log.Say("GiftPanel.Close");

    void IInventorySeam.IPlayerInfoPanel.Show(List<PDiffProgress> modeInfo, List<PPassFighter> msgPassFighter, uint activeNum, uint activePoint,
        string name, uint rankLvl, uint rankScore) => _log.Say("PlayerInfoPanel.Show");
}
