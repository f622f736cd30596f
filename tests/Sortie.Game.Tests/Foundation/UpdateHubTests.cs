/*
 * Pins down how the update hub walks its objects: order, duplicates, failures, and changes made
 * while a walk is running. Ticker objects write their names to a shared trace list, and their
 * optional callbacks change the hub or throw in the middle of a walk. A test registers tickers,
 * calls Step or Clear, and compares the trace, the reports or updateCount.
 */
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public class UpdateHubTests
{
    private sealed class Ticker(string name, List<string> trace) : IUpdate
    {
        public Action? onUpdate;
        public Action? onClear;

        /// <summary>
        /// The name is recorded before the callback runs, so a tick that throws or removes itself
        /// still shows in the trace.
        /// </summary>
        public void Update()
        {
            trace.Add(name);
            onUpdate?.Invoke();
        }

        public void ClearUpdate()
        {
            trace.Add("clear " + name);
            onClear?.Invoke();
        }
    }

    [Fact]
    public void Ticks_in_registration_order_once_each_even_when_registered_twice()
    {
        using var f = new GameFixture(startTimers: false);
        var trace = new List<string>();
        var a = new Ticker("a", trace);
        var b = new Ticker("b", trace);
        f.hub.addUpdate(a);
        f.hub.addUpdate(b);
        // The second registration of a must neither add an entry nor move a behind b.
        f.hub.addUpdate(a);
        f.Step();
        Assert.Equal(["a", "b"], trace);
    }

    [Fact]
    public void A_failing_object_is_reported_every_frame_with_its_type_and_the_rest_still_run()
    {
        using var f = new GameFixture(startTimers: false);
        var trace = new List<string>();
        var bad = new Ticker("bad", trace) { onUpdate = () => throw new InvalidOperationException("boom") };
        f.hub.addUpdate(bad);
        f.hub.addUpdate(new Ticker("good", trace));
        f.Step();
        f.Step();
        // The failing object stays registered: it ticks again in the second frame, and "good" runs
        // after it both times.
        Assert.Equal(["bad", "good", "bad", "good"], trace);
        Assert.Equal(2, f.Reports.Count);
        Assert.Contains("System.InvalidOperationException: boom", f.Reports[0]);
        Assert.Contains("UpdateHubTests", f.Reports[0]); // the stack is part of the report
    }

    [Fact]
    public void Registering_during_the_walk_ticks_the_new_object_in_the_same_frame()
    {
        using var f = new GameFixture(startTimers: false);
        var trace = new List<string>();
        var late = new Ticker("late", trace);
        var first = new Ticker("first", trace);
        // The hub's list grows while its first entry is being ticked, so the walk has to notice
        // entries added after it began.
        first.onUpdate = () => f.hub.addUpdate(late);
        f.hub.addUpdate(first);
        f.Step();
        Assert.Equal(["first", "late"], trace);
    }

    [Theory]
    [InlineData("self")]
    [InlineData("earlier")]
    [InlineData("later")]
    public void Removing_during_the_walk_skips_no_other_entry_and_runs_none_twice(string whom)
    {
        // With the timers off, the hub holds only the four tickers, which the exact updateCount at
        // the end relies on.
        using var f = new GameFixture(startTimers: false);
        var trace = new List<string>();
        var a = new Ticker("a", trace);
        var b = new Ticker("b", trace);
        var c = new Ticker("c", trace);
        var d = new Ticker("d", trace);
        var victim = whom switch { "self" => b, "earlier" => a, _ => c };
        // b makes the removal during its own tick, so the victim lies before, at or after the
        // current position of the walk.
        b.onUpdate = () => f.hub.removeUpdate(victim);
        foreach (var t in new[] { a, b, c, d }) f.hub.addUpdate(t);
        f.Step();
        // Only a later victim is missing from the first frame. An earlier one has already run, and
        // b has recorded itself before it removes itself.
        var expectedFirst = whom == "later" ? new[] { "a", "b", "d" } : new[] { "a", "b", "c", "d" };
        Assert.Equal(expectedFirst, trace);
        trace.Clear();
        f.Step();
        Assert.DoesNotContain(victim == a ? "a" : victim == b ? "b" : "c", trace);
        // Three of four remain. When the victim is a or c, b asks for the same removal again in
        // this frame, and removing an absent object must change nothing.
        Assert.Equal(3, trace.Count);
        Assert.Equal(3, f.hub.updateCount);
    }

    [Fact]
    public void Clear_asks_last_to_first_and_keeps_objects_that_stay()
    {
        using var f = new GameFixture(startTimers: false);
        var trace = new List<string>();
        var a = new Ticker("a", trace);
        var b = new Ticker("b", trace);
        var c = new Ticker("c", trace);
        // Only b unregisters when asked. Clear does not empty the hub by itself, so a and c stay
        // and tick in the next frame.
        b.onClear = () => f.hub.removeUpdate(b);
        foreach (var t in new[] { a, b, c }) f.hub.addUpdate(t);
        f.hub.Clear();
        Assert.Equal(["clear c", "clear b", "clear a"], trace);
        trace.Clear();
        f.Step();
        Assert.Equal(["a", "c"], trace);
    }

    [Fact]
    public void The_hub_belongs_to_its_run()
    {
        // The block disposes the first run before the second starts, so Engine.Instance has to
        // follow the new run's hub.
        using (var f = new GameFixture(startTimers: false))
        {
            Assert.Same(f.hub, Engine.Instance);
        }
        using var g = new GameFixture(startTimers: false);
        Assert.Same(g.hub, Engine.Instance);
    }

    [Fact]
    public void A_failing_ClearUpdate_reaches_the_caller_and_removals_before_it_are_kept()
    {
        using var f = new GameFixture(startTimers: false);
        var trace = new List<string>();
        var a = new Ticker("a", trace) { onClear = () => throw new InvalidOperationException("clear failed") };
        var b = new Ticker("b", trace);
        b.onClear = () => f.hub.removeUpdate(b);
        f.hub.addUpdate(a);
        f.hub.addUpdate(b);
        Assert.Throws<InvalidOperationException>(() => f.hub.Clear());
        // Clear goes from last to first: b has removed itself before a throws, which leaves a as
        // the one entry.
        Assert.Equal(1, f.hub.updateCount);
        f.Step();
        Assert.Equal(["clear b", "clear a", "a"], trace);
    }
}
