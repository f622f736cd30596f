namespace Sortie.Game.Platform;

/// <summary>The channel login SDK of Android app stores, as the channel platform uses it.</summary>
public interface IChannelSdk
{
    void SetListener(IChannelListener listener);

    void Login();

    void Logout();

    /// <summary>Asks the SDK to exit (it may show its own dialog first).</summary>
    void Exit();

    /// <summary>Ends the game after the SDK reported its exit.</summary>
    void ExitGame();

    /// <summary>The channel shows its own exit dialog.</summary>
    bool HasExitDialog { get; }

    /// <summary>The channel number reported as the platform type.</summary>
    int ChannelType { get; }

    void SubmitRoleCreated(GameRoleInfo role);

    void SubmitEnterGame(GameRoleInfo role);
}
