/*
 * Carries the player's role as plain strings to the channel SDK; PlatformAndroid keeps one
 * instance and refills it before SubmitRoleCreated and SubmitEnterGame.
 */
namespace Sortie.Game.Platform;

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
    /// <summary>
    /// Whole seconds in culture-invariant digits, converted from the player's registration ticks;
    /// ticks outside DateTime's range give "0".
    /// </summary>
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
