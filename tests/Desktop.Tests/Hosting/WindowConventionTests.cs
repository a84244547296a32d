/*
 * Runs the game in a process of its own, sends it keys and resizes through XDo, and judges it from
 * outside by log.txt, settings.json and the size the window reports. A test keeps one data folder
 * for all its launches, which is how a later run finds what an earlier one saved. Each launch ends
 * with Stop in a finally block, because 100000 frames would otherwise keep the game running after
 * a failed assertion.
 */
using System.Diagnostics;
using System.Text.Json;
using Wrecktown.Desktop.Tests.Support;

namespace Wrecktown.Desktop.Tests.Hosting;

/// <summary>The window as a desktop player meets it, with real keys and window moves through xdotool under Xvfb.</summary>
public sealed class WindowConventionTests
{
    /// <summary>
    /// The longest any single wait may take; the waits end as soon as their condition holds.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Reads the file again on every call, so a check sees what is saved at that moment.
    /// </summary>
    private static JsonElement Settings(string dir) => JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json"))).RootElement;

    /// <summary>
    /// A resize takes effect some time after it is asked for, hence the polling. The size is read
    /// once more at the end, so a timeout fails with both sizes in the message.
    /// </summary>
    private static void WaitForSize(string window, (int, int) size)
    {
        var watch = Stopwatch.StartNew();
        while (XDo.Size(window) != size && watch.Elapsed < Wait)
        {
            Thread.Sleep(100);
        }

        Assert.Equal(size, XDo.Size(window));
    }

    /// <summary>
    /// Kills child processes too, then waits for the exit, so the next launch does not share the
    /// data folder with a game still running.
    /// </summary>
    private static void Stop(Process game)
    {
        if (!game.HasExited)
        {
            game.Kill(true);
        }

        game.WaitForExit();
        game.Dispose();
    }

    [Trait("Category", "Window")]
    [WindowFact]
    public void F11_makes_the_window_borderless_at_the_desktops_size_and_back_and_remembers_the_choice()
    {
        var dir = GameProcess.TempDir();
        string log = Path.Combine(dir, "log.txt");
        var game = GameProcess.Launch("--window", "800x600", "--frames", "100000", "--data-dir", dir);
        try
        {
            string window = XDo.WindowOf(game);
            Assert.True(XDo.WaitForText(log, "[Info] Desktop window: 800x600.", Wait));

            // The desktop is the virtual screen (1280x720 under the usual Xvfb).
            XDo.Key(window, "F11");
            // The text stops at the comma because the size after it depends on the screen;
            // WaitForSize checks that part.
            Assert.True(XDo.WaitForText(log, "[Info] Desktop window: full screen, ", Wait));
            var desktop = DesktopSize();
            WaitForSize(window, desktop);
            Assert.True(Settings(dir).GetProperty("Desktop.Fullscreen").GetBoolean());

            XDo.Key(window, "F11");
            Assert.True(XDo.WaitForText(log, "[Info] Desktop window: windowed, 800x600.", Wait));
            WaitForSize(window, (800, 600));
            Assert.False(Settings(dir).GetProperty("Desktop.Fullscreen").GetBoolean());
        }
        finally
        {
            Stop(game);
        }
    }

    [Trait("Category", "Window")]
    [WindowFact]
    public void The_window_opens_again_at_the_size_and_the_full_screen_it_was_left_at()
    {
        var dir = GameProcess.TempDir();
        string log = Path.Combine(dir, "log.txt");
        var game = GameProcess.Launch("--window", "800x600", "--frames", "100000", "--data-dir", dir);
        try
        {
            string window = XDo.WindowOf(game);
            Assert.True(XDo.WaitForText(log, "[Info] Desktop window: 800x600.", Wait));
            XDo.Run("windowsize", window, "1000", "640");
            // Waits on the settings file rather than the log, because Stop kills the game and only
            // what is already on disk reaches the next run.
            Assert.True(XDo.WaitForText(Path.Combine(dir, "settings.json"), "\"Desktop.WindowHeight\": 640", Wait));
            Assert.Equal(1000, Settings(dir).GetProperty("Desktop.WindowWidth").GetInt32());
        }
        finally
        {
            Stop(game);
        }

        // Without --window the next run opens at the size the player left.
        game = GameProcess.Launch("--frames", "100000", "--data-dir", dir);
        try
        {
            string window = XDo.WindowOf(game);
            Assert.True(XDo.WaitForText(log, "[Info] Desktop window: 1000x640.", Wait));
            // Asks the window itself as well, since the log path is the same one the first run
            // wrote to.
            WaitForSize(window, (1000, 640));
            XDo.Key(window, "F11");
            Assert.True(XDo.WaitForText(log, "[Info] Desktop window: full screen, ", Wait));
        }
        finally
        {
            Stop(game);
        }

        // Left full screen: it opens full screen, and F11 brings back the remembered window.
        game = GameProcess.Launch("--frames", "100000", "--data-dir", dir);
        try
        {
            string window = XDo.WindowOf(game);
            Assert.True(XDo.WaitForText(log, "[Info] Desktop window: full screen, ", Wait));
            WaitForSize(window, DesktopSize());
            XDo.Key(window, "F11");
            Assert.True(XDo.WaitForText(log, "[Info] Desktop window: windowed, 1000x640.", Wait));
            // The size set two runs earlier comes back, so going full screen must not have
            // overwritten it with the desktop's size.
            WaitForSize(window, (1000, 640));
        }
        finally
        {
            Stop(game);
        }
    }

    /// <summary>The virtual screen's size.</summary>
    private static (int, int) DesktopSize()
    {
        // The output is width and height parted by a space: "1280 720" becomes (1280, 720).
        var parts = XDo.Run("getdisplaygeometry").Trim().Split(' ');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }
}
