namespace Sortie.Game.Platform;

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
