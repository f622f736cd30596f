/*
 * Plays one boss fight in a headless run, from a menu departure to the clean-up after the boss's
 * death. The test skips to wave ten, then waits on game state in the order the fight must produce
 * it: boss, renewal, floor, walking phase, three phases of parts, removal. The mecha fires no
 * decisive shot, because the test itself kills the parts that open each phase, and refilled hit
 * points keep the battle from ending early. Each wait has a frame limit, so a stalled fight fails
 * at the stage it stopped in.
 */
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.EndToEnd.Tests;

/// <summary>The walker boss of the sample sectors' tenth wave in a real battle, from its entrance to "BOSS_DEAD".</summary>
public sealed class BossBattleTests
{
    [Fact]
    public void The_tenth_wave_brings_the_walker_boss_over_its_floor_through_its_three_phases_to_BOSS_DEAD()
    {
        using var game = new GameRun(configure: o => o.Game.FirstSectorPassed = true);
        var hero = MenuRoadTests.DepartWithAStrongMecha(game);
        var director = SceneControl.Instance;
        // Passed as eachFrame to the waits below, so damage taken in one frame is undone before it
        // can add up over thousands of frames.
        void KeepAlive() => hero.curHP = hero.maxHP;
        // straight to the ninth wave's end: the next one is the boss wave
        director.TestWaveChapterData(9, SceneControl.Model!.SelectDiff);
        // No frame runs between the jump and this check, so the call itself must move the wave
        // counter from 9 to 10.
        Assert.Equal(10u, director.currentWave);
        game.Until(() => API.CurrentBoss is Boss, "the boss", maxFrames: 3000, eachFrame: KeepAlive);
        var boss = (Boss)API.CurrentBoss!;
        Assert.Equal(21001u, boss.monsterVo!.id);
        int bossDead = 0;
        // Subscribed while the boss is still alive; the counter keeps the event even if it is
        // raised during the wait for the boss's removal.
        CommonDispatcher.Instance.addEventListener(CommonEnum.BOSS_DEAD, _ => bossDead++);
        game.Until(() => boss.IsInit, "the boss's renewal", maxFrames: 10, eachFrame: KeepAlive);
        var floor = Assert.IsType<BossFloor>(API.CurrentBossFloor);
        Assert.Equal(7, boss.bossParts.Count);
        Assert.True(director.fightingBoss);
        var camera = GameCamera.Instance!.transform;
        game.Until(() => boss.CurrentPhase == 0, "the walking phase", maxFrames: 900, eachFrame: KeepAlive,
            state: () => $"timeline {boss.EventControl?.CurrentData?.name} at {boss.EventControl?.PassTime}, time scale {Time.timeScale}, paused {boss.DisAbleUpdate()}, pos {boss.transform.position}, status {director.status}, hero {hero.curHP}");
        Assert.True(camera.position.Z < -15f, "the camera tilted over the boss");
        Assert.All(floor.Items, i => Assert.True(i.gameObject.activeSelf));
        game.Until(() => floor.speed > 1.9f, "the floor running", maxFrames: 300, eachFrame: KeepAlive);
        for (int phase = 0; phase < 3; phase++)
        {
            int p = phase;
            // Both halves matter: the phase number must have changed and at least one of that
            // phase's parts must be active before the kills start.
            game.Until(() => boss.CurrentPhase == p && boss.bossParts.Where(x => x.phase == p).Any(x => x.IsActive), $"phase {p}'s parts awake", maxFrames: 1200, eachFrame: KeepAlive);
            Assert.Contains(boss.bossParts.Where(x => x.phase == p && x.IsActive), x => SceneManager.Instance._enemyList.Contains(x));
            // Parts with an activation condition are left alone. ToList fixes the selection before
            // the first SetDead, so changes made by a kill cannot disturb the loop.
            foreach (var part in boss.bossParts.Where(x => x.phase == p && x.AipartData!.active_condition.Count == 0).ToList())
                part.SetDead();
        }
        // Checked with no frame in between, so the last SetDead of phase 2 must set this flag
        // directly.
        Assert.True(boss.DeadToMoveOut);
        game.Until(() => !boss.Exists(), "the boss's removal", maxFrames: 600, eachFrame: KeepAlive);
        game.Until(() => bossDead > 0, "BOSS_DEAD", maxFrames: 200, eachFrame: KeepAlive);
        Assert.Equal(35f, ActorBase.board);
        // the boss fight is over; the menu's departure chose the plain mode, whose pass wave is the tenth,
        // so the boss's death passes the battle
        Assert.False(director.fightingBoss);
        Assert.Equal(0u, SceneControl.Model!.SelectMode);
        Assert.NotEqual(SceneControl.STATUS_FAIL, director.status);
        game.Until(() => floor.Items.All(i => !i.gameObject.activeSelf), "the floor closed and hidden", maxFrames: 120, eachFrame: KeepAlive);
        // The Z value was below -15 during the fight; here it must be within 0.01 of zero.
        Assert.True(Math.Abs(camera.position.Z) < 0.01f, "the camera is back over the play plane");
    }
}
