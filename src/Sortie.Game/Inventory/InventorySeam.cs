using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Inventory;

/// <summary>
/// The inventory seam: the store, the reward popup and the sign-in answer for themselves (made on
/// first use through the panel framework), the rune screen when it has been made (a redraw before it
/// exists does nothing: there is nothing to redraw); the gift-code dialog and the player card are put
/// in by the composition root.
/// </summary>
public sealed class InventorySeam : IInventorySeam
{
    private IInventorySeam.IGiftPanel? _giftPanel;
    private IInventorySeam.IPlayerInfoPanel? _playerInfoPanel;

    public IInventorySeam.IRunePanel RunePanel => (IInventorySeam.IRunePanel?)Inventory.RunePanel.Current ?? NoRunePanel.Instance;

    public IInventorySeam.IStorePanel StorePanel => (IInventorySeam.IStorePanel?)UIManager.Instance.GetView<StorePanel>() ?? Missing.Instance;

    public IInventorySeam.IAwardsPanel AwardsPanel => (IInventorySeam.IAwardsPanel?)UIManager.Instance.GetView<AwardsPanel>() ?? Missing.Instance;

    public void Open(InventoryScreen screen)
    {
        switch (screen)
        {
            case InventoryScreen.Signin:
                if (UIManager.Instance.GetView<SigninPanel>() is { } signin) signin.Open();
                else DebugLog.Error("SigninPanel could not be made; the sign-in is not shown");
                break;
            case InventoryScreen.PlayerCard card:
                PlayerInfoPanel.Show(card.ModeInfo, card.PassFighter, card.ActiveNum, card.ActivePoint, card.Name, card.RankLvl, card.RankScore);
                break;
            case InventoryScreen.Awards awards:
                AwardsPanel.Show(awards.Award);
                break;
            default:
                DebugLog.Error($"InventorySeam: no screen answers {screen}");
                break;
        }
    }

    public IInventorySeam.IReplayKitBtnPanel ReplayKitBtnPanel { get; } = new ReplayKitBtnPanel.Handle();

    /// <summary>The gift-code dialog of the platform layer, put in by the composition root.</summary>
    public IInventorySeam.IGiftPanel GiftPanel { get => _giftPanel ??= Composition.GiftPanel(); set => _giftPanel = value; }

    /// <summary>The player card of the menus, put in by the composition root.</summary>
    public IInventorySeam.IPlayerInfoPanel PlayerInfoPanel { get => _playerInfoPanel ??= Composition.PlayerInfoPanel(); set => _playerInfoPanel = value; }

    /// <summary>No rune screen yet: the controller's redraw has nothing to redraw.</summary>
    private sealed class NoRunePanel : IInventorySeam.IRunePanel
    {
        public static readonly NoRunePanel Instance = new();

        public void RefreshView(int afterAction) { }
    }

    /// <summary>A panel whose template could not be made (the panel framework has logged why): its calls are logged and dropped.</summary>
    private sealed class Missing : IInventorySeam.IStorePanel, IInventorySeam.IAwardsPanel
    {
        public static readonly Missing Instance = new();

        public void OpenAndShowByType(int type) => DebugLog.Error("StorePanel could not be made; the store is not shown");

        public void Show(List<uint> award) => DebugLog.Error("AwardsPanel could not be made; the reward popup is not shown");
    }
}
