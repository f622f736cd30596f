/*
 * Carries an event's name, sender and data, and reuses its instances through a pool. GetCacheItem
 * takes one out or makes it, the dispatcher sets the target and calls the listeners, and Cycle
 * clears it and puts it back. An event raised inside a listener gets another instance, as the
 * outer one is not yet back.
 */
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>The event object handed to listeners; valid only while the listener runs, then recycled.</summary>
public sealed class MyEvent
{
    /// <summary>
    /// Used when there is no current run; one list per thread, so threads do not share it.
    /// </summary>
    [ThreadStatic] private static List<MyEvent>? t_fallbackPool;

    public string? type { get; private set; }
    public object? target { get; internal set; }
    public object? data { get; private set; }

    private sealed class Pool
    {
        public readonly List<MyEvent> items = new();
    }

    private static List<MyEvent> CurrentPool =>
        Run.CurrentOrNull?.Service<Pool>().items ?? (t_fallbackPool ??= new List<MyEvent>());

    /// <summary>Number of cleared events waiting for reuse.</summary>
    public static int PoolCount => CurrentPool.Count;

    public static MyEvent GetCacheItem(string name, object? data)
    {
        var pool = CurrentPool;
        MyEvent e;
        if (pool.Count > 0)
        {
            e = pool[^1];
            pool.RemoveAt(pool.Count - 1);
        }
        else
        {
            e = new MyEvent();
        }
        e.type = name;
        e.data = data;
        return e;
    }

    public static void Cycle(MyEvent? e)
    {
        if (e is null) return;
        // Clearing the references keeps the pool from holding on to senders and data.
        e.target = null;
        e.data = null;
        e.type = null;
        CurrentPool.Add(e);
    }
}
