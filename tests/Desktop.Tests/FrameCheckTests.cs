/*
 * Tests the picture probes on images made in memory, without starting the game. Flat frames must
 * be refused with a message that names the probe and its place, and a diff picture must be left
 * beside the shot. A frame painted with the probed colours must pass and leave no diff.
 */
using Raylib_cs;
using Wrecktown.Desktop.Tests.Support;

namespace Wrecktown.Desktop.Tests;

/// <summary>The probes refuse frames a player would not call the screen, and say where.</summary>
public class FrameCheckTests
{
    /// <summary>
    /// The name labels the test case and, with its spaces turned to dashes, names the picture file.
    /// </summary>
    public static TheoryData<string, Color> Garbage => new()
    {
        { "black", new Color(0, 0, 0, 255) },
        { "white", new Color(255, 255, 255, 255) },
        { "sky blue everywhere", new Color(68, 155, 235, 255) },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void A_flat_frame_fails_the_menu_probes_and_leaves_a_diff(string name, Color fill)
    {
        string shot = Path.Combine(GameProcess.TempDir(), name.Replace(' ', '-') + ".png");
        Save(Raylib.GenImageColor(1280, 720, fill), shot);

        var failure = Assert.ThrowsAny<Exception>(() => FrameCheck.AssertProbes(shot, LookProbes.Menu));
        Assert.Contains("start button, left at (540,540)", failure.Message, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.ChangeExtension(shot, ".diff.png")));
    }

    [Fact]
    public void A_frame_with_the_probed_colours_passes_at_any_window_size()
    {
        // Painted at half the reference size: probes scale with the picture.
        var image = Raylib.GenImageColor(640, 360, new Color(10, 10, 10, 255));
        foreach (var p in LookProbes.Menu)
        {
            // Halves the probe's place and centres a 9 pixel square on it: (540,540) becomes
            // (270,270), painted from 266 to 274. Red and green are moved by 5, kept within 0 to
            // 255, so the probes must allow a small difference in colour.
            Raylib.ImageDrawRectangle(ref image, (p.X / 2) - 4, (p.Y / 2) - 4, 9, 9, new Color(Math.Min(p.R + 5, 255), Math.Max(p.G - 5, 0), (int)p.B, 255));
        }

        string shot = Path.Combine(GameProcess.TempDir(), "painted.png");
        Save(image, shot);
        FrameCheck.AssertProbes(shot, LookProbes.Menu);
        Assert.False(File.Exists(Path.ChangeExtension(shot, ".diff.png")));
    }

    /// <summary>
    /// Takes over the image: its native memory is freed even when the export fails, so a caller
    /// must not use it afterwards.
    /// </summary>
    private static void Save(Image image, string path)
    {
        try
        {
            Assert.True(Raylib.ExportImage(image, path));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
