using Wrecktown.Engine.Destruction;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.World;

namespace Wrecktown.Game.Tests.World;

/// <summary>
/// A frame of the play scene, the whole game stepping (framework, game, behaviours, physics on its threads, tweens,
/// particles), allocates nothing on any thread once warm.
/// </summary>
public class FrameAllocationTests
{
    public static TheoryData<int, string> Cities => new()
    {
        { 1, "Rain" },
        { 3, "Snow" },
        { 5, "" },
    };

    [Theory]
    [MemberData(nameof(Cities))]
    public void A_city_frame_allocates_nothing_on_any_thread(int city, string weather)
    {
        using var w = new WorldFixture();
        w.ShowCity(city);
        if (weather.Length > 0)
        {
            w.Graph.FindIncludingInactive("Weather")!.FindChild(weather)!.SetActive(true);
        }

        // Warm: pools, particle storage, the solver's buffers and the tiered JIT settle.
        w.Host.Step(240);

        // A real per-frame allocation shows in every window; a stray one of the test runner's threads in one only.
        const int Frames = 120;
        long best = long.MaxValue;
        for (int window = 0; window < 3 && best > 0; window++)
        {
            long before = GC.GetTotalAllocatedBytes(precise: true);
            w.Host.Step(Frames);
            // The total of the window: a few bytes a frame must not round down to nothing.
            best = Math.Min(best, GC.GetTotalAllocatedBytes(precise: true) - before);
        }

        Assert.True(w.Host.Engine.Render.Meshes.Count > 500, "the city is shown");
        Assert.Equal(0, best);
    }

    /// <summary>
    /// How the fragments come back: set up again (every piece hidden, taken from the free list), or the same
    /// buildings put back without a set-up until the pool is full and the oldest live pieces are moved.
    /// </summary>
    public static TheoryData<int, bool> Breaking => new()
    {
        { 1, false },
        { 1, true },
        { 4, false },
    };

    [Theory]
    [MemberData(nameof(Breaking))]
    public void Breaking_buildings_allocates_nothing_once_the_pool_is_warm(int city, bool poolFull)
    {
        using var w = new WorldFixture();
        var physics = w.Host.Engine.Physics;

        // The solver on this thread, so that what its library allocates inside our calls is all counted apart.
        physics.MultiThreaded = false;
        w.ShowCity(city);
        w.Host.Step(30);
        var service = DestructionService.Instance!;
        var buildings = EightBuildings(w);
        Assert.Equal(8, buildings.Count);
        Assert.Equal(service.MaxFragments, service.PooledFragmentCount);

        // Warm: the JIT, the queues, the solver's contact memory; with the pool full, every piece is live.
        int warm = poolFull ? 6 : 3;
        var frame = new BreakingRound();
        for (int round = 0; round < warm; round++)
        {
            PutBack(w, buildings, poolFull, city);
            frame.Round(w, service, buildings);
        }

        if (poolFull)
        {
            Assert.Equal(service.MaxFragments, service.ActiveFragmentCount);
        }

        // A real allocation shows in every round; a stray one (a list reaching a new length) in one only.
        long main = long.MaxValue;
        long other = long.MaxValue;
        long solver = 0;
        for (int round = 0; round < 3 && (main > 0 || other > 0); round++)
        {
            PutBack(w, buildings, poolFull, city);
            long solverBefore = physics.SolverAllocatedBytes;
            int broken = frame.Round(w, service, buildings);
            solver = physics.SolverAllocatedBytes - solverBefore;
            main = Math.Min(main, frame.Main - solver);
            other = Math.Min(other, frame.Other);
            Assert.Equal(buildings.Count, broken);
        }

        Assert.Equal(service.MaxFragments, service.PooledFragmentCount);
        Assert.True(main == 0, $"{main} bytes on the main thread over a round of breaking, besides the solver library's own {solver}");
        Assert.True(other == 0, $"{other} bytes on other threads while a building broke");
    }

    /// <summary>
    /// Cities set up again between rounds, as in play. (With the pool full, every piece live and piled on a few
    /// spots, the broad phase's pair table passes a size of its own and is made again: that one the library gives
    /// no way to keep.)
    /// </summary>
    public static TheoryData<int> SetUp => new() { 1, 3, 4 };

    /// <summary>
    /// The same rounds with the solver library's own bookkeeping counted too: the scene's loading grew the
    /// library's sets to what a full pool reaches, so breaking allocates nothing on the main thread, nor on the
    /// others while a building breaks.
    /// </summary>
    [Theory]
    [MemberData(nameof(SetUp))]
    public void Breaking_buildings_allocates_nothing_the_solver_included(int city)
    {
        using var w = new WorldFixture();
        var physics = w.Host.Engine.Physics;
        w.ShowCity(city);
        w.Host.Step(30);
        var service = DestructionService.Instance!;
        var buildings = EightBuildings(w);
        Assert.Equal(SolverReserve.For(service.MaxFragments), physics.Reserve);

        // Warm: the JIT, the queues, the library's per-thread scratch.
        var frame = new BreakingRound();
        for (int round = 0; round < 3; round++)
        {
            PutBack(w, buildings, poolFull: false, city);
            frame.Round(w, service, buildings);
        }

        long main = long.MaxValue;
        long other = long.MaxValue;
        long solver = 0;
        for (int round = 0; round < 3 && (main > 0 || other > 0); round++)
        {
            PutBack(w, buildings, poolFull: false, city);
            long solverBefore = physics.SolverAllocatedBytes;
            Assert.Equal(buildings.Count, frame.Round(w, service, buildings));
            solver = physics.SolverAllocatedBytes - solverBefore;
            main = Math.Min(main, frame.Main);
            other = Math.Min(other, frame.Other);
        }

        Assert.True(main == 0, $"{main} bytes on the main thread over a round of breaking, of which the solver library's {solver}");
        Assert.True(other == 0, $"{other} bytes on other threads while a building broke");
    }

    private static List<SceneNode> EightBuildings(WorldFixture w) =>
        FindTool.FindAllChild(w.Graph.FindWithTag("City")!, "House")
            .Where(h => h.Tag == DestructionService.DestructibleTag && h.ActiveInHierarchy).Take(8).ToList();

    /// <summary>The city set up again, or only the buildings put back (a set-up is not a breaking frame).</summary>
    private static void PutBack(WorldFixture w, List<SceneNode> buildings, bool poolFull, int city)
    {
        if (poolFull)
        {
            foreach (var b in buildings)
            {
                b.SetActive(true);
            }
        }
        else
        {
            w.ShowCity(city);
        }

        w.Host.Step(2);
    }

    /// <summary>
    /// Breaks the buildings one after another over two seconds, then a second of their pieces falling. The main
    /// thread is counted over the whole round; the other threads over the frames each building breaks in, the least
    /// of them: the test runner's own threads allocate a little every tenth of a second or so, whatever the game does.
    /// </summary>
    private sealed class BreakingRound
    {
        private const int FramesApart = 15;

        /// <summary>The frame that breaks it and the first of its pieces flying.</summary>
        private const int BreakFrames = 2;

        public long Main { get; private set; }

        public long Other { get; private set; }

        public int Round(WorldFixture w, DestructionService service, List<SceneNode> buildings)
        {
            int broken = service.BrokenCount;
            long main = GC.GetAllocatedBytesForCurrentThread();
            Other = long.MaxValue;
            foreach (var b in buildings)
            {
                long all = GC.GetTotalAllocatedBytes(precise: true);
                long mine = GC.GetAllocatedBytesForCurrentThread();
                service.Explode(b);
                w.Host.Step(BreakFrames);
                long others = GC.GetTotalAllocatedBytes(precise: true) - all - (GC.GetAllocatedBytesForCurrentThread() - mine);
                Other = Math.Min(Other, others);
                w.Host.Step(FramesApart - BreakFrames);
            }

            w.Host.Step(60);
            Main = GC.GetAllocatedBytesForCurrentThread() - main;
            return service.BrokenCount - broken;
        }
    }
}
