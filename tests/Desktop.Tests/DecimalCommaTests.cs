/*
 * Starts the headless game under a comma-decimal locale, with point-decimal numbers on the command
 * line and in a script, then checks the exit code, the saved settings and the log for numbers
 * still written with a point.
 */
using Wrecktown.Desktop.Tests.Support;

namespace Wrecktown.Desktop.Tests;

/// <summary>The game under locales that write 0,5 for a half: numbers read and print as everywhere else.</summary>
public class DecimalCommaTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("de_DE.UTF-8")]
    [InlineData("fr_FR.UTF-8")]
    public void Decimal_numbers_on_the_command_line_in_scripts_and_settings_read_as_everywhere(string locale)
    {
        var dir = GameProcess.TempDir();
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, "wait 0.75\nexpect-setting Setting.MusicVolume 0.3\nwait-until-node StartButton active 20.5\nquit\n");
        // LC_ALL overrides LANG and the other LC_ variables, so the chosen locale wins over
        // whatever the test machine has set.
        var environment = new Dictionary<string, string?> { ["LANG"] = locale, ["LC_ALL"] = locale };

        var r = GameProcess.RunWithEnvironment(environment, Timeout, "--headless", "--fixed-dt", "0.0166", "--data-dir", dir, "--script", script);

        // A failed script command ends the game with a non-zero code, and StdErr as the message
        // shows which line failed.
        Assert.True(r.ExitCode == 0, r.StdErr);
        var settings = File.ReadAllText(Path.Combine(dir, "settings.json"));
        Assert.Contains("\"Setting.MusicVolume\": 0.3", settings, StringComparison.Ordinal);
        var log = File.ReadAllText(Path.Combine(dir, "log.txt"));
        Assert.Contains("update, progress '100.00%'.", log, StringComparison.Ordinal);
    }
}
