namespace Sortie.Game.Net.Seams;

/// <summary>What the connection asks of the main-menu hub, its top bar, the hangar capsule and the records screens.</summary>
public interface IMenuSeam
{
    /// <summary>Opens the screen a server reply asks for; the one way a reply opens a menu screen.</summary>
    void Open(MenuScreen screen);

    IMainUIPanel MainUIPanel { get; }

    IMenuPanel MenuPanel { get; }

    ICapsule Capsule { get; }

    IUIAtlasManager UIAtlasManager { get; }

    /// <summary>The main-menu hub.</summary>
    public interface IMainUIPanel
    {
        bool IsOpen();

        void Close();

        /// <summary>Closes with the closing animation, then runs <paramref name="then"/>.</summary>
        void CloseThen(Action then);

        void CloseWithAnimation();
    }

    /// <summary>The menu's top bar.</summary>
    public interface IMenuPanel
    {
        void CloseWithAnimation();
    }

    /// <summary>The hangar capsule of the menu scene.</summary>
    public interface ICapsule
    {
        /// <summary>Plays the line-up leader's launch and departs to the battle.</summary>
        void FightHandle();
    }

    /// <summary>The registry of UI atlases; touched at login so it is built by then.</summary>
    public interface IUIAtlasManager
    {
        void Ensure();
    }
}
