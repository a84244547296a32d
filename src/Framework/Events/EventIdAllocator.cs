namespace Wrecktown.Framework.Events;

/// <summary>Hands out distinct event ids, once per type and run.</summary>
public static class EventIdAllocator
{
    private static int s_Next = 1000;

    /// <summary>A fresh id, never given before in this process.</summary>
    public static int Next() => Interlocked.Increment(ref s_Next);
}
