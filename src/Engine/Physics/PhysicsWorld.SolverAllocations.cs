using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterThreads = Jitter2.Parallelization.ThreadPool;
using Wrecktown.Engine.Diagnostics;

namespace Wrecktown.Engine.Physics;

/// <summary>
/// What the solver library allocates inside our calls to it, counted apart, and the reserve that keeps it from
/// allocating while buildings break. Its bookkeeping grows sets as it goes and never gives the room back: the bodies
/// of an island when islands merge or split, the contacts of a body, the contact table and its spare contacts. Every
/// island object is reused for other bodies over and over, so in a long game each of them ends up as large as the
/// largest pile it ever held; <see cref="ReserveSolver(SolverReserve)"/> grows them all to that size while the scene loads.
/// Counted on the thread that calls the solver (the main thread, or for a step beside the drawing the pool thread
/// running it): a multi-threaded step's workers are not included.
/// </summary>
public sealed partial class PhysicsWorld
{
    private long m_SolverMark;
    private SolverReserve m_Ahead;
    private int m_SolverDepth;

    /// <summary>Bytes the solver library allocated on the main thread in this world's calls to it, so far.</summary>
    public long SolverAllocatedBytes { get; private set; }

    /// <summary>The broad phase's table of overlapping pairs: its slots and the pairs in it.</summary>
    public (int Slots, int Pairs) PairTable
    {
        get
        {
            WaitForStep();
            return m_World.DynamicTree.HashSetInfo;
        }
    }

    /// <summary>The reserve made by the last <see cref="ReserveSolver(SolverReserve)"/> (zero before).</summary>
    public SolverReserve Reserve { get; private set; }

    /// <summary>
    /// Grows the solver library's own sets to what breaking <paramref name="movingBodies"/> bodies at once reaches:
    /// spare contacts and their table, the bodies every island can hold, the contacts every body can hold. Loading
    /// time only (it allocates, about 20 KB per thousand moving bodies for each body in the world); calling it again
    /// with a smaller count keeps what is there. Main thread only.
    /// </summary>
    public void ReserveSolver(int movingBodies) => ReserveSolver(SolverReserve.For(movingBodies));

    /// <summary>
    /// Bodies made from now on get the room of <paramref name="reserve"/> as they are made (a pool made over several
    /// loading frames spreads the cost); <see cref="ReserveSolver(SolverReserve)"/> then does the rest.
    /// </summary>
    public void ReserveAhead(SolverReserve reserve) => m_Ahead = reserve;

    /// <summary>Grows the solver library's own sets to the sizes given; what is larger already stays.</summary>
    public void ReserveSolver(SolverReserve reserve)
    {
        m_ReservePart = 0;
        while (!ReserveSolverPart(reserve))
        {
        }
    }

    /// <summary>
    /// The next part of <see cref="ReserveSolver(SolverReserve)"/> (contacts, islands, the tree and our lists, the
    /// worker threads), for a loading screen that gives each a frame; true once all are done.
    /// </summary>
    public bool ReserveSolverPart(SolverReserve reserve)
    {
        WaitForStep();
        if (m_ReservePart == 0)
        {
            Reserve = reserve;
            m_Ahead = reserve;
        }

        EnterSolver();
        try
        {
            switch (m_ReservePart)
            {
                case 0:
                    ReserveContacts(reserve.Contacts);
                    break;
                case 1:
                    ReserveIslands(reserve);
                    break;
                case 2:
                    ReserveTree(reserve.Contacts / 2);
                    ReserveOwn(reserve.Contacts / 2);
                    ReserveDeferred(reserve.Contacts / 2);
                    WarmContactPaths();
                    if (!NeedsWarmWorkers)
                    {
                        m_ReservePart = 0;
                        return true;
                    }

                    break;
                default:
                    // The workers last, a stage a frame, unless they are warm already or never used.
                    if (NeedsWarmWorkers && !WarmWorkers())
                    {
                        return false;
                    }

                    m_ReservePart = 0;
                    return true;
            }
        }
        catch (Exception e) when (IsLibraryMismatch(e))
        {
            GiveUpReserve(e);
            m_ReservePart = 0;
            return true;
        }
        finally
        {
            LeaveSolver();
        }

        m_ReservePart++;
        return false;
    }

    private int m_ReservePart;

    private bool NeedsWarmWorkers => MultiThreaded && !Deterministic && Volatile.Read(ref s_WarmStage) < WarmStages;

    /// <summary>The library's sets are not where this version expects them: the game plays on and only allocates.</summary>
    private static bool IsLibraryMismatch(Exception e) =>
        e is MissingMemberException or NullReferenceException or InvalidCastException or TargetInvocationException;

    private void GiveUpReserve(Exception e)
    {
        m_Ahead = default;
        if (!s_ReserveGivenUp)
        {
            s_ReserveGivenUp = true;
            Log.Warning($"The physics reserve could not be made ({e.GetType().Name}: {e.Message}); breaking may allocate.");
        }
    }

    private static bool s_ReserveGivenUp;

    /// <summary>
    /// Makes that many contacts and lets them go again: the library keeps their objects for the next ones, and its
    /// contact table, contact memory and lists of new contacts keep their size.
    /// </summary>
    private void ReserveContacts(int count)
    {
        if (count <= 0)
        {
            return;
        }

        var scratch = m_World.CreateRigidBody();
        scratch.MotionType = MotionType.Static;
        var made = new Arbiter[count];
        var (first, _) = World.RequestId(count + 1);
        try
        {
            // Fresh ids of the library's own range: no shape will ever have them, so the keys meet nothing real.
            for (int i = 0; i < count; i++)
            {
                m_World.GetOrCreateArbiter(first + (ulong)i, first + (ulong)count, scratch, m_World.NullBody, out made[i]);
            }
        }
        finally
        {
            // The library looks for a pending contact from the start of its list and fills the gap with the last
            // one: the first, then from the last down, each is found at once.
            for (int k = 0; k < count; k++)
            {
                var arbiter = made[k == 0 ? 0 : count - k];
                if (arbiter != null)
                {
                    m_World.Remove(arbiter);
                }
            }

            m_World.Remove(scratch);
        }

        PendingContacts(m_World).EnsureCapacity(count);
        Grow(typeof(World), m_World, "brokenArbiters", count);
        ReserveContactShards(count);
    }

    /// <summary>
    /// The contact table is cut into shards by key, each a table of its own: the made-up keys above fill them only
    /// as evenly as their hashes fall, and real keys may crowd into one (or into one none of a small reserve fell
    /// into). Each shard gets room for twice its share.
    /// </summary>
    private void ReserveContactShards(int count)
    {
        const BindingFlags Flags = BindingFlags.NonPublic | BindingFlags.Instance;
        var table = typeof(World).GetField("arbiters", Flags)!.GetValue(m_World)!;
        var shards = (Array)table.GetType().GetField("dictionaries", Flags)!.GetValue(table)!;
        int share = Math.Max(16, 2 * count / Math.Max(1, shards.Length));
        foreach (var shard in shards)
        {
            shard.GetType().GetMethod("EnsureCapacity", BindingFlags.Public | BindingFlags.Instance)!.Invoke(shard, [share]);
        }
    }

    /// <summary>
    /// Room in the broad phase's tree for that many more shapes than it holds now (the pool's pieces come and go, so
    /// the tree grows only when they are all out at once): that many stand-ins, far apart and far away, go in and
    /// out again; the tree keeps its node array and list of free nodes.
    /// </summary>
    private void ReserveTree(int shapes)
    {
        var tree = m_World.DynamicTree;
        var standIns = new StandIn[shapes];
        for (int i = 0; i < shapes; i++)
        {
            standIns[i] = new StandIn(i);
            tree.AddProxy(standIns[i], active: false);
        }

        // The tree's searches share a stack per thread, made by the first one there: on the main thread that was the
        // first settle or wake of a wreck. One search while the stand-ins are in (an empty tree searches nothing).
        if (shapes > 0)
        {
            tree.Query(m_WakeHits, standIns[0].WorldBoundingBox);
            m_WakeHits.Clear();
        }

        foreach (var standIn in standIns)
        {
            tree.RemoveProxy(standIn);
        }
    }

    /// <summary>
    /// The solver's worker threads, their queues and task objects, and the code of a multi-threaded step, are made by
    /// the first step that uses them, whichever frame of a wreck that is (35 KB and tens of ms): once per process, a
    /// throw-away world of resting boxes, enough for every worker to get its share, takes two multi-threaded steps
    /// while the scene loads. A stage a call (the threads, the boxes, each step); true once warm.
    /// </summary>
    private static bool WarmWorkers()
    {
        lock (s_PoolGate)
        {
            switch (s_WarmStage)
            {
                case 0:
                    var pool = JitterThreads.Instance;
                    if (pool.ThreadCount != s_ThreadCount)
                    {
                        pool.ChangeThreadCount(s_ThreadCount);
                    }

                    pool.PauseWorkers();
                    break;
                case 1:
                    s_WarmWorld = new World();
                    var floor = s_WarmWorld.CreateRigidBody();
                    floor.AddShape(new BoxShape(WarmBoxes * 2f, 1f, 4f));
                    floor.MotionType = MotionType.Static;
                    for (int i = 0; i < WarmBoxes; i++)
                    {
                        var box = s_WarmWorld.CreateRigidBody();
                        box.AddShape(new BoxShape(1f));
                        box.Position = new JVector((i * 2f) - WarmBoxes, 0.9f, 0f);
                    }

                    break;
                case 2:
                case 3:
                    try
                    {
                        s_WarmWorld?.Step(1f / 60f, true);
                    }
                    finally
                    {
                        JitterThreads.Instance.PauseWorkers();
                    }

                    break;
                case 4:
                    s_WarmWorld?.Dispose();
                    s_WarmWorld = null;
                    break;
                default:
                    return true;
            }

            s_WarmStage++;
            return s_WarmStage == WarmStages;
        }
    }

    /// <summary>
    /// The solver's general contact method keeps its scratch (about 35 KB) per thread and makes it the first time a
    /// pair needs it there, which with box pairs handled by our own routine can be any frame of a wreck. A step first
    /// has it made on the thread it runs on (the main thread, or a pool thread beside the drawing) by a few tests of
    /// two boxes, deep, shallow and apart; the workers of a multi-threaded step get theirs from the warm-up world.
    /// </summary>
    private static void WarmNarrowPhase()
    {
        if (s_NarrowPhaseWarm)
        {
            return;
        }

        s_NarrowPhaseWarm = true;
        var box = new BoxShape(1f);
        var turned = JQuaternion.CreateFromMatrix(JMatrix.CreateRotationX(0.6f) * JMatrix.CreateRotationY(0.8f));
        var still = JQuaternion.Identity;
        var origin = JVector.Zero;
        for (int i = 0; i < s_WarmOffsets.Length; i++)
        {
            var at = new JVector(s_WarmOffsets[i], s_WarmOffsets[i] * 0.5f, 0f);
            var velocity = new JVector(-s_WarmOffsets[i], 0f, 0f);
            NarrowPhase.MprEpa(box, box, still, turned, origin, at, out _, out _, out _, out _, 0.1f);
            NarrowPhase.Collision(box, box, still, turned, origin, at, out _, out _, out _, out _);
            NarrowPhase.Distance(box, box, still, turned, origin, at, out _, out _, out _, out _);
            NarrowPhase.Sweep(box, box, still, turned, origin, at, JVector.Zero, velocity, out _, out _, out _, out _);
        }
    }

    /// <summary>
    /// Once per thread that reserves (the loading frames' thread: in the game the main thread), a few steps of a
    /// throw-away world of sunk and resting shapes run the whole contact path of the library: what it sets up the
    /// first time any pair touches, and this thread's share of it, which the cheap calls of a step do not all reach.
    /// </summary>
    private static void WarmContactPaths()
    {
        if (s_ContactPathsWarm)
        {
            return;
        }

        s_ContactPathsWarm = true;

        var world = new World();
        try
        {
            var floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(40f, 2f, 40f));
            floor.MotionType = MotionType.Static;
            AddWarmBody(world, new SphereShape(1f), new JVector(-6f, 1.2f, 0f));
            AddWarmBody(world, new BoxShape(2f), new JVector(0f, 0.4f, 0f));
            AddWarmBody(world, new BoxShape(2f), new JVector(0.3f, 2.3f, 0.2f));
            AddWarmBody(world, new CapsuleShape(0.5f, 2f), new JVector(6f, 1.4f, 0f));
            for (int i = 0; i < 3; i++)
            {
                world.Step(1f / 60f, false);
            }
        }
        finally
        {
            world.Dispose();
        }
    }

    private static void AddWarmBody(World world, RigidBodyShape shape, JVector at)
    {
        var body = world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = at;
    }

    [ThreadStatic]
    private static bool s_ContactPathsWarm;

    private static readonly float[] s_WarmOffsets = [0.1f, 0.6f, 0.95f, 1.4f, 3f];

    [ThreadStatic]
    private static bool s_NarrowPhaseWarm;

    // The solver cuts its contacts into parts of 64, at most one per thread, and queues three such loops at once:
    // a few hundred contacts give every loop all its parts.
    private const int WarmBoxes = 320;
    private const int WarmStages = 5;
    private static int s_WarmStage;
    private static World? s_WarmWorld;

    /// <summary>
    /// In a multi-threaded step each thread queues the contacts whose bodies another thread holds, in a queue of its
    /// own made the first time it takes a part: this thread's are made and grown now (the workers' are theirs).
    /// </summary>
    private void ReserveDeferred(int contacts)
    {
        DeferredContacts(m_World).Value!.EnsureCapacity(contacts);
        DeferredConstraints(m_World).Value!.EnsureCapacity(contacts);
        DeferredSmallConstraints(m_World).Value!.EnsureCapacity(contacts);
    }

    /// <summary>Our own per-frame lists, at the same sizes: bodies, trigger pairs, query scratch.</summary>
    private void ReserveOwn(int bodies)
    {
        m_Bodies.EnsureCapacity(m_Bodies.Count + bodies);
        m_Touching.EnsureCapacity(bodies);
        m_TouchingNext.EnsureCapacity(bodies);
        m_QueryHits.EnsureCapacity(bodies);
        m_Candidates.EnsureCapacity(bodies);
        m_Entered.EnsureCapacity(bodies);
        m_ToSettle.EnsureCapacity(bodies);
        m_WakeHits.EnsureCapacity(bodies);
        m_ToWake.EnsureCapacity(bodies);
    }

    /// <summary>A unit box far below the world, one apart from the next: it overlaps nothing, not even its kind.</summary>
    private sealed class StandIn(int index) : IDynamicTreeProxy
    {
        private readonly JBoundingBox m_Box = new(
            new JVector(index * 4f, -1e6f, 0f), new JVector((index * 4f) + 1f, -1e6f + 1f, 1f));

        public int NodePtr { get; set; }

        public JVector Velocity => JVector.Zero;

        public JBoundingBox WorldBoundingBox => m_Box;

        int IPartitionedSetIndex.SetIndex { get; set; } = -1;
    }

    /// <summary>One of the library's own growing bags (never shrunk), grown to hold that many.</summary>
    private static void Grow(Type owner, object instance, string field, int count)
    {
        const BindingFlags Flags = BindingFlags.NonPublic | BindingFlags.Instance;
        var bag = owner.GetField(field, Flags)!.GetValue(instance)!;
        bag.GetType().GetMethod("EnsureCapacity", Flags)!.Invoke(bag, [count]);
    }

    /// <summary>
    /// Every island (those in use and the library's spares) can hold <see cref="SolverReserve.IslandBodies"/> bodies,
    /// and every body <see cref="SolverReserve.BodyContacts"/> contacts and as many neighbours.
    /// </summary>
    private void ReserveIslands(SolverReserve reserve)
    {
        var pool = IslandPool(m_World);

        // Spares for bodies made later (a disaster's), so that they too start with a grown island.
        for (int i = pool.Count; i < reserve.SpareIslands; i++)
        {
            pool.Push(new Island());
        }

        foreach (var island in pool)
        {
            IslandBodies(island).EnsureCapacity(reserve.IslandBodies);
        }

        int islands = pool.Count;
        foreach (var island in m_World.Islands)
        {
            IslandBodies(island).EnsureCapacity(reserve.IslandBodies);
            islands++;
        }

        // Islands merging give theirs back to the pool, and a step that puts many to sleep lists them first: both
        // lists can come to hold every island there is (bodies made later take the spares first).
        pool.EnsureCapacity(islands + reserve.SpareIslands);
        IslandsToSleep(m_World).EnsureCapacity(islands + reserve.SpareIslands);

        ReserveSearch(reserve.IslandBodies);

        // The shapes that moved in a step: at most one per body and a few more.
        Grow(typeof(DynamicTree), m_World.DynamicTree, "movedProxies", m_World.RigidBodies.Count + reserve.SpareIslands);
        foreach (var body in m_World.RigidBodies)
        {
            GrowAhead(body);
            GrowFloor(body);
        }
    }

    /// <summary>
    /// The scratch lists the library walks an island with when it may split, kept per thread (islands change on
    /// this one only).
    /// </summary>
    private static void ReserveSearch(int bodies)
    {
        var helper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper", throwOnError: true)!;
        const BindingFlags Flags = BindingFlags.NonPublic | BindingFlags.Static;
        foreach (var name in s_SearchQueues)
        {
            var queue = (Queue<RigidBody>)helper.GetProperty(name, Flags)!.GetValue(null)!;
            queue.EnsureCapacity(bodies);
        }

        foreach (var name in s_SearchLists)
        {
            var list = (List<RigidBody>)helper.GetProperty(name, Flags)!.GetValue(null)!;
            list.Capacity = Math.Max(list.Capacity, bodies);
        }
    }

    private static readonly string[] s_SearchQueues = ["LeftSearchQueue", "RightSearchQueue"];
    private static readonly string[] s_SearchLists = ["VisitedBodiesLeft", "VisitedBodiesRight"];

    /// <summary>A new body's island and contact sets, grown as <see cref="ReserveAhead"/> asked.</summary>
    private void GrowAhead(RigidBody body)
    {
        if (m_Ahead.IslandBodies == 0)
        {
            return;
        }

        EnterSolver();
        try
        {
            IslandBodies(body.Island).EnsureCapacity(m_Ahead.IslandBodies);
            BodyContacts(body).EnsureCapacity(m_Ahead.BodyContacts);
            var neighbours = BodyConnections(body);
            neighbours.Capacity = Math.Max(neighbours.Capacity, m_Ahead.BodyContacts);
        }
        catch (Exception e) when (IsLibraryMismatch(e))
        {
            GiveUpReserve(e);
        }
        finally
        {
            LeaveSolver();
        }
    }

    /// <summary>
    /// A static body as wide as a floor gets room for <see cref="SolverReserve.FloorContacts"/> contacts and
    /// neighbours: the pieces of a whole wreck come to rest on it.
    /// </summary>
    private void GrowFloor(RigidBody body)
    {
        if (m_Ahead.FloorContacts == 0 || body.MotionType != MotionType.Static || body.Shapes.Count == 0)
        {
            return;
        }

        // Triggers and query-only shapes never touch anything.
        float area = 0f;
        foreach (var shape in body.Shapes)
        {
            if (shape is ColliderShape { Passive: false })
            {
                var box = shape.WorldBoundingBox;
                area = Math.Max(area, (box.Max.X - box.Min.X) * (box.Max.Z - box.Min.Z));
            }
        }

        if (!(area >= SolverReserve.FloorArea))
        {
            return;
        }

        EnterSolver();
        try
        {
            BodyContacts(body).EnsureCapacity(m_Ahead.FloorContacts);
            var neighbours = BodyConnections(body);
            neighbours.Capacity = Math.Max(neighbours.Capacity, m_Ahead.FloorContacts);
        }
        catch (Exception e) when (IsLibraryMismatch(e))
        {
            GiveUpReserve(e);
        }
        finally
        {
            LeaveSolver();
        }
    }

    /// <summary>
    /// The broad phase keeps the pairs whose grown boxes overlap in a table that doubles (a new array of 256 KB or
    /// more) once they fill half of it, and checks only a 128th of it a step for pairs gone stale: pieces thrown far
    /// leave their old pairs behind for two seconds, half of the table at the height of a disaster. Near the line
    /// the whole table is checked before the step, with the library's own check, so that only pairs that can still
    /// touch count. (A pair it drops comes back when its boxes meet again, as after the library's own check.)
    /// </summary>
    private void KeepPairTable()
    {
        if (!SweepsPairTable)
        {
            return;
        }

        var tree = m_World.DynamicTree;
        try
        {
            // Every step visits every pair of the table: stale ones cost it as much as live ones.
            for (int i = 0; i < PairChecksPerStep; i++)
            {
                PruneStalePairs(tree);
            }
        }
        catch (MissingMethodException e)
        {
            SweepsPairTable = false;
            Log.Warning($"The broad phase's pair table can not be swept ({e.Message}); breaking may allocate.");
            return;
        }

        var (slots, pairs) = tree.HashSetInfo;
        if (pairs * PairTableLine < slots * 3)
        {
            m_PairsAfterSweep = 0;
            return;
        }

        // Once the live pairs alone pass the line, sweeping every step would find nothing: again only once a
        // thirty-second of the table has come since.
        if (pairs < m_PairsAfterSweep + (slots / 32))
        {
            return;
        }

        try
        {
            for (int i = 0; i < PairTableSweep; i++)
            {
                PruneStalePairs(tree);
            }
        }
        catch (MissingMethodException e)
        {
            // A library version without that check: the game plays on, the table may grow.
            SweepsPairTable = false;
            Log.Warning($"The broad phase's pair table can not be swept ({e.Message}); breaking may allocate.");
            return;
        }

        m_PairsAfterSweep = tree.HashSetInfo.Count;
        PairTableSweeps++;
    }

    private int m_PairsAfterSweep;

    // From three eighths full; the library checks a 128th of the table a call.
    private const int PairTableLine = 8;
    private const int PairTableSweep = 128;

    /// <summary>Sweeps the broad phase's pair table for stale pairs when it nears its doubling line (on: the default).</summary>
    public bool SweepsPairTable { get; set; } = true;

    /// <summary>
    /// While <see cref="SweepsPairTable"/>, 128ths of the pair table checked for stale pairs before each step, besides
    /// the library's own one after it. The narrow phase goes over every pair of the table each step, stale or not;
    /// at the library's pace alone a pair whose pieces flew apart or fell asleep stays two seconds, and at the height
    /// of a city's wreck half the table was such pairs (6,100 pairs, 1,250 of them with a piece awake). Eight
    /// (the whole table every sixteenth step) halved the pairs and took a third off the narrow phase; 0 leaves it
    /// to the library's pace.
    /// </summary>
    public int PairChecksPerStep { get; set; } = DefaultPairChecksPerStep;

    /// <summary>The default of <see cref="PairChecksPerStep"/>.</summary>
    public const int DefaultPairChecksPerStep = 8;

    /// <summary>Whole sweeps of the broad phase's pair table for stale pairs so far (see <see cref="PairTable"/>).</summary>
    public int PairTableSweeps { get; private set; }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "PruneInvalidPairs")]
    private static extern void PruneStalePairs(DynamicTree tree);

    // The library keeps these sets to itself. They are reached by name in the version we ship with; a newer one
    // that renames them logs a warning at load and fails the allocation tests, while the game plays on.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> IslandBodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> BodyContacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> BodyConnections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    private static extern ref Stack<(Island Island, bool RaiseEvent)> IslandsToSleep(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredContacts")]
    private static extern ref ThreadLocal<Queue<int>> DeferredContacts(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredConstraints")]
    private static extern ref ThreadLocal<Queue<int>> DeferredConstraints(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredSmallConstraints")]
    private static extern ref ThreadLocal<Queue<int>> DeferredSmallConstraints(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    private static extern ref List<Arbiter> PendingContacts(World world);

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
