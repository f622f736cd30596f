using Sortie.Game.Net.Seams;

namespace Sortie.Game.Platform;

/// <summary>The platform seam over the current run's platform layer, with the login screens' stand-in.</summary>
public sealed class PlatformSeam : IPlatformSeam, IPlatformSeam.IApplication
{
    private readonly PlatformStandIn _screens = new();

    public IPlatformSeam.IPlatformManager PlatformManager => Platform.PlatformManager.Instance;
    public IPlatformSeam.ILoginPanel LoginPanel => _screens;
    public IPlatformSeam.ISetNamePanel SetNamePanel => _screens;
    public IPlatformSeam.IAdsManager AdsManager => Platform.AdsManager.Instance;
    public IPlatformSeam.IApplication Application => this;

    void IPlatformSeam.IApplication.Quit() => Sortie.Framework.Application.Quit();
}
