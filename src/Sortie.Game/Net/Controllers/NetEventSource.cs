using Sortie.Game.Foundation;
using Sortie.Messaging;

namespace Sortie.Game.Net.Controllers;

/// <summary>
/// The common ground of the module controllers: an event dispatcher of its own (screens listen by
/// event name), handler registration that logs a malformed message instead of acting on it, and
/// the reset of what a controller caches about the logged-in account.
/// </summary>
public abstract class NetEventSource : MyEventDispatcher
{
    protected NetEventSource(NetContext context) => Context = context;

    protected NetContext Context { get; }

    /// <summary>Forgets what the controller cached about the account that was logged in; listeners stay.</summary>
    public virtual void ResetCache()
    {
    }

    /// <summary>Registers a handler that reads its message with <paramref name="read"/>; a malformed message is logged and dropped.</summary>
    protected void On<T>(int key, Func<NetIncomingMessage, T> read, Action<T> handle)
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
