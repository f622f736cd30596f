namespace Sortie.Game.Foundation;

/// <summary>
/// A synchronous event dispatcher: listeners subscribe by event name and run inside the call that
/// raises the event. A dispatch calls the listeners subscribed when it began (a listener removed
/// during the dispatch is still called by it); the lists are copied on change so a dispatch
/// allocates nothing. The table of listeners is made with the first listener: most dispatchers (an
/// enemy's controls, made anew every life) never get one.
/// </summary>
public class MyEventDispatcher
{
    public delegate void CallBack(MyEvent e);

    private Dictionary<string, CallBack[]>? _callBacks;

    public void addEventListener(string name, CallBack callBack)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(callBack);
        var allCallBacks = _callBacks ??= new Dictionary<string, CallBack[]>(StringComparer.Ordinal);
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
        if (name is null || callBack is null || _callBacks is not { } allCallBacks || !allCallBacks.TryGetValue(name, out var list)) return;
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
        if (_callBacks is not null && _callBacks.TryGetValue(name, out var list))
        {
            // The array is never changed in place: later changes replace it, so this is the snapshot.
            for (int i = 0; i < list.Length; i++) list[i](e);
        }
        MyEvent.Cycle(e);
    }

    public bool hasEventListener(string name) => name is not null && _callBacks is not null && _callBacks.ContainsKey(name);

    public virtual void clear() => _callBacks?.Clear();
}
