namespace Sortie.Game.Foundation;

/// <summary>
/// The file host of this run's server list when the launch names one (the built-in local server's
/// address, which lives only as long as the run, or a list named on the command line). A run
/// service read before the stored setting "ServerListHost"; it ends with the run and never
/// reaches the settings file, so a run that ends badly cannot leave its address behind.
/// </summary>
public sealed class ServerListHostOverride
{
    /// <summary>The file host, without a trailing slash; null: the stored setting applies.</summary>
    public string? host { get; set; }
}
