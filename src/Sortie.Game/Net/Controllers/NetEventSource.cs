namespace Sortie.Game.Net.Controllers;

/// <summary>
/// The event side of a controller: listeners subscribe by event name and are called at once, in
/// the order they subscribed. A failing listener is logged and the others still run.
/// </summary>
public abstract class NetEventSource
{
    private readonly Dictionary<string, List<Action<object?>>> _listeners = new(StringComparer.Ordinal);

    protected NetEventSource(NetContext context) => Context = context;

    protected NetContext Context { get; }

    public void AddEventListener(string type, Action<object?> listener)
    {
        if (!_listeners.TryGetValue(type, out var list))
        {
            _listeners[type] = list = new List<Action<object?>>();
        }
        list.Add(listener);
    }

    public void RemoveEventListener(string type, Action<object?> listener)
    {
        if (_listeners.TryGetValue(type, out var list))
        {
            list.Remove(listener);
        }
    }

    public void DispatchEvent(string type, object? data = null)
    {
        if (!_listeners.TryGetValue(type, out var list))
        {
            return;
        }
        foreach (var listener in list.ToArray())
        {
            try
            {
                listener(data);
            }
            catch (Exception ex)
            {
                Context.Shell.LogError($"{GetType().Name}: a listener of \"{type}\" failed: {ex}");
            }
        }
    }

    /// <summary>Forgets what the controller cached about the account that was logged in.</summary>
    public virtual void clear()
    {
    }

    /// <summary>Registers a handler that reads its message with <paramref name="read"/> and logs a failure instead of stopping the pump.</summary>
    protected void On<T>(int key, Func<Sortie.Messaging.NetIncomingMessage, T> read, Action<T> handle)
    {
        Context.Link.RegisterCallback((uint)key, message =>
        {
            T reply = read(message);
            if (message.IsMalformed)
            {
                Context.Shell.LogError($"{GetType().Name}: dropped a malformed {typeof(T).Name}");
                return;
            }
            handle(reply);
        });
    }

    /// <summary>Logs a reply that names something the player record does not hold; nothing changes.</summary>
    protected void Ignored(string what) => Context.Shell.Log($"{GetType().Name}: {what}; ignored");
}
