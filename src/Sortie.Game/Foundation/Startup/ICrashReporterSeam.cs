namespace Sortie.Game.Foundation;

/// <summary>The crash reporter as the login sets it up; <see cref="CrashReporter"/> is it.</summary>
public interface ICrashReporterSeam
{
    /// <summary>
    /// Ties the reports to a build and a player: the platform type, the client version and the
    /// numeric user id (never the player's name).
    /// </summary>
    void Configure(uint platformType, string version, uint userId);
}
