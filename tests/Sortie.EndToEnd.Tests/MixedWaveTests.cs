using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.EndToEnd.Tests;

/// <summary>The kinds the sample sectors mix into waves 6 to 9, in a real battle.</summary>
public sealed class MixedWaveTests
{
    [Fact]
    public void Waves_6_to_9_carry_the_mixed_group_whose_laser_nets_and_others_spawn_and_play_without_an_error()
    {
        using var game = new GameRun(configure: o => o.Game.FirstSectorPassed = true);
        MenuRoadTests.DepartForSector11(game);
        var director = SceneControl.Instance;
        game.Until(() => director.currentWave == 1, "the first wave", maxFrames: 1200);
        var hero = Assert.IsAssignableFrom<FightActorBase>(API.CurrentMecha);
        hero.maxHP = hero.curHP = 1e9f;
        void KeepAlive() => hero.curHP = hero.maxHP;
        uint diff = SceneControl.Model!.SelectDiff;

        // the sixth wave's chapters hold the mixed group
        director.TestWaveChapterData(5, diff);
        Assert.Equal(6u, director.currentWave);
        Assert.Contains(director._waveChapterData, c => c.waveData.groupID == 60);

        var seen = new HashSet<uint>();
        LaserGroup? net = null;
        void Watch()
        {
            KeepAlive();
            foreach (var a in SceneManager.Instance._enemyList)
            {
                if (a is not EnemyBase e || e.monsterVo?.sysMonsterData is not { } row) continue;
                seen.Add(row.id);
                if (e is LaserGroup g && g.Items.Count > 0) net ??= g;
            }
        }
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                game.host.Step();
                Watch();
            }
        }
        // the group alone, on its own, twice: each run draws one of its two scenes
        for (int run = 0; run < 2; run++)
        {
            net = null;
            director.TestTypeChapterData(7 + (uint)run, 60, diff);
            game.Until(() => net is not null, "a laser net", maxFrames: 900, eachFrame: Watch);
            Assert.All(net!.Items.Take(1), n => Assert.NotEmpty(n.lasers));
            Assert.Contains(net.Items, n => n.LaserFire is not null);
            Frames(300);
            Assert.True(seen.Overlaps(new uint[] { 2401, 2402, 2403, 2441, 2431 }), string.Join(",", seen));
            // shooting the hub down takes the nodes and their beams with it
            var nodes = net.Items.ToList();
            var beams = nodes.SelectMany(n => n.lasers).ToList();
            net.SetDead();
            Frames(2);
            Assert.All(beams, b => Assert.False(b.Exists()));
            Assert.Empty(net.Items);
        }
        var mine = new[] { "Laser", "AIControl", "EnemyFactory", "MeteorolitePao", "EnemyMecha", "BatteryPlane", "Animator on" };
        var bad = game.host.log.Entries.Where(e => e.Level >= LogLevel.Warning && mine.Any(m => e.Message.Contains(m, StringComparison.Ordinal))).ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }
}

/// <summary>The black hole that a marked meteorite opens, with the enemy mecha waiting inside.</summary>
public sealed class BlackHoleTests
{
    [Fact]
    public void A_marked_meteorite_shot_down_opens_the_black_hole_where_the_enemy_mecha_fights_until_it_falls()
    {
        using var game = new GameRun(configure: o => o.Game.FirstSectorPassed = true);
        MenuRoadTests.DepartForSector11(game);
        var director = SceneControl.Instance;
        game.Until(() => director.currentWave == 1, "the first wave", maxFrames: 1200);
        var hero = Assert.IsAssignableFrom<FightActorBase>(API.CurrentMecha);
        hero.maxHP = hero.curHP = 1e9f;
        void KeepAlive() => hero.curHP = hero.maxHP;

        var rock = Assert.IsType<Meteorolite>(EnemyFactory.Instance.GetEnemy(2452, new Vector3(0, 0, 10)));
        SceneManager.Instance.AddActor(rock);
        rock.SetDead();
        game.Until(() => director.currentMecha is EnemyMecha, "the enemy mecha", maxFrames: 900, eachFrame: KeepAlive);
        var mecha = (EnemyMecha)director.currentMecha!;
        Assert.Equal(2451u, mecha.monsterVo!.id);
        Assert.Equal(new Vector3(0, -8, 8), mecha.transform.position);
        Assert.Contains(mecha, SceneManager.Instance._enemyList);
        mecha.SetDead();
        game.Until(() => director.currentMecha is null, "the way back", maxFrames: 600, eachFrame: KeepAlive);
        game.Until(() => !mecha.Exists(), "the mecha gone", maxFrames: 10, eachFrame: KeepAlive);
        var bad = game.host.log.Entries.Where(e => e.Level >= LogLevel.Warning && (e.Message.Contains("Mecha", StringComparison.Ordinal) || e.Message.Contains("black hole", StringComparison.Ordinal))).ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }
}
