/*
 * Drives the battle director in two ways and checks the order and timing of what follows. Some
 * tests put hand-made chapters straight into its chapter list and call StartChapter, which shows
 * the rules for delay, waiting and completion one at a time. Others fill round, wave and formation
 * tables, begin a battle and step it frame by frame while killing what spawns. Time moves only
 * when a test steps or runs the host, and the director hears of it only after it is added to the
 * hub or when Update is called directly. Enemies live in the shared SceneManager, so tests dispose
 * their fixture with using.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Battle;

/// <summary>The chapter machine frame by frame, and whole battles on the manual clock.</summary>
public class DirectorTests
{
    /// <summary>
    /// Update returns false, meaning not finished, so the director keeps this progress listed and
    /// the counter shows how often it was stepped.
    /// </summary>
    private sealed class CountingProgress : CreateProgressBass
    {
        public int steps;
        public override bool Update()
        {
            steps++;
            return false;
        }
    }

    /// <summary>
    /// Delay and time go into the table row and are set again by the initializer, which runs after
    /// the constructor, so the chapter ends up with exactly these numbers.
    /// </summary>
    private static WaveInfo Chapter(string ev, uint completeType, float delay, float time, uint group = 0) =>
        new(BattleFixture.Wave(ev, group, completeType, delay, time)) { delay = delay, time = time };

    [Fact]
    public void Chapters_of_delay_0_and_time_0_run_in_one_frame_and_progresses_step_once_per_chapter_started()
    {
        using var b = new BattleFixture();
        var d = b.director;
        var a = Chapter("show_damage", 1, 0, 0);
        var c2 = Chapter("show_damage", 1, 0, 0);
        var c3 = Chapter("show_damage", 1, 5, 0);
        var counting = new CountingProgress();
        d._progresses.Add(counting);
        d._waveChapterData = [a, c2, c3];
        // No frame is stepped afterwards, so all that is asserted comes from this one call. The
        // two chapters of zero length execute and complete inside it, while c3 becomes the current
        // chapter but is held back by its delay of 5.
        d.StartChapter();
        Assert.True(a.excute && a.complete && c2.excute && c2.complete);
        Assert.Same(c3, d._excutingChapter);
        Assert.False(c3.excute);
        // Three chapters were started, c3 included, so the progress was stepped three times
        // although only two chapters executed.
        Assert.Equal(3, counting.steps);
        Assert.Equal(["damage", "damage"], b.screens.calls);
    }

    [Fact]
    public void Only_the_last_wait_chapter_of_a_wave_waits_and_kinds_1_and_2_complete_on_execution()
    {
        using var b = new BattleFixture();
        var d = b.director;
        var first = Chapter("show_damage", WaveInfo.NO_WAIT, 0, 1);
        var timed = Chapter("show_damage", WaveInfo.WAIT_FOR_TIME, 0, 1);
        var last = Chapter("show_damage", WaveInfo.NO_WAIT, 0, 1);
        b.f.hub.addUpdate(d);
        d._waveChapterData = [first, timed, last];
        d.StartChapter();
        Assert.True(first.complete);
        // Each run of 1.1 seconds outlasts one chapter time of 1: after the first run the timed
        // chapter is complete, after the second the last one is current.
        b.f.host.RunSeconds(1.1f);
        Assert.True(timed.complete);
        b.f.host.RunSeconds(1.1f);
        Assert.Same(last, d._excutingChapter);
        Assert.True(last.excute);
        // The first chapter has the same NO_WAIT kind and completed at once; being last in the
        // wave is what makes this one wait. No enemy was created here, and that alone does not
        // complete it: the tests below release it by removing the last enemy.
        Assert.False(last.complete);
    }

    /// <summary>A formation of two members of monster 1001 spawning at once, its chapter the last of its wave.</summary>
    private static BattleFixture Formation(out WaveInfo chapter)
    {
        // The caller receives the fixture undisposed and must dispose it.
        var b = new BattleFixture();
        b.SetTable(new SysArrayData
        {
            unikey = 1, id = 1, type = 7, condition = 1, length = [2, 0, 2], time = [0, 0], x = [0, 1], y = [0, 0], z = [0, 10],
            euler = [0, 180], pos_ratio = [0, 1], scale = 1, monsterid = [[0, 1]],
        });
        // The list has a single entry, so both members can only become monster 1001.
        b.SetTable(new SysMonstertypeData { unikey = 1, id = 1, sectorID = 11, typeID = 1, monsterList = [[10000, 1001]] });
        b.SetTable(new SysMonsterData { unikey = 1001, id = 1001, type = MonsterType.Enemy }, new SysMonsterData { unikey = 2001, id = 2001, type = MonsterType.Meteorolite });
        b.director.sceneData = b.Scene;
        // The tables and the scene row have to be in place before the chapter starts, since
        // create_array builds its formation from them.
        ArrayDataManager.Instance.InitArrayData();
        chapter = Chapter("create_array", WaveInfo.NO_WAIT, 0, 0, group: 7);
        b.director._waveChapterData = [chapter];
        b.director.StartChapter();
        return b;
    }

    [Theory]
    [InlineData(RemoveEnemyReson.DEAD)]
    [InlineData(RemoveEnemyReson.OUT_OF_VIEW)]
    public void The_last_wait_chapter_is_released_when_the_last_enemy_leaves(RemoveEnemyReson reason)
    {
        using var b = Formation(out var chapter);
        // Both spawn times in the formation row are 0, so a single Update brings out both members.
        b.director.Update();
        Assert.Equal(2, b.Enemies.Count);
        Assert.True(b.director.waitToComplete);
        Assert.False(chapter.complete);
        SceneManager.Instance.RemoveEnemy(b.Enemies[0], reason);
        Assert.False(chapter.complete);
        // Index 0 again, because the first removal shortened the list and the second member moved
        // up.
        SceneManager.Instance.RemoveEnemy(b.Enemies[0], reason);
        Assert.True(chapter.complete);
    }

    [Fact]
    public void Meteorites_left_on_the_field_do_not_hold_the_wave()
    {
        using var b = Formation(out var chapter);
        var rock = SceneManager.Instance.CreateEnemy(2001, null)!;
        b.director.Update();
        // The filter leaves the meteorite out, so these two kills remove just the formation
        // members and the wave must complete with the rock still listed.
        b.Kill(b.Enemies.First(e => e != rock));
        b.Kill(b.Enemies.First(e => e != rock));
        Assert.True(chapter.complete);
        Assert.Contains(rock, SceneManager.Instance._enemyList);
    }

    [Fact]
    public void While_an_event_is_announced_kills_complete_nothing()
    {
        using var b = Formation(out var chapter);
        b.director.Update();
        // The flag is raised after the spawn and before the kills. The same two kills without it
        // complete the chapter in the tests above, so the flag alone makes the difference.
        b.director._readyToEvent = true;
        b.Kill(b.Enemies[0]);
        b.Kill(b.Enemies[0]);
        Assert.False(chapter.complete);
    }

    [Fact]
    public void Pause_freezes_chapters_progresses_and_the_clock_and_resume_goes_on()
    {
        using var b = new BattleFixture();
        var d = b.director;
        var clock = MechaFightTime.Instance;
        // Director and clock are both on the hub, so the host would advance them during the pause;
        // what holds them still is IsPause and not a missing registration.
        b.f.hub.addUpdate(d);
        b.f.hub.addUpdate(clock);
        var late = Chapter("show_damage", 1, 10, 0);
        var counting = new CountingProgress();
        d._waveChapterData = [late];
        d.StartChapter();
        d._progresses.Add(counting);
        d.IsPause = true;
        // Both readings are taken after the pause is set, so the comparison covers only what
        // happens while paused.
        int steps = counting.steps;
        float t = clock.fightTime;
        b.f.host.RunSeconds(2);
        Assert.Equal((steps, t, false), (counting.steps, clock.fightTime, late.excute));
        d.IsPause = false;
        b.f.host.RunSeconds(0.5f);
        Assert.True(counting.steps > steps);
        Assert.True(clock.fightTime > t);
    }

    [Fact]
    public void A_wave_that_takes_no_time_defers_the_next_wave_to_the_next_frame()
    {
        using var b = new BattleFixture();
        b.SetTable(BattleFixture.Wave("show_damage", 0, 1, 0, 0));
        b.SetTable(new SysRoundData { unikey = 10000, biground = 10000, baseMonster1 = [0] }, new SysRoundData { unikey = 10001, biground = 10001, baseMonster1 = [0] });
        // A battle in mode 0 passes after the scene's wave; 50 keeps that end far away from the
        // three waves played here.
        b.Scene.wave = 50;
        var d = b.director;
        d.sceneData = b.Scene;
        d.InitData();
        b.f.hub.addUpdate(d);
        // The wave's only chapter has no delay and no time, so it is over within this call. The
        // director still stops at wave 1 and moves on by one wave in each following step, instead
        // of running through wave after wave in one call.
        d.NextWave();
        Assert.Equal(1u, d.currentWave);
        b.f.Step();
        Assert.Equal(2u, d.currentWave);
        b.f.Step();
        Assert.Equal(3u, d.currentWave);
        Assert.True(b.f.host.log.Contains("ended in the frame it began", LogLevel.Warning));
    }

    /// <summary>Sample-like tables: a formation chapter per wave, a boss every fifth wave.</summary>
    private static BattleFixture Battle()
    {
        var b = new BattleFixture();
        b.SetTable(
            BattleFixture.Wave("show_color", 1000, 1, 0, 0.5f),
            BattleFixture.Wave("create_array", 7, WaveInfo.NO_WAIT, 0.2f, 0.5f),
            BattleFixture.Wave("create_boss", 50, WaveInfo.NO_WAIT, 0.2f, 0.5f));
        b.SetTable(new SysRoundData { unikey = 10000, biground = 10000, baseMonster1 = [7], special1 = [[0, 7]] },
            new SysRoundData { unikey = 10001, biground = 10001, baseMonster1 = [7], special1 = [[0, 7]] },
            new SysRoundData { unikey = 10002, biground = 10002, baseMonster1 = [7], special1 = [[0, 7]] });
        b.SetTable(new SysArrayData
        {
            unikey = 1, id = 1, type = 7, condition = 1, length = [2, 1, 4], time = [5, 0.1f, 0.3f], x = [4, -8, 8], y = [0, 0], z = [4, 16, 20],
            euler = [7, 170, 180, 190], pos_ratio = [0, 1], scale = 1, monsterid = [[0, 1]],
        });
        // Two entries of equal weight 5000 leave the choice between 1001 and 1002 to the random
        // generator, so a seed shows in the members as well as in their positions.
        b.SetTable(new SysMonstertypeData { unikey = 1, id = 1, sectorID = 11, typeID = 1, monsterList = [[5000, 1001], [5000, 1002]] });
        return b;
    }

    /// <summary>
    /// Returns one line per enemy met, written before the kill, with wave, monster id, position and
    /// heading. The cap of 4000 frames ends a battle that never gets past untilWave.
    /// </summary>
    private static List<string> Play(BattleFixture b, uint untilWave)
    {
        var seen = new List<string>();
        b.Begin(selectMode: 0);
        for (int frame = 0; frame < 4000 && b.director.currentWave <= untilWave; frame++)
        {
            b.f.Step();
            // Killing changes the enemy list, so the loop walks a copy.
            foreach (var e in b.Enemies.ToList())
            {
                var vo = (MonsterVo)e.GetVo()!;
                seen.Add($"w{b.director.currentWave} m{vo.id} at {e.transform.localPosition.X:0.00},{e.transform.localPosition.Z:0.00} h{e.transform.localEulerAngles.Y:0}");
                b.KillOrBeatBoss(e);
            }
        }
        return seen;
    }

    [Fact]
    public void One_seed_and_the_same_kills_repeat_the_schedule_members_and_positions()
    {
        List<string> first, second;
        List<int> seeds = new();
        using (var b = Battle())
        {
            // The replacement factory notes each seed and still returns the seeded generator, so
            // recording does not change the battle. It has to be in place before Play begins the
            // battle.
            BattleRandoms.Make = s => { seeds.Add(s); return new SeededBattleRandom(s); };
            first = Play(b, 6);
        }
        using (var b = Battle()) second = Play(b, 6);
        // Without this check two empty schedules would also count as equal.
        Assert.True(first.Count > 10, string.Join("\n", first));
        Assert.Equal(first, second);
        Assert.Contains("w5 m502", string.Join("|", first).Replace(" at", "|"));
        // Wave w is built by a generator of seed s + 10 (w − StartFloor).
        Assert.Equal([1000, 1010, 1020, 1030, 1040, 1050, 1060], seeds.Where(s => s >= 1000 && s % 10 == 0).Distinct().Take(7));
    }

    [Fact]
    public void Another_sector_seed_changes_the_battle_and_mode_1_draws_a_fresh_seed_each_battle()
    {
        List<string> a, c;
        using (var b = Battle()) a = Play(b, 3);
        using (var b = Battle())
        {
            b.net.Sector.sectorSeed = 0;
            b.Begin(selectMode: 0, sectorSeed: 2024);
            Assert.Equal(2024, b.director.seed);
        }
        using (var b = Battle())
        {
            // Mode 1 is given the same sector seed twice, so a difference between the two battles
            // cannot come from the argument.
            b.Begin(selectMode: 1, sectorSeed: 1000);
            int s1 = b.director.seed;
            b.Begin(selectMode: 1, sectorSeed: 1000);
            Assert.NotEqual(s1, b.director.seed);
        }
        using (var b = Battle())
        {
            b.net.Sector.sectorSeed = 7;
            b.Begin(selectMode: 0, sectorSeed: 7);
            c = new List<string>();
            for (int frame = 0; frame < 600 && b.director.currentWave <= 3; frame++)
            {
                b.f.Step();
                foreach (var e in b.Enemies.ToList())
                {
                    c.Add($"{e.transform.localPosition.X:0.00},{e.transform.localPosition.Z:0.00}");
                    b.Kill(e);
                }
            }
        }
        Assert.NotEqual(a.Select(s => s.Split(" at ")[1]).Take(c.Count), c);
    }

    [Fact]
    public void A_battle_in_mode_0_passes_after_the_scene_wave_and_reports_in_order()
    {
        using var b = Battle();
        b.Scene.wave = 3;
        b.Begin(selectMode: 0);
        for (int frame = 0; frame < 4000 && b.director.status == SceneControl.STATUS_PLAYING; frame++)
        {
            b.f.Step();
            foreach (var e in b.Enemies.ToList()) b.KillOrBeatBoss(e);
        }
        Assert.Equal(SceneControl.STATUS_PASS, b.director.status);
        Assert.Equal(3u, b.director.currentWave);
        // Messages sent during the waves are dropped here, so the list below holds only what is
        // sent after the pass.
        b.link.Sent.Clear();
        // 3.9 seconds fall just short of the 4 and must show nothing; the further 0.2 reach 4.1
        // and open the results.
        b.f.host.RunSeconds(3.9f); // 1 s + 3 s before the results
        Assert.DoesNotContain("results", b.screens.calls);
        b.f.host.RunSeconds(0.2f);
        Assert.Contains("results", b.screens.calls);
        Assert.Equal(["2_4", "2_6", "2_3", "2_13", "2_17"], b.link.Sent.Select(Key));
        // Game time stands still once the results are shown.
        Assert.Equal(0f, Time.timeScale);
    }

    internal static string Key(Sortie.Protocol.Messages.IProtocolMessage m)
    {
        // The marker "_C2S_" is five characters long, so adding 5 to its position leaves the
        // numbers: SectorWaveInfo_C2S_2_4 becomes 2_4. The type name must contain the marker.
        var name = m.GetType().Name; // SectorWaveInfo_C2S_2_4
        return name.Substring(name.LastIndexOf("_C2S_", System.StringComparison.Ordinal) + 5);
    }

    [Theory]
    [InlineData("play_music", "../Resources/Music/BMG/ms_zhandou_1")]
    [InlineData("set_scene_effect", "../Resources/Model/Enemy/enemy_yujing")]
    [InlineData("play_music", "ROOTED:Music/BMG/ms_zhandou_1")]
    public void A_resource_path_from_a_table_cell_names_only_a_built_resource(string ev, string path)
    {
        using var b = new BattleFixture();
        // Attribute arguments must be constants, but the base directory is known only at run time,
        // so the rooted case carries a prefix that is swapped for the absolute path here.
        if (path.StartsWith("ROOTED:", StringComparison.Ordinal))
            path = Path.Combine(AppContext.BaseDirectory, "Resources", path["ROOTED:".Length..]);
        // First proves that the resource loads under its plain name, such as
        // Music/BMG/ms_zhandou_1. The null below is then due to the form of the path and not to a
        // missing file.
        Assert.NotNull(Resources.Load<object>(path.Contains("..") ? path.Replace("../Resources/", "") : Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "Resources"), path)));
        var chapter = new WaveInfo(BattleFixture.Wave(ev, 0, 1, 0, 0, data1: [1], data2: path));
        b.director._waveChapterData = [chapter];
        b.director.StartChapter();
        // A refused path does not stop the chapter: it still counts as executed.
        Assert.True(chapter.excute);
        Assert.Null(ResourcesManager.GetRes(path));
        Assert.True(b.f.host.log.Contains("wrong resource url = " + path, LogLevel.Error));
    }
}
