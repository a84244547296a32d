using System.Globalization;
using Wrecktown.Desktop.Tests.Support;

namespace Wrecktown.Desktop.Tests.Rendering;

/// <summary>Work a frame leaves out that the picture must not miss: the same frame shot with and without the saving.</summary>
[Trait("Category", "Window")]
public class FrameSavingsWindowTests
{
    /// <summary>
    /// The frame is shot in two runs that play the same (a deterministic step), the second the old way (the switch
    /// on), and they must match but for rounding. "particlediscard": the dust is drawn without discarding the pixels
    /// about its round spots (so the software renderer tests depth before shading them): they must blend in at
    /// nothing; thirty frames after the front row breaks its dust hangs in the gaps between the towers (a third run
    /// without particles makes sure it shows). A blend that adds a sprite's colour where its alpha is zero would show
    /// its squares. "colourclear": a world's frame clears only depths and marks, so it must draw every pixel's colour
    /// itself; one left to the clear would keep what the frames before it drew there.
    /// </summary>
    [WindowTheory]
    [InlineData("particlediscard", "view:1:wreck:untouched=30", 30)]
    [InlineData("colourclear", "view:1:wreck:untouched=30", 30)]
    [InlineData("colourclear", "view:1:wreckall:untouched=30", 42)]
    public void A_frame_looks_as_it_did_without_the_saving(string switched, string view, int frames)
    {
        Assert.True(GameProcess.HasDisplay, "WRECKTOWN_REQUIRE_DISPLAY=1 but no DISPLAY is set.");
        var dir = GameProcess.TempDir();
        var plain = Path.Combine(dir, "plain.png");
        var old = Path.Combine(dir, "old.png");
        Shoot(dir, plain, view, frames, new());
        Shoot(dir, old, view, frames, new() { ["WRECKTOWN_DEBRIS_DRAW"] = switched });
        if (switched == "particlediscard")
        {
            var none = Path.Combine(dir, "none.png");
            Shoot(dir, none, view, frames, new() { ["WRECKTOWN_PARTICLES"] = "off" });
            var (_, shown) = StillWorldWindowTests.Compare(plain, none);
            Assert.True(shown > 2000, $"the dust changed only {shown} pixels");
        }

        // Pixels the dust blends in at under 1/255 round a step either way.
        var (_, far) = StillWorldWindowTests.Compare(plain, old);
        Assert.True(far < 50, $"{far} pixels differ by more than two steps");
    }

    private static void Shoot(string dir, string shot, string view, int frames, Dictionary<string, string?> env)
    {
        env["WRECKTOWN_DETERMINISTIC"] = "1";
        env["WRECKTOWN_DEBRIS_DRAW_ALTERNATE"] = null;
        env.TryAdd("WRECKTOWN_DEBRIS_DRAW", null);
        var r = GameProcess.RunWithEnvironment(env, TimeSpan.FromSeconds(180), "--bench", view, "--fixed-dt", "0.0166667", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dir, "--screenshot", shot);
        Assert.True(r.ExitCode == 0, r.StdErr);
    }
}
