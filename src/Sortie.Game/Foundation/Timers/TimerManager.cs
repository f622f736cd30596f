using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>
/// Timed callbacks ticked by the update hub. Each due timer runs at most once a frame; a timer that
/// fell behind catches up one run per frame. Removals during a tick (also from inside a handler,
/// and <see cref="ClearUpdate"/>) only blank the slot; the schedule is compacted after the walk.
/// </summary>
public sealed class TimerManager : Singleton<TimerManager>, IUpdate
{
    public const int POOL_EVENT_INIT_COUNT = 10;
    public const int POOL_EVENT_MAX_COUNT = 50;

    public readonly List<TimeEvent?> scheduleEvents = new();
    public readonly List<TimeEvent> eventsPool = new();

    /// <summary>
    /// The scaled clock: the sum of scaled frame times of every tick since <see cref="Init"/>. Kept in
    /// double, as are the timers' due times, so a delay rounds the same after ten minutes of play as
    /// after ten hours (a float clock near 36,000 s moves in steps of 4 ms, a quarter of a frame).
    /// </summary>
    public double time;

    /// <summary>The engine's unscaled time, read at each tick.</summary>
    public double timeIgnoreScale;

    public int id;
    public bool IsPause;

    private int _walkDepth;
    private bool _hasHoles;

    public void Init()
    {
        scheduleEvents.Clear();
        eventsPool.Clear();
        for (int i = 0; i < POOL_EVENT_INIT_COUNT; i++) eventsPool.Add(new TimeEvent());
        IsPause = false;
        var hub = Engine.Instance;
        if (hub is null) DebugLog.Error("TimerManager.Init: no update hub, timers will not run");
        else hub.addUpdate(this);
    }

    public int AddEvent(float delay, float interval, int iterations, TimeEventHandler handler, bool ignoreTimeScale) =>
        Add(delay, interval, iterations, handler, ignoreTimeScale).Id;

    public int AddOnce(float delay, TimeEventHandler handler, bool ignoreTimeScale = false) =>
        AddEvent(delay, 0, 1, handler, ignoreTimeScale);

    public int AddForever(float delay, float interval, TimeEventHandler handler, bool ignoreTimeScale = false) =>
        AddEvent(delay, interval, -1, handler, ignoreTimeScale);

    /// <summary>
    /// A forever timer without delay whose first run comes on the next frame, also when it is added
    /// during this frame before the timers' tick (by a network handler, say) and while the game is
    /// paused; later runs come every <paramref name="interval"/> of scaled time from now.
    /// </summary>
    public int AddForeverFromNextFrame(float interval, TimeEventHandler handler)
    {
        var ev = Add(0, interval, -1, handler, false);
        ev.NotBeforeFrame = Time.frameCount + 1;
        return ev.Id;
    }

    private TimeEvent Add(float delay, float interval, int iterations, TimeEventHandler handler, bool ignoreTimeScale)
    {
        delay = MathF.Max(0, delay);
        interval = MathF.Max(0, interval);
        if (iterations != -1) iterations = Math.Max(1, iterations);

        TimeEvent ev;
        if (eventsPool.Count > 0)
        {
            ev = eventsPool[0];
            eventsPool.RemoveAt(0);
        }
        else
        {
            ev = new TimeEvent();
        }
        ev.Interval = interval;
        ev.ExecTime = delay + (ignoreTimeScale ? Time.unscaledTimeAsDouble : time);
        ev.Iterations = iterations;
        ev.Id = ++id;
        ev.IgnoreTimeScale = ignoreTimeScale;
        ev.Handler = handler;
        scheduleEvents.Add(ev);
        return ev;
    }

    public void RemoveEvent(int eventId)
    {
        if (eventId == 0) return;
        for (int i = 0; i < scheduleEvents.Count; i++)
        {
            if (scheduleEvents[i] is { } ev && ev.Id == eventId)
            {
                RemoveAt(i);
                return;
            }
        }
    }

    public void RemoveEvent(TimeEventHandler? handler)
    {
        if (handler is null) return;
        for (int i = 0; i < scheduleEvents.Count; i++)
        {
            if (scheduleEvents[i] is { } ev && Equals(ev.Handler, handler))
            {
                RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Whether a timer with this id is still scheduled.</summary>
    public bool HasEvent(int eventId)
    {
        if (eventId == 0) return false;
        foreach (var ev in scheduleEvents)
            if (ev is not null && ev.Id == eventId) return true;
        return false;
    }

    /// <summary>Drops every timer that is not a forever timer (a battle was left).</summary>
    public void ClearUpdate()
    {
        for (int i = 0; i < scheduleEvents.Count; i++)
        {
            var ev = scheduleEvents[i];
            if (ev is null || ev.Iterations == -1) continue;
            // Taken out without pooling: a caller may still hold the object.
            scheduleEvents[i] = null;
            _hasHoles = true;
        }
        if (_walkDepth == 0) Compact();
    }

    public void Destroy()
    {
        for (int i = 0; i < scheduleEvents.Count; i++) scheduleEvents[i] = null;
        _hasHoles = true;
        if (_walkDepth == 0) Compact();
    }

    public void Update()
    {
        if (IsPause) return;
        time += Time.deltaTime;
        timeIgnoreScale = Time.unscaledTimeAsDouble;
        int frame = Time.frameCount;
        _walkDepth++;
        try
        {
            for (int i = 0; i < scheduleEvents.Count; i++)
            {
                var ev = scheduleEvents[i];
                if (ev is null) continue;
                double clock = ev.IgnoreTimeScale ? timeIgnoreScale : time;
                if (ev.ExecTime <= clock && ev.NotBeforeFrame <= frame) RunEvent(ev, i);
                if (scheduleEvents[i] is { Iterations: 0 }) RemoveAt(i);
            }
        }
        catch (Exception e)
        {
            ClassExtend.PrintStackTrace(e, this);
        }
        finally
        {
            _walkDepth--;
            if (_walkDepth == 0) Compact();
        }
    }

    private void RunEvent(TimeEvent ev, int index)
    {
        var handler = ev.Handler;
        if (handler is not null)
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                ClassExtend.PrintStackTrace(e, ev);
            }
        }
        // Removed (and perhaps reused for a new timer) by its own handler: leave it alone.
        if (!ReferenceEquals(scheduleEvents[index], ev)) return;
        if (ev.Iterations > 0)
        {
            ev.Iterations--;
            if (ev.Iterations == 0) return;
        }
        ev.ExecTime += ev.Interval;
    }

    private void RemoveAt(int index)
    {
        var ev = scheduleEvents[index];
        if (ev is null) return;
        ev.Reset();
        if (eventsPool.Count <= POOL_EVENT_MAX_COUNT) eventsPool.Add(ev);
        scheduleEvents[index] = null;
        _hasHoles = true;
        if (_walkDepth == 0) Compact();
    }

    private void Compact()
    {
        if (!_hasHoles) return;
        scheduleEvents.RemoveAll(static x => x is null);
        _hasHoles = false;
    }
}
