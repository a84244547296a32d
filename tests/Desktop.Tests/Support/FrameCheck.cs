using System.Globalization;
using Raylib_cs;

namespace Wrecktown.Desktop.Tests.Support;

/// <summary>
/// Checks a screenshot against colour probes. On a mismatch it writes "NAME.diff.png" beside the screenshot, with
/// every probe boxed (green matched, red did not), and fails naming each probe, what it saw and the diff picture.
/// Raylib's image functions run on the CPU, so no window is needed.
/// </summary>
public static class FrameCheck
{
    private const int ReferenceWidth = 1280;
    private const int ReferenceHeight = 720;

    /// <summary>Half the side of the patch averaged at each probe.</summary>
    private const int Patch = 2;

    public static void AssertProbes(string shot, params ColourProbe[] probes)
    {
        ArgumentNullException.ThrowIfNull(probes);
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.True(Raylib.IsImageValid(image), $"{shot} is no picture.");
            var failures = new List<string>();
            var seen = new (int X, int Y, bool Ok)[probes.Length];
            for (int i = 0; i < probes.Length; i++)
            {
                var p = probes[i];
                int x = p.X * image.Width / ReferenceWidth;
                int y = p.Y * image.Height / ReferenceHeight;
                var c = Average(image, x, y);
                bool ok = Math.Abs(c.R - p.R) <= p.Tolerance && Math.Abs(c.G - p.G) <= p.Tolerance && Math.Abs(c.B - p.B) <= p.Tolerance;
                seen[i] = (x, y, ok);
                if (!ok)
                {
                    failures.Add(string.Create(CultureInfo.InvariantCulture, $"{p.What} at ({p.X},{p.Y}): saw {c.R},{c.G},{c.B}, expected {p.R},{p.G},{p.B} ±{p.Tolerance}"));
                }
            }

            if (failures.Count > 0)
            {
                string diff = Path.ChangeExtension(shot, ".diff.png");
                WriteDiff(image, seen, diff);
                Assert.Fail($"{Path.GetFileName(shot)} does not look right (see {diff}):\n" + string.Join('\n', failures));
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static (int R, int G, int B) Average(Image image, int cx, int cy)
    {
        int r = 0, g = 0, b = 0, n = 0;
        for (int y = Math.Max(0, cy - Patch); y <= Math.Min(image.Height - 1, cy + Patch); y++)
        {
            for (int x = Math.Max(0, cx - Patch); x <= Math.Min(image.Width - 1, cx + Patch); x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                r += c.R;
                g += c.G;
                b += c.B;
                n++;
            }
        }

        return n == 0 ? (-1, -1, -1) : (r / n, g / n, b / n);
    }

    private static void WriteDiff(Image image, (int X, int Y, bool Ok)[] probes, string path)
    {
        var marked = Raylib.ImageCopy(image);
        try
        {
            foreach (var (x, y, ok) in probes)
            {
                var colour = ok ? new Color(40, 220, 60, 255) : new Color(255, 30, 30, 255);
                Raylib.ImageDrawRectangleLines(ref marked, new Rectangle(x - 10, y - 10, 21, 21), 3, colour);
            }

            Raylib.ExportImage(marked, path);
        }
        finally
        {
            Raylib.UnloadImage(marked);
        }
    }
}
