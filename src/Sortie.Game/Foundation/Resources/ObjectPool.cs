/*
 * Hands out and takes back objects by type, creating one only when that type's pool is empty. The
 * pools belong to the current run. The gate guards the map of pools, while each PoolableObject
 * locks its own stack, so the objects' New, Create and Delete hooks run outside both locks.
 */
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>A type-keyed pool of reusable plain objects; one set of pools per run.</summary>
public static class ObjectPool
{
    private sealed class Pools
    {
        public readonly Dictionary<Type, PoolableObject> map = new();
        public readonly object gate = new();
    }

    private static Pools Current => Run.Current.Service<Pools>();

    public static T New<T>() where T : class, IPoolable, new()
    {
        var pools = Current;
        PoolableObject? pool;
        lock (pools.gate)
        {
            if (!pools.map.TryGetValue(typeof(T), out pool))
            {
                // Ten is the stack's starting capacity, not a limit.
                pool = new PoolableObject(10);
                pools.map[typeof(T)] = pool;
            }
        }
        if (pool.Pop() is T reused)
        {
            reused.New();
            return reused;
        }
        var made = new T();
        made.Create();
        made.New();
        return made;
    }

    /// <summary>
    /// The pool is chosen by the compile-time type T, so pass the same T as to New. After a Clear,
    /// this throws until New has made the pool again.
    /// </summary>
    public static void Delete<T>(T obj) where T : class, IPoolable
    {
        var pools = Current;
        PoolableObject? pool;
        lock (pools.gate) pools.map.TryGetValue(typeof(T), out pool);
        if (pool is null)
            throw new InvalidOperationException("ObjectPool.Delete can not be called for object which is not created using ObjectPool.New");
        // The hook runs before the push, so no other thread can take the object while it is being
        // reset.
        obj.Delete();
        pool.Push(obj);
    }

    public static void Clear<T>() where T : class, IPoolable
    {
        var pools = Current;
        lock (pools.gate)
        {
            if (pools.map.Remove(typeof(T), out var pool)) pool.Clear();
        }
    }

    public static void Clear()
    {
        var pools = Current;
        lock (pools.gate)
        {
            foreach (var pool in pools.map.Values) pool.Clear();
            pools.map.Clear();
        }
    }

    /// <summary>Objects waiting in T's pool; 0 when T has none.</summary>
    public static int Count<T>()
    {
        var pools = Current;
        lock (pools.gate) return pools.map.TryGetValue(typeof(T), out var pool) ? pool.Count : 0;
    }
}
