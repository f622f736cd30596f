/*
 * Checks when TimerManager runs its timers and how it copes with handlers that change the timer
 * set during a tick. GameFixture supplies the host, the timers and the hub, and f.Step runs one
 * frame, in which due handlers are called. Handlers write to captured lists or counters, which are
 * compared with the expected frames or order afterwards. Timers are added before the step that
 * should run them, and a delay is counted from the moment of adding. Finished event objects return
 * to a pool, so several tests guard against one being reused while the manager still works with
 * it.
 */
using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public class TimerManagerTests
{
    /// <summary>One timer, a run of equal frames, and the frames (1-based) on which it ran.</summary>
    public sealed record TimerCase(string Name, float Delay, float Interval, int Iterations, bool IgnoreTimeScale,
        float TimeScale, float FrameStep, int Frames, int[] RanOnFrames)
    {
        /// <summary>
        /// Gives the case its readable name; the text generated for a record would list the fields
        /// instead.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The first run comes after Delay and later ones follow by Interval, with at most one run in a
    /// frame. An iteration count of -1 means forever, while 0 and other negative counts run once.
    /// In the slow motion row a 0.1 s frame counts as 0.05 s, so a delay of 0.2 s takes four
    /// frames; the unscaled 0.25 s is reached at 0.3 s, on frame 3.
    /// </summary>
    public static TheoryData<TimerCase> Cases => new()
    {
        new("negative delay runs at the next tick", -1f, 0f, 1, false, 1f, 0.1f, 3, [1]),
        new("count 0 runs once", 0.5f, 1f, 0, false, 1f, 0.1f, 30, [5]),
        new("forever with interval 0 runs every frame", 0f, 0f, -1, false, 1f, 0.1f, 4, [1, 2, 3, 4]),
        new("short interval runs once per frame, not five times", 0f, 0.02f, -1, false, 1f, 0.1f, 1, [1]),
        new("a timer behind catches up one run per frame", 0f, 0.02f, -1, false, 1f, 0.1f, 3, [1, 2, 3]),
        new("counted timer stops after its count", 0.2f, 0.2f, 3, false, 1f, 0.1f, 12, [2, 4, 6]),
        new("scaled timer waits at time scale 0", 0.1f, 0f, 1, false, 0f, 0.1f, 5, []),
        new("unscaled timer runs at time scale 0", 0.25f, 0f, 1, true, 0f, 0.1f, 5, [3]),
        new("slow motion stretches a scaled timer", 0.2f, 0f, 1, false, 0.5f, 0.1f, 6, [4]),
        new("negative count other than -1 runs once", 0f, 0f, -5, false, 1f, 0.1f, 3, [1]),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Runs_on_the_expected_frames(TimerCase c)
    {
        using var f = new GameFixture();
        Time.timeScale = c.TimeScale;
        var ran = new List<int>();
        // Declared outside the loop because the handler captures the variable and reads its value
        // at the time it runs.
        int frame = 0;
        f.timers.AddEvent(c.Delay, c.Interval, c.Iterations, () => ran.Add(frame), c.IgnoreTimeScale);
        for (frame = 1; frame <= c.Frames; frame++) f.Step(c.FrameStep);
        Assert.Equal(c.RanOnFrames, ran);
    }

    /// <summary>
    /// The frames (1/60 s each) on which a set of timers run, added after the run has lived
    /// <paramref name="age"/> seconds (one long frame, as after the app was suspended).
    /// </summary>
    private static List<string> FramesAfter(double age)
    {
        using var f = new GameFixture();
        var time = f.host.run.time;
        float cap = time.maximumDeltaTime;
        // The cap on a frame's length is lifted for one step, as it would cut the long frame
        // short, and then restored so that the measured frames run under the usual limit.
        time.maximumDeltaTime = float.MaxValue;
        f.Step((float)age);
        time.maximumDeltaTime = cap;
        var ran = new List<string>();
        int frame = 0;
        // One timer of each kind is added at the same moment, and each entry carries its frame, so
        // a shift of a single frame in any of them changes the list.
        f.timers.AddOnce(0.5f, () => ran.Add("once " + frame));
        f.timers.AddEvent(0.1f, 0.35f, 6, () => ran.Add("counted " + frame), false);
        f.timers.AddOnce(0.75f, () => ran.Add("unscaled " + frame), ignoreTimeScale: true);
        f.timers.AddForever(0f, 1f / 6f, () => ran.Add("sixth " + frame));
        for (frame = 1; frame <= 180; frame++) f.Step(1f / 60f);
        return ran;
    }

    [Theory]
    [InlineData(600.0)]
    [InlineData(36_000.0)]
    [InlineData(360_000.0)]
    public void Timers_run_on_the_same_frames_however_long_the_run_has_lived(double age)
    {
        // An age of 0 also takes the first step, so both runs have the same number of frames
        // behind them. At 360,000 s neighbouring float values are 1/32 s apart, wider than a 1/60
        // s frame, so due times kept as a float clock would move to other frames.
        var fresh = FramesAfter(0);
        Assert.Contains("once 30", fresh);
        Assert.Contains("unscaled 45", fresh);
        Assert.Equal(fresh, FramesAfter(age));
    }

    [Fact]
    public void Ids_start_at_1_and_finished_or_unknown_ids_match_nothing()
    {
        using var f = new GameFixture();
        int runs = 0;
        int once = f.timers.AddOnce(0, () => runs++);
        int other = f.timers.AddForever(0, 1, () => { });
        Assert.Equal(1, once);
        Assert.Equal(2, other);
        f.Step();
        Assert.False(f.timers.HasEvent(once));
        // Removing a finished id, 0 or an unknown id must do nothing, in particular not hit the
        // timer still running.
        f.timers.RemoveEvent(once);
        f.timers.RemoveEvent(0);
        f.timers.RemoveEvent(999);
        Assert.True(f.timers.HasEvent(other));
        // Ids go on counting after a timer has finished, so an old id held by a caller cannot
        // match a newer timer.
        Assert.Equal(3, f.timers.AddOnce(1, () => { }));
    }

    [Fact]
    public void A_handler_removing_itself_and_a_later_timer_leaves_the_others_intact()
    {
        using var f = new GameFixture();
        var trace = new List<string>();
        // The handler captures these variables, so it sees the ids assigned below by the time the
        // first step runs it.
        int self = 0, later = 0;
        f.timers.AddForever(0, 0, () => trace.Add("first"));
        self = f.timers.AddForever(0, 0, () =>
        {
            trace.Add("self");
            f.timers.RemoveEvent(self);
            f.timers.RemoveEvent(later);
        });
        later = f.timers.AddForever(0, 0, () => trace.Add("later"));
        f.timers.AddForever(0, 0, () => trace.Add("last"));
        f.Step();
        f.Step();
        // The removed later timer does not run even in the frame of its removal, and "last" is not
        // skipped although two entries before or beside it went away.
        Assert.Equal(["first", "self", "last", "first", "last"], trace);
    }

    [Fact]
    public void A_handler_that_removes_itself_and_adds_a_timer_does_not_spoil_the_new_one()
    {
        using var f = new GameFixture();
        int runsOfNew = 0;
        TimeEventHandler? h = null;
        h = () =>
        {
            // Once this returns, the event object being run is free and the next AddEvent may take
            // it. If the manager then counted the run or freed the object as usual, it would do so
            // to the new timer.
            f.timers.RemoveEvent(h);
            // The pool hands back the event object just freed.
            f.timers.AddEvent(0.5f, 0.5f, 2, () => runsOfNew++, false);
        };
        f.timers.AddOnce(0, h);
        // Twenty frames of 0.1 s give 2 s, enough for both runs at 0.5 s and 1 s and for any
        // surplus run to show.
        for (int i = 0; i < 20; i++) f.Step(0.1f);
        Assert.Equal(2, runsOfNew);
    }

    [Fact]
    public void ClearUpdate_inside_a_handler_keeps_forever_timers_and_skips_none()
    {
        using var f = new GameFixture();
        var trace = new List<string>();
        f.timers.AddForever(0, 0, () => trace.Add("tick"));
        int counted = f.timers.AddEvent(0, 0, 5, () => trace.Add("counted"), false);
        // The clear happens in the middle of the tick: "after" is dropped before its turn, while
        // "tock", placed behind it, must still run in this frame.
        f.timers.AddOnce(0, () => { trace.Add("clear"); f.hub.Clear(); });
        f.timers.AddOnce(0, () => trace.Add("after"));
        f.timers.AddForever(0, 0, () => trace.Add("tock"));
        f.Step();
        Assert.Equal(["tick", "counted", "clear", "tock"], trace);
        trace.Clear();
        f.Step();
        Assert.Equal(["tick", "tock"], trace);
        // It had run once out of five, so its absence comes from the clear and not from a used-up
        // count.
        Assert.False(f.timers.HasEvent(counted));
    }

    [Fact]
    public void Leaving_a_battle_drops_one_shot_and_counted_timers_only()
    {
        using var f = new GameFixture();
        int forever = f.timers.AddForever(1, 1, () => { });
        int once = f.timers.AddOnce(5, () => { });
        // This one ignores the time scale, which does not spare it from the clear.
        int counted = f.timers.AddEvent(1, 1, 3, () => { }, true);
        f.hub.Clear();
        Assert.True(f.timers.HasEvent(forever));
        Assert.False(f.timers.HasEvent(once));
        Assert.False(f.timers.HasEvent(counted));
    }

    [Fact]
    public void A_timer_added_with_delay_0_inside_a_handler_runs_in_the_same_frame()
    {
        using var f = new GameFixture();
        var trace = new List<int>();
        f.timers.AddOnce(0, () => f.timers.AddOnce(0, () => trace.Add(Time.frameCount)));
        // The nested delay of 0.5 s is longer than what is left of the frame, so its -1 must not
        // appear in the trace.
        f.timers.AddOnce(0, () => f.timers.AddOnce(0.5f, () => trace.Add(-1)));
        f.Step();
        Assert.Equal([Time.frameCount], trace);
    }

    [Fact]
    public void A_throwing_handler_is_reported_counted_and_the_next_timer_still_runs()
    {
        using var f = new GameFixture();
        int bad = 0, good = 0;
        // A run that throws still uses up one of the two iterations; otherwise the third step
        // would call the handler again.
        f.timers.AddEvent(0, 0, 2, () => { bad++; throw new InvalidOperationException("handler failed"); }, false);
        f.timers.AddForever(0, 0, () => good++);
        f.Step();
        f.Step();
        f.Step();
        Assert.Equal(2, bad);
        Assert.Equal(3, good);
        Assert.Equal(2, f.Reports.Count(r => r.Contains("handler failed")));
    }

    [Fact]
    public void The_pool_reuses_events_and_never_grows_past_51()
    {
        using var f = new GameFixture();
        Assert.Equal(TimerManager.POOL_EVENT_INIT_COUNT, f.timers.eventsPool.Count);
        for (int i = 0; i < 80; i++) f.timers.AddOnce(0, () => { });
        // All 80 timers finish in this step, more than the pool holds, so the surplus events are
        // let go. The number kept is one above the constant.
        f.Step();
        Assert.Equal(TimerManager.POOL_EVENT_MAX_COUNT + 1, f.timers.eventsPool.Count);
        Assert.Empty(f.timers.scheduleEvents);
    }

    /// <summary>Adds its timers at the start of the given frame, before the timers' tick (as a network handler does).</summary>
    private sealed class EarlyAdder(int frame, Action add) : IFrameService
    {
        public FramePhase Phase => FramePhase.Early;

        public void Tick(Run run)
        {
            // The test for equality makes the timers be added once, though the service ticks on
            // each frame.
            if (run.time.frameCount == frame) add();
        }
    }

    [Theory]
    [InlineData(1f, new[] { 3, 9, 17, 25 })]
    [InlineData(0f, new[] { 3 })] // paused: the first run still comes, the next ones wait
    public void A_timer_from_the_next_frame_skips_the_frame_it_was_added_in(float timeScale, int[] expected)
    {
        using var f = new GameFixture();
        var plain = new List<int>();
        var fromNext = new List<int>();
        // The frame after the next one, because one step is taken at scale 1 before the time scale
        // is changed. Subtracting start and adding 2 numbers the frames from 1.
        int start = Time.frameCount + 2;
        f.host.run.AddFrameService(new EarlyAdder(start, () =>
        {
            f.timers.AddForever(0, 1, () => plain.Add(Time.frameCount - start + 2));
            f.timers.AddForeverFromNextFrame(1, () => fromNext.Add(Time.frameCount - start + 2));
        }));
        f.Step(0.125f);
        Time.timeScale = timeScale;
        for (int i = 0; i < 31; i++) f.Step(0.125f);
        // Frames counted from 1, eight to the second; the timers are added at the start of frame 2.
        Assert.Equal(expected, fromNext);
        // Frame 2 already counts as the first eighth of a second, so a full second is reached on
        // frame 9, then 17 and 25; the next would be 33, past the 32 frames run. Both timers share
        // these later frames and differ in the first run alone.
        Assert.Equal(timeScale > 0 ? [2, 9, 17, 25] : [2], plain);
    }
}
