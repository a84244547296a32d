using System.Collections;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Scheduling;

/// <summary>A running frame routine: an iterator stepped by the engine, owned by a behaviour.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal IEnumerator Body { get; }

    internal RoutineWait Wait { get; set; }

    internal long ResumeFrame { get; set; }

    internal float ResumeTime { get; set; }

    internal Routine? WaitingFor { get; set; }
}
