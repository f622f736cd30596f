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
    private sealed record Login(PlayerVo player, int versionChecks, int newRoles);

    private static Login LogIn(GameRun game, string testId)
    {
        game.Start();
        game.Until(() => UIManager.Instance.IsOpen<LoginPanel>(), "the login panel");
        // On the test platform the player types a test id on the login screen.
        PlatformManager.Instance.SetTestID(testId);

        var shell = GameShell.Current;
        int versionChecks = 0, newRoles = 0;
        shell.Register("LoginPanel", "ContinueLogin", _ =>
        {
            versionChecks++;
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
            newRoles++;
            return null;
        });
        Assert.Same(shell, NetContext.Current.Shell);

        NetworkManager.Instance.StartConnect(() => Module_1.Send_C2S_1_12(NetworkManager.Instance, Main.VERSION));
        game.Until(() => SceneControl.Instance._currentSceneID != 0, "entering the game after the login", maxFrames: 600, realTime: true,
            state: () => $"connected {NetworkManager.Instance.isConnect}, version checks {versionChecks}, player {NetContext.Current.Player.id}");
        return new Login(NetContext.Current.Player, versionChecks, newRoles);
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
        Assert.NotEqual(0L, ServerTime.Instance.GetServerTime()); // the heartbeat set the server clock
        // A new player has not passed the first sector: straight to the loading screen of its first battle.
        Assert.Equal(LoginController.FirstSector * 100 + 1, SceneControl.Instance._currentSceneID);
        Assert.True(UIManager.Instance.IsOpen<LoadingPanel>());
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
}
