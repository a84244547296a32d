/*
 * Starts the game as a child process on its UI benchmark, then judges the run by its exit code,
 * its printed figures and the size of the screenshot it wrote.
 */
using Wrecktown.Desktop.Tests.Support;

namespace Wrecktown.Desktop.Tests;

/// <summary>The UI renderer in the real window.</summary>
[Trait("Category", "Window")]
public class UiWindowTests
{
    [WindowFact]
    public void Ui_benchmark_draws_500_elements_and_saves_the_showcase()
    {
        Assert.True(GameProcess.HasDisplay, "WRECKTOWN_REQUIRE_DISPLAY=1 but no DISPLAY is set.");

        var dir = GameProcess.TempDir();
        var shot = Path.Combine(dir, "ui.png");
        var r = GameProcess.Run(TimeSpan.FromSeconds(120), "--bench", "ui", "--frames", "30", "--data-dir", dir, "--screenshot", shot);
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Contains("bench=ui", r.StdOut);
        // The spaces on both sides keep a longer number such as 5000 from matching.
        Assert.Contains(" elements=500 ", r.StdOut);
        Assert.Contains("alloc_bytes_per_frame=", r.StdOut);
        Assert.DoesNotContain("could not be loaded", r.StdErr);
        Assert.True(File.ReadAllBytes(shot).Length > 10000);
    }
}
