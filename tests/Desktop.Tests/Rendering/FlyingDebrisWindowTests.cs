using Raylib_cs;
using Wrecktown.Desktop.Tests.Support;

namespace Wrecktown.Desktop.Tests.Rendering;

/// <summary>Pieces in flight and resting pieces not yet baked in the real window, drawn by their own cheaper lit shaders.</summary>
[Trait("Category", "Window")]
public class FlyingDebrisWindowTests
{
    /// <summary>
    /// Ten frames after the whole city broke, the flying mass fills the middle of the window. Drawn with the pieces'
    /// own shader (shadow map place and haze from their corners, no branches) it must look as with the settled
    /// debris' shader: as bright, as much in shade, as many colours. Both runs play the same (a deterministic step),
    /// so only the shading differs; a shader that fails to compile (raylib then draws unlit), lost normals or lost
    /// shadows move these far beyond the tolerances.
    /// </summary>
    [WindowFact]
    public void Pieces_in_flight_are_lit_and_shaded_as_the_settled_debris_shader_lights_them()
    {
        Assert.True(GameProcess.HasDisplay, "WRECKTOWN_REQUIRE_DISPLAY=1 but no DISPLAY is set.");
        var own = Look(null);
        var merged = Look("merged");

        Assert.InRange(own.Brightness, merged.Brightness * 0.96, merged.Brightness * 1.04);
        Assert.InRange(own.Shaded, merged.Shaded - 0.03, merged.Shaded + 0.03);
        Assert.True(own.Colours >= merged.Colours * 0.85, $"{own.Colours} colours, {merged.Colours} with the settled debris' shader");

        // Not a blank or washed-out window: the mass has faces in the sun and faces away from it.
        Assert.InRange(own.Shaded, 0.1, 0.6);
        Assert.True(own.Colours >= 100, $"only {own.Colours} colours");
    }

    /// <summary>
    /// Resting pieces left instanced (never baked here, so the whole fallen city is drawn that way) are lit once per
    /// face: they must look as when lit per pixel. A shader that fails (raylib's default draws nothing of an instanced
    /// group), a wrong sun or lost shadows move these far beyond the tolerances. (With the step left free the pieces
    /// land elsewhere in each run: brightness swings 4 % and the shaded share 0.02 between runs of one shader.)
    /// </summary>
    [WindowFact]
    public void Resting_pieces_lit_once_per_face_look_as_when_lit_per_pixel()
    {
        Assert.True(GameProcess.HasDisplay, "WRECKTOWN_REQUIRE_DISPLAY=1 but no DISPLAY is set.");
        var face = Look(new() { ["WRECKTOWN_BAKE"] = "never" }, 230);
        var pixel = Look(new() { ["WRECKTOWN_BAKE"] = "never", ["WRECKTOWN_DEBRIS_DRAW"] = "pixellit" }, 230);

        Assert.InRange(face.Brightness, pixel.Brightness * 0.96, pixel.Brightness * 1.04);
        Assert.InRange(face.Shaded, pixel.Shaded - 0.03, pixel.Shaded + 0.03);
        Assert.True(face.Colours >= pixel.Colours * 0.85, $"{face.Colours} colours, {pixel.Colours} lit per pixel");
        Assert.InRange(face.Shaded, 0.05, 0.6);
    }

    /// <summary>
    /// The flying mass casts: its shadows on its own pieces and on the city make a good share more of the window dark
    /// than with pieces in flight casting nothing (0.27 against 0.17 ten frames after the break). A shadow pass that
    /// draws the pieces in flight with no shader, or without their triangles, loses that difference.
    /// </summary>
    [WindowFact]
    public void Pieces_in_flight_cast_their_shadows_on_each_other_and_on_the_city()
    {
        Assert.True(GameProcess.HasDisplay, "WRECKTOWN_REQUIRE_DISPLAY=1 but no DISPLAY is set.");
        var casting = Look(new(), 40);
        var none = Look(new() { ["WRECKTOWN_MOVING_SHADOWS"] = "0" }, 40);
        Assert.True(casting.Shaded > none.Shaded + 0.05, $"shaded share {casting.Shaded:0.000} with the flying pieces' shadows, {none.Shaded:0.000} without");
    }

    private static (double Brightness, double Shaded, int Colours) Look(string? lit) => Look(new() { ["WRECKTOWN_MOVING_LIT"] = lit }, 40);

    private static (double Brightness, double Shaded, int Colours) Look(Dictionary<string, string?> env, int frames)
    {
        var dir = GameProcess.TempDir();
        var shot = Path.Combine(dir, "flying.png");
        env["WRECKTOWN_DETERMINISTIC"] = "1";
        var r = GameProcess.RunWithEnvironment(env, TimeSpan.FromSeconds(180), "--bench", "view:1:wreckall:untouched=30", "--fixed-dt", "0.0166667", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir, "--screenshot", shot);
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Contains("moving_merged=", r.StdOut, StringComparison.Ordinal);

        var image = Raylib.LoadImage(shot);
        try
        {
            double sum = 0;
            int n = 0, dark = 0;
            var colours = new HashSet<(int, int, int)>();
            for (int y = 150; y < 540; y += 2)
            {
                for (int x = 0; x < 1280; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    double l = (0.299 * c.R) + (0.587 * c.G) + (0.114 * c.B);
                    sum += l;
                    dark += l < 90 ? 1 : 0;
                    n++;
                    colours.Add((c.R / 16, c.G / 16, c.B / 16));
                }
            }

            return (sum / n, dark / (double)n, colours.Count);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
