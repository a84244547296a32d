using System.Collections.Concurrent;
using Wrecktown.Engine.Diagnostics;

namespace Wrecktown.Framework.Pooling;

/// <summary>
/// Process-wide pools of recyclable objects by type: acquire returns a released instance or a new one;
/// release calls <see cref="IRecyclable.Clear"/> and keeps the instance for the next acquire. Thread-safe,
/// and free of allocations once a type's pool has grown. Releasing an instance that already waits in the pool is
/// ignored (with a warning), so two later acquires can never share one object.
/// </summary>
public static class RecyclePool
{
    private static readonly ConcurrentDictionary<Type, Pool> s_Pools = new();

    /// <summary>A recycled instance of the type, or a new one when none is free.</summary>
    public static T Acquire<T>()
        where T : class, IRecyclable, new()
    {
        var pool = Cached<T>.Pool;
        lock (pool.Gate)
        {
            if (pool.Free.TryPop(out var item))
            {
                pool.Members.Remove(item);
                return (T)item;
            }
        }

        return new T();
    }

    /// <summary>Clears the instance and keeps it for a later acquire of its type.</summary>
    public static void Release(IRecyclable item)
    {
        ArgumentNullException.ThrowIfNull(item);

        // Clearing an instance that already waits in the pool does no harm; handing it out twice would.
        item.Clear();
        var pool = PoolOf(item.GetType());
        bool added;
        lock (pool.Gate)
        {
            added = pool.Members.Add(item);
            if (added)
            {
                pool.Free.Push(item);
            }
        }

        if (!added)
        {
            Log.Warning($"A {item.GetType().Name} was released to the recycle pool twice; the second release is ignored.");
        }
    }

    /// <summary>How many instances of the type wait in the pool.</summary>
    public static int FreeCount<T>()
    {
        var pool = PoolOf(typeof(T));
        lock (pool.Gate)
        {
            return pool.Free.Count;
        }
    }

    private static Pool PoolOf(Type t) => s_Pools.GetOrAdd(t, static _ => new Pool());

    /// <summary>Spares the dictionary look-up on acquire.</summary>
    private static class Cached<T>
    {
        public static readonly Pool Pool = PoolOf(typeof(T));
    }

    private sealed class Pool
    {
        public Lock Gate { get; } = new();

        public Stack<IRecyclable> Free { get; } = new();

        public HashSet<IRecyclable> Members { get; } = new(ReferenceEqualityComparer.Instance);
    }
}
