/*
 * Forwards its calls to one MyEventDispatcher, so that senders and listeners need to share only an
 * event name; listeners run before dispatchEvent returns.
 */
namespace Sortie.Game.Foundation;

/// <summary>The global event bus of the run.</summary>
public sealed class CommonDispatcher : Singleton<CommonDispatcher>
{
    public readonly MyEventDispatcher eventDispatcher = new();

    public void addEventListener(string name, MyEventDispatcher.CallBack callBack) => eventDispatcher.addEventListener(name, callBack);

    public void removeEventListener(string name, MyEventDispatcher.CallBack callBack) => eventDispatcher.removeEventListener(name, callBack);

    public void dispatchEvent(string name, object? data = null) => eventDispatcher.dispatchEvent(name, data);

    public bool hasEventListener(string name) => eventDispatcher.hasEventListener(name);

    /// <summary>
    /// Drops the listeners of all event names, whoever added them.
    /// </summary>
    public void clear() => eventDispatcher.clear();
}
