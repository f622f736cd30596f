using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Platform;

/// <summary>The platform seam over the current run's platform layer, login panel and nickname dialog.</summary>
public sealed class PlatformSeam : IPlatformSeam, IPlatformSeam.IApplication, IPlatformSeam.ILoginPanel
{
    private readonly SetNamePanel.Handle _setName = new();

    public IPlatformSeam.IPlatformManager PlatformManager => Platform.PlatformManager.Instance;

    /// <summary>The login panel once made; before that, the answers of a panel that is not there.</summary>
    public IPlatformSeam.ILoginPanel LoginPanel => UIManager.Instance.FindView<Platform.LoginPanel>() ?? (IPlatformSeam.ILoginPanel)this;

    public IPlatformSeam.ISetNamePanel SetNamePanel => _setName;
    public IPlatformSeam.IAdsManager AdsManager => Platform.AdsManager.Instance;
    public IPlatformSeam.IApplication Application => this;

    void IPlatformSeam.IApplication.Quit() => Sortie.Framework.Application.Quit();

    void IPlatformSeam.ILoginPanel.ContinueLogin() => DebugLog.Error("LoginPanel.ContinueLogin: no login panel; the login request is not sent");

    void IPlatformSeam.ILoginPanel.ClearLogining() { }

    void IPlatformSeam.ILoginPanel.CloseWithAnimation(Action complete) => complete();

    void IPlatformSeam.ILoginPanel.Open() => UIManager.Instance.OpenView<Platform.LoginPanel>(true);
}
