using System.Globalization;
using Wrecktown.Desktop.Tests.Support;

namespace Wrecktown.Desktop.Tests.Rendering;

/// <summary>Particles in the real window: a break's dust and sparks.</summary>
[Trait("Category", "Window")]
public class ParticleWindowTests
{
    /// <summary>
    /// The dust is drawn without discarding the pixels about its round spots (so the software renderer tests depth
    /// before shading them): they must blend in at nothing. The front row breaks; thirty frames on its dust hangs in
    /// the gaps between the towers. That frame is shot twice with time standing still, the second time by the shader
    /// that discards them, and once more in a run without particles, to be sure the dust shows. A blend that adds a
    /// sprite's colour where its alpha is zero would show every square in full.
    /// </summary>
    [WindowFact]
    public void Dust_drawn_without_discarding_looks_as_when_its_spots_edges_are_discarded()
    {
        Assert.True(GameProcess.HasDisplay, "WRECKTOWN_REQUIRE_DISPLAY=1 but no DISPLAY is set.");
        var dir = GameProcess.TempDir();
        var plain = Path.Combine(dir, "plain.png");
        var discarded = Path.Combine(dir, "discarded.png");
        var none = Path.Combine(dir, "none.png");
        Shoot(dir, plain, new() { ["WRECKTOWN_DEBRIS_DRAW"] = "particlediscard", ["WRECKTOWN_SCREENSHOT_SWITCHED"] = discarded });
        Shoot(dir, none, new() { ["WRECKTOWN_PARTICLES"] = "off" });

        var (_, shown) = StillWorldWindowTests.Compare(plain, none);
        Assert.True(shown > 2000, $"the dust changed only {shown} pixels");

        // Pixels the spot blends in at under 1/255 round a step either way.
        var (_, far) = StillWorldWindowTests.Compare(plain, discarded);
        Assert.True(far < 50, $"{far} pixels differ by more than two steps");
    }

    private static void Shoot(string dir, string shot, Dictionary<string, string?> env)
    {
        env["WRECKTOWN_DETERMINISTIC"] = "1";
        env["WRECKTOWN_DEBRIS_DRAW_ALTERNATE"] = null;
        var r = GameProcess.RunWithEnvironment(env, TimeSpan.FromSeconds(180), "--bench", "view:1:wreck:untouched=30", "--fixed-dt", "0.0166667", "--frames", 30.ToString(CultureInfo.InvariantCulture), "--data-dir", dir, "--screenshot", shot);
        Assert.True(r.ExitCode == 0, r.StdErr);
    }
}
