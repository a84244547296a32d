namespace Wrecktown.Game.Tests.Play;

/// <summary>A frame of the play screen allocates nothing once warm: idle, with the sweeps running, and holding the magnet.</summary>
public class PlayScreenAllocationTests
{
    [Theory]
    [InlineData("idle")]
    [InlineData("sweep")]
    [InlineData("hold")]
    public void A_play_screen_frame_allocates_nothing(string kind)
    {
        using var d = new PlayScreenDriver("""{ "Heidong": true, "Cili": true }""");
        if (kind == "sweep")
        {
            d.Select("Heidong");
            d.Tap();
        }
        else if (kind == "hold")
        {
            d.Select("Cili");
            d.Input.Press(PlayScreenDriver.CityPoint);
        }

        d.Flow.Step(240);
        if (kind == "sweep")
        {
            Assert.True(d.Sweep("Daodan").InCooldown);
        }
        else if (kind == "hold")
        {
            Assert.NotNull(d.Form.magnet);
        }

        // The frame runs on this thread (physics stays single-threaded with this few bodies awake), so this thread's
        // count is exact and blind to the test host's own threads. Every byte counts: a total, not an average.
        long before = GC.GetAllocatedBytesForCurrentThread();
        d.Flow.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(d.Flow.Host.Engine.Physics.LastStepMultiThreaded);
        Assert.Equal(0, allocated);
    }
}
