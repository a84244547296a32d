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

        // A real per-frame allocation shows in every window; a stray one of the test runner's threads in one only.
        const int Frames = 60;
        long best = long.MaxValue;
        for (int window = 0; window < 3 && best > 0; window++)
        {
            long before = GC.GetTotalAllocatedBytes(precise: true);
            d.Flow.Step(Frames);
            best = Math.Min(best, (GC.GetTotalAllocatedBytes(precise: true) - before) / Frames);
        }

        Assert.Equal(0, best);
    }
}
