/*
 * Exercises the path from formation table rows to spawned enemies. A fixture supplies tables, a
 * director and a spawner that records what it made; tests build a list or a chapter progress,
 * advance the host's clock and call Update, whose true result means that all is spawned. Random
 * choices come from scripted generators on the director, so the expected monster or position can
 * be worked out by hand. Grouped formation lookups need InitArrayData after the tables are set.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Tests.Combat;

namespace Sortie.Game.Tests.Battle;

/// <summary>Formation lists, the formation index and the spawn progresses.</summary>
public class FormationTests
{
    /// <summary>
    /// Gives the director its scene and wave directly, without starting a battle. Type 1 has
    /// weights that add up to 10000, while type 2 stops at 6000 and leaves a gap that yields no
    /// monster. The caller disposes the fixture.
    /// </summary>
    private static BattleFixture Fixture()
    {
        var b = new BattleFixture();
        b.SetTable(new SysMonstertypeData { unikey = 1, id = 1, sectorID = 11, typeID = 1, monsterList = [[3000, 1001], [7000, 1002]] },
            new SysMonstertypeData { unikey = 2, id = 2, sectorID = 11, typeID = 2, monsterList = [[6000, 1003]] });
        b.director.sceneData = b.Scene;
        b.director.currentWave = 1;
        return b;
    }

    /// <summary>
    /// Most lists start with an evaluator kind, so [0, 10] is a constant 10 and [3, 0, 0, 1] gives
    /// one value per member. The length list is different: base count, growth and cap. The arrays
    /// are copied into new lists, so a test can change its row freely. Type 7 is the group that the
    /// chapter tests ask for.
    /// </summary>
    private static SysArrayData Row(float[] time, float[] length, float[][]? monster = null, float[]? x = null) => new()
    {
        unikey = 1, id = 1, type = 7, condition = 1, length = [.. length], time = [.. time],
        x = [.. x ?? [0, 1]], y = [0, 0], z = [0, 10], euler = [0, 180], pos_ratio = [0, 1], scale = 1,
        monsterid = (monster ?? [[0, 1]]).Select(m => m.ToList()).ToList(),
    };

    /// <summary>
    /// The times 0, 0 and 1 put two members in the first Update. Nothing is due at 0.5 s, and at
    /// 1.1 s the third spawns and Update reports the end.
    /// </summary>
    [Fact]
    public void Members_with_time_0_after_the_first_spawn_in_the_same_frame()
    {
        using var b = Fixture();
        var list = new CreateListByArray(CreateListByArray.NORMAL, Row([3, 0, 0, 1], [3, 0, 3]), null, null, 0);
        Assert.Equal([0f, 0f, 1f], list._randomList);
        Assert.False(list.Update());
        Assert.Equal(2, b.spawner.made.Count);
        b.f.host.RunSeconds(0.5f);
        list.Update();
        Assert.Equal(2, b.spawner.made.Count);
        b.f.host.RunSeconds(0.6f);
        Assert.True(list.Update());
        Assert.Equal(3, b.spawner.made.Count);
    }

    /// <summary>
    /// The count is base + wave / 5 * growth in whole numbers, held between 1 and the cap. For [2,
    /// 1, 6], wave 4 gives 2 + 0 = 2, wave 5 gives 2 + 1 = 3 and wave 20 gives 2 + 4 = 6.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 3, 0, 5 }, 1u, 3u)]
    [InlineData(new float[] { 0, 0, 5 }, 1u, 1u)]
    [InlineData(new float[] { 2, 1, 6 }, 4u, 2u)]
    [InlineData(new float[] { 2, 1, 6 }, 5u, 3u)]
    [InlineData(new float[] { 2, 1, 6 }, 20u, 6u)]
    public void The_member_count_grows_every_five_waves_between_1_and_its_cap(float[] length, uint wave, uint count) =>
        Assert.Equal(count, CreateListByArray.GetListNum([.. length], wave));

    /// <summary>
    /// The running sums are 3000 and 10000. A draw of 2999 is under the first, but 3000 is not,
    /// because the sum must be strictly greater, so it falls to the second row.
    /// </summary>
    [Theory]
    [InlineData(2999, 1001u)]
    [InlineData(3000, 1002u)]
    [InlineData(9999, 1002u)]
    public void The_weighted_pick_takes_the_first_row_whose_running_sum_exceeds_the_draw(int draw, uint expected)
    {
        using var b = Fixture();
        b.director.random = new ScriptedBattleRandom(draw);
        Assert.Equal(expected, ArrayDataManager.Instance.GetProbabilityValue([[3000, 1001], [7000, 1002]]));
    }

    [Fact]
    public void Weights_under_10000_give_monster_0_for_the_rest_and_a_missing_list_gives_0()
    {
        using var b = Fixture();
        // A draw of 6000 is the first one that the single weight of 6000 does not cover, so no row
        // matches.
        b.director.random = new ScriptedBattleRandom(6000, 0);
        Assert.Equal(0u, ArrayDataManager.Instance.GetProbabilityValue([[6000, 1003]]));
        Assert.Equal(0u, ArrayDataManager.Instance.GetMonsterTypeID(77));
        Assert.True(b.f.host.log.Contains("type  = 77 error", LogLevel.Error));
    }

    /// <summary>
    /// A draw of 0 picks 1001 and 9999 picks 1002. Four members that pick for themselves therefore
    /// show both ids, while one pick kept for the list shows a single id whatever the later draws
    /// are.
    /// </summary>
    [Theory]
    [InlineData(7f, 1)]
    [InlineData(0f, 2)]
    public void A_kind_7_candidate_keeps_one_monster_for_the_list_and_kind_0_picks_per_member(float kind, int distinct)
    {
        using var b = Fixture();
        // Draws alternate between the two weighted rows.
        b.director.random = new ScriptedBattleRandom(0, 0, 9999, 0, 9999, 0, 9999, 0, 9999);
        var list = new CreateListByArray(CreateListByArray.NORMAL, Row([0, 0], [4, 0, 4], [[kind, 1, 1]]), null, null, 0);
        list.Update();
        Assert.Equal(4, b.spawner.made.Count);
        Assert.Equal(distinct, b.spawner.made.Select(m => m.id).Distinct().Count());
    }

    [Fact]
    public void Members_share_one_extra_data_list_with_their_index_written_last()
    {
        using var b = Fixture();
        var row = Row([0, 0], [3, 0, 3]);
        row.type = 2;
        row.other = [[4, 5]];
        var list = new CreateListByArray(CreateListByArray.NORMAL, row, null, null, 0);
        list.Update();
        // The spawn records differ although the enemies share one list, so each index has to be
        // read at the moment of the spawn; the next member overwrites it.
        Assert.Equal([[4, 5, 0], [4, 5, 1], [4, 5, 2]], b.spawner.made.Select(m => m.other!));
        Assert.Same(((MonsterVo)b.Enemies[0].GetVo()!).otherData, ((MonsterVo)b.Enemies[2].GetVo()!).otherData);
    }

    /// <summary>
    /// Mirroring negates x, so 3 becomes -3, and turns the heading of 30 into 360 - 30 = 330
    /// degrees.
    /// </summary>
    [Fact]
    public void A_mirrored_list_flips_x_and_the_heading()
    {
        using var b = Fixture();
        var row = Row([0, 0], [1, 0, 1], x: [0, 3]);
        row.euler = [0, 30];
        new CreateListByArray(CreateListByArray.REVERSAL, row, null, null, 0).Update();
        var e = b.Enemies[0];
        Assert.Equal(-3f, e.transform.localPosition.X, 3);
        Assert.Equal(330f, e.transform.localEulerAngles.Y, 1);
    }

    [Fact]
    public void Drawn_positions_that_run_out_keep_a_duplicate_after_a_bounded_number_of_draws()
    {
        using var b = Fixture();
        // Kind 1 with bounds 0 and 1 can only draw 0, so the second and third members never find a
        // free x. Without a limit on redraws the list would loop forever.
        var list = new CreateListByArray(CreateListByArray.NORMAL, Row([0, 0], [3, 0, 3], x: [1, 0, 1]), null, null, 0);
        list.Update();
        Assert.Equal(3, b.spawner.made.Count);
        Assert.True(b.f.host.log.Contains("no free position left", LogLevel.Error));
    }

    /// <summary>
    /// The seed is the state's seed plus the wave, 321 + 1 = 322, with offsets 0 to 4. Building the
    /// list twice gives the same offset, so it cannot depend on how far a running generator has
    /// advanced.
    /// </summary>
    [Fact]
    public void A_type_100_formation_starts_at_an_offset_fixed_by_the_state_seed_and_the_wave()
    {
        using var b = Fixture();
        b.state.random_seed = 321;
        var row = Row([0, 0], [5, 0, 5], x: [3, 0, 1, 2, 3, 4]);
        row.type = 100;
        int Offset() => new CreateListByArray(CreateListByArray.NORMAL, row, null, null, 0)._offsetIndex;
        int first = Offset();
        Assert.Equal(first, Offset());
        Assert.Equal(new SeededBattleRandom(322).Next(0, 5), first);
    }

    [Fact]
    public void Formation_rows_run_one_after_another_from_the_previous_start()
    {
        using var b = Fixture();
        var r1 = Row([0, 0], [1, 0, 1]);
        var r2 = Row([0, 0], [1, 0, 1]);
        r2.unikey = r2.id = 2;
        // The second row is due 2 s after the first began, so it is absent at 1.9 s and present at
        // 2.1 s.
        r2.start_time = [0, 2];
        r2.live_time = [0, 2];
        r1.live_time = [0, 9]; // only the last row's times count
        b.SetTable(r1, r2);
        Sortie.Game.Battle.ArrayDataManager.Instance.InitArrayData();
        var chapter = new WaveInfo(BattleFixture.Wave("create_array", 7, 0, 0, 1));
        var progress = new CreateProgressArray();
        progress.Start(chapter);
        Assert.Equal(1f + 2f + 2f, chapter.time, 3); // own time, then the last row's start and live times
        progress.Update();
        Assert.Single(b.spawner.made);
        b.f.host.RunSeconds(1.9f);
        progress.Update();
        Assert.Single(b.spawner.made);
        b.f.host.RunSeconds(0.2f);
        Assert.True(progress.Update());
        Assert.Equal(2, b.spawner.made.Count);
    }

    /// <summary>
    /// Update must return true even though nothing can spawn, or the chapter would never end.
    /// </summary>
    [Fact]
    public void A_formation_chapter_with_a_missing_map_logs_once_and_finishes()
    {
        using var b = Fixture();
        ArrayDataManager.Instance.InitArrayData();
        var progress = new CreateProgressArray();
        progress.Start(new WaveInfo(BattleFixture.Wave("create_array", 404, 0, 0, 1)));
        Assert.True(progress.Update());
        Assert.True(b.f.host.log.Contains("no formation map for group 404", LogLevel.Error));
    }

    /// <summary>
    /// The group has two difficulties, and the higher one is excluded from the pick even when the
    /// scripted draw is as large as 5.
    /// </summary>
    [Fact]
    public void The_random_difficulty_never_draws_the_last_difficulty()
    {
        using var b = Fixture();
        var low = Row([0, 0], [1, 0, 1]);
        var high = Row([0, 0], [1, 0, 1]);
        high.unikey = high.id = 2;
        high.difficult = 1;
        b.SetTable(low, high);
        ArrayDataManager.Instance.InitArrayData();
        b.director.random = new ScriptedBattleRandom(5);
        var map = ArrayDataManager.Instance.GetRandomDifficultDic(7)!;
        Assert.Same(low, map[0][0]);
    }

    [Fact]
    public void A_meteorolite_chapter_stops_at_its_first_due_spawn_after_40_seconds()
    {
        using var b = Fixture();
        Sortie.Game.Combat.CombatRandom.Source = new ScriptedRandom(0.5f);
        // One row with the full weight of 10000 makes each pick 2001, whatever is drawn.
        b.SetTable(new SysMonstertypeData { unikey = 9, id = 9, sectorID = 11, typeID = 39, monsterList = [[10000, 2001]] });
        var chapter = new WaveInfo(BattleFixture.Wave("create_meteorolite", 3, 0, 0, 1, data2: "2"));
        var progress = new CreateProgressRandomTime();
        progress.Start(chapter);
        bool done = false;
        // The loop ends at 45 s of frames, so a chapter that never finishes fails the check below
        // and does not hang the run. The end waits for a due spawn, which is why the time may pass
        // 40 s by a little.
        for (int frame = 0; frame < 60 * 45 && !done; frame++)
        {
            b.f.Step();
            done = progress.Update();
        }
        Assert.True(done);
        Assert.InRange(Time.time, 40f, 41.5f);
        Assert.InRange(b.spawner.made.Count, 35, 41);
        Assert.All(b.spawner.made, m => Assert.Equal(2001u, m.id));
    }

    /// <summary>
    /// The blood flag adds 1 to 9990 and the skill flag adds 2, so both give 9993. The flags are
    /// static and outlive a test, hence each case sets both.
    /// </summary>
    [Theory]
    [InlineData(false, false, 9990u)]
    [InlineData(true, false, 9991u)]
    [InlineData(false, true, 9992u)]
    [InlineData(true, true, 9993u)]
    public void The_transport_carrier_follows_the_two_talent_flags(bool blood, bool skill, uint carrier)
    {
        using var b = Fixture();
        CreatePorgressTransport.drop_blood = blood;
        CreatePorgressTransport.drop_skill = skill;
        Assert.Equal((int)carrier, new CreatePorgressTransport().GetMonsterID());
    }
}
