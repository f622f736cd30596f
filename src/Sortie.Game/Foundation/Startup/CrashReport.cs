namespace Sortie.Game.Foundation;

/// <summary>One kept report, with the build and the player it came from (empty and 0 before the login).</summary>
public sealed record CrashReport(string Text, uint PlatformType, string Version, uint UserId);
