using Wrecktown.AssetForge.Pictures.Raster;

namespace Wrecktown.AssetForge.Pictures;

/// <summary>All pictures tiled on a checker board, to look at them together.</summary>
internal static class ContactSheet
{
    public static Canvas Build(IReadOnlyList<(string Path, Canvas Picture)> pictures)
    {
        const int width = 2000, gap = 16;
        string only = Environment.GetEnvironmentVariable("WRECKTOWN_PICTURE_SHEET_ONLY") ?? "";
        int zoom = int.TryParse(Environment.GetEnvironmentVariable("WRECKTOWN_PICTURE_SHEET_ZOOM"), out int z) ? z : 1;
        var placed = new List<(Canvas Pic, int X, int Y)>();
        int x = gap, y = gap, rowH = 0;
        foreach ((string path, Canvas pic) in pictures)
        {
            if (only.Length > 0 && !only.Split(',').Any(o => path.Contains(o, StringComparison.OrdinalIgnoreCase)))
            {
                continue;
            }

            Canvas p = pic.Width > 960 ? pic.Resized(pic.Width / 2, pic.Height / 2) : zoom > 1 ? Zoomed(pic, zoom) : pic;
            if (x + p.Width + gap > width)
            {
                x = gap;
                y += rowH + gap;
                rowH = 0;
            }

            placed.Add((p, x, y));
            x += p.Width + gap;
            rowH = Math.Max(rowH, p.Height);
        }

        var sheet = new Canvas(width, y + rowH + gap);
        var light = Rgba.Hex("#C9CCD6");
        var dark = Rgba.Hex("#9EA3B3");
        sheet.Paint(new FuncPaint((px, py) => (((int)px / 16) + ((int)py / 16)) % 2 == 0 ? light : dark));
        foreach ((Canvas pic, int px, int py) in placed)
        {
            sheet.Draw(pic, px, py);
        }

        return sheet;
    }

    private static Canvas Zoomed(Canvas pic, int k)
    {
        var z = new Canvas(pic.Width * k, pic.Height * k);
        for (int y = 0; y < z.Height; y++)
        {
            for (int x = 0; x < z.Width; x++)
            {
                Array.Copy(pic.Px, ((y / k) * pic.Width + x / k) * 4, z.Px, (y * z.Width + x) * 4, 4);
            }
        }

        return z;
    }
}
