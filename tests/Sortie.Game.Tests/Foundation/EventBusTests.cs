/*
 * Pins down the rules of the event dispatcher: duplicate subscriptions, changes during a dispatch,
 * nesting, pooling of event objects, exceptions and isolation between dispatchers. Tests of the
 * shared bus create a game fixture first, because the bus instance belongs to the current run,
 * while several others use a plain dispatcher with no host. Listeners record what they see in
 * counters or lists, and the assertions compare order as well as number. The last test guards the
 * string constants used as event names.
 */
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public class EventBusTests
{
    [Fact]
    public void The_same_callback_subscribed_twice_runs_once_and_one_removal_removes_it()
    {
        using var f = new GameFixture(startTimers: false);
        int calls = 0;
        MyEventDispatcher.CallBack cb = _ => calls++;
        var bus = CommonDispatcher.Instance;
        bus.addEventListener(CommonEnum.MONEY_CHANGE, cb);
        bus.addEventListener(CommonEnum.MONEY_CHANGE, cb);
        bus.dispatchEvent(CommonEnum.MONEY_CHANGE);
        // The second add was ignored, so one removal empties the event. The dispatch after it must
        // leave the counter at 1.
        bus.removeEventListener(CommonEnum.MONEY_CHANGE, cb);
        bus.dispatchEvent(CommonEnum.MONEY_CHANGE);
        Assert.Equal(1, calls);
        Assert.False(bus.hasEventListener(CommonEnum.MONEY_CHANGE));
    }

    [Fact]
    public void A_dispatch_calls_the_listeners_subscribed_when_it_began()
    {
        var d = new MyEventDispatcher();
        var trace = new List<string>();
        MyEventDispatcher.CallBack? later = null, added = null;
        later = _ => trace.Add("later");
        added = _ => trace.Add("added");
        // This listener edits the subscriptions while they are being called. The running dispatch
        // keeps its starting set, so the removed listener still runs and the new one waits for the
        // next dispatch.
        d.addEventListener("E", _ =>
        {
            trace.Add("first");
            d.removeEventListener("E", later!);
            d.addEventListener("E", added!);
        });
        d.addEventListener("E", later);
        d.dispatchEvent("E");
        Assert.Equal(["first", "later"], trace);
        trace.Clear();
        d.dispatchEvent("E");
        Assert.Equal(["first", "added"], trace);
    }

    [Fact]
    public void Nested_dispatches_get_their_own_event_objects_which_are_cleared_after()
    {
        var d = new MyEventDispatcher();
        MyEvent? outerSeen = null;
        object? outerDataAfterInner = null;
        var seen = new List<(string?, object?, object?)>();
        d.addEventListener("outer", e =>
        {
            outerSeen = e;
            // The inner dispatch completes inside the outer listener, so its entry is recorded
            // first. Reading the outer data afterwards shows that the nested call did not reuse
            // the outer event object.
            d.dispatchEvent("inner", 2);
            outerDataAfterInner = e.data;
            seen.Add((e.type, e.target, e.data));
        });
        d.addEventListener("inner", e => seen.Add((e.type, e.target, e.data)));
        d.dispatchEvent("outer", 1);
        Assert.Equal([("inner", d, 2), ("outer", d, 1)], seen);
        Assert.Equal(1, outerDataAfterInner);
        Assert.NotNull(outerSeen);
        // The reference outlives the dispatch but its contents do not. A listener that needs the
        // type, target or data later must copy them while it runs.
        Assert.Null(outerSeen!.type);
        Assert.Null(outerSeen.target);
        Assert.Null(outerSeen.data);
    }

    [Fact]
    public void A_dispatch_without_listeners_takes_and_returns_one_pooled_event()
    {
        using var f = new GameFixture(startTimers: false);
        var d = new MyEventDispatcher();
        // Fills the pool first, so that the measured dispatch can take an existing event and put
        // it back, leaving the count unchanged.
        d.dispatchEvent("warm");
        int pooled = MyEvent.PoolCount;
        d.dispatchEvent("nobody");
        Assert.Equal(pooled, MyEvent.PoolCount);
    }

    [Fact]
    public void A_dispatcher_that_never_had_a_listener_answers_none_and_takes_one_after_a_removal_and_a_clear()
    {
        using var f = new GameFixture(startTimers: false);
        var d = new MyEventDispatcher();
        int calls = 0;
        MyEventDispatcher.CallBack cb = _ => calls++;
        Assert.False(d.hasEventListener("hit"));
        // Removing and clearing before a first subscription must be harmless and must not stop the
        // later add from working.
        d.removeEventListener("hit", cb);
        d.clear();
        d.dispatchEvent("hit");
        d.addEventListener("hit", cb);
        Assert.True(d.hasEventListener("hit"));
        d.dispatchEvent("hit");
        Assert.Equal(1, calls);
        d.clear();
        Assert.False(d.hasEventListener("hit"));
        d.dispatchEvent("hit");
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_throwing_listener_stops_the_dispatch_and_reaches_the_caller()
    {
        var d = new MyEventDispatcher();
        bool behind = false;
        d.addEventListener("E", _ => throw new InvalidOperationException("listener"));
        d.addEventListener("E", _ => behind = true);
        // Subscription order matters here: the throwing listener comes first, so the flag shows
        // that the exception ended the loop instead of being swallowed.
        Assert.Throws<InvalidOperationException>(() => d.dispatchEvent("E"));
        Assert.False(behind);
    }

    [Fact]
    public void Dispatchers_keep_their_own_subscriptions_and_each_run_has_its_own_bus()
    {
        using var f = new GameFixture(startTimers: false);
        int global = 0;
        CommonDispatcher.Instance.addEventListener("E", _ => global++);
        var controller = new MyEventDispatcher();
        controller.dispatchEvent("E");
        Assert.Equal(0, global);
        CommonDispatcher.Instance.dispatchEvent("E");
        Assert.Equal(1, global);
        // A second run starts while the first is still undisposed. The shared instance must now
        // resolve to a bus without the first run's subscription.
        using var g = new GameFixture(startTimers: false);
        Assert.False(CommonDispatcher.Instance.hasEventListener("E"));
    }

    [Fact]
    public void Global_event_names_equal_their_field_names()
    {
        // IsLiteral selects constants, and GetValue takes null because they have no instance.
        // Names starting with MUSIC_ are left out, as they are not held to the rule that value
        // equals name. Adding a global event name means raising the count below.
        var fields = typeof(CommonEnum).GetFields().Where(x => x.IsLiteral && x.FieldType == typeof(string) && !x.Name.StartsWith("MUSIC_")).ToList();
        Assert.Equal(31, fields.Count); // the 29 global names plus ALIVE and COACHCOMPLETE
        foreach (var field in fields) Assert.Equal(field.Name, field.GetValue(null));
    }
}
