namespace Sortie.Game.Foundation;

/// <summary>
/// A synchronous event dispatcher: listeners subscribe by event name and run inside the call that
/// raises the event. A dispatch calls the listeners subscribed when it began (a listener removed
/// during the dispatch is still called by it); the lists are copied on change so a dispatch
/// allocates nothing.
/// </summary>
public class MyEventDispatcher
{
    public delegate void CallBack(MyEvent e);

    protected readonly Dictionary<string, CallBack[]> allCallBacks = new(StringComparer.Ordinal);

    public void addEventListener(string name, CallBack callBack)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(callBack);
        if (allCallBacks.TryGetValue(name, out var list))
        {
            if (Array.IndexOf(list, callBack) >= 0) return;
            var grown = new CallBack[list.Length + 1];
            list.CopyTo(grown, 0);
            grown[^1] = callBack;
            allCallBacks[name] = grown;
        }
        else
        {
            allCallBacks[name] = [callBack];
        }
    }

    public void removeEventListener(string name, CallBack callBack)
    {
        if (name is null || callBack is null || !allCallBacks.TryGetValue(name, out var list)) return;
        int index = Array.IndexOf(list, callBack);
        if (index < 0) return;
        if (list.Length == 1)
        {
            allCallBacks.Remove(name);
            return;
        }
        var shrunk = new CallBack[list.Length - 1];
        Array.Copy(list, 0, shrunk, 0, index);
        Array.Copy(list, index + 1, shrunk, index, list.Length - index - 1);
        allCallBacks[name] = shrunk;
    }

    public void dispatchEvent(string name, object? data = null)
    {
        if (name is null) return;
        var e = MyEvent.GetCacheItem(name, data);
        e.target = this;
        if (allCallBacks.TryGetValue(name, out var list))
        {
            // The array is never changed in place: later changes replace it, so this is the snapshot.
            for (int i = 0; i < list.Length; i++) list[i](e);
        }
        MyEvent.Cycle(e);
    }

    public bool hasEventListener(string name) => name is not null && allCallBacks.ContainsKey(name);

    public virtual void clear() => allCallBacks.Clear();
}
