/*
 * Runs the game headless in a child process and reads the result from its exit code and output.
 * The two benchmark tests pick out their result line by its prefix and look for field names in it,
 * without judging the timings. The third test covers the refusal of a scenario name the game does
 * not know.
 */
using Wrecktown.Desktop.Tests.Support;

namespace Wrecktown.Desktop.Tests;

/// <summary>The headless world benchmark prints its figures on one line.</summary>
public class WorldBenchTests
{
    [Fact]
    public void World_bench_reports_the_city_and_the_falling_boxes()
    {
        var dir = GameProcess.TempDir();
        var r = GameProcess.Run(TimeSpan.FromSeconds(180), "--headless", "--bench", "world", "--frames", "60", "--data-dir", dir);
        Assert.True(r.ExitCode == 0, r.StdErr);
        // Single throws on no match and also on two, so the line must be printed exactly once.
        var line = r.StdOut.Split('\n').Single(l => l.StartsWith("bench=world", StringComparison.Ordinal));
        foreach (var field in new[] { "city=1", "city_p50_ms=", "city_p95_ms=", "city_alloc_bytes_per_frame=", "boxes_p50_ms=", "boxes_p99_ms=", "boxes_alloc_bytes_per_frame=" })
        {
            Assert.Contains(field, line);
        }
    }

    [Fact]
    public void Wreck_bench_with_a_short_run_reports_every_city()
    {
        // Fewer breaking frames than the untouched phase measures once overran the frame-time buffer.
        var r = GameProcess.Run(TimeSpan.FromSeconds(300), "--headless", "--bench", "wreck", "--frames", "60", "--data-dir", GameProcess.TempDir());
        Assert.True(r.ExitCode == 0, r.StdErr);
        var line = r.StdOut.Split('\n').Single(l => l.StartsWith("bench=wreck", StringComparison.Ordinal));
        foreach (var field in new[] { "c1_untouched_p99_ms=", "c1_breaking_p99_ms=", "c1_breaking_all_threads_alloc_bytes_per_frame=", "c1_peak_pairs=", "c5_settled_p99_ms=", "c5_awake_end=" })
        {
            Assert.Contains(field, line);
        }
    }

    [Fact]
    public void An_unknown_scenario_is_refused()
    {
        var r = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--bench", "nope", "--data-dir", GameProcess.TempDir());
        // The exact code is checked, so a crash with another non-zero code does not pass as a
        // refusal.
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("unknown scenario 'nope'", r.StdErr);
    }
}
