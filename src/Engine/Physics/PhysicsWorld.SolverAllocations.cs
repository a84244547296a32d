namespace Wrecktown.Engine.Physics;

/// <summary>
/// What the solver library allocates inside our calls to it, counted apart. Its own bookkeeping grows sets now and
/// then (the bodies of an island when islands merge or split past their largest size so far, the table of
/// overlapping pairs, a body's contacts) and it offers no way to size or pool them; everything on our side of a frame
/// allocates nothing, and the tests hold it to that. Counted on the thread that calls the solver (the main thread, or
/// for a step beside the drawing the pool thread running it): a multi-threaded step's workers are not included.
/// </summary>
public sealed partial class PhysicsWorld
{
    private long m_SolverMark;
    private int m_SolverDepth;

    /// <summary>Bytes the solver library allocated on the main thread in this world's calls to it, so far.</summary>
    public long SolverAllocatedBytes { get; private set; }

    /// <summary>Brackets a call into the solver library; calls inside calls count once.</summary>
    internal void EnterSolver()
    {
        if (m_SolverDepth++ == 0)
        {
            m_SolverMark = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    internal void LeaveSolver()
    {
        if (--m_SolverDepth == 0)
        {
            SolverAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - m_SolverMark;
        }
    }

    private void CountedStep()
    {
        EnterSolver();
        try
        {
            StepOnce();
        }
        finally
        {
            LeaveSolver();
        }
    }
}
