using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Platform;
using Sortie.Protocol.Messages;

namespace Sortie.EndToEnd.Tests;

/// <summary>
/// From the login panel of a real start-up to a logged-in player, over loopback against the
/// built-in local server. The login screen does not log in by itself yet, so the test plays its
/// part: it answers the controllers' calls to the panel as that screen will.
/// </summary>
public sealed class LoginTests
{
    [Fact]
    public void A_new_player_logs_in_from_the_login_panel_and_gets_the_records()
    {
        using var game = new GameRun();
        game.Start();
        game.Until(() => UIManager.Instance.IsOpen<LoginPanel>(), "the login panel");
        var server = ServerManager.Instance.currServer!;
        // On the test platform the player types a test id on the login screen.
        PlatformManager.Instance.SetTestID("pilot-1");

        var shell = new FoundationShell();
        var entered = new List<int>();
        int versionOk = 0;
        shell.Register("LoginPanel", "ContinueLogin", _ =>
        {
            versionOk++;
            Module_1.Send_C2S_1_1(NetworkManager.Instance, (uint)PlatformManager.Instance.GetPlatformType(), SystemInfo.deviceUniqueIdentifier,
                PlatformManager.Instance.GetID(), "token", 1, string.Empty);
            return null;
        });
        shell.Register("LoginPanel", "CloseWithAnimation", args =>
        {
            ((Action)args[0]!)();
            return null;
        });
        shell.Register("SceneControl", "SceneChange", args =>
        {
            entered.Add((int)args[0]!);
            return null;
        });
        var context = NetContext.InitOnNetworkManager(shell);

        NetworkManager.Instance.StartConnect(() => Module_1.Send_C2S_1_12(NetworkManager.Instance, Main.VERSION));
        game.Until(() => entered.Count > 0, "entering the game after the login");

        Assert.Equal(1, versionOk);
        Assert.Equal("pilot-1", context.Player.platformUid);
        Assert.True(NetworkManager.Instance.isConnect);
        var player = context.Player;
        Assert.NotEqual(0u, player.id);
        Assert.NotEmpty(player.sectors);
        Assert.NotEmpty(player.fighters);
        Assert.Equal(500u, player.gold);
        // A new player has not passed the first sector: straight into its first battle.
        Assert.Equal((int)(LoginController.FirstSector * 100 + 1), Assert.Single(entered));
        Assert.Equal("127.0.0.1", server.ip);
    }
}
