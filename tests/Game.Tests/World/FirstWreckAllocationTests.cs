using Wrecktown.Engine.Destruction;
using Wrecktown.Game.World;

namespace Wrecktown.Game.Tests.World;

/// <summary>
/// The first wreck after a city loads, nothing warmed by earlier breaks: everything breaking needs once (the list of
/// a building's parts as long as the largest, the tweens and their table, the cars' callbacks) was made while the
/// scene loaded, so the breaking frames allocate nothing, the cars ending their first pass among them.
/// </summary>
public class FirstWreckAllocationTests
{
    private const int BreakingFrames = 300;

    /// <summary>City 1 has the most buildings; city 5 the building of the most parts.</summary>
    public static TheoryData<int> Cities => new() { 1, 5 };

    [Theory]
    [MemberData(nameof(Cities))]
    public void The_first_wreck_of_a_city_allocates_nothing(int city)
    {
        // Each world's first wreck, the least of two fresh worlds: a lazy of the engine, the facility or the city
        // shows in every fresh world; a stray one of what ran before in the process (5,952 B once in seven runs of
        // the whole suite, never with this class alone) in one only.
        long game = long.MaxValue;
        long others = long.MaxValue;
        long solver = 0;
        for (int world = 0; world < 2 && (game > 0 || others > 0); world++)
        {
            var (main, solverBytes, otherBytes) = FirstWreck(city);
            game = Math.Min(game, main - solverBytes);
            others = Math.Min(others, otherBytes);
            solver = solverBytes;
        }

        Assert.True(game == 0, $"{game} bytes of the game's on the main thread over the first wreck (the solver library's own: {solver})");
        Assert.True(others == 0, $"{others} bytes on other threads while a building broke");
    }

    private static (long Main, long Solver, long Others) FirstWreck(int city)
    {
        using var w = new WorldFixture();
        var physics = w.Host.Engine.Physics;
        w.ShowCity(city);

        // The loading frames (the pool, the solver's room), then two seconds of the city untouched.
        w.Host.Step(30);
        var service = DestructionService.Instance!;
        Assert.Equal(service.MaxFragments, service.PooledFragmentCount);
        w.Host.Step(120);

        var buildings = FindTool.FindAllChild(w.Graph.FindWithTag("City")!, "House")
            .Where(h => h.Tag == DestructionService.DestructibleTag && h.ActiveInHierarchy).ToList();
        Assert.True(buildings.Count > 40, $"{buildings.Count} buildings");

        // Every building in five seconds, as the wreck bench does; the cars end their first pass meanwhile.
        long solver0 = physics.SolverAllocatedBytes;
        long main0 = GC.GetAllocatedBytesForCurrentThread();
        long others = long.MaxValue;
        for (int i = 0; i < BreakingFrames; i++)
        {
            int from = i * buildings.Count / BreakingFrames;
            int to = (i + 1) * buildings.Count / BreakingFrames;
            long all = GC.GetTotalAllocatedBytes(precise: true);
            long mine = GC.GetAllocatedBytesForCurrentThread();
            for (int b = from; b < to; b++)
            {
                service.Explode(buildings[b]);
            }

            w.Host.Step(1);

            // The test runner's own threads allocate now and then whatever the game does: the least of the frames
            // that broke a building.
            if (to > from)
            {
                others = Math.Min(others, GC.GetTotalAllocatedBytes(precise: true) - all - (GC.GetAllocatedBytesForCurrentThread() - mine));
            }
        }

        long main = GC.GetAllocatedBytesForCurrentThread() - main0;
        Assert.Equal(buildings.Count, service.BrokenCount);
        return (main, physics.SolverAllocatedBytes - solver0, others);
    }
}
