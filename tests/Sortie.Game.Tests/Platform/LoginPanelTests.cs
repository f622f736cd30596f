/*
 * Drives the login panel through the publisher's platform, with an account service double at the
 * other end of an in-memory network. The constructor prepares the servers and the platform, Open
 * shows the panel, and the tests then alternate between stepping the fixture, draining the
 * requests the service received and sending replies. Steps are what carry messages and events
 * across, so a reply has no visible effect until the next one. xUnit makes a new instance for each
 * test case, so the fields are not shared between tests.
 */
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Platform;
using Sortie.Game.Tests.Foundation;
using Sortie.Game.Tests.Net;
using Sortie.Messaging.Transport;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;

namespace Sortie.Game.Tests.Platform;

/// <summary>The login panel on the publisher's platform against an account service on the in-memory network.</summary>
public sealed class LoginPanelTests : IDisposable
{
    private const string TwoServers =
        "<root><note><name>One</name><port>1</port><ip>127.0.0.1</ip><ipvalue></ipvalue><status>0</status><content></content></note>" +
        "<note><name>Two</name><port>2</port><ip>127.0.0.1</ip><ipvalue></ipvalue><status>0</status><content></content></note></root>";

    private readonly UiFixture _f = new();
    private readonly NetTestRun _net = new();
    private readonly AccountServiceDouble _service;

    /// <summary>
    /// Order matters: the transport factory and the server list are set before Init builds the
    /// publisher's platform. The UiFixture exists even earlier, because field initialisers run
    /// before the constructor body.
    /// </summary>
    public LoginPanelTests()
    {
        _service = new AccountServiceDouble(new MemoryNetwork());
        TolvarinSDKManager.Instance.TransportFactory = _service.NewTransport;
        ServerManager.Instance.Init(TwoServers);
        ServerManager.Instance.isInit = true;
        PlatformManager.Instance.Init(false, true);
        _f.Step();
    }

    /// <summary>
    /// Shuts the SDK manager down first, while the service it talks to and the fixture it runs in
    /// still exist.
    /// </summary>
    public void Dispose()
    {
        TolvarinSDKManager.Instance.Shutdown();
        _service.Dispose();
        _f.Dispose();
    }

    private LoginPanel Open()
    {
        _f.ui.OpenView<LoginPanel>(true);
        _f.Step();
        return _f.ui.FindView<LoginPanel>()!;
    }

    [Fact]
    public void Each_fill_of_the_chooser_lists_the_servers_once_and_stores_the_chosen_one()
    {
        var panel = Open();
        // Filling twice is the point of the test: a fill that appended without clearing would list
        // One, Two, One, Two.
        panel.StartLoadInfo();
        panel.StartLoadInfo();
        Assert.Equal(["One", "Two"], panel.server!.items);
        Assert.Equal("One", ServerManager.Instance.currServer!.name);
        Assert.Equal("One", Settings.GetString("server", ""));
        Assert.Equal("ver:1.7", panel.FindInChild<Sortie.Framework.UI.UILabel>("ver")!.text);
    }

    [Fact]
    public void An_account_success_that_is_no_login_does_not_register_a_guest()
    {
        var panel = Open();
        Assert.False(PlatformManager.Instance.IsLogin());
        // A password change succeeds and raises the login controller's success event.
        PlatformManager.Instance.ChangePassWord("ann", "old-pw", "new-pw");
        _f.Step();
        Assert.IsType<KvloginChangePassWord_C2S_200_4>(Assert.Single(_service.Drain()));
        _service.Reply(new KvloginChangePassWord_S2C_200_4 { userName = "ann", newPassWord = "new-pw" });
        // Gives a mistaken guest registration several steps in which to be sent, so the empty
        // drain below means more than a message still on its way.
        for (int i = 0; i < 5; i++) _f.Step();
        Assert.Empty(_service.Drain());
        Assert.False(panel.isGameLoginStarted);
        Assert.False(UIManager.Instance.IsOpen<WorkingPanel>());
    }

    [Fact]
    public void A_registration_reported_twice_starts_one_game_login_and_clear_lets_the_button_work_again()
    {
        int connects = 0;
        var network = new MemoryNetwork();
        // Counts connections to the game server, which are separate from the account service's
        // transport, so the number equals the game logins started.
        Run.Current.Service<NetworkHooks>().TransportFactory = () =>
        {
            connects++;
            return network.CreateClientTransport();
        };
        var panel = Open();
        panel.BtnLoginHandle();
        _f.Step();
        Assert.IsType<KvloginRegister_C2S_200_1>(Assert.Single(_service.Drain()));
        _service.Reply(new KvloginRegister_S2C_200_1 { user_info = new() { uid = "g1", token = "t1" } });
        _f.Step();
        // The callback and then the event both report success: the second finds the login under way.
        Assert.True(panel.isGameLoginStarted);
        Assert.Equal(1, connects);
        // Pressing the button during a running login must not open a second connection, so the
        // count stays at 1.
        panel.BtnLoginHandle();
        Assert.Equal(1, connects);
        panel.Clear();
        Assert.False(panel.isGameLoginStarted);
    }
}
