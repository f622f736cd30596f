/*
 * Plays timeline rows on a boss's AnimatorEventControl and checks when their records fire and what
 * they do. Room adds the rows to a boss fixture, runs it past the renewal and hands back the
 * control; a test then calls PlayAnimat and steps time by hand. Effects are read from recorded
 * calls on the stage and battle, from the skill runner, or from the model's transforms. Step sizes
 * matter, because records of one kind fire at most one a frame.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Enemies;

public sealed class AnimatorEventControlTests
{
    /// <summary>A boss past its renewal, with extra timeline rows; the script's own plays come only at 6 s.</summary>
    private static (BossFixture b, AnimatorEventControl c) Room(params SysAnimateventData[] rows)
    {
        // The rows go in before the frames run, and InitAnimatData is called last, once the
        // renewal is over and the entrance tween is gone.
        var b = new BossFixture(new[] { 1, 1, 1 });
        foreach (var r in rows) b.AddTimeline(r);
        b.f.Frames(3);
        Sortie.Framework.Tweening.Tweens.Kill(b.boss);   // the entrance walk would carry the children along
        var c = b.boss.EventControl!;
        c.InitAnimatData();
        return (b, c);
    }

    /// <summary>
    /// Matches the whole recorded call, so the effect name has to be exact.
    /// </summary>
    private static int Count(BossFixture b, string call) => b.stage.calls.Count(x => x == call);

    [Fact]
    public void Records_of_one_kind_due_together_run_one_frame_apart_and_time_0_runs_in_the_first_frame()
    {
        // Music is read as pairs of time and name, and the odd "1.0" at the end is dropped, as the
        // empty pending list shows. The steps reach 0.99 and then 1.01, staying clear of 1.0 so
        // that rounding cannot decide the frame.
        var (b, c) = Room(new SysAnimateventData { name = "t", music = new() { "0", "zero", "1.0", "first", "1.0", "second", "1.0" } });
        using var _ = b;
        c.PlayAnimat("t", false, 0);
        b.f.Step(0.01f);
        Assert.Equal(1, Count(b, "PlayEffect zero"));
        b.Seconds(0.98f, 0.01f);
        Assert.Equal(0, Count(b, "PlayEffect first"));
        b.f.Step(0.02f);
        Assert.Equal(1, Count(b, "PlayEffect first"));
        Assert.Equal(0, Count(b, "PlayEffect second"));
        b.f.Step(0.01f);
        Assert.Equal(1, Count(b, "PlayEffect second"));
        Assert.Empty(c.Pending<MusicInfo>());
    }

    [Fact]
    public void Completion_comes_in_the_first_frame_at_the_length_and_in_every_frame_after_until_the_next_play()
    {
        // Time reaches 2.48 without an event and 2.51 with the first one; three more frames bring
        // the count to four. A length of 0 never completes, so playing that row also stops the
        // repeats.
        var (b, c) = Room(new SysAnimateventData { name = "t", length = 2.5f }, new SysAnimateventData { name = "never", length = 0 });
        using var _ = b;
        int done = 0;
        c.addEventListener(AnimatorEventControl.ANIMAT_COMPLETE, _ => done++);
        c.PlayAnimat("t", false, 0);
        b.Seconds(2.48f, 0.01f);
        Assert.Equal(0, done);
        b.f.Step(0.03f);
        Assert.Equal(1, done);
        b.f.Frames(3);
        Assert.Equal(4, done);
        c.PlayAnimat("never", false, 0);
        b.f.Frames(200);
        Assert.Equal(4, done);
    }

    [Fact]
    public void A_chained_row_restarts_the_clock_inside_the_walk_so_only_later_kinds_run_their_time_0_records_at_once()
    {
        // Shakes are handled before the chain and music after it. When "a" chains at 0.5 s, music
        // sees the new row and the reset clock in the same frame, while the shake of "b" waits for
        // the next one. The pending records of "a" are replaced, so a-late never plays.
        var (b, c) = Room(
            new SysAnimateventData { name = "a", next_animat = new() { "0.5", "b", "1" }, music = new() { "0.5", "a-late" } },
            new SysAnimateventData { name = "b", length = 3, shake = new() { "0", "0.2", "1" }, music = new() { "0", "b-now" } });
        using var _ = b;
        c.PlayAnimat("a", false, 0);
        b.Seconds(0.49f, 0.01f);
        b.f.Step(0.02f);
        Assert.Equal(1, Count(b, "PlayEffect b-now"));
        Assert.DoesNotContain(b.f.battle.calls, x => x.StartsWith("Shake", StringComparison.Ordinal));
        Assert.Equal("b", c.CurrentData!.name);
        b.f.Step(0.01f);
        Assert.Contains("Shake(0.2,1)", b.f.battle.calls);
        Assert.Equal(0, Count(b, "PlayEffect a-late"));
    }

    [Fact]
    public void A_looping_row_fires_its_records_again_in_every_cycle_and_never_completes()
    {
        var (b, c) = Room(new SysAnimateventData { name = "loopy", loop = true, length = 5, music = new() { "0.1", "tick" } });
        using var _ = b;
        int done = 0;
        c.addEventListener(AnimatorEventControl.ANIMAT_COMPLETE, _ => done++);
        c.PlayAnimat("loopy", false, 0);
        // Runs past the row's length of 5, so the zero completions come from looping and not from
        // stopping too early.
        b.Seconds(6f);
        Assert.InRange(Count(b, "PlayEffect tick"), 11, 13);   // a 0.5 s state: twelve cycles
        Assert.Equal(0, done);
    }

    [Theory]
    [InlineData(1u, new uint[] { 1 })]
    [InlineData(3u, new uint[] { 1 })]      // empty second list: the first
    [InlineData(4u, new uint[] { 3 })]
    public void Skills_come_from_the_list_of_the_chosen_difficulty(uint difficulty, uint[] expected)
    {
        var (b, c) = Room(new SysAnimateventData { name = "s", skill = new() { "0", "77" } });
        using var _ = b;
        // The record's 77 is a row holding lists of skill ids, and the runner receives the ids
        // from the chosen list. Difficulty 4 uses round3_skill_list; the list for difficulty 3 is
        // left unset here, so skill_list serves instead.
        b.f.Add(new SysBarrageskillData { unikey = 77, id = 77, skill_list = new() { 1 }, round3_skill_list = new() { 3 } });
        b.f.AddSkill(1);
        b.f.AddSkill(3);
        b.f.battle.SelectDiff = difficulty;
        var runner = b.f.runners[0];
        c.PlayAnimat("s", false, 0);
        b.f.Step();
        Assert.Equal(expected, runner.used);
    }

    [Theory]
    [InlineData(1, "[0_0_0]", "[1_2_3]", 1, 2, 3)]
    [InlineData(3, "[4_0_0]", "[1_2_3]", 1, 2, 3)]
    [InlineData(4, "", "[1_2_3]", 1, 2, 3)]
    [InlineData(5, "[0_0_0]", "4", 0, 0, 4)]
    public void Move_tweens_end_where_their_row_says(int type, string from, string to, float x, float y, float z)
    {
        // A tween record is six strings: time, type, from, to, duration and the path of the part.
        // An empty from starts at the part's present place, and type 5 takes a single number as
        // its z, so "4" ends at (0, 0, 4).
        var (b, c) = Room(new SysAnimateventData { name = "tw", tween = new() { "0", type.ToString(System.Globalization.CultureInfo.InvariantCulture), from, to, "0.5", "wing" } });
        using var _ = b;
        var wing = b.boss.Model!.transform.Find("wing")!;
        c.PlayAnimat("tw", false, 0);
        // A tiny step starts the tween while the wing is still close to its starting point.
        b.f.Step(0.001f);
        if (from.Length == 0 || from == "[0_0_0]") Assert.True(wing.position.Length() < 0.2f);
        b.Seconds(0.6f);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), wing.position) < 1e-3f, $"at {wing.position}");
    }

    [Fact]
    public void Rotation_tweens_turn_about_the_up_axis()
    {
        // Two records in one list: the wing turns to 90 in 0.5 s, and its child tip turns a
        // further 90 in 1 s. The tip also inherits the wing's turn, which gives 180 in world
        // terms.
        var (b, c) = Room(new SysAnimateventData
        {
            name = "rot",
            tween = new() { "0", "2", "10", "90", "0.5", "wing", "0", "6", "[0_0_0]", "90", "1", "wing/tip" },
        });
        using var _ = b;
        b.f.random.Push(0.9f);   // not below 0.5: the turn is positive
        var wing = b.boss.Model!.transform.Find("wing")!;
        var tip = wing.Find("tip")!;
        c.PlayAnimat("rot", false, 0);
        // Longer than the slower tween, so both have ended before the angles are read.
        b.Seconds(1.2f);
        Assert.Equal(90f, wing.eulerAngles.Y, 1);
        // the tip turned 90 degrees more about the world up axis through the origin
        Assert.Equal(180f, tip.eulerAngles.Y, 1);
    }
}
