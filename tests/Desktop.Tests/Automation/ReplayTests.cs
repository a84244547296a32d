/*
 * Launches the game as a separate process, once with --record and once with --replay, and compares
 * what the two runs leave in their data folders: settings as raw text, the log after GameLog has
 * filtered it, and in one window test the last frame's pixels. Each run gets a fresh temporary
 * folder, so nothing carries over except the recording. The tests of the kept minute only replay,
 * and compare with stored settings and a stored log, so a change in the game's behaviour shows up
 * there even if recording and replaying still agree with each other.
 */
using Raylib_cs;
using Wrecktown.Desktop.Tests.Support;

namespace Wrecktown.Desktop.Tests.Automation;

/// <summary>A recorded run played back gives the same settings, log and, in the window, the same last frame.</summary>
public class ReplayTests
{
    /// <summary>
    /// Passed to each launch separately, so a test that records and then replays may take up to
    /// twice this long.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(300);

    private static string Kept(string name) => Path.Combine(AppContext.BaseDirectory, "replays", name);

    private static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "scripts", name + ".txt");

    /// <summary>
    /// The game's own lines: the harness's (screenshots, script remarks) and the machine's (GPU, sound device) go,
    /// photo file names lose their time and folder, and a photo is a photo with or without a window to take it.
    /// </summary>
    internal static string[] GameLog(string dir) =>
        File.ReadAllLines(Path.Combine(dir, "log.txt"))
            .Where(l => !l.StartsWith("[Info] Screenshot saved to ", StringComparison.Ordinal)
                && !l.StartsWith("[Info] Script:", StringComparison.Ordinal)
                && !l.StartsWith("[Info] Desktop window:", StringComparison.Ordinal)
                && !l.Contains("multisampling", StringComparison.Ordinal)
                && !l.Contains("sound device", StringComparison.Ordinal)
                && !l.StartsWith("[Info] Drawn by", StringComparison.Ordinal))
            .Select(l => l.StartsWith("[Info] Photo", StringComparison.Ordinal) ? "[Info] Photo" : l)
            .ToArray();

    /// <summary>
    /// Returned as raw text, so the comparisons cover key order and formatting as well as values.
    /// </summary>
    internal static string Settings(string dir) => File.ReadAllText(Path.Combine(dir, "settings.json"));

    private static void AssertSamePixels(string expected, string actual)
    {
        var a = Raylib.LoadImage(expected);
        var b = Raylib.LoadImage(actual);
        try
        {
            // The sizes must match first, because the loops take their bounds from the first image
            // and read both at the same coordinates.
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            // Differences are counted to the end instead of stopping at the first, so the message
            // tells a stray pixel from a wholly different picture.
            int differing = 0;
            for (int y = 0; y < a.Height; y++)
            {
                for (int x = 0; x < a.Width; x++)
                {
                    if (!Raylib.GetImageColor(a, x, y).Equals(Raylib.GetImageColor(b, x, y)))
                    {
                        differing++;
                    }
                }
            }

            Assert.True(differing == 0, $"{differing} pixels differ between {expected} and {actual}");
        }
        finally
        {
            // Raylib images live in unmanaged memory that the garbage collector does not free, so
            // they are released even when an assertion throws.
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }

    [Theory]
    [InlineData("unlock-city", "reward")]
    [InlineData("round-trip", "reward")]
    public void A_recorded_headless_script_run_replays_to_the_same_settings_and_log(string script, string ads)
    {
        var recorded = GameProcess.TempDir();
        var replayed = GameProcess.TempDir();
        string file = Path.Combine(recorded, "run.rec");
        var r = GameProcess.Run(Timeout, "--headless", "--fixed-dt", "0.016666668", "--ads", ads, "--data-dir", recorded, "--script", Script(script), "--record", file);
        Assert.True(r.ExitCode == 0, r.StdErr);
        // The replay is given no step, ad mode or script: these have to come from the recording,
        // or the results below would differ.
        r = GameProcess.Run(Timeout, "--headless", "--data-dir", replayed, "--replay", file);
        Assert.True(r.ExitCode == 0, r.StdErr);

        Assert.Equal(Settings(recorded), Settings(replayed));
        Assert.Equal(GameLog(recorded), GameLog(replayed));
        // Two runs that both stopped early could still have equal logs; this line shows that the
        // replay really got into the main procedure.
        Assert.Contains("[Info] <color=green>Enter ProcedureMain</color>", GameLog(replayed));
    }

    [Fact]
    public void A_replay_never_writes_over_settings_it_did_not_start_from()
    {
        var recorded = GameProcess.TempDir();
        string file = Path.Combine(recorded, "run.rec");
        // Thirty frames without a script are enough here, since only the settings the recording
        // started from matter. They came from a fresh folder and so differ from the unlocks
        // written below.
        Assert.Equal(0, GameProcess.Run(Timeout, "--headless", "--fixed-dt", "0.016666668", "--frames", "30", "--data-dir", recorded, "--record", file).ExitCode);

        var player = GameProcess.TempDir();
        string unlocks = """{ "city02": true, "Heidong": true }""";
        File.WriteAllText(Path.Combine(player, "settings.json"), unlocks);
        var r = GameProcess.Run(Timeout, "--headless", "--data-dir", player, "--replay", file);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("already holds other settings", r.StdErr, StringComparison.Ordinal);
        // The refusal has to come before anything is saved: the file must still hold exactly the
        // text written above.
        Assert.Equal(unlocks, Settings(player));
    }

    [Trait("Category", "Window")]
    [WindowFact]
    public void A_recorded_window_run_replays_to_the_same_last_frame_pixel_for_pixel()
    {
        var recorded = GameProcess.TempDir();
        var replayed = GameProcess.TempDir();
        string file = Path.Combine(recorded, "run.rec");
        // Each run saves its screenshot in its own folder, so the replay cannot overwrite the
        // picture it is compared with.
        string first = Path.Combine(recorded, "last.png"), second = Path.Combine(replayed, "last.png");
        var r = GameProcess.Run(Timeout, "--fixed-dt", "0.016666668", "--ads", "reward", "--data-dir", recorded, "--script", Script("unlock-city"), "--record", file, "--screenshot", first);
        Assert.True(r.ExitCode == 0, r.StdErr);
        r = GameProcess.Run(Timeout, "--data-dir", replayed, "--replay", file, "--screenshot", second);
        Assert.True(r.ExitCode == 0, r.StdErr);

        Assert.Equal(Settings(recorded), Settings(replayed));
        Assert.Equal(GameLog(recorded), GameLog(replayed));
        AssertSamePixels(first, second);
    }

    [Fact]
    public void The_kept_minute_of_play_replays_headless_to_the_settings_and_log_it_was_recorded_with()
    {
        var replayed = GameProcess.TempDir();
        var r = GameProcess.Run(Timeout, "--headless", "--data-dir", replayed, "--replay", Kept("one-minute.rec"));
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Equal(File.ReadAllText(Kept("one-minute.settings.json")), Settings(replayed));
        // Both sides go through GameLog, so lines about the window, the GPU or the sound device
        // cannot make them differ.
        Assert.Equal(KeptLog(), GameLog(replayed));

        // What the minute held: a city played, the night earned, the settings and the menu reached by keys.
        var log = GameLog(replayed);
        Assert.Contains("[Info] Desktop host: rewarded video 'NightBtn' completed.", log);
        Assert.Contains("[Info] Esc: opened the settings.", log);
        Assert.Contains("[Info] Esc: back to the menu.", log);
        Assert.Contains("\"NightBtn\": true", Settings(replayed), StringComparison.Ordinal);
    }

    [Trait("Category", "Window")]
    [WindowFact]
    public void The_kept_minute_of_play_replays_in_the_window_to_the_same_settings_and_log()
    {
        var replayed = GameProcess.TempDir();
        var r = GameProcess.Run(Timeout, "--data-dir", replayed, "--replay", Kept("one-minute.rec"));
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Equal(File.ReadAllText(Kept("one-minute.settings.json")), Settings(replayed));
        // The same stored log serves the headless and the window replay, because GameLog drops the
        // window's own lines and reduces each photo line to the same text.
        Assert.Equal(KeptLog(), GameLog(replayed));
        // The filtered log no longer shows a photo's file, so the file itself is checked here:
        // exactly one picture must have been written.
        Assert.Single(Directory.GetFiles(Path.Combine(replayed, "photos"), "*.png"));
    }

    /// <summary>
    /// GameLog reads log.txt inside a folder, so the stored log is copied under that name into a
    /// temporary one and passes through the same filter as a fresh log.
    /// </summary>
    private static string[] KeptLog()
    {
        var dir = GameProcess.TempDir();
        File.Copy(Kept("one-minute.log"), Path.Combine(dir, "log.txt"));
        return GameLog(dir);
    }
}
