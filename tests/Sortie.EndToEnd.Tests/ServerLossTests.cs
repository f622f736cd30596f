using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Player;
using Sortie.Protocol.Messages.Requests;
using Sortie.Tests.Shared;

namespace Sortie.EndToEnd.Tests;

/// <summary>
/// The local server lost in the middle of a sector battle, and a server that refuses a battle's
/// end report, against the in-process server over loopback.
/// </summary>
public sealed class ServerLossTests
{
    private static int EndReports(GameRun game) => game.server.Received.All.Count(r => r.Key == SectorChallengeEnd_C2S_2_3.Key);

    private static int WaveReports(GameRun game) => game.server.Received.All.Count(r => r.Key == SectorWaveInfo_C2S_2_4.Key);

    /// <summary>Keeps the mecha in the fight: a deep store of hit points topped up after each frame.</summary>
    private static void Keep()
    {
        if (API.CurrentMecha is MechaHero h) h.curHP = h.maxHP;
    }

    private static void UntilWave(GameRun game, uint wave)
    {
        var director = SceneControl.Instance;
        while (director.currentWave < wave)
        {
            uint from = director.currentWave;
            game.Until(() => director.currentWave > from || director.status != SceneControl.STATUS_PLAYING, $"wave {from + 1}", eachFrame: Keep);
            Assert.Equal(SceneControl.STATUS_PLAYING, director.status);
        }
    }

    /// <summary>Brings the mecha down and declines the revive: the battle ends in its results.</summary>
    private static void FallToResults(GameRun game)
    {
        var panels = UIManager.Instance;
        ((MechaHero)API.CurrentMecha!).curHP = 1;
        // The next hit brings it down, and soon: the server takes the kept reports only within two
        // waves of the last it took. A player who sweeps without dodging high in the field, where the
        // ships come in, meets it within the wave (one who stands still may outlast the first
        // sector's eased waves); a hit point drop on the way is not let lift it past one.
        var pilot = new Pilot(game.host.input) { mode = PilotMode.Sweeper, sweepZ = 6f };
        game.host.run.AddFrameService(pilot);
        void One()
        {
            if (API.CurrentMecha is MechaHero h && h.curHP > 1) h.curHP = 1;
        }
        game.Until(() => panels.IsOpen<AliveConfirmPanel>(), "the revive offer", maxFrames: 20000, eachFrame: One,
            state: () => $"wave {SceneControl.Instance.currentWave}, enemies {SceneManager.Instance._enemyList.Count}, hero {(API.CurrentMecha as MechaHero)?.curHP} at {(API.CurrentMecha as MechaHero)?.transform.position}");
        pilot.steering = false;
        pilot.Lift();
        game.host.Step();
        game.host.run.RemoveFrameService(pilot);
        panels.FindView<AliveConfirmPanel>()!.CancelHandle(null);
        game.Until(() => panels.IsOpen<BattleDetailsPanel>(), "the results", maxFrames: 600);
        Assert.Equal(SceneControl.STATUS_FAIL, SceneControl.Instance.status);
    }

    private static ConfirmPanel? NetworkDialog()
    {
        var dialog = UIManager.Instance.FindView<ConfirmPanel>();
        string word = LanguageManager.GetWord("NetworkManager.errorNetwork");
        return dialog is { isOpen: true } && dialog.GetComponentsInChildren<UILabel>().Any(l => l.gameObject.activeInHierarchy && l.text == word) ? dialog : null;
    }

    [Fact]
    public void A_server_lost_in_wave_3_gets_the_kept_reports_after_the_relogin_and_counts_the_battle_once()
    {
        using var game = new GameRun(configure: o => o.Game.FirstSectorPassed = true);
        int wavesBefore = WaveReports(game);
        MenuRoadTests.DepartForSector11(game);
        UntilWave(game, 1);
        var hero = Assert.IsType<MechaHero>(API.CurrentMecha);
        hero.maxHP = hero.curHP = 1000;
        UntilWave(game, 3);
        // Each wave after the first began with the report of the wave before; the last reaches the
        // server before the server goes. A report sent into a connection that is dead but not yet
        // timed out is lost, and the server takes a later one only within two waves of the last it
        // took, so a report still on its way here as well would put the battle's end one wave too far
        // for it when the kept ones come.
        int reported = (int)SceneControl.Instance.currentWave - 1;
        game.Until(() => WaveReports(game) - wavesBefore >= reported, $"the server taking the reports of {reported} waves", realTime: true, eachFrame: Keep);
        var net = NetContext.Current;
        uint plays = net.Player.total_play, gold = net.Player.gold;
        int received = game.server.Received.All.Count;

        // The server stops without a word; the client notices by its connection's time-out.
        game.server.DropSilently();
        uint wave = SceneControl.Instance.currentWave;
        game.Until(() => !NetworkManager.Instance.isConnect, "the client noticing the lost server", realTime: true, eachFrame: Keep);
        // The battle goes on without the server: the director still plays, the clock still runs.
        Assert.Equal(SceneControl.STATUS_PLAYING, SceneControl.Instance.status);
        float before = Time.time;
        game.Until(() => Time.time > before + 2, "two more seconds of battle", eachFrame: Keep);
        Assert.Equal(SceneControl.STATUS_PLAYING, SceneControl.Instance.status);
        Assert.True(SceneControl.Instance.currentWave >= wave);

        // Its end: the reports are kept and the reconnect dialog shows over the results.
        FallToResults(game);
        game.Until(() => NetworkDialog() is not null, "the reconnect dialog", maxFrames: 600);
        Assert.True(net.Requests.KeptCount >= 3, $"{net.Requests.KeptCount} reports kept");
        Assert.Equal(received, game.server.Received.All.Count);

        // The server is back; the player's retry logs in again and the kept reports go out, once.
        game.server.ResumeGame();
        var dialog = NetworkDialog()!;
        LoginTests.Tap(game, dialog.FindChild("okAndCancel") is { activeSelf: true } ? dialog.FindInChild<UIWidget>("okAndCancel/bt_OK")! : dialog.FindInChild<UIWidget>("ok/bt_OK")!, "the retry");
        game.Until(() => net.Player.total_play == plays + 1, "the battle counted at the server", realTime: true,
            state: () => $"kept {net.Requests.KeptCount}, connected {NetworkManager.Instance.isConnect}");
        Assert.Equal(0, net.Requests.KeptCount);
        Assert.Single(game.server.Received.All.Skip(received), r => r.Key == Sortie.Protocol.Messages.Requests.LoginContinueLogin_C2S_1_3.Key);
        Assert.Equal(1, game.server.Received.All.Skip(received).Count(r => r.Key == SectorChallengeEnd_C2S_2_3.Key));
        game.Until(() => net.Player.gold > gold, "the battle's gold in the record", realTime: true);
        uint counted = net.Player.gold;

        // Nothing is counted twice: the results' exit, the menu, and the record unchanged.
        UIManager.Instance.FindView<BattleDetailsPanel>()!.Exit(null);
        game.Until(() => Scenes.active.name == "mainui", "the main menu", realTime: true);
        var settle = Time.realtimeSinceStartup + 1f;
        game.Until(() => Time.realtimeSinceStartup > settle, "a second in the menu", realTime: true);
        Assert.Equal((plays + 1, counted), (net.Player.total_play, net.Player.gold));
        Assert.Null(NetworkDialog());
    }

    [Fact]
    public void An_end_report_past_the_servers_limits_changes_nothing_and_the_client_says_so()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sortie-e2e-refusal-" + Guid.NewGuid().ToString("N"));
        try
        {
            uint plays, gold;
            using (var game = new GameRun(dataPath: folder, configure: o => o.Game.FirstSectorPassed = true))
            {
                MenuRoadTests.DepartForSector11(game);
                UntilWave(game, 1);
                var net = NetContext.Current;
                (plays, gold) = (net.Player.total_play, net.Player.gold);
                // A battle gold no first wave can give.
                BattleDataManager.Instance._gold = 9_000_000;
                int ends = EndReports(game);
                FallToResults(game);
                game.Until(() => EndReports(game) > ends, "the end report at the server", realTime: true);
                string refusal = LanguageManager.GetWord("Ecode.402");
                game.Until(() => API.UIRoot!.GetComponentsInChildren<UILabel>().Any(l => l.gameObject.activeInHierarchy && l.text == refusal), "the refusal's tip", realTime: true);
                var settle = Time.realtimeSinceStartup + 1f;
                game.Until(() => Time.realtimeSinceStartup > settle, "a second after the refusal", realTime: true);
                Assert.Equal((plays, gold), (net.Player.total_play, net.Player.gold));
            }
            // The server's stored record is unchanged too: a later login reads it back.
            using var again = new GameRun(dataPath: folder);
            LoginTests.StartToPanel(again);
            LoginTests.PressLogin(again);
            LoginTests.UntilInGame(again);
            again.Until(() => SceneControl.Instance._currentSceneID == SceneChangeBase.MAIN_UI, "the menu of the returning player", realTime: true);
            Assert.Equal((plays, gold), (NetContext.Current.Player.total_play, NetContext.Current.Player.gold));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
