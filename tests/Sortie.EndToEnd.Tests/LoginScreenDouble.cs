using Sortie.Game.Net.Seams;

namespace Sortie.EndToEnd.Tests;

/// <summary>
/// The login screen's part of the platform seam as that screen will play it, over the run's real
/// platform seam: an accepted version sends the login, the closing animation ends at once, and a
/// new role is counted. Everything else goes to the real seam.
/// </summary>
internal sealed class LoginScreenDouble : IPlatformSeam, IPlatformSeam.ILoginPanel, IPlatformSeam.IPlatformManager
{
    private readonly IPlatformSeam _real;
    private readonly Action _sendLogin;

    public LoginScreenDouble(IPlatformSeam real, Action sendLogin)
    {
        _real = real;
        _sendLogin = sendLogin;
    }

    public int VersionChecks { get; private set; }

    public int NewRoles { get; private set; }

    public IPlatformSeam.IPlatformManager PlatformManager => this;
    public IPlatformSeam.ILoginPanel LoginPanel => this;
    public IPlatformSeam.ISetNamePanel SetNamePanel => _real.SetNamePanel;
    public IPlatformSeam.IAdsManager AdsManager => _real.AdsManager;
    public IPlatformSeam.IApplication Application => _real.Application;

    void IPlatformSeam.ILoginPanel.ContinueLogin()
    {
        VersionChecks++;
        _sendLogin();
    }

    void IPlatformSeam.ILoginPanel.ClearLogining() => _real.LoginPanel.ClearLogining();

    void IPlatformSeam.ILoginPanel.CloseWithAnimation(Action complete) => complete();

    void IPlatformSeam.ILoginPanel.Open() => _real.LoginPanel.Open();

    int IPlatformSeam.IPlatformManager.GetPlatformType() => _real.PlatformManager.GetPlatformType();

    string IPlatformSeam.IPlatformManager.GetID() => _real.PlatformManager.GetID();

    void IPlatformSeam.IPlatformManager.CheckUpdate() => _real.PlatformManager.CheckUpdate();

    void IPlatformSeam.IPlatformManager.CreateRole() => NewRoles++;

    void IPlatformSeam.IPlatformManager.EnterRole() => _real.PlatformManager.EnterRole();
}
