using Sortie.Desktop;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Platform;
using Sortie.LocalServer;

namespace Sortie.EndToEnd.Tests;

/// <summary>
/// The real start-up on a headless client: the server list comes over loopback from a file host,
/// the logo scene hands over to "main", the logos play, and the held login scene opens its panel.
/// </summary>
public sealed class StartupTests
{
    public static TheoryData<bool> ServerLists => new() { true, false };

    /// <param name="builtIn">true: the built-in local server; false: another server's list, named with --server-list.</param>
    [Theory]
    [MemberData(nameof(ServerLists))]
    public void The_start_up_road_reaches_the_login_panel_with_the_listed_server(bool builtIn)
    {
        using var elsewhere = builtIn ? null : LocalServerHost.Start(new LocalServerOptions { ServerName = "Elsewhere", ListenIPv6 = false, AccountPort = 0, Log = _ => { } });
        var options = builtIn ? new LaunchOptions() : LaunchOptions.Parse(["--server-list", elsewhere!.FileHostUrl + "/"], out _)!;
        using var game = new GameRun(options);
        var listed = elsewhere ?? game.server;
        string name = builtIn ? "Local" : "Elsewhere";
        Assert.Equal(builtIn, game.launch.server is not null);
        Assert.Equal(listed.FileHostUrl, game.launch.serverListHost);

        // The panel asks for the login scene in the frame its own logo starts to show; both moments
        // are taken in the frame they happen, whatever the test is waiting for then.
        float? logoAt = null, loginAt = null;
        void Watch()
        {
            if (logoAt is null && UIManager.Instance.FindView<PlatformLogoPanel>()?.transform.Find("myLogo") is { gameObject.activeSelf: true }) logoAt = Time.time;
            if (loginAt is null && Scenes.active.name == "login") loginAt = Time.time;
        }

        game.Start();
        Assert.Equal("logo", Scenes.active.name);

        game.Until(() => ServerManager.Instance.isInit, "the server list from the file host", eachFrame: Watch);
        var entry = Assert.Single(ServerManager.Instance.list);
        Assert.Equal((name, "127.0.0.1", listed.GamePort.ToString(System.Globalization.CultureInfo.InvariantCulture), 0u),
            (entry.name, entry.host, entry.port, entry.status));

        game.Until(() => Scenes.active.name == "main", "the scene \"main\"", eachFrame: Watch);
        Assert.True(API.main.Exists());

        game.Until(() => logoAt is not null, "the own logo of the platform logo panel", eachFrame: Watch);
        game.Until(() => loginAt is not null, "the scene \"login\"", eachFrame: Watch);
        Assert.True(API.main!.ShowLogoScene);
        Assert.True(loginAt - logoAt >= 2f, $"the login scene activated {loginAt - logoAt:0.000} s after it was asked for");

        game.Until(() => UIManager.Instance.IsOpen<LoginPanel>(), "the login panel");
        Assert.False(UIManager.Instance.IsOpen<PlatformLogoPanel>());
        var texts = UIManager.Instance.FindView<LoginPanel>()!.GetComponentsInChildren<UILabel>().Select(l => l.text).ToList();
        Assert.Contains("ver:" + Main.VERSION, texts);
        Assert.Contains(name, texts);
        Assert.Same(entry, ServerManager.Instance.currServer);
        Assert.Equal("127.0.0.1", entry.ip);
        Assert.DoesNotContain(game.host.log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_missing_file_host_keeps_the_logo_and_a_tap_on_the_retry_dialog_fetches_the_list_again()
    {
        // A file host that is not there yet: a loopback port nobody listens on.
        string nowhere = "http://127.0.0.1:" + FreePort();
        using var game = new GameRun(LaunchOptions.Parse(["--no-local-server"], out _), host => Settings.SetString(Main.ServerListHostSetting, nowhere));
        Assert.Null(game.launch.server);
        Assert.Equal(nowhere, game.launch.serverListHost);

        game.Start();
        game.Until(() => UIManager.Instance.IsOpen<ConfirmPanel>(), "the retry dialog");
        game.host.RunSeconds(5f);
        Assert.False(ServerManager.Instance.isInit);
        Assert.Equal("main", Scenes.active.name);
        Assert.True(UIManager.Instance.IsOpen<PlatformLogoPanel>());

        // The file host comes up; the player taps OK on the dialog, which must lie above the logo.
        using var later = LocalServerHost.Start(new LocalServerOptions { ServerName = "Later", ListenIPv6 = false, AccountPort = 0, Log = _ => { } });
        Settings.SetString(Main.ServerListHostSetting, later.FileHostUrl);
        var ok = UIManager.Instance.FindView<ConfirmPanel>()!.FindInChild<UIWidget>("ok/bt_OK")!;
        Assert.True(ok.gameObject.activeInHierarchy, "the dialog offers OK alone");
        var centre = ok.screenRect.center;
        Assert.Same(ok.gameObject, UICamera.Raycast(centre));
        game.host.Tap(centre);
        game.Until(() => UIManager.Instance.IsOpen<LoginPanel>(), "the login panel after the retry");
        Assert.Equal("Later", Assert.Single(ServerManager.Instance.list).name);
    }

    private static int FreePort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
