/*
 * Covers the command line, the script runner and the start of the game by running it as a process,
 * nearly always headless. A typical test writes a script or settings file into a new temporary
 * folder, starts the game on it, then checks the exit code and what was printed to the error
 * stream. Several scripts are meant to fail at a known line: the line number in the message then
 * proves that the lines before it passed.
 */
using Wrecktown.Desktop.Tests.Support;

namespace Wrecktown.Desktop.Tests;

/// <summary>
/// The exit codes expected here are 0 for a run that passed, 1 for a failed or unreadable script or
/// a missing display, and 2 for options refused with a message.
/// </summary>
public class HeadlessRunTests
{
    /// <summary>
    /// Far longer than these runs need. It matters when the game hangs, on a pipe for instance, and
    /// would otherwise hold up the test.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void Headless_frames_exit_cleanly_and_leave_the_log()
    {
        var dir = GameProcess.TempDir();
        var r = GameProcess.Run(Timeout, "--headless", "--frames", "30", "--data-dir", dir);
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.True(File.Exists(Path.Combine(dir, "log.txt")));

        // A second run keeps the first run's log aside.
        GameProcess.Run(Timeout, "--headless", "--frames", "5", "--data-dir", dir);
        Assert.True(File.Exists(Path.Combine(dir, "log.prev.txt")));
    }

    [Theory]
    [InlineData("frames 3\nexpect-log no such line ever\n", 2, "expected a log line containing 'no such line ever'")]
    [InlineData("# comment\n\nframes 2\nexpect-setting Setting.Nothing 1\n", 4, "expected setting 'Setting.Nothing'")]
    [InlineData("frames 1\nexpect-node NoSuchNode active\n", 2, "expected node 'NoSuchNode' active, but it is absent")]
    [InlineData("frames 1\nexpect-node Framework/NoSuchChild active\n", 2, "expected node 'Framework/NoSuchChild' active, but it is absent")]
    [InlineData("frames 1\njump 3\n", 2, "unknown command 'jump'")]
    [InlineData("click 10\n", 1, "'click' takes 2 argument(s)")]
    public void Failed_script_lines_exit_1_and_name_the_line(string script, int line, string message)
    {
        var dir = GameProcess.TempDir();
        var file = Path.Combine(dir, "script.txt");
        File.WriteAllText(file, script);
        var r = GameProcess.Run(Timeout, "--headless", "--data-dir", dir, "--script", file);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains($"script: line {line}: {message}", r.StdErr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("wait 5\nexpect-node NoSuchNode active\n", "30", 1, "script: line 2: not reached")]
    [InlineData("frames 100\n", "30", 1, "script: line 1: not reached")]
    [InlineData("frames 2\nquit\nexpect-node NoSuchNode active\n", "30", 0, null)]
    [InlineData("frames 2\nexpect-node NoSuchNode absent\n", "30", 0, null)]
    public void A_script_cut_short_by_the_frame_limit_fails_and_only_quit_ends_one_early(string script, string frames, int exitCode, string? message)
    {
        var dir = GameProcess.TempDir();
        var file = Path.Combine(dir, "script.txt");
        File.WriteAllText(file, script);
        var r = GameProcess.Run(Timeout, "--headless", "--frames", frames, "--data-dir", dir, "--script", file);
        Assert.True(r.ExitCode == exitCode, r.StdErr);
        if (message != null)
        {
            Assert.Contains(message, r.StdErr, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Wait_until_commands_wait_for_the_menu_to_load()
    {
        var dir = GameProcess.TempDir();
        var file = Path.Combine(dir, "script.txt");
        // The last word of a wait-until command is its time limit in seconds. The log text before
        // it may hold spaces, so the first line waits up to 20 s for a text ending in 'OK.'.
        File.WriteAllText(file, """
            wait-until-log Load scene 'Assets/GameMain/Scenes/Menu.scene' OK. 20
            wait-until-node StartButton active 5
            expect-node StartButton active
            wait-until-node NoSuchNode active 0.5
            """);
        var r = GameProcess.Run(Timeout, "--headless", "--data-dir", dir, "--script", file);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("script: line 4: node 'NoSuchNode' not active within 0.5 s (it is absent)", r.StdErr, StringComparison.Ordinal);
    }

    [Fact]
    public void Passing_script_exits_0()
    {
        var dir = GameProcess.TempDir();
        var file = Path.Combine(dir, "script.txt");
        File.WriteAllText(file, "frames 2\nexpect-node Framework active\nexpect-node Nope absent\nwait 0.5\nquit\n");
        var r = GameProcess.Run(Timeout, "--headless", "--data-dir", dir, "--script", file);
        Assert.True(r.ExitCode == 0, r.StdErr);
    }

    [Fact]
    public void Expect_setting_reads_the_settings_store()
    {
        var dir = GameProcess.TempDir();
        // Written before the start, so the values the script sees must have been loaded from this
        // file.
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"city03\": true, \"Setting.MusicVolume\": 0.3 }");
        var file = Path.Combine(dir, "script.txt");
        // The second and fourth lines ask for opposite values of the same setting. The last must
        // fail, which shows that the command really compares.
        File.WriteAllText(file, "frames 2\nexpect-setting city03 true\nexpect-setting Setting.MusicVolume 0.3\nexpect-setting city03 false\n");
        var r = GameProcess.Run(Timeout, "--headless", "--data-dir", dir, "--script", file);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("script: line 4: expected setting 'city03' = 'false', but it is 'true'", r.StdErr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--window", "12x9")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--ads", "sometimes")]
    [InlineData("--shadows", "maybe")]
    [InlineData("--msaa", "8x")]
    public void Bad_options_are_refused(string option, string value)
    {
        // One frame is enough: if the option were wrongly accepted, the game would still end soon,
        // with code 0, and fail the check below.
        var r = GameProcess.Run(Timeout, "--headless", "--frames", "1", option, value);
        Assert.NotEqual(0, r.ExitCode);
    }

    [Fact]
    public void Help_names_the_graphics_options_and_their_variables()
    {
        var r = GameProcess.Run(Timeout, "--help");
        Assert.Equal(0, r.ExitCode);
        foreach (var text in new[] { "--msaa", "--shadows", "WRECKTOWN_MSAA", "WRECKTOWN_SHADOWS", "view:N" })
        {
            Assert.Contains(text, r.StdOut, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("--fixed-dt NaN", "--fixed-dt takes seconds above 0 and at most 1, not 'NaN'.")]
    [InlineData("--fixed-dt Infinity", "--fixed-dt takes seconds above 0 and at most 1, not 'Infinity'.")]
    [InlineData("--frames -1", "--frames takes a number of frames of at least 1, not '-1'.")]
    [InlineData("--frames 0", "--frames takes a number of frames of at least 1, not '0'.")]
    [InlineData("--screenshot end.png", "--screenshot needs a window to draw the picture; it does nothing with --headless.")]
    [InlineData("--data-dir EMPTY", "--data-dir takes a folder, not an empty name.")]
    public void Options_that_can_not_work_are_refused_with_a_clear_message(string option, string message)
    {
        var args = new List<string> { "--headless" };
        // A row is split at its spaces into separate arguments. The word EMPTY becomes an argument
        // of no length, which would be hard to see in a row.
        args.AddRange(option.Split(' ').Select(a => a == "EMPTY" ? string.Empty : a));
        var r = GameProcess.Run(Timeout, [.. args]);
        Assert.Equal(2, r.ExitCode);
        // Compares the whole error output, not a part of it, so a stack trace or a second message
        // fails the test. Trim takes off the line ending.
        Assert.Equal(message, r.StdErr.Trim());
    }

    /// <summary>
    /// The names select a case in the test's switch. There is none for 'missing', so nothing is
    /// created at the script's path.
    /// </summary>
    public static TheoryData<string> UnreadableScripts => new() { "directory", "pipe", "missing" };

    [Theory]
    [MemberData(nameof(UnreadableScripts))]
    public void A_script_that_can_not_be_read_ends_in_one_line_and_exit_1(string what)
    {
        var dir = GameProcess.TempDir();
        string script = Path.Combine(dir, "script");
        switch (what)
        {
            case "directory":
                Directory.CreateDirectory(script);
                break;
            case "pipe":
                // Opening a pipe for reading normally blocks until something opens it for writing,
                // and nothing does here. A game that simply opened it would hang until the time
                // limit.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", script))
                {
                    // The pipe must exist before the game starts, else this would be the 'missing'
                    // case again.
                    mkfifo.WaitForExit();
                }

                break;
        }

        var r = GameProcess.Run(Timeout, "--headless", "--data-dir", Path.Combine(dir, "data"), "--script", script);
        Assert.Equal(1, r.ExitCode);
        var lines = r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Assert.Single fails on more than one line, so an exception with its stack trace does not
        // pass for a clear message.
        Assert.StartsWith($"script: can not read '{script}': ", Assert.Single(lines), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--frames", "5")]
    [InlineData("--render-cities", "pictures")]
    [InlineData("--bench", "startup-window")]
    public void A_window_without_a_display_is_an_error_not_a_crash(string option, string value)
    {
        var dir = GameProcess.TempDir();
        // A null value means that the variable must be absent from the game's environment. Both
        // have to go, since either could lead to a display.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        // The value of --render-cities is a folder, so it is placed inside the temporary one:
        // 'pictures' becomes a path under dir, while '5' and 'startup-window' are passed as they
        // are.
        var r = GameProcess.RunWithEnvironment(environment, Timeout, "--data-dir", dir, option, option == "--render-cities" ? Path.Combine(dir, value) : value);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("[Error] No display to open a window on: neither DISPLAY nor WAYLAND_DISPLAY is set.", r.StdErr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_pipe_named_settings_json_does_not_hold_up_the_start()
    {
        var dir = GameProcess.TempDir();
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(dir, "settings.json")))
        {
            mkfifo.WaitForExit();
        }

        var r = GameProcess.Run(Timeout, "--headless", "--frames", "30", "--data-dir", dir);
        Assert.True(r.ExitCode == 0, r.StdErr);
        // The game carries on without the file and still exits with 0, but has to say why it was
        // not read.
        Assert.Contains("(it is not a regular file)", r.StdErr, StringComparison.Ordinal);
    }
}
