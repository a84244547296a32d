using System.Collections.Concurrent;

namespace Wrecktown.Framework.Pooling;

/// <summary>
/// Process-wide pools of recyclable objects by type: acquire returns a released instance or a new one;
/// release calls <see cref="IRecyclable.Clear"/> and keeps the instance for the next acquire. Thread-safe,
/// and free of allocations once a type's pool has grown.
/// </summary>
public static class RecyclePool
{
    private static readonly ConcurrentDictionary<Type, Stack<IRecyclable>> s_Pools = new();

    /// <summary>A recycled instance of the type, or a new one when none is free.</summary>
    public static T Acquire<T>()
        where T : class, IRecyclable, new()
    {
        var stack = StackOf(typeof(T));
        lock (stack)
        {
            if (stack.Count > 0)
            {
                return (T)stack.Pop();
            }
        }

        return new T();
    }

    /// <summary>Clears the instance and keeps it for a later acquire of its type.</summary>
    public static void Release(IRecyclable item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.Clear();
        var stack = StackOf(item.GetType());
        lock (stack)
        {
            stack.Push(item);
        }
    }

    /// <summary>How many instances of the type wait in the pool.</summary>
    public static int FreeCount<T>()
    {
        var stack = StackOf(typeof(T));
        lock (stack)
        {
            return stack.Count;
        }
    }

    private static Stack<IRecyclable> StackOf(Type t) => s_Pools.GetOrAdd(t, static _ => new Stack<IRecyclable>());
}
