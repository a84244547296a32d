/*
 * Runs the game as a child process for 20 frames with a fixed time step and checks that it exits
 * with 0 and leaves a PNG screenshot behind.
 */
using Wrecktown.Desktop.Tests.Support;

namespace Wrecktown.Desktop.Tests;

/// <summary>The real window under a display (Xvfb in CI).</summary>
[Trait("Category", "Window")]
public class WindowSmokeTests
{
    [WindowFact]
    public void Window_opens_draws_and_saves_a_screenshot()
    {
        Assert.True(GameProcess.HasDisplay, "WRECKTOWN_REQUIRE_DISPLAY=1 but no DISPLAY is set.");

        var dir = GameProcess.TempDir();
        var shot = Path.Combine(dir, "shot.png");
        var r = GameProcess.Run(TimeSpan.FromSeconds(90), "--frames", "20", "--fixed-dt", "0.016666", "--data-dir", dir, "--screenshot", shot);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var bytes = File.ReadAllBytes(shot);
        Assert.True(bytes.Length > 1000);
        // These are the first four bytes of the PNG signature: 0x89, then "PNG" in ASCII.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, bytes[..4]);
    }
}
