/*
 * Builds waves from small hand-made tables and checks which chapter groups they hold, which boss
 * is chosen, what is drawn and how the speed and hit point factors grow. Tables fills the data and
 * calls InitData without beginning a battle; a test then sets the mode and wave and calls
 * SetWaveChapterData on the director. Build does this with the real generator and its log of
 * draws. Other tests put a ScriptedBattleRandom into BattleRandoms.Make, which returns given
 * values and notes the ranges asked. Make has to be replaced before SetWaveChapterData(true),
 * since that call sets up the wave's generator.
 */
using Sortie.Data.Records;
using Sortie.Game.Battle;
using Sortie.Game.Combat;

namespace Sortie.Game.Tests.Battle;

/// <summary>Which groups make up a wave, and which draws of the battle generator build it.</summary>
public class WaveScheduleTests
{
    /// <summary>
    /// Group numbers that no other row here uses, so the colour and event chapters can be told
    /// apart in a list of groups.
    /// </summary>
    private const uint ShowColor = 1000, ShowEvent = 99;

    /// <summary>One non-spawning chapter per group (two in group 1), so a wave list reads as its groups.</summary>
    private static BattleFixture Tables(Action<BattleFixture>? more = null)
    {
        var b = new BattleFixture();
        // Group 1 has two rows, so it reads as 1, 1 wherever it is used and leaves a gap between
        // them for a special group.
        var waves = new List<SysWaveData>
        {
            BattleFixture.Wave("show_color", ShowColor, 1, 1, 0),
            BattleFixture.Wave("show_damage", 0, 1, 1, 0),
            BattleFixture.Wave("show_damage", 1, 1, 1, 0),
            BattleFixture.Wave("show_damage", 1, 1, 1, 0),
            BattleFixture.Wave("show_damage", 2, 1, 1, 0),
            BattleFixture.Wave("show_damage", 3, 1, 1, 0),
            BattleFixture.Wave("show_damage", 25, 1, 1, 0),
            BattleFixture.Wave("show_damage", 50, 1, 1, 0),
            BattleFixture.Wave("show_damage", 57, 1, 1, 0),
            BattleFixture.Wave("show_event", ShowEvent, 1, 1, 0),
        };
        // These are the six groups from which event waves are drawn.
        foreach (uint g in new uint[] { 100, 200, 300, 400, 500, 600 }) waves.Add(BattleFixture.Wave("show_damage", g, 1, 1, 0));
        b.SetTable(waves.ToArray());
        // Modes 0 and 1 read baseMonster1 and special1, modes 2 and 3 read baseMonster and
        // special. A drawn 0 in special1 adds nothing, while special holds 3 twice so that either
        // pick inserts group 3.
        b.SetTable(
            new SysRoundData { unikey = 10000, biground = 10000, baseMonster1 = [0, 1], baseMonster = [1], special1 = [[0, 2]], special = [[3, 3]] },
            new SysRoundData { unikey = 10001, biground = 10001, baseMonster1 = [0, 1], baseMonster = [1], special1 = [[0, 2]], special = [[3, 3]] },
            new SysRoundData { unikey = 10002, biground = 10002, baseMonster1 = [0, 1], baseMonster = [1], special1 = [[0, 2]], special = [[3, 3]] });
        // Runs before InitData, so that tables replaced by a test are the ones the chapters are
        // made from.
        more?.Invoke(b);
        var d = b.director;
        d.sceneData = b.Scene;
        d.InitData();
        return b;
    }

    /// <summary>Builds wave <paramref name="wave"/> as its start does and names its chapters by group.</summary>
    private static List<uint> Build(BattleFixture b, uint wave, bool passEvent = false, int? seed = null)
    {
        var d = b.director;
        d.currentWave = wave;
        // The stored seed is 10 below the wanted one, 490 for 500, because the seed update in
        // SetWaveChapterData still follows.
        if (seed is { } s) d.seed = s - 10;
        d._passEvent = passEvent;
        // Without this, draws from an earlier build would stand in front of this wave's, and
        // checks by index would read the wrong ones.
        b.draws.Clear();
        d.SetWaveChapterData(updateSeed: true);
        return d._waveChapterData.Select(c => c.waveData.groupID).ToList();
    }

    /// <summary>
    /// Seed 500 may pick either entry of the special row, so the test accepts both: a 0 means one
    /// draw and no extra group, a 2 means a second draw for its position.
    /// </summary>
    [Fact]
    public void Wave_1_in_mode_0_opens_with_the_colour_and_draws_only_the_special_row()
    {
        using var b = Tables();
        b.net.Model.SelectMode = 0;
        var groups = Build(b, 1, seed: 500);
        Assert.Equal(ShowColor, groups[0]);
        // Group 2 is filtered out because its place depends on the draw; the base groups must keep
        // their order around it.
        Assert.Equal([0u, 1, 1], groups.Skip(1).Where(g => g != 2).ToList());
        // No bonus draw in mode 0: the special row's group, then its position when it is not 0.
        Assert.StartsWith("0..2=", b.draws[0]);
        Assert.Equal(groups.Contains(2) ? 2 : 1, b.draws.Count);
        if (groups.Contains(2)) Assert.StartsWith("2..3=", b.draws[1]); // c = 1, between c + 1 and length − 1
    }

    /// <summary>
    /// The first scripted value answers the bonus draw, where 0 wins and replaces the whole wave
    /// with group 25. After a 1, the second value picks entry 0 of the special row, which adds
    /// nothing, so the base groups remain.
    /// </summary>
    [Theory]
    [InlineData(0, new uint[] { 25 })]    // the bonus: group 25 alone
    [InlineData(1, new uint[] { 0, 1, 1 })] // no bonus; special row drew 0 (scripted)
    public void Wave_2_in_mode_1_draws_the_bonus_first(int bonusDraw, uint[] expected)
    {
        using var b = Tables();
        b.net.Model.SelectMode = 1;
        var d = b.director;
        d.currentWave = 2;
        BattleRandoms.Make = _ => new ScriptedBattleRandom(bonusDraw, 0);
        d.SetWaveChapterData(true);
        Assert.Equal(expected, d._waveChapterData.Select(c => c.waveData.groupID));
    }

    /// <summary>
    /// A scripted 0 would win the bonus if it were asked for. The first range asked is (0, 2)
    /// instead, which fits the two entries of the special row.
    /// </summary>
    [Theory]
    [InlineData(3u)]
    [InlineData(8u)]
    public void Waves_ending_in_3_or_8_never_draw_the_bonus(uint wave)
    {
        using var b = Tables();
        b.net.Model.SelectMode = 1;
        var scripted = new ScriptedBattleRandom(0, 0);
        BattleRandoms.Make = _ => scripted;
        b.director.currentWave = wave;
        b.director.SetWaveChapterData(true);
        Assert.Equal((0, 2), scripted.asked[0]); // the special row, not the bonus
    }

    /// <summary>
    /// The row index follows from the wave without a draw: wave 5 gives 0, wave 10 gives 1, and
    /// wave 15 gives 2, which wraps to 0 in a list of two. The whole build asks for a single draw.
    /// </summary>
    [Theory]
    [InlineData(0u, 5u, 502u)]
    [InlineData(0u, 10u, 601u)]
    [InlineData(0u, 15u, 502u)] // two rows in boss: index 0 again
    [InlineData(1u, 10u, 801u)] // mode 1 takes boss_mode1
    [InlineData(2u, 5u, 502u)]  // other modes take boss
    public void A_boss_wave_plays_boss_wave_groups_and_picks_the_boss_row_by_wave(uint mode, uint wave, uint boss)
    {
        using var b = Tables();
        b.net.Model.SelectMode = mode;
        var scripted = new ScriptedBattleRandom(1);
        BattleRandoms.Make = _ => scripted;
        b.director.currentWave = wave;
        b.director.SetWaveChapterData(true);
        Assert.Equal([50u], b.director._waveChapterData.Select(c => c.waveData.groupID));
        Assert.Equal(boss, b.director.BossID);
        Assert.Single(scripted.asked);
    }

    /// <summary>
    /// With one row in boss_mode1, wave 10 asks for index 1 and wraps to row 0, boss 701. Wave 20
    /// wraps as well, but the log still holds one line.
    /// </summary>
    [Fact]
    public void A_mode_boss_list_shorter_than_boss_wraps_with_one_log_line()
    {
        using var b = Tables();
        b.Scene.boss_mode1 = [[701]];
        b.net.Model.SelectMode = 1;
        Build(b, 10);
        Assert.Equal(701u, b.director.BossID);
        Build(b, 20);
        Assert.Equal(1, b.f.host.log.Entries.Count(e => e.ToString().Contains("fewer than")));
    }

    /// <summary>
    /// _passEvent overrides the usual make-up of the wave, and with updateSeed false the seed stays
    /// at 70.
    /// </summary>
    [Fact]
    public void The_wave_after_an_event_is_group_57_alone_and_keeps_the_generator()
    {
        using var b = Tables();
        var d = b.director;
        d.currentWave = 3;
        d.seed = 70;
        d._passEvent = true;
        d.SetWaveChapterData(updateSeed: false);
        Assert.Equal([57u], d._waveChapterData.Select(c => c.waveData.groupID));
        Assert.Equal(70, d.seed);
    }

    /// <summary>
    /// Groups are used up without repeats, and the list refills when it is empty, so the seventh
    /// wave must repeat one of the first six. The order is random, hence the sorting before the
    /// comparison.
    /// </summary>
    [Fact]
    public void Six_event_waves_use_each_event_group_once_then_all_six_again()
    {
        using var b = Tables();
        // CreateEventWaveDate is called directly here, without SetWaveChapterData to set up a
        // generator, so the test provides one.
        b.director.random = new Sortie.Game.Battle.SeededBattleRandom(9);
        var schedule = WaveDateManager.Instance;
        schedule.InitEventTypeList();
        var groups = new List<uint>();
        for (int i = 0; i < 7; i++)
        {
            var list = schedule.CreateEventWaveDate(b.director.allChapterDatas);
            Assert.Equal(ShowEvent, list[0].waveData.groupID);
            groups.Add(list[1].waveData.groupID);
        }
        Assert.Equal(new uint[] { 100, 200, 300, 400, 500, 600 }, groups.Take(6).Order());
        Assert.Contains(groups[6], groups.Take(6));
    }

    /// <summary>
    /// Doubling repeats references and makes no copies, so a change to one of the two chapters
    /// shows in both. The pair of 1s is different: those are two rows of the table.
    /// </summary>
    [Fact]
    public void A_doubled_base_group_stands_twice_with_the_same_chapter_objects()
    {
        using var b = Tables();
        b.state.doubleWaveList.Add(0);
        BattleRandoms.Make = _ => new ScriptedBattleRandom(0);
        b.director.currentWave = 2;
        b.director.SetWaveChapterData(true);
        var list = b.director._waveChapterData;
        Assert.Equal([0u, 0, 1, 1], list.Select(c => c.waveData.groupID));
        Assert.Same(list[0], list[1]);
    }

    [Theory]
    [InlineData(2u)]
    [InlineData(3u)]
    public void Modes_2_and_3_use_the_other_base_and_special_lists(uint mode)
    {
        using var b = Tables();
        b.net.Model.SelectMode = mode;
        BattleRandoms.Make = _ => new ScriptedBattleRandom(9, 0, 1);
        b.director.currentWave = 3;
        b.director.SetWaveChapterData(true);
        // base [1] (two chapters), then group 3 inserted between them: the only slot, 1..1.
        Assert.Equal([1u, 3, 1], b.director._waveChapterData.Select(c => c.waveData.groupID));
    }

    /// <summary>
    /// The base list has one chapter, so the insert range would run from 1 to 0 and is empty. Group
    /// 2 goes to the end with an error in the log, and the one draw asked is for the special row.
    /// </summary>
    [Fact]
    public void A_special_insert_without_room_is_appended_without_a_draw()
    {
        using var b = Tables(f => f.SetTable(new SysRoundData { unikey = 10000, biground = 10000, baseMonster1 = [0], special1 = [[2]] }));
        var scripted = new ScriptedBattleRandom(0);
        BattleRandoms.Make = _ => scripted;
        b.director.currentWave = 2;
        b.director.SetWaveChapterData(true);
        Assert.Equal([0u, 2], b.director._waveChapterData.Select(c => c.waveData.groupID));
        Assert.Single(scripted.asked);
        Assert.True(b.f.host.log.Contains("no room to insert group 2", Sortie.Framework.LogLevel.Error));
    }

    /// <summary>
    /// Waves 32 and 33 both need row 10006, while the table ends at 10002. The wave stays empty
    /// instead of throwing, and the second miss adds no log line.
    /// </summary>
    [Fact]
    public void A_missing_round_row_leaves_the_wave_empty_with_one_log_line()
    {
        using var b = Tables();
        Build(b, 32);
        Build(b, 33);
        Assert.Empty(b.director._waveChapterData);
        Assert.Equal(1, b.f.host.log.Entries.Count(e => e.ToString().Contains("no round row 10006")));
    }

    /// <summary>
    /// The first number in time is the flag: 0 lets the second number be divided by the wave's
    /// factor, 1 keeps it. At factor 3 a time of 4 becomes 4/3 or stays 4, while the delay of 2
    /// becomes 2/3 either way.
    /// </summary>
    [Fact]
    public void Chapters_are_rescaled_by_each_wave_speed_unless_their_time_flag_is_set()
    {
        using var b = Tables(f => f.SetTable(
            new SysWaveData { unikey = 1, id = 1, eventType = "show_damage", groupID = 0, delay = 2, time = [0, 4] },
            new SysWaveData { unikey = 2, id = 2, eventType = "show_damage", groupID = 0, delay = 2, time = [1, 4] }));
        b.Scene.animat_speed_diff0 = [1, 1, 1, 9]; // 1 + (wave − 1)
        // Run again because the first InitData, inside Tables, came before the speed list was
        // changed.
        b.director.InitData();
        b.director.currentWave = 1;
        b.director.SetWaveChapterData(false);
        b.director.currentWave = 3; // factor 3
        b.director.SetWaveChapterData(false);
        var c = b.director.allChapterDatas;
        Assert.Equal((2 / 3f, 4 / 3f), (c[0].delay, c[0].time));
        Assert.Equal((2 / 3f, 4f), (c[1].delay, c[1].time));
    }

    /// <summary>
    /// Both expected values lie below 1, so whole-number arithmetic would turn them into 0.
    /// </summary>
    [Theory]
    [InlineData(7u, 2u, 0.37f)]
    [InlineData(25u, 0u, 0.25f)]
    public void Enemy_hit_points_grow_in_floating_point(uint wave, uint diff, float extraLive)
    {
        using var b = Tables();
        b.net.Model.SelectDiff = diff;
        // NextWave raises the counter itself, so the start is one wave lower.
        b.director.currentWave = wave - 1;
        b.director.NextWave();
        Assert.Equal(extraLive, b.director.extra_live, 4);
    }

    /// <summary>
    /// The list reads as a leading 1, the wave 1 value, the step per wave and the cap. Wave 3 gives
    /// 1.2 + 2 × 0.1 = 1.4; wave 9 would give 2.0 and is held at 1.5. Another leading number or a
    /// list that is too short gives 0.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 1, 1.2f, 0.1f, 1.5f }, 1u, 1.2f)]
    [InlineData(new float[] { 1, 1.2f, 0.1f, 1.5f }, 3u, 1.4f)]
    [InlineData(new float[] { 1, 1.2f, 0.1f, 1.5f }, 9u, 1.5f)]
    [InlineData(new float[] { 2, 1.2f, 0.1f, 1.5f }, 3u, 0f)]
    [InlineData(new float[] { 1, 1.2f }, 3u, 0f)]
    public void Speed_lists_grow_by_wave_up_to_their_cap_only_when_they_start_with_1(float[] list, uint wave, float expected)
    {
        using var b = Tables();
        b.director.currentWave = wave;
        Assert.Equal(expected, b.director.GetValueByArray([.. list]), 4);
    }

    /// <summary>
    /// Both lists yield 0. The bullets take it as it is, but chapter delays are divided by the
    /// enemy factor, so that one falls back to 1 and the log says so.
    /// </summary>
    [Fact]
    public void A_speed_list_not_starting_with_1_stops_bullets_but_leaves_the_enemy_factor_at_1()
    {
        using var b = Tables();
        b.Scene.animat_speed_diff0 = [0, 2, 0, 2];
        b.Scene.bullet_speed_diff0 = [0, 2, 0, 2];
        b.director.currentWave = 1;
        b.director.SetWaveChapterData(true);
        Assert.Equal((1f, 0f), (b.director.animatSpeed, b.director.bulletSpeed));
        Assert.True(b.f.host.log.Contains("speed factor 1 is used", Sortie.Framework.LogLevel.Error));
    }
}
