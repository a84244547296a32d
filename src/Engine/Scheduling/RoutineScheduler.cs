using System.Collections;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Time;

namespace Wrecktown.Engine.Scheduling;

/// <summary>
/// Steps frame routines. A routine yields null (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForEndOfFrame"/>, another <see cref="IEnumerator"/> or a <see cref="Routine"/> to wait for.
/// A routine whose owner is destroyed or no longer active in the hierarchy stops.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameClock m_Clock;
    private readonly List<Routine> m_Routines = new();

    internal RoutineScheduler(GameClock clock)
    {
        m_Clock = clock;
    }

    public int Count => m_Routines.Count;

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        m_Routines.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine routine) => routine.IsDone = true;

    public void StopAll(Behaviour owner)
    {
        foreach (var r in m_Routines)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.IsDone = true;
            }
        }
    }

    /// <summary>Resumes routines waiting for the next frame, for seconds or for another routine.</summary>
    internal void RunFrameWaits() => Run(endOfFrame: false);

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    internal void RunEndOfFrame() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        int count = m_Routines.Count;
        bool anyDone = false;
        for (int i = 0; i < count; i++)
        {
            var r = m_Routines[i];
            if (!r.IsDone && !r.Owner.IsActiveAndEnabledForRoutines())
            {
                r.IsDone = true;
            }

            if (r.IsDone)
            {
                anyDone = true;
                continue;
            }

            bool due = r.Wait switch
            {
                RoutineWait.NextFrame => !endOfFrame && m_Clock.FrameCount >= r.ResumeFrame,
                RoutineWait.Seconds => !endOfFrame && m_Clock.Time >= r.ResumeTime,
                RoutineWait.EndOfFrame => endOfFrame && m_Clock.FrameCount >= r.ResumeFrame,
                _ => !endOfFrame && (r.WaitingFor == null || r.WaitingFor.IsDone),
            };
            if (due)
            {
                Advance(r);
                anyDone |= r.IsDone;
            }
        }

        if (anyDone)
        {
            m_Routines.RemoveAll(static r => r.IsDone);
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            Log.Error($"Routine of {r.Owner.GetType().Name} failed: {e}");
            more = false;
        }

        if (!more)
        {
            r.IsDone = true;
            return;
        }

        switch (r.Body.Current)
        {
            case WaitForSeconds s:
                r.Wait = RoutineWait.Seconds;
                r.ResumeTime = m_Clock.Time + s.Seconds;
                break;
            case WaitForEndOfFrame:
                r.Wait = RoutineWait.EndOfFrame;
                r.ResumeFrame = m_Clock.FrameCount;
                break;
            case IEnumerator nested:
                r.Wait = RoutineWait.Routine;
                r.WaitingFor = Start(r.Owner, nested);
                break;
            case Routine other:
                r.Wait = RoutineWait.Routine;
                r.WaitingFor = other;
                break;
            default:
                r.Wait = RoutineWait.NextFrame;
                r.ResumeFrame = m_Clock.FrameCount + 1;
                break;
        }
    }
}
