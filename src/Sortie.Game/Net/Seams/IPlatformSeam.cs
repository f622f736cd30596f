namespace Sortie.Game.Net.Seams;

/// <summary>What the connection asks of the platform layer, the login screen, the account screens and the application.</summary>
public interface IPlatformSeam
{
    IPlatformManager PlatformManager { get; }

    ILoginPanel LoginPanel { get; }

    ISetNamePanel SetNamePanel { get; }

    IAdsManager AdsManager { get; }

    IApplication Application { get; }

    /// <summary>The platform SDK in use.</summary>
    public interface IPlatformManager
    {
        /// <summary>The platform type (<c>EPlatformType</c> as its number).</summary>
        int GetPlatformType();

        /// <summary>The platform account id.</summary>
        string GetID();

        void CheckUpdate();

        void CreateRole();

        void EnterRole();
    }

    /// <summary>The login screen.</summary>
    public interface ILoginPanel
    {
        /// <summary>The version is accepted: the screen sends the login.</summary>
        void ContinueLogin();

        /// <summary>Clears the logging-in flag after a refused login.</summary>
        void ClearLogining();

        /// <summary>Closes with the closing animation, then runs <paramref name="complete"/>.</summary>
        void CloseWithAnimation(Action complete);

        void Open();
    }

    /// <summary>The nickname dialog.</summary>
    public interface ISetNamePanel
    {
        void SuccessHandle();
    }

    /// <summary>The advertisement layer.</summary>
    public interface IAdsManager
    {
        void PreLoadCollectAds();
    }

    /// <summary>The running program.</summary>
    public interface IApplication
    {
        void Quit();
    }
}
