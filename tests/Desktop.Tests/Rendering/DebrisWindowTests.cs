using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;
using Wrecktown.Desktop.Tests.Support;

namespace Wrecktown.Desktop.Tests.Rendering;

/// <summary>Settled debris drawn from baked chunks in the real window.</summary>
[Trait("Category", "Window")]
public partial class DebrisWindowTests
{
    [WindowFact]
    public void A_settled_heap_is_drawn_from_a_few_baked_chunks_and_still_shows_its_colours()
    {
        Assert.True(GameProcess.HasDisplay, "WRECKTOWN_REQUIRE_DISPLAY=1 but no DISPLAY is set.");
        var dir = GameProcess.TempDir();
        var shot = Path.Combine(dir, "settled.png");
        var r = GameProcess.Run(TimeSpan.FromSeconds(180), "--bench", "view:1:wreck", "--fixed-dt", "0.0166667", "--frames", "480", "--data-dir", dir, "--screenshot", shot);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var m = Figures().Match(r.StdOut);
        Assert.True(m.Success, r.StdOut);
        int instances = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        int baked = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        int chunks = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);

        // Most of the heap rests by now: it is baked, and it takes a few draws instead of one instance per piece.
        Assert.True(baked >= 200, $"only {baked} pieces baked");
        Assert.True(baked > instances * 3, $"{baked} baked, {instances} still drawn instanced");
        Assert.InRange(chunks, 1, 40);

        // The heap in front of the towers keeps the walls' colours and their window rows.
        var colours = new HashSet<(int, int, int)>();
        var image = Raylib.LoadImage(shot);
        try
        {
            for (int y = 440; y < 580; y += 4)
            {
                for (int x = 20; x < 1260; x += 8)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R / 16, c.G / 16, c.B / 16));
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        Assert.True(colours.Count >= 40, $"the heap shows only {colours.Count} colours");
    }

    [GeneratedRegex(@"instances=(\d+) baked=(\d+) debris_chunks=(\d+)")]
    private static partial Regex Figures();
}
