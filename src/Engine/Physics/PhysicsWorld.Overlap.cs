using System.Diagnostics;
using Wrecktown.Engine.Diagnostics;

namespace Wrecktown.Engine.Physics;

/// <summary>
/// The step beside the drawing. In a window the frame's sub-steps and its drawing each cost about as much, one after
/// the other on the main thread. With <see cref="Overlapped"/> (and not <see cref="Deterministic"/>) the engine
/// starts the sub-steps on a pool thread just before it draws (<see cref="BeginStep"/>: the nodes' poses are handed
/// to the solver on the main thread first), joins them once the drawing is done (<see cref="CompleteStep"/>), and the
/// next frame's physics phase applies the results on the main thread: settling, poses to nodes, triggers. The
/// drawing, which reads nodes only, shows the poses one step behind. Settling, which touches the solver only, runs
/// after the sub-steps on the pool thread too: a city's worth of flying debris made it about a millisecond of the main
/// thread's frame. While the step runs, every call into the world (ray casts, velocities, bodies coming or going,
/// settings) first waits for it: <see cref="StepJoins"/> counts those.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const int Idle = 0;
    private const int Queued = 1;
    private const int Running = 2;

    private OverlapWork? m_Work;
    private bool m_Overlapped;
    private bool m_InFlight;
    private bool m_Pending;
    private int m_PendingSteps;
    private bool m_PendingSettled;

    // The thread running the step's work, whose own calls into the world must not wait for themselves.
    private int m_StepThread;
    private long m_JoinWaitTicks;
    private long m_StepTicks;
    private double m_StepCpuMs;

    /// <summary>
    /// Steps beside the drawing (see the type's remarks); ignored while <see cref="Deterministic"/>, whose runs keep
    /// the step inside the physics phase. Switching it off applies a step not yet applied.
    /// </summary>
    public bool Overlapped
    {
        get => m_Overlapped;
        set
        {
            if (!value)
            {
                WaitForStep();
                ApplyPending();
            }

            m_Overlapped = value;
        }
    }

    /// <summary>Between <see cref="BeginStep"/> and <see cref="CompleteStep"/>: the solver is not to be touched.</summary>
    public bool StepInFlight => m_InFlight;

    /// <summary>Calls into the world that found a step in flight and waited for it (not the frame's own join).</summary>
    public long StepJoins { get; private set; }

    /// <summary>Overlapped steps begun so far.</summary>
    public long OverlappedSteps { get; private set; }

    /// <summary>Milliseconds the main thread spent waiting for overlapped steps at the frame's join, so far.</summary>
    public double JoinWaitMs => Stopwatch.GetElapsedTime(0, m_JoinWaitTicks).TotalMilliseconds;

    /// <summary>Milliseconds the overlapped steps took on their thread (sub-steps and settling), so far; read after a join.</summary>
    public double OverlapStepMs => Stopwatch.GetElapsedTime(0, Volatile.Read(ref m_StepTicks)).TotalMilliseconds;

    /// <summary>
    /// Milliseconds of CPU the overlapped steps' thread spent on them, so far (with <see cref="ThreadCpuClock"/> set;
    /// 0 without); read after a join. Beside <see cref="OverlapStepMs"/> it tells a step the drawing's threads kept
    /// off its core from a step that was itself slow.
    /// </summary>
    public double OverlapStepCpuMs => Volatile.Read(ref m_StepCpuMs);

    /// <summary>The calling thread's CPU time in milliseconds, when the host has such a clock (benchmarks set it).</summary>
    public static Func<double>? ThreadCpuClock { get; set; }

    private bool OverlapActive => m_Overlapped && !Deterministic;

    /// <summary>
    /// The frame's updates are done: hands the nodes' poses to the solver and starts this frame's sub-steps on a pool
    /// thread. Does nothing unless overlapping. Main thread.
    /// </summary>
    public void BeginStep(float deltaTime)
    {
        if (!OverlapActive)
        {
            return;
        }

        CompleteStep();
        ApplyPending();
        var profile = Profile;
        profile?.BeginFrame();
        int steps = StepsDue(deltaTime);
        long t0 = profile != null ? Stopwatch.GetTimestamp() : 0;
        SyncFromNodes(frame: true, steps * m_FixedDelta);
        profile?.AddSync(t0);
        m_Pending = true;
        m_PendingSteps = steps;
        m_PendingSettled = false;
        if (steps == 0)
        {
            return;
        }

        m_Work ??= new OverlapWork(this);
        m_Work.Start(steps);
        m_InFlight = true;
        OverlappedSteps++;
    }

    /// <summary>The frame's own join: waits for the step begun before the drawing, if any. Main thread.</summary>
    public void CompleteStep()
    {
        if (!m_InFlight)
        {
            return;
        }

        long t0 = Stopwatch.GetTimestamp();
        m_InFlight = false;
        var failure = m_Work!.Join();
        m_JoinWaitTicks += Stopwatch.GetTimestamp() - t0;
        if (failure != null)
        {
            Log.Error($"{nameof(PhysicsWorld)} step failed: {failure}");
        }
    }

    /// <summary>Every call into the world while a step is in flight waits for it first.</summary>
    internal void WaitForStep()
    {
        if (m_InFlight && Volatile.Read(ref m_StepThread) != Environment.CurrentManagedThreadId)
        {
            StepJoins++;
            CompleteStep();
        }
    }

    /// <summary>The physics phase of an overlapped frame: the last step's results, then the triggers.</summary>
    private void TickOverlapped()
    {
        CompleteStep();
        ApplyPending();
        long t0 = Profile != null ? Stopwatch.GetTimestamp() : 0;
        DetectTriggers();
        Profile?.AddTriggers(t0);
    }

    /// <summary>Settles the bodies of the step that ran beside the drawing and writes their poses to the nodes.</summary>
    private void ApplyPending()
    {
        if (!m_Pending)
        {
            return;
        }

        m_Pending = false;
        int steps = m_PendingSteps;
        LastStepCount = steps;
        if (steps == 0)
        {
            return;
        }

        var profile = Profile;
        long t0;
        if (!m_PendingSettled)
        {
            SettlePending();
        }

        m_PendingSettled = false;
        t0 = profile != null ? Stopwatch.GetTimestamp() : 0;
        SyncToNodes(keepMoved: true);
        profile?.AddSync(t0);
    }

    /// <summary>Settles the bodies of the pending sub-steps, once: on the step's thread after them, or in the next physics phase.</summary>
    private void SettlePending()
    {
        m_PendingSettled = true;
        long t0 = Profile != null ? Stopwatch.GetTimestamp() : 0;
        Settle(m_PendingSteps * m_FixedDelta);
        Profile?.AddSettle(t0);
    }

    /// <summary>
    /// One frame's sub-steps as a pool work item, made once and reused (nothing allocated per frame). A join that finds
    /// it not yet picked up runs it on the joining thread instead of waiting for the pool.
    /// </summary>
    private sealed class OverlapWork(PhysicsWorld world) : IThreadPoolWorkItem, IDisposable
    {
        private readonly ManualResetEventSlim m_Done = new(true);
        private int m_State = Idle;
        private int m_Steps;
        private Exception? m_Failure;

        public void Start(int steps)
        {
            m_Steps = steps;
            m_Failure = null;
            m_Done.Reset();
            Volatile.Write(ref m_State, Queued);
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        public void Execute()
        {
            if (Interlocked.CompareExchange(ref m_State, Running, Queued) == Queued)
            {
                Run();
            }
        }

        /// <summary>Waits for the steps (or runs them here if no pool thread has yet); what they threw, if anything.</summary>
        public Exception? Join()
        {
            if (Interlocked.CompareExchange(ref m_State, Running, Queued) == Queued)
            {
                Run();
            }
            else
            {
                m_Done.Wait();
            }

            return m_Failure;
        }

        public void Dispose() => m_Done.Dispose();

        private void Run()
        {
            long t0 = Stopwatch.GetTimestamp();
            var clock = ThreadCpuClock;
            double cpu0 = clock?.Invoke() ?? 0;
            Volatile.Write(ref world.m_StepThread, Environment.CurrentManagedThreadId);
            try
            {
                for (int i = 0; i < m_Steps; i++)
                {
                    world.CountedStep();
                }

                world.PauseWorkers();
                world.SettlePending();
            }
            catch (Exception e)
            {
                m_Failure = e;
            }
            finally
            {
                Volatile.Write(ref world.m_StepThread, 0);
                world.m_StepTicks += Stopwatch.GetTimestamp() - t0;
                if (clock != null)
                {
                    world.m_StepCpuMs += clock() - cpu0;
                }

                Volatile.Write(ref m_State, Idle);
                m_Done.Set();
            }
        }
    }
}
