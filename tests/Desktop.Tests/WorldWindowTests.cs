/*
 * Runs the game's view benchmark in a child process and checks what it drew and what it reported.
 * Two tests load the saved screenshot with Raylib and sample its pixels, freeing the image even
 * when an assertion fails; the third reads only the printed figures. The generated patterns at the
 * end pick the figures line and the particle count out of the output.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;
using Wrecktown.Desktop.Tests.Support;

namespace Wrecktown.Desktop.Tests;

/// <summary>The cities drawn by the 3D renderer in the real window.</summary>
[Trait("Category", "Window")]
public partial class WorldWindowTests
{
    [WindowFact]
    public void Every_city_is_drawn_as_a_varied_scene_over_its_backdrop()
    {
        Assert.True(GameProcess.HasDisplay, "WRECKTOWN_REQUIRE_DISPLAY=1 but no DISPLAY is set.");
        var dir = GameProcess.TempDir();
        for (int city = 1; city <= 5; city++)
        {
            var shot = Path.Combine(dir, $"city{city}.png");
            var r = GameProcess.Run(TimeSpan.FromSeconds(120), "--bench", $"view:{city}", "--frames", "20", "--data-dir", dir, "--screenshot", shot);
            Assert.True(r.ExitCode == 0, r.StdErr);
            Assert.Matches(ViewLine(), r.StdOut);

            // The city band holds many colours: walls, roofs, windows, streets, trees.
            var colours = new HashSet<(int, int, int)>();
            var image = Raylib.LoadImage(shot);
            try
            {
                // The band is sampled on a grid: rows 330 to 558 in steps of 6 make 39, columns 20
                // to 1256 in steps of 12 make 104, so 4056 pixels in all.
                for (int y = 330; y < 560; y += 6)
                {
                    for (int x = 20; x < 1260; x += 12)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        // Dividing by 16 leaves 16 steps per channel, so near shades count as one
                        // colour: red 200 and 207 both become 12, while 208 becomes 13.
                        colours.Add((c.R / 16, c.G / 16, c.B / 16));
                    }
                }

                // The top of the window is the backdrop's sky.
                var sky = Raylib.GetImageColor(image, 640, 8);
                Assert.True(sky.B > sky.R, $"city {city}: sky pixel {sky.R},{sky.G},{sky.B}");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }

            Assert.True(colours.Count >= 40, $"city {city} shows only {colours.Count} colours");
        }
    }

    [WindowFact]
    public void Night_darkens_the_sky_and_rain_falls_across_the_window()
    {
        Assert.True(GameProcess.HasDisplay, "WRECKTOWN_REQUIRE_DISPLAY=1 but no DISPLAY is set.");
        var dir = GameProcess.TempDir();
        var shot = Path.Combine(dir, "night-rain.png");
        var r = GameProcess.Run(TimeSpan.FromSeconds(120), "--bench", "view:5:night:rain", "--frames", "20", "--data-dir", dir, "--screenshot", shot);
        Assert.True(r.ExitCode == 0, r.StdErr);
        // If the output has no particles field, the group is empty and int.Parse throws, which
        // fails the test too.
        var particles = int.Parse(ParticlesField().Match(r.StdOut).Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(particles > 1000, $"only {particles} rain drops");
        var image = Raylib.LoadImage(shot);
        try
        {
            var sky = Raylib.GetImageColor(image, 40, 8);
            // The three channels are summed, so the limit is an average just under 67 out of 255.
            Assert.True(sky.R + sky.G + sky.B < 200, $"night sky pixel {sky.R},{sky.G},{sky.B}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void A_wrecked_view_measures_its_untouched_city_first_and_counts_its_frames_from_the_break()
    {
        Assert.True(GameProcess.HasDisplay, "WRECKTOWN_REQUIRE_DISPLAY=1 but no DISPLAY is set.");
        var dir = GameProcess.TempDir();
        var r = GameProcess.Run(TimeSpan.FromSeconds(120), "--bench", "view:1:wreck:untouched=20:uncapped", "--frames", "100", "--fixed-dt", "0.0166667", "--data-dir", dir);
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Matches(ViewLine(), r.StdOut);
        // The untouched phase is counted apart: 20 frames as the scenario text asks, then the full
        // 100 of --frames.
        Assert.Contains(" untouched_frames=20 ", r.StdOut, StringComparison.Ordinal);
        Assert.Contains(" frames=100 ", r.StdOut, StringComparison.Ordinal);

        // A window steps physics beside the drawing, and nothing but the drawing runs while it does.
        Assert.Contains(" physics_overlapped=True physics_step_joins=0 ", r.StdOut, StringComparison.Ordinal);
        foreach (var figure in new[] { "fps_untouched", "fps_2_91", "flying_ratio", "main_cpu_untouched_ms", "main_cpu_2_91_ms" })
        {
            // The leading space keeps a figure from matching inside a longer name. NaN or a
            // negative number does not fit the digits and so counts as missing.
            var m = Regex.Match(r.StdOut, $@" {figure}=([0-9.]+)", RegexOptions.CultureInvariant);
            Assert.True(m.Success, $"{figure} missing: {r.StdOut}");
            Assert.True(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) > 0, $"{figure}: {r.StdOut}");
        }
    }

    /// <summary>
    /// Multiline lets ^ match at the start of any line, so other output may come before the view
    /// line.
    /// </summary>
    [GeneratedRegex(@"^view fps=\S+ frame_p50_ms=\S+", RegexOptions.Multiline)]
    private static partial Regex ViewLine();

    [GeneratedRegex(@"particles=(\d+)")]
    private static partial Regex ParticlesField();
}
