/*
 * Plays scripted sessions in a separate game process and judges them by exit code, log, settings
 * and pictures. The headless tests run a script once, or several times in parallel to compare
 * logs. The window tests play the same scripts without --headless and read back the PNG files the
 * run leaves in its folder. A run gets its own temporary data folder, so no state passes between
 * runs, and its exit code is checked before its files are read, since a failed run may not have
 * written them.
 */
using Wrecktown.Desktop.Tests.Support;

namespace Wrecktown.Desktop.Tests;

/// <summary>The flow scripts of tests/scripts, played by the game on a fresh data folder.</summary>
public class FlowScriptTests
{
    /// <summary>
    /// Limit for the single headless runs of the shorter scripts. Runs of the disasters script and
    /// the window runs pass longer limits of their own.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Resolved from the folder of the test assembly, not the working directory, so a script must
    /// be copied to the build output to be found here.
    /// </summary>
    private static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "scripts", name + ".txt");

    [Theory]
    [InlineData("round-trip", "reward")]
    [InlineData("locked-city", "reward")]
    [InlineData("unlock-city", "reward")]
    [InlineData("declined-city", "decline")]
    [InlineData("five-cities", "reward")]
    [InlineData("play-screen", "reward")]
    public void The_script_passes_headless(string script, string ads)
    {
        var dir = GameProcess.TempDir();
        var r = GameProcess.Run(Timeout, "--headless", "--data-dir", dir, "--ads", ads, "--script", Script(script));
        // The script's own expect commands do the checking. A failed one gives a non-zero exit
        // code, and StdErr then names the line in the test report.
        Assert.True(r.ExitCode == 0, r.StdErr);
    }

    /// <summary>
    /// The last two values are how many runs go side by side and how many seconds one of them may
    /// take. The long disasters script gets fewer runs and more time.
    /// </summary>
    [Theory]
    [InlineData("round-trip", "reward", 4, 120)]
    [InlineData("unlock-city", "reward", 4, 120)]
    // Taps that land on flying debris log where they hit: the pieces must fly the same way in every process.
    [InlineData("play-screen", "reward", 4, 120)]
    [InlineData("disasters", "reward", 2, 420)]
    public void The_same_script_logs_the_same_lines_on_every_run_however_busy(string script, string ads, int count, int seconds)
    {
        // Several at once keep the machine busy, as a loaded test machine is: loads must still land in the same frames.
        var runs = Enumerable.Range(0, count).AsParallel().WithDegreeOfParallelism(count).Select(_ =>
        {
            // The folder is made inside the lambda so that parallel runs do not write to the same
            // log.txt.
            var dir = GameProcess.TempDir();
            var r = GameProcess.Run(TimeSpan.FromSeconds(seconds), "--headless", "--data-dir", dir, "--ads", ads, "--script", Script(script));
            Assert.True(r.ExitCode == 0, r.StdErr);
            // The folder's path differs from run to run, so it is replaced by a fixed word.
            // Otherwise a log line that mentions it would make equal runs look different.
            return File.ReadAllText(Path.Combine(dir, "log.txt")).Replace(dir, "DATA", StringComparison.Ordinal);
        }).ToArray();

        // Comparing with the first log is enough, because equality carries over: if logs 1, 2 and
        // 3 equal log 0, they equal one another.
        Assert.All(runs, log => Assert.Equal(runs[0], log));
    }

    /// <summary>
    /// Every skill unlocked through its video and all eighteen used on city 1 through the play screen; the script
    /// itself checks at the end that no disaster is left, no tween runs on a destroyed node, no loop plays and no
    /// error was logged. About 200 s of game time.
    /// </summary>
    [Fact]
    public void The_eighteen_disasters_play_out_headless_and_leave_nothing_behind()
    {
        var dir = GameProcess.TempDir();
        var r = GameProcess.Run(TimeSpan.FromSeconds(420), "--headless", "--data-dir", dir, "--ads", "reward", "--script", Script("disasters"));
        Assert.True(r.ExitCode == 0, r.StdErr);
        var log = File.ReadAllText(Path.Combine(dir, "log.txt"));
        // Reads the whole log once the process has ended, so errors logged after the script's last
        // check, during shutdown for instance, count too.
        Assert.DoesNotContain("[Error]", log, StringComparison.Ordinal);
    }

    [Trait("Category", "Window")]
    [WindowFact]
    public void The_eighteen_disasters_play_in_the_window_and_each_picture_is_its_own()
    {
        // Stops here with a clear message when a display is demanded but absent, before a game is
        // started that could not open its window.
        Assert.True(GameProcess.HasDisplay, "WRECKTOWN_REQUIRE_DISPLAY=1 but no DISPLAY is set.");
        var dir = GameProcess.TempDir();
        // There is no --headless here, so frames are really drawn. The time limit is more than
        // twice that of the headless run of the same script.
        var r = GameProcess.RunIn(dir, TimeSpan.FromSeconds(900), "--data-dir", dir, "--ads", "reward", "--script", Script("disasters"));
        Assert.True(r.ExitCode == 0, r.StdErr);

        // The pictures are found by pattern and counted, so a missing or an extra one fails the
        // test, whatever the names after the prefix are.
        var shots = Directory.GetFiles(dir, "disasters-*.png").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        Assert.Equal(18, shots.Length);
        var contents = shots.Select(File.ReadAllBytes).ToList();
        // A PNG of one flat colour compresses to very little, so a small file is a sign of a blank
        // frame.
        Assert.All(contents, bytes => Assert.True(bytes.Length > 20_000, "a picture looks empty"));
        // Distinct compares arrays by reference and would find 18 different ones even if the bytes
        // were equal. As Base64 strings they are compared by content.
        Assert.Equal(18, contents.Select(Convert.ToBase64String).Distinct().Count());
    }

    [Fact]
    public void A_fresh_start_leaves_the_sound_settings_and_the_language()
    {
        var dir = GameProcess.TempDir();
        var file = Path.Combine(dir, "fresh.txt");
        // The raw string drops the indentation of its closing quotes, so the commands start at the
        // first column. The wait gives the menu time to load before the start button is checked.
        File.WriteAllText(file, """
            wait 1.5
            expect-node StartButton active
            expect-node StandbyCanvas inactive
            expect-setting Setting.MusicMuted false
            expect-setting Setting.MusicVolume 0.3
            expect-setting Setting.SoundMuted false
            expect-setting Setting.SoundVolume 1
            expect-setting Setting.UISoundMuted false
            expect-setting Setting.UISoundVolume 1
            quit
            """);
        var r = GameProcess.Run(Timeout, "--headless", "--data-dir", dir, "--script", file);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var settings = File.ReadAllText(Path.Combine(dir, "settings.json"));
        // Looks for the key alone, so the test holds whatever language the game picks on this
        // machine.
        Assert.Contains("\"Setting.Language\"", settings, StringComparison.Ordinal);
        var log = File.ReadAllText(Path.Combine(dir, "log.txt"));
        Assert.Contains("[Info] Load config 'DefaultConfig' OK.", log, StringComparison.Ordinal);
        Assert.Contains("[Info] Load scene 'Assets/GameMain/Scenes/Menu.scene' OK.", log, StringComparison.Ordinal);
    }

    [Trait("Category", "Window")]
    [WindowFact]
    public void The_round_trip_plays_in_the_window_and_every_screen_is_drawn()
    {
        Assert.True(GameProcess.HasDisplay, "WRECKTOWN_REQUIRE_DISPLAY=1 but no DISPLAY is set.");
        var dir = GameProcess.TempDir();
        var r = GameProcess.RunIn(dir, TimeSpan.FromSeconds(180), "--data-dir", dir, "--ads", "reward", "--script", Script("round-trip"));
        Assert.True(r.ExitCode == 0, r.StdErr);

        // The order matters: the check for different pictures takes the first five. The last two
        // show the menu and the play screen again, and may rightly equal pictures 1 and 4.
        string[] shots =
        [
            "round-trip-1-menu.png", "round-trip-2-cities.png", "round-trip-3-loading.png", "round-trip-4-play.png",
            "round-trip-5-settings.png", "round-trip-6-menu-again.png", "round-trip-7-play-again.png",
        ];
        var contents = new List<byte[]>();
        foreach (var shot in shots)
        {
            var bytes = File.ReadAllBytes(Path.Combine(dir, shot));
            // These four bytes open the signature of a PNG file, so a file in another format fails
            // here.
            Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, bytes[..4]);
            Assert.True(bytes.Length > 20_000, $"{shot} looks empty ({bytes.Length} bytes)");
            contents.Add(bytes);
        }

        // The menu, the cities, the loading screen, the play screen and the settings are different pictures.
        Assert.Equal(5, contents.Take(5).Select(Convert.ToBase64String).Distinct().Count());

        // And each shows what a player would see there, the second round as the first.
        FrameCheck.AssertProbes(Path.Combine(dir, "round-trip-1-menu.png"), LookProbes.Menu);
        FrameCheck.AssertProbes(Path.Combine(dir, "round-trip-2-cities.png"), LookProbes.CitySelection);
        FrameCheck.AssertProbes(Path.Combine(dir, "round-trip-4-play.png"), LookProbes.PlayScreen);
        FrameCheck.AssertProbes(Path.Combine(dir, "round-trip-6-menu-again.png"), LookProbes.Menu);
        FrameCheck.AssertProbes(Path.Combine(dir, "round-trip-7-play-again.png"), LookProbes.PlayScreen);
    }

    [Trait("Category", "Window")]
    [WindowFact]
    public void The_play_screen_plays_in_the_window_and_its_four_pictures_differ()
    {
        Assert.True(GameProcess.HasDisplay, "WRECKTOWN_REQUIRE_DISPLAY=1 but no DISPLAY is set.");
        var dir = GameProcess.TempDir();
        var r = GameProcess.RunIn(dir, TimeSpan.FromSeconds(300), "--data-dir", dir, "--ads", "reward", "--script", Script("play-screen"));
        Assert.True(r.ExitCode == 0, r.StdErr);

        string[] shots = ["play-screen-1-sweep.png", "play-screen-2-panel-rain.png", "play-screen-3-offer.png", "play-screen-4-night.png"];
        var contents = shots.Select(s => File.ReadAllBytes(Path.Combine(dir, s))).ToList();
        // Goes by index so that a failure can name the picture its bytes came from.
        for (int i = 0; i < shots.Length; i++)
        {
            Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, contents[i][..4]);
            Assert.True(contents[i].Length > 20_000, $"{shots[i]} looks empty ({contents[i].Length} bytes)");
        }

        Assert.Equal(4, contents.Select(Convert.ToBase64String).Distinct().Count());
    }
}
