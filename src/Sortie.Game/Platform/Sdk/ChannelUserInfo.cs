namespace Sortie.Game.Platform;

/// <summary>The SDK's user of the last login.</summary>
public sealed class ChannelUserInfo
{
    public string uid = "";
    public string userName = "";
    public string token = "";
}
