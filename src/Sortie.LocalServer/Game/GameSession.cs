namespace Sortie.LocalServer.Game;

/// <summary>The game side of one logged-in connection.</summary>
internal sealed class GameSession(PlayerState state, PlayerAccount account, string deviceId)
{
    public PlayerState State { get; set; } = state;
    public PlayerAccount Account { get; } = account;

    /// <summary>The device id of the login; a re-login must come from the same device.</summary>
    public string DeviceId { get; } = deviceId;

    public BattleRun? Battle { get; set; }
}
