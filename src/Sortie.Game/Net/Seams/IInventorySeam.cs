using Sortie.Protocol.Records;

namespace Sortie.Game.Net.Seams;

/// <summary>
/// What the connection and the foundation ask of the rune, store, reward, sign-in and social
/// screens (the money guard opens the store, the reward gate the reward list).
/// </summary>
public interface IInventorySeam
{
    /// <summary>Opens the screen a server reply asks for; the one way a reply opens an inventory screen.</summary>
    void Open(InventoryScreen screen);

    IRunePanel RunePanel { get; }

    IStorePanel StorePanel { get; }

    IAwardsPanel AwardsPanel { get; }

    IGiftPanel GiftPanel { get; }

    IPlayerInfoPanel PlayerInfoPanel { get; }

    IReplayKitBtnPanel ReplayKitBtnPanel { get; }

    /// <summary>The rune screen.</summary>
    public interface IRunePanel
    {
        /// <summary>Redraws the equipped slots; <paramref name="afterAction"/> 2 selects the next empty slot, 1 shows the bag of the slot last clicked.</summary>
        void RefreshView(int afterAction);
    }

    /// <summary>The store.</summary>
    public interface IStorePanel
    {
        /// <summary>Opens the store on page 0 (store rows of type 1) or 1 (type 2).</summary>
        void OpenAndShowByType(int type);
    }

    /// <summary>The reward popup.</summary>
    public interface IAwardsPanel
    {
        /// <summary>Shows (goods id, count) pairs.</summary>
        void Show(List<uint> award);
    }

    /// <summary>The gift dialog of the social screens.</summary>
    public interface IGiftPanel
    {
        void Close();
    }

    /// <summary>The player card.</summary>
    public interface IPlayerInfoPanel
    {
        /// <summary>Opens the card of one player.</summary>
        void Show(List<PDiffProgress> modeInfo, List<PPassFighter> msgPassFighter, uint activeNum, uint activePoint, string name, uint rankLvl, uint rankScore);
    }

    /// <summary>The floating record button over the menus.</summary>
    public interface IReplayKitBtnPanel
    {
        /// <summary>Whether this device shows the button at all (an iPhone, or the desktop under its developer setting).</summary>
        bool DeviceShows();

        /// <summary>Opens the button when the player's "showRecord" is on and the device shows it.</summary>
        void Open();

        void Close();
    }
}
