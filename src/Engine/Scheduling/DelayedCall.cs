using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Reflection;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Time;

namespace Wrecktown.Engine.Scheduling;

/// <summary>
/// Calls an operation of a behaviour by its name after a delay of game time, once or repeatedly.
/// Pending calls die with their behaviour. Main thread only.
/// </summary>
public sealed class DelayedCall
{
    private readonly GameClock m_Clock;
    private readonly List<Entry> m_Entries = new();
    private readonly Stack<Entry> m_Spare = new();

    internal DelayedCall(GameClock clock)
    {
        m_Clock = clock;
    }

    /// <summary>Number of pending calls.</summary>
    public int PendingCount => m_Entries.Count;

    /// <summary>Calls <paramref name="methodName"/> on <paramref name="target"/> once, <paramref name="delay"/> seconds from now.</summary>
    public void Invoke(Behaviour target, string methodName, float delay) => Schedule(target, methodName, delay, -1);

    /// <summary>Calls the operation after <paramref name="delay"/> seconds and then every <paramref name="period"/> seconds until cancelled.</summary>
    public void InvokeRepeating(Behaviour target, string methodName, float delay, float period)
    {
        if (period <= 0)
        {
            Log.Error($"Delayed call '{methodName}' on {target.GetType().Name} needs a period above 0.");
            return;
        }

        Schedule(target, methodName, delay, period);
    }

    /// <summary>Cancels every pending call of the behaviour.</summary>
    public void Cancel(Behaviour target)
    {
        foreach (var e in m_Entries)
        {
            if (ReferenceEquals(e.Target, target))
            {
                e.Cancelled = true;
            }
        }
    }

    /// <summary>Cancels the pending calls of the behaviour with that name.</summary>
    public void Cancel(Behaviour target, string methodName)
    {
        foreach (var e in m_Entries)
        {
            if (ReferenceEquals(e.Target, target) && e.Name == methodName)
            {
                e.Cancelled = true;
            }
        }
    }

    public bool IsPending(Behaviour target, string methodName)
    {
        foreach (var e in m_Entries)
        {
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && e.Name == methodName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs the calls that are due; calls scheduled while running wait for a later frame.</summary>
    internal void RunDue()
    {
        float now = m_Clock.Time;
        int count = m_Entries.Count;
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            var e = m_Entries[i];
            if (e.Cancelled)
            {
                any = true;
                continue;
            }

            if (e.Target!.IsDestroyed)
            {
                e.Cancelled = true;
                any = true;
                continue;
            }

            if (e.Due > now)
            {
                continue;
            }

            if (e.Period > 0)
            {
                e.Due += e.Period;
            }
            else
            {
                e.Cancelled = true;
                any = true;
            }

            try
            {
                e.Call!(e.Target!);
            }
            catch (Exception ex)
            {
                Log.Error($"Delayed call '{e.Name}' on {e.Target!.GetType().Name} failed: {ex}");
            }
        }

        if (any)
        {
            // Spent entries go back for the next calls; the rest keep their order.
            int kept = 0;
            for (int i = 0; i < m_Entries.Count; i++)
            {
                var e = m_Entries[i];
                if (e.Cancelled)
                {
                    e.Target = null;
                    e.Call = null;
                    m_Spare.Push(e);
                }
                else
                {
                    m_Entries[kept++] = e;
                }
            }

            m_Entries.RemoveRange(kept, m_Entries.Count - kept);
        }
    }

    private void Schedule(Behaviour target, string methodName, float delay, float period)
    {
        var call = NamedOperations.CallOf(target.GetType(), methodName);
        if (call == null)
        {
            Log.Error($"Delayed call: {target.GetType().Name} has no operation named '{methodName}'.");
            return;
        }

        var e = m_Spare.Count > 0 ? m_Spare.Pop() : new Entry();
        e.Target = target;
        e.Name = methodName;
        e.Call = call;
        e.Due = m_Clock.Time + MathF.Max(0, delay);
        e.Period = period;
        e.Cancelled = false;
        m_Entries.Add(e);
    }

    private sealed class Entry
    {
        public Behaviour? Target { get; set; }

        public string Name { get; set; } = "";

        public Action<object>? Call { get; set; }

        public float Due { get; set; }

        public float Period { get; set; }

        public bool Cancelled { get; set; }
    }
}
