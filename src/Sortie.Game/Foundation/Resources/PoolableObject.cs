/*
 * Wraps a stack in a lock so that threads can share it; the object returned last is handed out
 * first.
 */
namespace Sortie.Game.Foundation;

/// <summary>A stack of pooled objects of one type.</summary>
public sealed class PoolableObject
{
    private readonly Stack<IPoolable> pool;
    private readonly object _gate = new();

    public PoolableObject(int capacity) => pool = new Stack<IPoolable>(capacity);

    public int Count
    {
        get { lock (_gate) return pool.Count; }
    }

    public void Push(IPoolable obj)
    {
        if (obj is null) throw new ArgumentNullException(nameof(obj), "Items added to a Pool cannot be null");
        lock (_gate) pool.Push(obj);
    }

    public IPoolable? Pop()
    {
        // Count check and pop share one lock, so another thread cannot empty the stack between
        // them. Null means empty.
        lock (_gate) return pool.Count > 0 ? pool.Pop() : null;
    }

    public void Clear()
    {
        lock (_gate) pool.Clear();
    }
}
