using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Menus;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Player;
using Sortie.Protocol.Messages.Requests;
using Sortie.Tests.Shared;

namespace Sortie.EndToEnd.Tests;

/// <summary>
/// The whole game as a new player meets it, in one run against the in-process local server: the
/// logo, the guest login, the tutorial, the menu, a sector's battle flown by the scripted pilot to
/// its first boss and past it (a talent taken, a fall revived, a second fall to the results), back
/// to the menu, a second departure and its battle to the results, the menu again; then a later run
/// on the same device logs in and reads back what the server stored.
/// </summary>
public sealed class WholeLoopTests
{
    /// <summary>The seed both sector battles are flown with.</summary>
    private const int Seed = 20261;

    /// <summary>The game time every run is taken to once a departure is accepted (seconds): the battle then starts at the same moment.</summary>
    private const double DepartureClock = 3600;

    private static int Key(int module, int command) => module * 256 + command;

    /// <summary>What one loop saw: the first battle's digests up to the boss kill and the player's record at the end.</summary>
    private sealed record LoopOutcome(List<(int Frame, ulong Digest)> Digests, uint PlayerId, uint Gold, uint TotalPlay, uint BestWave);

    [Fact]
    public void A_new_player_plays_from_the_logo_through_two_battles_and_the_server_keeps_both_results()
    {
        string folderA = NewFolder(), folderB = NewFolder();
        try
        {
            var first = PlayLoop(folderA);
            AssertStored(folderA, first);
            // The same loop from a fresh device: the first sector battle gives the same digests.
            var second = PlayLoop(folderB);
            int n = Math.Min(first.Digests.Count, second.Digests.Count);
            Assert.True(n >= 10, $"{n} digests to compare");
            for (int i = 0; i < n; i++)
                Assert.True(first.Digests[i] == second.Digests[i],
                    $"the first digest that differs is frame {first.Digests[i].Frame}: {BattleDigest.Text(first.Digests[i].Digest)} in the first loop, {BattleDigest.Text(second.Digests[i].Digest)} in the second");
        }
        finally
        {
            foreach (var folder in new[] { folderA, folderB })
                try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [ThreadStatic] private static Pilot? _pilot;

    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "sortie-e2e-loop-" + Guid.NewGuid().ToString("N"));

    private static LoopOutcome PlayLoop(string folder)
    {
        // The heartbeat comes by wall time and would land in a different frame of every run; the
        // server's draws (battle seeds, catches, drops it grants) come from one seed.
        using var game = new GameRun(dataPath: folder, configure: o =>
        {
            o.HeartbeatInterval = TimeSpan.FromHours(1);
            o.Game.RandomSeed = Seed;
        });
        var pilot = _pilot = new Pilot(game.host.input) { steering = false };
        var digests = new BattleDigestRecorder();
        game.host.run.AddFrameService(pilot);
        game.host.run.AddFrameService(digests);
        var received = game.server.Received;
        var director = SceneControl.Instance;
        var panels = UIManager.Instance;

        // Logo, login (a guest on a fresh device), the tutorial played by hand.
        LoginTests.StartToPanel(game);
        LoginTests.PressLogin(game);
        LoginTests.UntilInGame(game);
        game.Until(() => Scenes.active.name == "battle" && SceneControl.Instance.sceneData?.id == 2101, "the tutorial", maxFrames: 3000);
        director = SceneControl.Instance;
        BattleTests.PlayTutorial(game, SceneChangeManager.Instance.GetMapChange<CoachScene>()!, pilot);
        game.Until(() => SceneControl.Instance._currentSceneID == SceneChangeBase.MAIN_UI && Scenes.active.name == "mainui", "the menu after the tutorial", realTime: true);
        director = SceneControl.Instance;
        game.Until(() => NetContext.Current.Player.sectors.Exists(s => s.sectorID == 21 && s.isActive), "the tutorial passed in the player's record", realTime: true);
        uint playsBefore = NetContext.Current.Player.total_play;
        int endsBefore = received.All.Count(r => r.Key == SectorChallengeEnd_C2S_2_3.Key);
        uint goldBefore = NetContext.Current.Player.gold;

        // The first sector battle, departed from the menu.
        Depart(game, DepartureClock);
        LoopTests.Pin(Seed);
        digests.Start();
        pilot.steering = true;
        UntilWave(game, 1, null);
        var hero = Assert.IsType<MechaHero>(API.CurrentMecha);
        // Up to the boss the mecha is kept in the fight (a deep store of hit points, topped up after
        // each frame: a column of heavies can take a new player's ten within one frame), so the run
        // reaches the boss whatever the pilot's luck; the falls come after it.
        hero.maxHP = hero.curHP = 1000;
        int hits = 0;
        void Keep()
        {
            if (API.CurrentMecha is not MechaHero h) return;
            if (h.curHP < h.maxHP) hits++;
            h.curHP = h.maxHP;
        }
        UntilWave(game, 5, Keep);
        game.Until(() => API.CurrentBoss.IsAlive(), "the boss", eachFrame: Keep, state: () => State(pilot));
        var boss = Assert.IsAssignableFrom<Sortie.Game.Enemies.EnemyBase>(API.CurrentBoss);
        game.Until(() => boss.IsDeadInLife || !boss.gameObject.activeInHierarchy, "the boss killed", eachFrame: Keep, state: () => State(pilot));
        Assert.True(BattleModel.Instance.kill_boss > 0, "the boss counted as killed");
        var beforeBoss = digests.digests.ToList();
        game.Until(() => BattleModel.Instance.GetAllTalent().Count > 0, "a talent taken", eachFrame: Keep, state: () => State(pilot));
        UntilWave(game, 6, Keep);
        Assert.True(hits < 60, $"the pilot sidestepped most fire: {hits} frames with a hit");
        uint reached = director.currentWave;

        // The mecha falls: revived once by the server, then the second fall ends in the results.
        pilot.steering = false;
        hero.curHP = 1;
        game.Until(() => panels.IsOpen<AliveConfirmPanel>(), "the revive offer", maxFrames: 6000, state: () => State(pilot));
        var revive = panels.FindView<AliveConfirmPanel>()!;
        LoginTests.Tap(game, revive.FindInChild<UIWidget>("ok/bt_OK")!, "the revive button");
        game.Until(() => !revive.isOpen, "the revive's reply", realTime: true);
        Assert.True(!UIManager.Instance.IsOpen<BattleDetailsPanel>(), "the revive was refused:\n" + game.Diagnostics());
        Assert.Single(received.All, r => r.Key == Key(1, 9));
        // The revived mecha comes back with a new player's hit points and nobody steering: the
        // enemies' fire soon brings it down again, unless the test does first.
        game.Until(() => API.CurrentMecha is MechaHero { curHP: > 0 } && Time.timeScale > 0 || panels.IsOpen<BattleDetailsPanel>(), "the revived mecha back in the fight",
            maxFrames: 600, state: () => State(pilot));
        if (API.CurrentMecha is MechaHero { curHP: > 0 } again) again.curHP = 1;
        ToMenuThroughResults(game, pilot, decline: false);
        Assert.Equal(endsBefore + 1, received.All.Count(r => r.Key == SectorChallengeEnd_C2S_2_3.Key));
        var afterFirst = NetContext.Current.Player;
        Assert.Equal(playsBefore + 1, afterFirst.total_play);
        Assert.True(afterFirst.gold > goldBefore, $"the first battle's gold reached the record: {goldBefore} before, {afterFirst.gold} after");
        uint goldAfterFirst = afterFirst.gold;

        // The second battle, departed again through the menu; its mecha falls early and the revive is declined.
        Depart(game, DepartureClock * 2);
        UntilWave(game, 1, null);
        Assert.Equal(SceneControl.STATUS_PLAYING, SceneControl.Instance.status);
        pilot.steering = false;
        ((MechaHero)API.CurrentMecha!).curHP = 1;
        game.Until(() => panels.IsOpen<AliveConfirmPanel>(), "the second battle's revive offer", maxFrames: 6000);
        var offer = panels.FindView<AliveConfirmPanel>()!;
        LoginTests.Tap(game, offer.FindInChild<UIWidget>("okAndCancel/bt_CANCEL")!, "the decline button");
        ToMenuThroughResults(game, pilot, decline: true);
        Assert.Equal(endsBefore + 2, received.All.Count(r => r.Key == SectorChallengeEnd_C2S_2_3.Key));
        Assert.Equal(2, received.All.Count(r => r.Key == SectorChallengeSector_C2S_2_2.Key));
        var player = NetContext.Current.Player;
        Assert.Equal(playsBefore + 2, player.total_play);
        Assert.True(player.gold >= goldAfterFirst, "the second battle took no gold away");
        Assert.True(player.myDiffInfo[0].wave >= reached, $"the best wave of difficulty 0 is the first battle's {reached}: {player.myDiffInfo[0].wave}");
        var errors = game.host.log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();
        Assert.True(errors.Count == 0, "errors logged in the loop:\n" + string.Join("\n", errors));
        return new LoopOutcome(beforeBoss, player.id, player.gold, player.total_play, player.myDiffInfo[0].wave);
    }

    /// <summary>A later run of the same device: the server's stored record is the one the loop ended with.</summary>
    private static void AssertStored(string folder, LoopOutcome outcome)
    {
        using var again = new GameRun(dataPath: folder);
        LoginTests.StartToPanel(again);
        LoginTests.PressLogin(again);
        LoginTests.UntilInGame(again);
        again.Until(() => SceneControl.Instance._currentSceneID == SceneChangeBase.MAIN_UI, "the menu of the returning player", realTime: true);
        var player = NetContext.Current.Player;
        Assert.Equal(outcome.PlayerId, player.id);
        Assert.Equal((outcome.Gold, outcome.TotalPlay, outcome.BestWave), (player.gold, player.total_play, player.myDiffInfo[0].wave));
        Assert.Contains(player.sectors, s => s.sectorID == 21 && s.isActive);
    }

    /// <summary>From the menu scene to a sector 11 battle: the fight button, the accepted departure, the battle scene.</summary>
    internal static void Depart(GameRun game, double clock)
    {
        // A player who caught a second mecha in the battle is asked, over the menu, to set up a
        // line-up: this one goes on with the one it has.
        game.Until(() => UIManager.Instance.IsOpen<MainUIPanel>(), "the main menu panel", realTime: true);
        var settle = Time.realtimeSinceStartup + 1f;
        game.Until(() => Time.realtimeSinceStartup > settle || UIManager.Instance.IsOpen<ConfirmPanel>(), "the menu settled", realTime: true);
        if (UIManager.Instance.FindView<ConfirmPanel>() is { isOpen: true } ask)
        {
            LoginTests.Tap(game, ask.FindInChild<UIWidget>("okAndCancel/bt_CANCEL")!, "the line-up question's cancel");
            game.Until(() => !ask.isOpen, "the line-up question closed", realTime: true);
        }
        var hub = MenuRoadTests.MenuToFightButton(game);
        MenuRoadTests.Press(game, hub, "bt_fight");
        // The accepted departure closes the menu and starts the scene change's timer: one long frame
        // (as after the app was suspended) takes every run to the same game time before the battle loads.
        game.Until(() => !hub.isOpen, "the departure accepted", realTime: true);
        var time = game.host.run.time;
        float cap = time.maximumDeltaTime;
        time.maximumDeltaTime = float.MaxValue;
        Assert.True(time.timeAsDouble < clock, $"the game time {time.timeAsDouble:0} s is past the departure clock {clock} s");
        game.host.clock.Advance(clock - time.timeAsDouble);
        game.host.run.Frame();
        time.maximumDeltaTime = cap;
        game.Until(() => Scenes.active.name == "battle" && SceneControl.Instance.sceneData?.id == 1101, "the battle of sector 11", maxFrames: 3000);
        Assert.Equal(1101u, SceneControl.Instance._currentSceneID);
    }

    private static void UntilWave(GameRun game, uint wave, Action? eachFrame)
    {
        var director = SceneControl.Instance;
        while (director.currentWave < wave)
        {
            uint from = director.currentWave;
            game.Until(() => director.currentWave > from || director.status != SceneControl.STATUS_PLAYING, $"wave {from + 1}", eachFrame: eachFrame, state: () => State(_pilot));
            Assert.True(director.status == SceneControl.STATUS_PLAYING, $"the battle ended in wave {director.currentWave}");
        }
    }

    /// <summary>From a fall to the results (the revive declined or used up), its exit, and the menu.</summary>
    private static void ToMenuThroughResults(GameRun game, Pilot pilot, bool decline)
    {
        var panels = UIManager.Instance;
        var received = game.server.Received;
        int ends = received.All.Count(r => r.Key == Key(2, 17));
        game.Until(() => panels.IsOpen<BattleDetailsPanel>(), decline ? "the results after the decline" : "the results after the second fall", maxFrames: 6000, state: () => State(pilot));
        Assert.Equal(SceneControl.STATUS_FAIL, SceneControl.Instance.status);
        game.Until(() => received.All.Count(r => r.Key == Key(2, 17)) > ends, "the battle's reports at the server", realTime: true);
        var results = panels.FindView<BattleDetailsPanel>()!;
        LoginTests.Tap(game, results.exitButton!.GetComponent<UIWidget>()!, "the results' exit");
        game.Until(() => SceneControl.Instance._currentSceneID == SceneChangeBase.MAIN_UI && Scenes.active.name == "mainui" && !UIManager.Instance.IsOpen<LoadingPanel>(),
            "the menu after the results", realTime: true);
        Assert.Equal(1f, Time.timeScale);
    }

    private static string State(Pilot? pilot) =>
        $"wave {SceneControl.Instance.currentWave}, status {SceneControl.Instance.status}, hero {(API.CurrentMecha as FightActorBase)?.curHP:0} at {(API.CurrentMecha as FightActorBase)?.transform.position}, touches {Input.touchCount}, bullets {Sortie.Game.Combat.BulletFactory.Instance.GetBulletList().Count}, scale {Time.timeScale}, panels [{string.Join(" ", API.UIRoot?.GetComponentsInChildren<PanelBase>().Where(p => p.isOpen).Select(p => p.GetType().Name) ?? [])}], " +
        $"enemies {SceneManager.Instance._enemyList.Count}, boss {(API.CurrentBoss as FightActorBase)?.curHP:0}, talents {BattleModel.Instance.GetAllTalent().Count}, pilot frames {pilot?.steeredFrames}, enemies at " +
        string.Join(" ", SceneManager.Instance._enemyList.Select(e => $"[{(e as EnemyBase)?.monsterVo?.id} {e.transform.position} {e.curHP:0} {e.gameObject.activeInHierarchy}]"));
}
