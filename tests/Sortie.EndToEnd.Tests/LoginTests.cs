using Sortie.Desktop;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Platform;
using Sortie.LocalServer;
using Sortie.Protocol.Messages;

namespace Sortie.EndToEnd.Tests;

/// <summary>
/// From the login panel of a real start-up to a logged-in player, over loopback against the local
/// server, through the module controllers that <see cref="Main"/> starts. The login screen does not
/// log in by itself yet, so the test plays its part: it answers the controllers' calls to the panel
/// as that screen will.
/// </summary>
public sealed class LoginTests
{
    /// <summary>What the test saw of one login; the counters move as the controllers call the screens.</summary>
    internal sealed class Login
    {
        public PlayerVo player = null!;
        public int versionChecks;
        public int newRoles;
        public bool loadingOnEntry;
    }

    internal static Login LogIn(GameRun game, string testId, bool enter = true)
    {
        game.Start();
        game.Until(() => UIManager.Instance.IsOpen<LoginPanel>(), "the login panel");
        // On the test platform the player types a test id on the login screen.
        PlatformManager.Instance.SetTestID(testId);

        var shell = GameShell.Current;
        var login = new Login();
        shell.Register("LoginPanel", "ContinueLogin", _ =>
        {
            login.versionChecks++;
            Module_1.Send_C2S_1_1(NetworkManager.Instance, (uint)PlatformManager.Instance.GetPlatformType(), SystemInfo.deviceUniqueIdentifier,
                PlatformManager.Instance.GetID(), PlatformManager.Instance.GetToken(), PlatformManager.Instance.GetDevicePlatformType(),
                PlatformManager.Instance.GetPlatInfoParam());
            return null;
        });
        shell.Register("LoginPanel", "CloseWithAnimation", args =>
        {
            ((Action)args[0]!)();
            return null;
        });
        shell.Register("PlatformManager", "CreateRole", _ =>
        {
            login.newRoles++;
            return null;
        });
        Assert.Same(shell, NetContext.Current.Shell);

        NetworkManager.Instance.StartConnect(() => Module_1.Send_C2S_1_12(NetworkManager.Instance, Main.VERSION));
        if (enter) game.Until(() => SceneControl.Instance._currentSceneID != 0, "entering the game after the login", maxFrames: 600, realTime: true,
            state: () => $"connected {NetworkManager.Instance.isConnect}, version checks {login.versionChecks}, player {NetContext.Current.Player.id}");
        login.loadingOnEntry = UIManager.Instance.IsOpen<LoadingPanel>();
        // The game is entered on the sector push, the first record after a login; money and the
        // fighters come just after it.
        if (enter) game.Until(() => NetContext.Current.Player.fighters.Count > 0, "the fighters after the login", maxFrames: 600, realTime: true);
        login.player = NetContext.Current.Player;
        return login;
    }

    [Fact]
    public void A_new_player_logs_in_from_the_login_panel_and_gets_the_records()
    {
        using var game = new GameRun();
        var login = LogIn(game, "pilot-1");

        Assert.Equal((1, 1), (login.versionChecks, login.newRoles));
        Assert.True(NetworkManager.Instance.isConnect);
        Assert.Equal("127.0.0.1", ServerManager.Instance.currServer!.ip);
        var player = login.player;
        Assert.NotEqual(0u, player.id);
        Assert.Equal("pilot-1", player.platformUid);
        Assert.NotEmpty(player.sectors);
        Assert.NotEmpty(player.fighters);
        Assert.Equal(500u, player.gold);
        // A new player has not passed the first sector: straight to the loading screen of its first battle.
        Assert.Equal(LoginController.FirstSector * 100 + 1, SceneControl.Instance._currentSceneID);
        Assert.True(login.loadingOnEntry);
        // The first heartbeat reply sets the server clock; it may come a few frames after the entry.
        game.Until(() => ServerTime.Instance.GetServerTime() != 0, "the server clock set by the heartbeat", maxFrames: 600, realTime: true);
    }

    [Fact]
    public void A_returning_player_gets_the_same_record_in_a_later_run_of_the_client()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sortie-e2e-players-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
            using var server = LocalServerHost.Start(new LocalServerOptions { ListenIPv6 = false, Log = log.Enqueue, Game = new GameRules { DataFolder = folder } });
            var options = LaunchOptions.Parse(["--server-list", server.FileHostUrl], out _)!;
            uint id;
            using (var first = new GameRun(options, serverLog: log))
            {
                var login = LogIn(first, "pilot-2");
                Assert.Equal(1, login.newRoles);
                id = login.player.id;
            }
            Assert.NotEmpty(Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories));

            using var second = new GameRun(options, serverLog: log);
            var again = LogIn(second, "pilot-2");
            Assert.Equal(0, again.newRoles);
            Assert.Equal(id, again.player.id);
            Assert.NotEmpty(again.player.sectors);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_refused_login_shows_the_word_of_its_code_and_enters_nothing()
    {
        using var game = new GameRun();
        game.server.Switches.LoginErrorCode = 1;
        var login = LogIn(game, "pilot-3", enter: false);
        string word = LanguageManager.GetWord("Ecode.1");
        Assert.False(string.IsNullOrEmpty(word));
        game.Until(() => UIManager.Instance.IsOpen<LoginPanel>() && Shown(word), "the tip of the refusal", maxFrames: 600, realTime: true);
        Assert.Equal(1, login.versionChecks);
        Assert.Equal(0u, login.player.id);
        Assert.Equal(0u, SceneControl.Instance._currentSceneID);
    }

    [Fact]
    public void A_kick_shows_its_dialog_and_OK_ends_the_game()
    {
        using var game = new GameRun();
        LogIn(game, "pilot-4");
        // Let the switch into the first battle end first: what it shows when it ends must not land on the kick dialog.
        game.Until(() => !ResourcesManager.isLoading, "the end of the first scene switch", maxFrames: 600, realTime: true);
        game.server.KickAll();
        string word = LanguageManager.GetWord("LoginController.kick");
        game.Until(() => UIManager.Instance.IsOpen<ConfirmPanel>() && Shown(word), "the kick dialog", maxFrames: 600, realTime: true);
        game.Until(() => !NetworkManager.Instance.isConnect, "the closed connection", maxFrames: 600, realTime: true);

        var ok = UIManager.Instance.FindView<ConfirmPanel>()!.FindInChild<Sortie.Framework.UI.UIWidget>("ok/bt_OK")!;
        // The dialog fades in as it opens; a tap counts once the button is drawn.
        game.Until(() => ok.finalAlpha >= 0.99f, "the dialog fully open", maxFrames: 120, realTime: true);
        var centre = ok.screenRect.center;
        game.Until(() => Sortie.Framework.UI.UICamera.Raycast(centre) == ok.gameObject,
            "OK on top at its centre (found: " + (Sortie.Framework.UI.UICamera.Raycast(centre)?.name ?? "nothing") + ")", maxFrames: 120, realTime: true);
        game.host.Tap(centre);
        game.Until(() => game.host.run.application.hasQuit, "the game's end after OK", maxFrames: 60);
    }

    /// <summary>Whether a label under the UI root shows the text (the tips open there).</summary>
    private static bool Shown(string text)
    {
        foreach (var label in API.UIRoot!.GetComponentsInChildren<Sortie.Framework.UI.UILabel>())
            if (label.text == text) return true;
        return false;
    }
}
