/*
 * Each test departs for a real sector 11 battle, then drives it by hand instead of waiting for
 * waves: it makes the director play a chosen wave or group, or kills an actor with SetDead. The
 * departure must come first, because the director, the chosen difficulty and the strong mecha are
 * taken from the running battle. A local callback passed to game.Until looks at the battle each
 * frame and refills the mecha's hit points. Every test ends by searching the log for warnings and
 * errors that contain words from its subject, so other warnings do not fail it.
 */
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
        var hero = MenuRoadTests.DepartWithAStrongMecha(game);
        var director = SceneControl.Instance;
        void KeepAlive() => hero.curHP = hero.maxHP;
        uint diff = SceneControl.Model!.SelectDiff;

        // the sixth wave's chapters hold the mixed group
        director.TestWaveChapterData(5, diff);
        // The wave argument counts from zero: 5 starts wave 6.
        Assert.Equal(6u, director.currentWave);
        Assert.Contains(director._waveChapterData, c => c.waveData.groupID == 60);

        // Monster ids gather over the whole test and are not cleared between the two runs.
        var seen = new HashSet<uint>();
        LaserGroup? net = null;
        void Watch()
        {
            KeepAlive();
            foreach (var a in SceneManager.Instance._enemyList)
            {
                // Actors without a monster row are skipped, as there is no id to record.
                if (a is not EnemyBase e || e.monsterVo?.sysMonsterData is not { } row) continue;
                seen.Add(row.id);
                // The first net found is kept until the loop below resets it. A hub already shot
                // down has an empty item list and is passed over.
                if (e is LaserGroup g && g.Items.Count > 0) net ??= g;
            }
        }
        // Steps the host directly for a fixed number of frames, calling Watch after each so that
        // the refill and the id collecting go on outside game.Until.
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
            // Without this reset the second run would end its wait at once, holding the first
            // run's net.
            net = null;
            director.TestTypeChapterData(7 + (uint)run, 60, diff);
            game.Until(() => net is not null, "a laser net", maxFrames: 900, eachFrame: Watch);
            // Only the first node has to hold lasers, and one node anywhere has to have a
            // LaserFire; the others may lack either.
            Assert.All(net!.Items.Take(1), n => Assert.NotEmpty(n.lasers));
            Assert.Contains(net.Items, n => n.LaserFire is not null);
            Frames(300);
            Assert.True(seen.Overlaps(new uint[] { 2401, 2402, 2403, 2441, 2431 }), string.Join(",", seen));
            // shooting the hub down takes the nodes and their beams with it
            var nodes = net.Items.ToList();
            // Nodes and beams are copied before the hub dies. Its item list is empty afterwards,
            // so a check made through it would have no beams to look at.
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

/// <summary>The circling planes of wave group 2, whose formation rows hand each member its loop.</summary>
public sealed class CirclingPlaneTests
{
    /// <summary>
    /// What is measured of one plane, from the first frame it is seen until it leaves the enemy
    /// list.
    /// </summary>
    private sealed class Track
    {
        public required EnemyBase enemy;
        public float speed;
        public Vector3 start;
        /// <summary>
        /// The extremes start reversed, so the first position sets both.
        /// </summary>
        public float minX = float.MaxValue, maxX = float.MinValue;
        public float lastYaw;
        /// <summary>
        /// Signed sum of the yaw steps in degrees. A whole loop adds up to about 360 or -360,
        /// although the yaw itself ends where it began.
        /// </summary>
        public float turned;
        public bool gone;
    }

    [Fact]
    public void Group_2_sends_four_planes_each_flying_one_whole_loop_of_its_own_radius_then_leaving()
    {
        using var game = new GameRun(configure: o => o.Game.FirstSectorPassed = true);
        var hero = MenuRoadTests.DepartWithAStrongMecha(game);
        var director = SceneControl.Instance;
        uint diff = SceneControl.Model!.SelectDiff;

        // waves 5 to 9 may draw group 2 beside the mixed group: its chapters hold the circling formation;
        // the first round draws its drops without the planes
        Assert.Contains(WaveDateManager.Instance.CreateWaveDate(director.allChapterDatas, 2), c => c.waveData.eventType == "create_array");
        Assert.DoesNotContain(WaveDateManager.Instance.CreateWaveDate(director.allChapterDatas, 61), c => c.waveData.eventType == "create_array");
        // Joins both special columns of a round's row into one flat sequence of group numbers.
        static IEnumerable<uint> Specials(uint round) => DataCenter.Instance.getSysVoByID<Sortie.Data.Records.SysRoundData>(round)!.special.Concat(
            DataCenter.Instance.getSysVoByID<Sortie.Data.Records.SysRoundData>(round)!.special1).SelectMany(r => r);
        Assert.Contains(2u, Specials(10001));
        Assert.DoesNotContain(2u, Specials(10000));

        // Planes stay in here after leaving, so the count covers all seen so far and not just
        // those in flight.
        var tracks = new Dictionary<EnemyBase, Track>();
        void Watch()
        {
            hero.curHP = hero.maxHP;
            var live = new HashSet<EnemyBase>();
            foreach (var a in SceneManager.Instance._enemyList)
            {
                if (a is not AIControlEnemy e || e.monsterVo?.id != 2423) continue;
                live.Add(e);
                if (!tracks.TryGetValue(e, out var t))
                {
                    // out of the gun's reach: the loops are what is watched here
                    e.maxHP = e.curHP = 1e9f;
                    // Single throws unless the plane has exactly one such control.
                    var c = e.Controls.OfType<AIControlAnimatAll>().Single();
                    Assert.Equal(AIControlAnimatAll.ANIMAT_TYPE_CURVE_CIRCLE, c.AnimatType);
                    // Starting from the current yaw makes the first step zero.
                    tracks[e] = t = new Track { enemy = e, speed = c.Speed, start = e.transform.position, lastYaw = e.transform.eulerAngles.Y };
                }
                var p = e.transform.position;
                t.minX = Math.Min(t.minX, p.X);
                t.maxX = Math.Max(t.maxX, p.X);
                float yaw = e.transform.eulerAngles.Y;
                // Brings the step into -180 to 180 across the wrap at 360: from 350 to 10 the
                // difference is -340, which becomes 20. This holds as long as a plane turns less
                // than half a circle per frame.
                float d = (yaw - t.lastYaw) % 360f;
                if (d > 180) d -= 360;
                if (d < -180) d += 360;
                t.turned += d;
                t.lastYaw = yaw;
            }
            // Runs after the enemy list has been read in full; a tracked plane missing from this
            // frame's set has left.
            foreach (var t in tracks.Values)
                if (!live.Contains(t.enemy)) t.gone = true;
        }
        director.TestTypeChapterData(7, 2, diff);
        game.Until(() => tracks.Count == 4 && tracks.Values.All(t => t.gone), "four circling planes come and go", maxFrames: 60 * 20, eachFrame: Watch);

        // members 0..3 fly radii 3..6 at one period, so their speeds stand as 3 : 4 : 5 : 6
        var byRadius = tracks.Values.OrderBy(t => t.speed).ToList();
        for (int i = 0; i < 4; i++)
        {
            var t = byRadius[i];
            // Sorting by speed pairs the slowest plane with radius 3 and the fastest with 6, so
            // the expected ratios run from 1 to 2, compared to two decimals.
            float radius = 3 + i;
            Assert.Equal(radius / 3f, t.speed / byRadius[0].speed, 2);
            // one whole turn, all the same way, and a loop as wide as its diameter to one side of the entry
            Assert.InRange(Math.Abs(t.turned), 355f, 365f);
            // Positions are sampled once a frame, so the true edge can fall between two samples.
            // Radius 3 passes from 5.7 to 6.3.
            Assert.InRange(t.maxX - t.minX, radius * 2 - 0.3f, radius * 2 + 0.3f);
            // The entry point must be the left or right edge of the loop.
            Assert.True(Math.Abs(t.start.X - t.minX) < 0.01f || Math.Abs(t.start.X - t.maxX) < 0.01f, $"entered at {t.start.X}, flew {t.minX}..{t.maxX}");
        }
        Assert.True(byRadius.Select(t => Math.Sign(t.turned)).Distinct().Count() == 1, "all turn the same way");
        var bad = game.host.log.Entries.Where(e => e.Level >= LogLevel.Warning && (e.Message.Contains("AIControl", StringComparison.Ordinal) || e.Message.Contains("formation", StringComparison.Ordinal))).ToList();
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
        var hero = MenuRoadTests.DepartWithAStrongMecha(game);
        var director = SceneControl.Instance;
        void KeepAlive() => hero.curHP = hero.maxHP;

        var rock = Assert.IsType<Meteorolite>(EnemyFactory.Instance.GetEnemy(2452, new Vector3(0, 0, 10)));
        // The factory's meteorite is added to the scene by hand, then killed directly instead of
        // by gunfire.
        SceneManager.Instance.AddActor(rock);
        rock.SetDead();
        game.Until(() => director.currentMecha is EnemyMecha, "the enemy mecha", maxFrames: 900, eachFrame: KeepAlive);
        var mecha = (EnemyMecha)director.currentMecha!;
        Assert.Equal(2451u, mecha.monsterVo!.id);
        // Compared exactly, on the first frame the director reports the mecha.
        Assert.Equal(new Vector3(0, -8, 8), mecha.transform.position);
        Assert.Contains(mecha, SceneManager.Instance._enemyList);
        mecha.SetDead();
        game.Until(() => director.currentMecha is null, "the way back", maxFrames: 600, eachFrame: KeepAlive);
        // The local reference is needed here, since the director has already let go of the mecha;
        // its object must be gone within ten more frames.
        game.Until(() => !mecha.Exists(), "the mecha gone", maxFrames: 10, eachFrame: KeepAlive);
        var bad = game.host.log.Entries.Where(e => e.Level >= LogLevel.Warning && (e.Message.Contains("Mecha", StringComparison.Ordinal) || e.Message.Contains("black hole", StringComparison.Ordinal))).ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }
}
