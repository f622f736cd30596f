using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Platform;

/// <summary>
/// The login screen's and the nickname dialog's parts of the platform seam until the login and
/// account screens land. The login panel shown at start-up only keeps its logging-in flag, which
/// <see cref="IPlatformSeam.ILoginPanel.ClearLogining"/> clears; every other operation logs once
/// and does nothing.
/// </summary>
public sealed class PlatformStandIn : IPlatformSeam.ILoginPanel, IPlatformSeam.ISetNamePanel
{
    private readonly NotBuiltYet _log = new();

    void IPlatformSeam.ILoginPanel.ContinueLogin() => _log.Say("LoginPanel.ContinueLogin");

    void IPlatformSeam.ILoginPanel.ClearLogining() => UIManager.Instance.FindView<LoginPanel>()?.Clear();

    void IPlatformSeam.ILoginPanel.CloseWithAnimation(Action complete) => _log.Say("LoginPanel.CloseWithAnimation");

    void IPlatformSeam.ILoginPanel.Open() => _log.Say("LoginPanel.Open");

    void IPlatformSeam.ISetNamePanel.SuccessHandle() => _log.Say("SetNamePanel.SuccessHandle");
}
