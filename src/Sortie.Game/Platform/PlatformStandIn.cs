using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Platform;

/// <summary>
/// The nickname dialog's part of the platform seam until the account screens land: it logs once
/// and does nothing.
/// </summary>
public sealed class PlatformStandIn : IPlatformSeam.ISetNamePanel
{
    private readonly NotBuiltYet _log = new();

    void IPlatformSeam.ISetNamePanel.SuccessHandle() => _log.Say("SetNamePanel.SuccessHandle");
}
