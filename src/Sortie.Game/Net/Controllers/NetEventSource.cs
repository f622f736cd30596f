using Sortie.Game.Foundation;
using Sortie.Messaging;

namespace Sortie.Game.Net.Controllers;

/// <summary>
/// The common ground of the module controllers: an event dispatcher of its own (the named events),
/// handler registration that logs a malformed message instead of acting on it and raises the
/// reply's typed event after the handler, and the reset of what a controller caches about the
/// logged-in account.
/// </summary>
public abstract class NetEventSource : MyEventDispatcher
{
    protected NetEventSource(NetContext context) => Context = context;

    protected NetContext Context { get; }

    /// <summary>Forgets what the controller cached about the account that was logged in; listeners stay.</summary>
    public virtual void ResetCache()
    {
    }

    /// <summary>
    /// Registers a handler under <paramref name="key"/> (a <see cref="CMD"/> value) that reads its
    /// message with <paramref name="read"/>; a malformed message is logged and dropped. After
    /// <paramref name="handle"/> has updated the record, <paramref name="raise"/> raises the reply's
    /// typed event, so a subscriber sees the state the reply left; then the context's
    /// <see cref="NetContext.ReplyReceived"/>, which a malformed message raises too.
    /// </summary>
    protected void On<T>(uint key, Func<NetIncomingMessage, T> read, Action<T> handle, Action<T> raise)
    {
        Context.Link.RegisterCallback(key, message =>
        {
            T reply = read(message);
            if (message.IsMalformed)
            {
                Context.Shell.LogError($"{GetType().Name}: dropped a malformed {typeof(T).Name}");
                Context.RaiseReplyReceived(key);
                return;
            }
            handle(reply);
            raise(reply);
            Context.RaiseReplyReceived(key);
        });
    }

    /// <summary>Logs a reply that names something the player record does not hold; nothing changes.</summary>
    protected void Ignored(string what) => Context.Shell.Log($"{GetType().Name}: {what}; ignored");
}
