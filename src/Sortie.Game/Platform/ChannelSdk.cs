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

/// <summary>The SDK's callbacks, in the order the SDK declares them.</summary>
public interface IChannelListener
{
    void onInitSuccess();

    void onInitFailed(string errMsg);

    void onLoginSuccess(ChannelUserInfo userInfo);

    void onSwitchAccountSuccess(ChannelUserInfo userInfo);

    void onLoginFailed(string errMsg);

    void onLogoutSuccess();

    void onExitSuccess();
}

/// <summary>The SDK's user of the last login.</summary>
public sealed class ChannelUserInfo
{
    public string uid = "";
    public string userName = "";
    public string token = "";
}

/// <summary>The role record reported to the channel SDK; filled just before each report.</summary>
public sealed class GameRoleInfo
{
    public string serverName = "";
    public string serverID = "";
    public string gameRoleName = "";
    public string gameRoleID = "";
    public string gameRoleBalance = "";
    public string vipLevel = "";
    public string gameRoleLevel = "";
    public string partyName = "";
    public string roleCreateTime = "";
    public string gameRoleGender = "";
    public string gameRolePower = "";
    public string partyId = "";
    public string professionId = "";
    public string profession = "";
    public string partyRoleId = "";
    public string partyRoleName = "";
    public string friendlist = "";
}

/// <summary>Game-centre login on iPhones.</summary>
public interface IGameCenter
{
    /// <summary>Authenticates the local player; the answer (success, message) may come later.</summary>
    void Authenticate(Action<bool, string> done);

    bool isAuthenticated { get; }

    string playerID { get; }
}
