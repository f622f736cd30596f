/*
 * Plays sector 11's battle against the local server and checks how it ends once the mecha falls.
 * Each test departs from the menu, waits for the first wave, sets the mecha's health to 1 so that
 * the next hit brings it down, and then answers the revive offer. One accepts, falls again and
 * follows the results back to the menu; the other pauses, resumes and declines. The checks cover
 * open panels, battle status, time scale and the messages the server received, which are
 * identified by the number Key builds.
 */
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.EndToEnd.Tests;

/// <summary>A sector's battle, departed from the menu, on the shipped content and the local server, to its end.</summary>
public sealed class BattleEndTests
{
    /// <summary>
    /// Packs both parts into one number, so Key(1, 9) is 265 and Key(2, 17) is 529; this stays
    /// unique while commands are below 256.
    /// </summary>
    private static int Key(int module, int command) => module * 256 + command;

    [Fact]
    public void A_fallen_mecha_is_revived_by_the_server_once_and_the_second_fall_reaches_the_results_and_the_menu()
    {
        using var game = new GameRun(configure: o => o.Game.FirstSectorPassed = true);
        MenuRoadTests.DepartForSector11(game);
        var director = SceneControl.Instance;
        game.Until(() => director.currentWave == 1, "the first wave", maxFrames: 1800);
        var panels = UIManager.Instance;
        Assert.True(panels.IsOpen<BattleInfoPanel>());
        var hero = Assert.IsType<MechaHero>(API.CurrentMecha);
        hero.curHP = 1; // the next hit brings it down
        game.Until(() => panels.IsOpen<AliveConfirmPanel>(), "the revive offer", maxFrames: 6000);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(1, BattleModel.Instance.aliveNum);

        var dialog = panels.FindView<AliveConfirmPanel>()!;
        dialog.OKHandle(null);
        dialog.OKHandle(null); // a second press while the first waits sends nothing
        dialog.CancelHandle(null); // nor can the battle be declined meanwhile
        // Waits for either outcome: the dialog closes, or it stays open with the request no longer
        // pending. The second is a refusal, which the next assertion reports by name instead of a
        // timeout.
        game.Until(() => !dialog.isOpen || !dialog.pending, "the revive reply", realTime: true);
        Assert.False(dialog.isOpen, "the revive was refused");
        Assert.Single(game.server.Received.All, r => r.Key == Key(1, 9));
        Assert.Equal(0, BattleModel.Instance.aliveNum);
        Assert.Equal(SceneControl.STATUS_PLAYING, director.status);
        game.Until(() => API.CurrentMecha is MechaHero { curHP: > 0 } && Time.timeScale > 0, "the revived mecha back in the fight", maxFrames: 600);

        // Read again from API rather than reusing hero, so the health is set on whichever mecha is
        // current after the revive.
        var revived = (MechaHero)API.CurrentMecha!;
        revived.curHP = 1;
        // Drops the messages so far, so the reports below belong to the second fall; the check for
        // a single revive request has to come before this.
        game.server.Received.Clear();
        game.Until(() => panels.IsOpen<BattleDetailsPanel>(), "the results after the second fall", maxFrames: 6000);
        Assert.False(panels.IsOpen<AliveConfirmPanel>());
        Assert.False(panels.IsOpen<BattleInfoPanel>());
        Assert.Equal(SceneControl.STATUS_FAIL, director.status);
        Assert.Equal(0f, Time.timeScale);
        // This report is the last of the four expected below, so once it is in, the list can be
        // read.
        game.Until(() => game.server.Received.All.Any(r => r.Key == Key(2, 17)), "the fight report", realTime: true);
        // The keys are spelled out because a pattern takes constants, not calls to Key. Key(2, 6)
        // is let through though it is expected nowhere, so its arrival would fail the checks
        // below.
        var reports = game.server.Received.All.Select(r => r.Key).Where(k => k is 2 * 256 + 4 or 2 * 256 + 3 or 2 * 256 + 13 or 2 * 256 + 17 or 2 * 256 + 6).ToList();
        // The end's reports in their order; a wave the revived mecha lived through reports before them.
        Assert.True(reports.Count >= 4, string.Join(" ", reports));
        // With one earlier wave the list is 516, 516, 515, 525, 529: the last four must match in
        // order, and what precedes them may only be 516.
        Assert.Equal([Key(2, 4), Key(2, 3), Key(2, 13), Key(2, 17)], reports[^4..]);
        Assert.All(reports[..^4], k => Assert.Equal(Key(2, 4), k));

        panels.FindView<BattleDetailsPanel>()!.Exit(null);
        game.Until(() => Scenes.active.name == "mainui", "the main menu", maxFrames: 3000, realTime: true);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Declining_the_revive_ends_the_battle_in_the_results()
    {
        using var game = new GameRun(configure: o => o.Game.FirstSectorPassed = true);
        MenuRoadTests.DepartForSector11(game);
        var director = SceneControl.Instance;
        game.Until(() => director.currentWave == 1, "the first wave", maxFrames: 1800);
        var panels = UIManager.Instance;
        // The back key pauses the running battle; going on brings its time back.
        game.host.TapKey(Sortie.Framework.KeyCode.Escape);
        game.Until(() => panels.IsOpen<GamePausePanel>(), "the pause menu", maxFrames: 10);
        Assert.Equal(0f, Time.timeScale);
        panels.FindView<GamePausePanel>()!.ReturnToGame(null);
        // Compared with the battle's own time scale, not with 1, since that is what resuming must
        // restore.
        Assert.Equal(MechaFightTime.Instance.timeScale, Time.timeScale);
        Assert.IsType<MechaHero>(API.CurrentMecha).curHP = 1;
        game.Until(() => panels.IsOpen<AliveConfirmPanel>(), "the revive offer", maxFrames: 6000);
        panels.FindView<AliveConfirmPanel>()!.CancelHandle(null);
        // Checked without stepping the game, so declining must set the status and open the results
        // within the call itself.
        Assert.Equal(SceneControl.STATUS_FAIL, director.status);
        Assert.True(panels.IsOpen<BattleDetailsPanel>());
        game.Until(() => game.server.Received.All.Any(r => r.Key == Key(2, 17)), "the fight report", realTime: true);
        // Looked at only after the fight report has arrived, so a revive request sent before it
        // would be in the list.
        Assert.DoesNotContain(game.server.Received.All, r => r.Key == Key(1, 9) || r.Key == Key(2, 6));
    }
}
