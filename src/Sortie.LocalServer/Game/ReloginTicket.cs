namespace Sortie.LocalServer.Game;

/// <summary>
/// What a dropped session leaves behind so that the same device can come back with the token-less
/// re-login: the player, the device id of the login and the moment of the drop.
/// </summary>
internal sealed record ReloginTicket(uint PlayerId, string DeviceId, DateTime DroppedAt, BattleRun? Battle);
