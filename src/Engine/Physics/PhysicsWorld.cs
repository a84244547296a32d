using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterThreads = Jitter2.Parallelization.ThreadPool;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Physics;

/// <summary>
/// The rigid-body world of one engine: every enabled collider and rigid body of the active nodes, stepped in fixed
/// sub-steps of game time from an accumulator, then trigger overlaps. Runs in <see cref="FramePhase.Physics"/> on the
/// main thread, except that with <see cref="Overlapped"/> the sub-steps run beside the drawing; inside a step the
/// solver uses worker threads only while enough bodies are awake for them to pay. Reached as
/// <c>engine.GetSystem&lt;PhysicsWorld&gt;()</c>.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem, IDisposable
{
    /// <summary>
    /// Awake bodies from which a step uses the worker threads. Measured with the "physics" benchmark on 15 cores:
    /// at 500 awake boxes the workers save nothing, at 1,000 between nothing and half the wall time for two to three
    /// times the CPU time (which a software renderer's own threads then miss), from 2,000 on they save a third.
    /// </summary>
    public const int DefaultMultiThreadThreshold = 1500;

    /// <summary>Threads a multi-threaded step uses (the calling one included) unless <see cref="ThreadCount"/> says otherwise.</summary>
    public const int DefaultThreadCount = 4;

    /// <summary>Below this speed (units per second) and <see cref="SleepAngularSpeed"/> for <see cref="SleepSeconds"/> a body may sleep.</summary>
    public const float SleepLinearSpeed = 5f;

    /// <summary>Radians per second below which a body counts as still.</summary>
    public const float SleepAngularSpeed = 0.5f;

    /// <summary>How long a body stays still before it sleeps.</summary>
    public const float SleepSeconds = 0.5f;

    // The solver's thread pool is one per process and must not be used by two steps at once (tests run engines
    // side by side); every multi-threaded step and every change of the thread count goes through this gate. A monitor,
    // not a Lock: a thread that first waits on a Lock allocates its waiter, which showed in a step's bytes.
    private static readonly object s_PoolGate = new();
    private static int s_ReleasedSolvers;

    /// <summary>The gate itself, for tests that hold it to make a step wait.</summary>
    internal static object PoolGate => s_PoolGate;
    private static int s_ThreadCount = Math.Clamp(Environment.ProcessorCount / 2, 1, DefaultThreadCount);

    private readonly World m_World;
    private readonly List<SolverBody> m_Bodies = new();
    private readonly Dictionary<SceneNode, SolverBody> m_ByNode = new();
    private float m_Accumulator;
    private int m_NextColliderId = 1;
    private float m_FixedDelta = 1f / 60f;
    private bool m_WorkersAwake;
    private int m_SyncFrame;

    // Bodies code placed at the last frame's sync (an over-count at worst): the broad phase's filter asks per pair.
    private int m_HeldBodies;

    public PhysicsWorld()
    {
        m_World = new World();
        m_World.AllowDeactivation = true;
        m_World.Gravity = SolverBody.ToJitter(new Vector3(0, -300f, 0));
        m_World.BroadPhaseFilter = new TriggerFilter(this);
        m_World.DynamicTree.Filter = TreePairs;
        // Short sub-steps hold piles of debris still where more iterations do not: with two sub-steps most of a
        // pile kept trembling and never slept. Since box pairs get their whole contact face in their first step
        // (BoxContact), three sub-steps of four and one iterations settle a city's debris as four did, for a
        // quarter less solving.
        m_World.SubstepCount = 3;
        m_World.SolverIterations = (4, 1);
        InitQueries();
    }

    // The solver keeps its bodies in native memory; an engine dropped without disposing must not leak it.
    ~PhysicsWorld() => Release();

    public FramePhase Phase => FramePhase.Physics;

    /// <summary>Length of one sub-step in seconds of game time; at most 1/60 s.</summary>
    public float FixedDeltaTime
    {
        get => m_FixedDelta;
        set
        {
            WaitForStep();
            m_FixedDelta = Math.Clamp(value, 1f / 480f, 1f / 60f);
        }
    }

    /// <summary>Most sub-steps in one frame; the rest of a long frame is dropped so a stall does not snowball.</summary>
    public int MaxStepsPerFrame { get; set; } = 4;

    /// <summary>Lets the solver use worker threads when enough bodies are awake; off gives bit-identical runs.</summary>
    public bool MultiThreaded { get; set; } = true;

    /// <summary>
    /// Awake bodies from which a step uses the worker threads (0: always, when <see cref="MultiThreaded"/>); once on,
    /// they stay on until the count falls below three quarters of it, so a pile settling at the edge does not flip.
    /// </summary>
    public int MultiThreadThreshold { get; set; } = DefaultMultiThreadThreshold;

    /// <summary>
    /// A held dynamic body's new place is written for the step to pick up instead of set through the solver's pose
    /// setters (on by default; off sets it, to compare). See <see cref="TryPlaceForStep"/>.
    /// </summary>
    public bool PlaceHeldInStep { get; set; } = true;

    /// <summary>True when the last step used the worker threads.</summary>
    public bool LastStepMultiThreaded { get; private set; }

    /// <summary>
    /// Steps on the calling thread only, solving contacts in the order of their keys and settling or waking bodies in
    /// the order of their ids, so that the same frames give the same world in every process. The solver's default
    /// mode orders contacts by where the bodies lie in memory and its pair set by a hash seeded anew in each process:
    /// fine for play, but two runs of one script then part after the first break.
    /// </summary>
    public bool Deterministic
    {
        get => m_World.SolveMode == SolveMode.Deterministic;
        set
        {
            // A step begun beside the drawing is finished and applied in the mode it began in.
            WaitForStep();
            ApplyPending();
            m_World.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
        }
    }

    /// <summary>True while the solver's worker threads wait instead of spinning (between frames). Any thread.</summary>
    public static bool WorkersPaused
    {
        get
        {
            lock (s_PoolGate)
            {
                return !JitterThreads.InstanceInitialized || JitterThreads.Instance.IsPaused;
            }
        }
    }

    /// <summary>The solver's own suggestion for the thread count on this machine (most of its processors).</summary>
    public static int SuggestedThreadCount => JitterThreads.ThreadCountSuggestion;

    /// <summary>
    /// Threads of a multi-threaded step, the calling one included; one pool serves every engine of the process.
    /// Any thread; a change waits for a step in progress elsewhere.
    /// </summary>
    public static int ThreadCount
    {
        get => s_ThreadCount;
        set
        {
            lock (s_PoolGate)
            {
                s_ThreadCount = Math.Max(1, value);
            }
        }
    }

    /// <summary>Acceleration of every body that uses gravity, in units per second squared.</summary>
    public Vector3 Gravity
    {
        get => SolverBody.ToNumerics(m_World.Gravity);
        set
        {
            WaitForStep();
            m_World.Gravity = SolverBody.ToJitter(value);
        }
    }

    /// <summary>Sub-steps taken last frame.</summary>
    public int LastStepCount { get; private set; }

    /// <summary>Nodes with a body in the world (static, kinematic and dynamic).</summary>
    public int BodyCount => m_Bodies.Count;

    /// <summary>Bodies the solver moved last step; resting ones sleep and cost nothing.</summary>
    public int AwakeBodyCount
    {
        get
        {
            WaitForStep();
            return m_World.RigidBodies.ActiveCount;
        }
    }

    /// <summary>The engine's physics world, created on first use.</summary>
    public static PhysicsWorld Of(GameEngine engine)
    {
        var world = engine.GetSystem<PhysicsWorld>();
        if (world == null)
        {
            world = new PhysicsWorld();
            engine.AddSystem(world);
        }

        return world;
    }

    /// <summary>When set, every frame adds where its physics time went (benchmarks only).</summary>
    public PhysicsProfile? Profile { get; set; }

    public void Tick(GameEngine engine)
    {
        if (OverlapActive || m_Pending)
        {
            TickOverlapped();
            return;
        }

        var profile = Profile;
        profile?.BeginFrame();
        int steps = StepsDue(engine.Clock.DeltaTime);
        long t0 = profile != null ? Stopwatch.GetTimestamp() : 0;
        SyncFromNodes(frame: true, steps * m_FixedDelta);
        profile?.AddSync(t0);
        for (int i = 0; i < steps; i++)
        {
            CountedStep();
        }

        PauseWorkers();

        LastStepCount = steps;
        if (steps > 0)
        {
            t0 = profile != null ? Stopwatch.GetTimestamp() : 0;
            Settle(steps * m_FixedDelta);
            profile?.AddSettle(t0);
            t0 = profile != null ? Stopwatch.GetTimestamp() : 0;
            SyncToNodes();
            profile?.AddSync(t0);
        }

        t0 = profile != null ? Stopwatch.GetTimestamp() : 0;
        DetectTriggers();
        profile?.AddTriggers(t0);
    }

    /// <summary>The sub-steps this frame's time makes due, taken off the accumulator (the rest of a stall is dropped).</summary>
    private int StepsDue(float deltaTime)
    {
        m_Accumulator += deltaTime;
        int steps = 0;
        while (m_Accumulator >= m_FixedDelta - 1e-6f && steps < MaxStepsPerFrame)
        {
            m_Accumulator -= m_FixedDelta;
            steps++;
        }

        if (steps == MaxStepsPerFrame && m_Accumulator > m_FixedDelta)
        {
            m_Accumulator = 0;
        }

        return steps;
    }

    /// <summary>Runs sub-steps at once without a frame (loading warm-up, benchmarks); triggers are not reported.</summary>
    public void Simulate(int steps)
    {
        WaitForStep();
        ApplyPending();
        SyncFromNodes();
        for (int i = 0; i < steps; i++)
        {
            StepOnce();
            Settle(m_FixedDelta);
        }

        PauseWorkers();
        SyncToNodes();
    }

    /// <summary>Frees the solver's native memory; the world is unusable afterwards.</summary>
    public void Dispose()
    {
        WaitForStep();
        m_Work?.Dispose();
        Release();
        GC.SuppressFinalize(this);
    }

    /// <summary>One solver step, on the worker threads only while enough bodies are awake.</summary>
    private void StepOnce()
    {
        int awake = m_World.RigidBodies.ActiveCount;
        int threshold = LastStepMultiThreaded ? MultiThreadThreshold * 3 / 4 : MultiThreadThreshold;
        bool multi = MultiThreaded && !Deterministic && awake >= threshold;
        LastStepMultiThreaded = multi;
        long t0 = Profile != null ? Stopwatch.GetTimestamp() : 0;
        KeepPairTable();
        m_PairStep++;
        Step(multi);
        Profile?.AddStep(m_World, t0, multi);
    }

    private void Step(bool multi)
    {
        // A single-threaded step still parks the shared pool's workers: done beside a thread-count change on another
        // engine's thread, that left a worker waiting for ever and the change joining it for ever.
        lock (s_PoolGate)
        {
            WarmNarrowPhase();
            if (!multi)
            {
                m_World.Step(m_FixedDelta, false);
                return;
            }

            var pool = JitterThreads.Instance;
            if (pool.ThreadCount != s_ThreadCount)
            {
                pool.ChangeThreadCount(s_ThreadCount);
            }

            m_World.Step(m_FixedDelta, true);
            m_WorkersAwake = true;
        }
    }

    /// <summary>Idle workers spin; between frames they wait instead.</summary>
    private void PauseWorkers()
    {
        if (!m_WorkersAwake)
        {
            return;
        }

        m_WorkersAwake = false;
        lock (s_PoolGate)
        {
            JitterThreads.Instance.PauseWorkers();
        }
    }

    /// <summary>Solvers freed so far in the process, by <see cref="Dispose"/> or by the finaliser of a dropped world.</summary>
    internal static int ReleasedSolvers => Volatile.Read(ref s_ReleasedSolvers);

    private void Release()
    {
        if (!m_World.IsDisposed)
        {
            m_World.Dispose();
            Interlocked.Increment(ref s_ReleasedSolvers);
        }
    }

    internal void Register(Collider collider)
    {
        WaitForStep();
        if (collider.World != null)
        {
            return;
        }

        var body = GetOrCreateBody(collider.Node);
        collider.World = this;
        collider.Body = body;
        collider.Id = m_NextColliderId++;
        body.Colliders.Add(collider);
        AddShape(body, collider, body.SyncedScale);
        if (collider.IsTrigger)
        {
            m_Triggers.Add(collider);
        }

        body.ApplyRigidbodySettings();
        GrowFloor(body.Jitter);
    }

    internal void Unregister(Collider collider)
    {
        WaitForStep();
        var body = collider.Body;
        if (collider.World != this || body == null)
        {
            return;
        }

        // What lay on it must fall now.
        WakeAround(body);
        if (collider.Shape != null)
        {
            EnterSolver();
            body.Jitter.RemoveShape(collider.Shape, MassInertiaUpdateMode.Preserve);
            LeaveSolver();
            collider.Shape = null;
        }

        body.Colliders.Remove(collider);
        m_Triggers.Remove(collider);
        collider.World = null;
        collider.Body = null;
        collider.Id = 0;
        if (body.IsEmpty)
        {
            Park(body);
        }
        else
        {
            body.ApplyRigidbodySettings();
        }
    }

    internal void Register(Rigidbody rb)
    {
        WaitForStep();
        if (rb.Body != null)
        {
            return;
        }

        var body = GetOrCreateBody(rb.Node);
        body.Rigidbody = rb;
        rb.Body = body;
        body.ApplyRigidbodySettings();
        body.Velocity = rb.PendingVelocity;
        body.AngularVelocity = rb.PendingAngularVelocity;
    }

    internal void Unregister(Rigidbody rb)
    {
        WaitForStep();
        var body = rb.Body;
        if (body == null)
        {
            return;
        }

        rb.Body = null;
        body.Rigidbody = null;
        if (body.IsEmpty)
        {
            Park(body);
        }
        else
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.ApplyRigidbodySettings();
        }
    }

    /// <summary>
    /// The trigger or query-only flag of a live collider changed: refresh the filter's snapshot, the shape's pairs in
    /// the broad phase and the trigger list.
    /// </summary>
    internal void OnColliderChanged(Collider collider)
    {
        WaitForStep();
        if (collider.Shape != null)
        {
            collider.Shape.IsTrigger = collider.IsTrigger;
            collider.Shape.QueryOnly = collider.QueryOnly;
            EnterSolver();
            m_World.DynamicTree.Update(collider.Shape);
            LeaveSolver();
        }

        m_Triggers.Remove(collider);
        if (collider.IsTrigger)
        {
            m_Triggers.Add(collider);
        }

        // Pairs seen under the old flag must not carry over.
        collider.Id = m_NextColliderId++;
    }

    /// <summary>A collider's size or centre changed while in the world.</summary>
    internal void OnShapeChanged(Collider collider)
    {
        WaitForStep();
        var body = collider.Body;
        if (collider.Shape == null || body == null)
        {
            return;
        }

        Resize(collider, body.SyncedScale);
        body.ApplyRigidbodySettings();
        GrowFloor(body.Jitter);
    }

    private SolverBody GetOrCreateBody(SceneNode node)
    {
        if (m_ByNode.TryGetValue(node, out var body))
        {
            if (body.Parked)
            {
                Unpark(body);
            }

            return body;
        }

        var jitter = m_World.CreateRigidBody();
        GrowAhead(jitter);
        jitter.MotionType = MotionType.Static;
        // At our scale (gravity 300, pieces a few units across) 5 units/s is a slow creep; below it for half a
        // second a piece is resting.
        jitter.DeactivationThreshold = (SleepAngularSpeed, SleepLinearSpeed);
        jitter.DeactivationTime = TimeSpan.FromSeconds(SleepSeconds);
        body = new SolverBody(this, node, jitter);
        body.Index = m_Bodies.Count;
        m_Bodies.Add(body);
        m_ByNode.Add(node, body);
        PushPose(body);
        return body;
    }

    private static void AddShape(SolverBody body, Collider collider, Vector3 scale)
    {
        var shape = collider.SpareShape;
        if (shape != null)
        {
            // Back from hiding: the shape it had, brought up to date.
            collider.Shape = shape;
            shape.IsTrigger = collider.IsTrigger;
            shape.QueryOnly = collider.QueryOnly;
            Resize(collider, scale);
        }
        else
        {
            var inner = collider.CreateInnerShape(scale);
            var (translation, rotation) = ShapeOffset(collider, scale);
            shape = new ColliderShape(collider, inner, translation, rotation);
            collider.Shape = shape;
            collider.SpareShape = shape;
        }

        body.World.EnterSolver();
        body.Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.World.LeaveSolver();
    }

    private static (JVector Translation, JMatrix Rotation) ShapeOffset(Collider collider, Vector3 scale)
    {
        var c = collider.Center * scale;
        var rot = JMatrix.CreateFromQuaternion(SolverBody.ToJitter(collider.ShapeRotation));
        return (SolverBody.ToJitter(c), rot);
    }

    /// <summary>
    /// Moves bodies whose nodes were moved, turned or scaled since the last sync. In a frame's sync
    /// (<paramref name="frame"/>) with steps to come (<paramref name="stepSeconds"/>), a dynamic body that code or a
    /// tween keeps moving gets its new place written for the step (<see cref="TryPlaceForStep"/>).
    /// </summary>
    private void SyncFromNodes(bool frame = false, float stepSeconds = 0f)
    {
        m_SyncFrame++;
        int held = 0;
        for (int i = 0; i < m_Bodies.Count; i++)
        {
            var body = m_Bodies[i];
            if (body.Node.TransformVersion != body.SyncedVersion)
            {
                if (frame && stepSeconds > 0f && body.HeldLastSync && body.IsDynamic && TryPlaceForStep(body))
                {
                    if (((m_SyncFrame + body.Index) & 7) == 0)
                    {
                        WakeAround(body);
                    }

                    held++;
                    continue;
                }

                // Placed by code: it moves again, and what lay on it falls.
                if (body.Settled)
                {
                    Unsettle(body);
                }
                else if (!(frame && body.HeldLastSync && body.IsDynamic) || ((m_SyncFrame + body.Index) & 7) == 0)
                {
                    // A piece a tween carries looks around itself every eighth frame only: hundreds pulled at once
                    // each asked the broad phase every frame, 7 ms of a black hole's frame.
                    WakeAround(body);
                }

                // A dynamic body that code or a tween keeps placing frame after frame is held: it must not
                // gather speed from gravity meanwhile and shoot off when let go. A single jump (a portal) keeps it.
                if (frame)
                {
                    if (body.IsDynamic && body.HeldLastSync)
                    {
                        body.Velocity = Vector3.Zero;
                        body.AngularVelocity = Vector3.Zero;
                    }

                    body.HeldLastSync = true;
                    held++;
                }

                PushPose(body);
            }
            else if (frame)
            {
                body.HeldLastSync = false;
            }
        }

        if (frame)
        {
            m_HeldBodies = held;
        }
    }

    /// <summary>
    /// Writes a held awake dynamic body's new place straight into the solver, stopped (as a held body is), and lets the
    /// step bring it up to date in the broad phase. The pose setters refresh a body there at once (a remove, an insert
    /// and two overlap searches of the tree) for each of the hundreds of pieces a black hole or a magnet pulls every
    /// frame, 6 ms of a black hole's first frames; the step refreshes all moved bodies in one pass and leaves its pairs
    /// to be pruned later. Meanwhile the body's bounds are a frame old, which for a body the pull sets anyway is no
    /// loss. Only a pure move goes this way: a turn or a new scale (or an asleep body) uses the setters. False when
    /// it does not apply.
    /// </summary>
    private bool TryPlaceForStep(SolverBody body)
    {
        var node = body.Node;
        var jitter = body.Jitter;
        if (!PlaceHeldInStep || !jitter.IsActive || jitter.MotionType != MotionType.Dynamic
            || node.LossyScale != body.SyncedScale || jitter.Orientation != SolverBody.ToJitter(node.Rotation))
        {
            return false;
        }

        EnterSolver();
        ref var data = ref jitter.Data;
        data.Position = SolverBody.ToJitter(node.Position);
        data.Velocity = JVector.Zero;
        data.AngularVelocity = JVector.Zero;
        LeaveSolver();
        body.SyncedVersion = node.TransformVersion;
        return true;
    }

    private static void PushPose(SolverBody body)
    {
        var node = body.Node;
        var scale = node.LossyScale;
        if (scale != body.SyncedScale)
        {
            body.SyncedScale = scale;
            foreach (var c in body.Colliders)
            {
                if (c.Shape == null)
                {
                    continue;
                }

                Resize(c, scale);
            }

            if (body.Rigidbody != null && body.Jitter.Shapes.Count > 0)
            {
                body.Jitter.SetMassInertia(body.Rigidbody.Mass);
            }

            body.World.GrowFloor(body.Jitter);
        }

        body.World.EnterSolver();
        // Each of the two setters refreshes the body's shapes in the broad phase: a tween that only moves (or only
        // turns) its piece pays for one.
        var position = SolverBody.ToJitter(node.Position);
        if (body.Jitter.Position != position)
        {
            body.Jitter.Position = position;
        }

        var orientation = SolverBody.ToJitter(node.Rotation);
        if (body.Jitter.Orientation != orientation)
        {
            body.Jitter.Orientation = orientation;
        }

        body.World.LeaveSolver();
        body.SyncedVersion = node.TransformVersion;
    }

    private static void Resize(Collider c, Vector3 scale)
    {
        c.ResizeInnerShape(c.Shape!.Inner, scale);
        var (t, r) = ShapeOffset(c, scale);

        // Setting the offset again makes the body refresh its bounds.
        c.Shape.Transformation = r;
        c.Shape.Translation = t;
    }

    /// <summary>
    /// Writes the poses of moving dynamic bodies back to their nodes. After a step beside the drawing
    /// (<paramref name="keepMoved"/>) a node that code has placed since the step began keeps its new place: the next
    /// step starts from it.
    /// </summary>
    private void SyncToNodes(bool keepMoved = false)
    {
        var active = m_World.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is not SolverBody body || !body.IsDynamic)
            {
                continue;
            }

            var node = body.Node;
            if (keepMoved && node.TransformVersion != body.SyncedVersion)
            {
                continue;
            }

            node.SetPositionAndRotation(SolverBody.ToNumerics(body.Jitter.Position), SolverBody.ToNumerics(body.Jitter.Orientation));
            body.SyncedVersion = node.TransformVersion;
        }
    }

    /// <summary>
    /// The pairs the broad phase keeps: none with a trigger or a query-only shape (trigger overlaps are found by
    /// queries of the tree, and such shapes touch nothing), and none within one body, as the library does.
    /// </summary>
    private bool TreePairs(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        // Every proxy of ours is a collider's shape (a sealed type: an exact test) and the broad phase asks this of
        // every pair it keeps, before their bounds are compared.
        if (QuickPairs && a is ColliderShape ca && b is ColliderShape cb)
        {
            return !ca.Passive && !cb.Passive && !ReferenceEquals(ca.RigidBody, cb.RigidBody);
        }

        return a is not ColliderShape { Passive: true } && b is not ColliderShape { Passive: true } && World.DefaultDynamicTreeFilter(a, b);
    }

    /// <summary>
    /// Triggers never collide, and neither do two dynamic bodies that code placed this frame (pieces a disaster pulls
    /// in: their places are set, and a crowd of them drawn onto one point cost the solver tens of milliseconds a step
    /// fighting over the overlaps). A placed body still pushes free ones and lands on static ones. Read on the
    /// solver's worker threads; the flags it reads only change between steps.
    /// </summary>
    private sealed class TriggerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a)
            {
                return proxyB is not ColliderShape pb || !pb.Passive;
            }

            if (a.Passive || proxyB is not ColliderShape b)
            {
                return !a.Passive;
            }

            // Most steps hold no body at all: then the pair's two bodies are not looked up for it.
            return !b.Passive && !(owner.m_HeldBodies > 0 && IsPlaced(a) && IsPlaced(b)) && (!owner.BoxContacts || !owner.TryBoxContacts(a, b));
        }

        private static bool IsPlaced(ColliderShape shape) =>
            shape.RigidBody?.Tag is SolverBody { HeldLastSync: true, IsDynamic: true };
    }
}
