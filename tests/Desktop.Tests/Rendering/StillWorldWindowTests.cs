using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;
using Wrecktown.Desktop.Tests.Support;

namespace Wrecktown.Desktop.Tests.Rendering;

/// <summary>The still world kept as a picture in the real window: the frames look as when it is drawn every frame.</summary>
[Trait("Category", "Window")]
public partial class StillWorldWindowTests
{
    /// <summary>Runs a view and returns its screenshot and how many frames copied the kept still world.</summary>
    private static (string Shot, int Reused) View(string dir, string name, bool redraw, string view, int frames)
    {
        var shot = Path.Combine(dir, name + ".png");
        // A deterministic step: both runs break and throw the same pieces, so only the drawing differs.
        var env = new Dictionary<string, string?> { ["WRECKTOWN_DEBRIS_DRAW"] = redraw ? "redraw" : null, ["WRECKTOWN_DEBRIS_DRAW_ALTERNATE"] = null, ["WRECKTOWN_DETERMINISTIC"] = "1" };
        var r = GameProcess.RunWithEnvironment(env, TimeSpan.FromSeconds(180), "--bench", view, "--fixed-dt", "0.0166667", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dir, "--screenshot", shot);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var m = Reused().Match(r.StdOut);
        Assert.True(m.Success, r.StdOut);
        return (shot, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>Pixels that differ at all, and those that differ by more than two steps in a channel.</summary>
    internal static (int Differing, int Far) Compare(string a, string b)
    {
        var one = Raylib.LoadImage(a);
        var two = Raylib.LoadImage(b);
        try
        {
            Assert.Equal((one.Width, one.Height), (two.Width, two.Height));
            int differing = 0, far = 0;
            for (int y = 0; y < one.Height; y++)
            {
                for (int x = 0; x < one.Width; x++)
                {
                    var p = Raylib.GetImageColor(one, x, y);
                    var q = Raylib.GetImageColor(two, x, y);
                    int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                    differing += d > 0 ? 1 : 0;
                    far += d > 2 ? 1 : 0;
                }
            }

            return (differing, far);
        }
        finally
        {
            Raylib.UnloadImage(one);
            Raylib.UnloadImage(two);
        }
    }

    [WindowFact]
    public void A_quiet_city_copied_from_its_kept_picture_looks_as_drawn_anew_traffic_included()
    {
        Assert.True(GameProcess.HasDisplay, "WRECKTOWN_REQUIRE_DISPLAY=1 but no DISPLAY is set.");
        var dir = GameProcess.TempDir();
        var kept = View(dir, "kept", redraw: false, "view:1", 90);
        var drawn = View(dir, "drawn", redraw: true, "view:1", 90);
        Assert.True(kept.Reused >= 80, $"the picture was copied in only {kept.Reused} frames");
        Assert.Equal(0, drawn.Reused);

        // The cars drive on in both (they are drawn over the picture each frame). Colours round alike but for a few
        // pixels, by a step; the depths come back through a texture, so where a tree or a car touches the still world
        // within a step of depth a pixel or two may go the other way.
        var (differing, far) = Compare(kept.Shot, drawn.Shot);
        Assert.True(differing < 500 && far < 20, $"{differing} pixels differ, {far} by more than two steps");
    }

    [WindowFact]
    public void A_building_that_breaks_is_gone_from_the_kept_picture_in_the_same_frame()
    {
        Assert.True(GameProcess.HasDisplay, "WRECKTOWN_REQUIRE_DISPLAY=1 but no DISPLAY is set.");
        var dir = GameProcess.TempDir();

        // The untouched city is kept as a picture, then the front row breaks; two frames later its pieces have barely
        // moved, so both ways show nearly the same picture unless a broken building stayed in the kept one.
        var kept = View(dir, "kept", redraw: false, "view:1:wreck:untouched=60", 2);
        var drawn = View(dir, "drawn", redraw: true, "view:1:wreck:untouched=60", 2);
        Assert.True(kept.Reused >= 50, $"the picture was copied in only {kept.Reused} frames");
        var (differing, _) = Compare(kept.Shot, drawn.Shot);
        Assert.True(differing < 921600 / 50, $"{differing} pixels differ");
    }

    /// <summary>Frames after the break: slabs low over the streets; later, pieces coming to rest drawn into the picture as they land.</summary>
    [WindowTheory]
    [InlineData(12)]
    [InlineData(55)]
    public void Shadows_of_pieces_in_flight_laid_on_the_kept_picture_look_as_when_the_still_world_is_drawn_with_them(int frames)
    {
        Assert.True(GameProcess.HasDisplay, "WRECKTOWN_REQUIRE_DISPLAY=1 but no DISPLAY is set.");
        var dir = GameProcess.TempDir();

        // The whole city breaks; the last frame is shot twice with time standing still: from the picture with the
        // shadows of the pieces in flight laid on it, and drawn directly.
        var pass = Path.Combine(dir, "pass.png");
        var direct = Path.Combine(dir, "direct.png");
        var env = new Dictionary<string, string?>
        {
            ["WRECKTOWN_DEBRIS_DRAW"] = "flydirect",
            ["WRECKTOWN_DEBRIS_DRAW_ALTERNATE"] = null,
            ["WRECKTOWN_SCREENSHOT_SWITCHED"] = direct,
        };
        var r = GameProcess.RunWithEnvironment(env, TimeSpan.FromSeconds(180), "--bench", "view:1:wreckall:untouched=60", "--fixed-dt", "0.0166667", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dir, "--screenshot", pass);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var log = r.StdOut + r.StdErr;
        Assert.Matches(@"Plain shot's still world: (Capture|Reuse|Patch) \(moving shadows laid on it: True\)", log);
        Assert.Contains("Switched shot's still world: Direct", log, StringComparison.Ordinal);

        // Colours round alike but by a step (the picture and the sun's share are kept in bytes). Without the moving
        // shadows some ten thousand pixels come out lighter; darkened twice where the still casters shade, thousands
        // darker.
        var (lighter, darker) = CompareShades(pass, direct);
        Assert.True(lighter < 300 && darker < 300, $"{lighter} pixels lighter, {darker} darker than drawn directly");
    }

    /// <summary>Pixels of <paramref name="a"/> lighter and darker than in <paramref name="b"/> by more than two steps in a channel.</summary>
    private static (int Lighter, int Darker) CompareShades(string a, string b)
    {
        var one = Raylib.LoadImage(a);
        var two = Raylib.LoadImage(b);
        try
        {
            Assert.Equal((one.Width, one.Height), (two.Width, two.Height));
            int lighter = 0, darker = 0;
            for (int y = 0; y < one.Height; y++)
            {
                for (int x = 0; x < one.Width; x++)
                {
                    var p = Raylib.GetImageColor(one, x, y);
                    var q = Raylib.GetImageColor(two, x, y);
                    int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                    if (d > 2)
                    {
                        bool brighter = p.R + p.G + p.B > q.R + q.G + q.B;
                        lighter += brighter ? 1 : 0;
                        darker += brighter ? 0 : 1;
                    }
                }
            }

            return (lighter, darker);
        }
        finally
        {
            Raylib.UnloadImage(one);
            Raylib.UnloadImage(two);
        }
    }

    [GeneratedRegex(@"still_reused=(\d+)")]
    private static partial Regex Reused();
}
