using System.Globalization;
using System.Text.RegularExpressions;
using Wrecktown.Desktop.Tests.Support;

namespace Wrecktown.Desktop.Tests.Rendering;

/// <summary>The sun's shadow map in the real window while a wrecked city's pieces fly.</summary>
[Trait("Category", "Window")]
public partial class ShadowWindowTests
{
    /// <summary>
    /// While pieces fly, they are drawn into the map every frame, but the whole city is drawn again only when it
    /// changes (buildings going as they break, pieces coming to rest), never for the flight alone; with the split off
    /// the whole city is drawn every frame, which is what the split saves.
    /// </summary>
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Flying_pieces_are_drawn_into_the_shadow_map_without_drawing_the_city_again_each_frame(bool split)
    {
        Assert.True(GameProcess.HasDisplay, "WRECKTOWN_REQUIRE_DISPLAY=1 but no DISPLAY is set.");
        var dir = GameProcess.TempDir();
        var env = new Dictionary<string, string?> { ["WRECKTOWN_SHADOW_SPLIT"] = split ? "1" : "0" };
        var r = GameProcess.RunWithEnvironment(env, TimeSpan.FromSeconds(180), "--bench", "view:1:wreckall:untouched=30", "--fixed-dt", "0.0166667", "--frames", "120", "--data-dir", dir);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var m = Figures().Match(r.StdOut);
        Assert.True(m.Success, r.StdOut);
        int still = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        int moving = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);

        // Every one of the 90 frames has pieces in flight that cast.
        Assert.Equal(90, moving);
        if (split)
        {
            Assert.InRange(still, 1, 40);
        }
        else
        {
            Assert.Equal(90, still);
        }
    }

    [GeneratedRegex(@"shadow_redraws_2_91=(\d+) shadow_moving_2_91=(\d+)")]
    private static partial Regex Figures();
}
