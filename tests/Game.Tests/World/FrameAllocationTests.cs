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
}
