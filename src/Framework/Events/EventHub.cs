using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Base;
using Wrecktown.Framework.Pooling;

namespace Wrecktown.Framework.Events;

/// <summary>
/// Routes event arguments by id to handlers, in subscription order. Several handlers per id and ids without any
/// handler are allowed; the same handler twice under one id is an error. Queued events are delivered in the hub's
/// next update (first of the framework's modules); after the last handler the argument returns to the pool.
/// </summary>
public sealed class EventHub : FrameworkModule
{
    /// <summary>
    /// Most events raised by handlers that one update delivers on top of those queued before it; the rest wait for
    /// the next update. Handlers that keep raising each other must not hang the frame.
    /// </summary>
    public const int MaxChainedPerUpdate = 10_000;

    private static readonly EventHandler<GameEventArgs>[] s_None = [];
    private readonly Dictionary<int, EventHandler<GameEventArgs>[]> m_Handlers = new();
    private readonly Queue<(object? Sender, GameEventArgs Args)> m_Queue = new();
    private readonly Lock m_QueueLock = new();

    public override int Priority => ModulePriority.EventHub;

    /// <summary>Events waiting for the next update.</summary>
    public int QueuedCount
    {
        get
        {
            lock (m_QueueLock)
            {
                return m_Queue.Count;
            }
        }
    }

    /// <summary>Number of handlers under the id.</summary>
    public int Count(int id) => m_Handlers.TryGetValue(id, out var h) ? h.Length : 0;

    /// <summary>True when the handler is subscribed under the id.</summary>
    public bool Check(int id, EventHandler<GameEventArgs> handler) =>
        m_Handlers.TryGetValue(id, out var h) && Array.IndexOf(h, handler) >= 0;

    /// <summary>Adds a handler under the id. Throws when it is already subscribed there.</summary>
    public void Subscribe(int id, EventHandler<GameEventArgs> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var current = m_Handlers.TryGetValue(id, out var h) ? h : s_None;
        if (Array.IndexOf(current, handler) >= 0)
        {
            throw new InvalidOperationException($"Event '{id}' already has this handler subscribed.");
        }

        m_Handlers[id] = [.. current, handler];
    }

    /// <summary>Removes a handler from the id. Throws when it is not subscribed there.</summary>
    public void Unsubscribe(int id, EventHandler<GameEventArgs> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!m_Handlers.TryGetValue(id, out var h) || Array.IndexOf(h, handler) < 0)
        {
            throw new InvalidOperationException($"Event '{id}' has no such handler to unsubscribe.");
        }

        var list = h.ToList();
        list.Remove(handler);
        if (list.Count == 0)
        {
            m_Handlers.Remove(id);
        }
        else
        {
            m_Handlers[id] = list.ToArray();
        }
    }

    /// <summary>Queues the argument; its handlers run in the hub's next update. Thread-safe.</summary>
    public void Fire(object? sender, GameEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        lock (m_QueueLock)
        {
            m_Queue.Enqueue((sender, e));
        }
    }

    /// <summary>Runs the handlers at once, inside this call, then recycles the argument. Main thread only.</summary>
    public void FireNow(object? sender, GameEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Dispatch(sender, e);
    }

    /// <summary>Delivers every queued event, including those raised by handlers meanwhile (up to <see cref="MaxChainedPerUpdate"/>).</summary>
    protected internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        int budget;
        lock (m_QueueLock)
        {
            budget = m_Queue.Count + MaxChainedPerUpdate;
        }

        int left;
        while (true)
        {
            (object? Sender, GameEventArgs Args) next;
            lock (m_QueueLock)
            {
                left = m_Queue.Count;
                if (left == 0)
                {
                    return;
                }

                if (budget-- == 0)
                {
                    break;
                }

                next = m_Queue.Dequeue();
            }

            Dispatch(next.Sender, next.Args);
        }

        Log.Error($"Event handlers kept raising events; {left} wait for the next update.");
    }

    protected internal override void Shutdown()
    {
        lock (m_QueueLock)
        {
            m_Queue.Clear();
        }

        m_Handlers.Clear();
    }

    private void Dispatch(object? sender, GameEventArgs e)
    {
        if (m_Handlers.TryGetValue(e.Id, out var handlers))
        {
            // The array is never changed in place, so handlers may (un)subscribe while it runs.
            for (int i = 0; i < handlers.Length; i++)
            {
                try
                {
                    handlers[i](sender, e);
                }
                catch (Exception ex)
                {
                    Log.Error($"Event '{e.GetType().Name}' handler failed: {ex}");
                }
            }
        }

        RecyclePool.Release(e);
    }
}
