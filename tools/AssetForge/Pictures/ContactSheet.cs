/*
 * Makes two review images from pictures that are already drawn. Build works in two passes: it
 * first lays the pictures out in rows, which settles the sheet height, then paints the checker
 * board and draws them at the stored positions. Two environment variables filter and scale that
 * sheet. Mockup ignores both and places named pictures at fixed coordinates, so it needs the
 * complete list and fails when a name is missing.
 */
using Wrecktown.AssetForge.Pictures.Raster;

namespace Wrecktown.AssetForge.Pictures;

/// <summary>All pictures tiled on a checker board, to look at them together.</summary>
internal static class ContactSheet
{
    public static Canvas Build(IReadOnlyList<(string Path, Canvas Picture)> pictures)
    {
        const int width = 2000, gap = 16;
        string only = Environment.GetEnvironmentVariable("WRECKTOWN_PICTURE_SHEET_ONLY") ?? "";
        // Unset or unreadable text gives 1, the normal size. Zero selects the full mode, in which
        // wide pictures are not halved; a negative number acts like 1.
        int zoom = int.TryParse(Environment.GetEnvironmentVariable("WRECKTOWN_PICTURE_SHEET_ZOOM"), out int z) ? z : 1;
        bool full = zoom == 0;
        int sheetWidth = full ? 1960 : width;
        var placed = new List<(Canvas Pic, int X, int Y)>();
        int x = gap, y = gap, rowH = 0;
        foreach ((string path, Canvas pic) in pictures)
        {
            // The filter is a comma-separated list of path fragments, and one match is enough to
            // keep a picture.
            if (only.Length > 0 && !only.Split(',').Any(o => path.Contains(o, StringComparison.OrdinalIgnoreCase)))
            {
                continue;
            }

            // Halving is tested before zoom, so a picture wider than 960 is halved even when a
            // zoom above 1 is set.
            Canvas p = pic.Width > 960 && !full ? pic.Resized(pic.Width / 2, pic.Height / 2) : zoom > 1 ? Zoomed(pic, zoom) : pic;
            // Two 960 px pictures need 16 + 960 + 16 + 960 + 16 = 1968 px: they share a row on the
            // 2000 px sheet but wrap on the 1960 px one.
            if (x + p.Width + gap > sheetWidth)
            {
                x = gap;
                y += rowH + gap;
                rowH = 0;
            }

            placed.Add((p, x, y));
            x += p.Width + gap;
            rowH = Math.Max(rowH, p.Height);
        }

        var sheet = new Canvas(sheetWidth, y + rowH + gap);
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
                // Integer division repeats source pixels without blending: with k = 3, target (7,
                // 4) reads source (2, 1). A pixel takes four consecutive array entries, hence the
                // factor 4.
                Array.Copy(pic.Px, ((y / k) * pic.Width + x / k) * 4, z.Px, (y * z.Width + x) * 4, 4);
            }
        }

        return z;
    }

    /// <summary>A play-screen style mock-up at the 1280 x 720 reference, to judge the pieces together.</summary>
    public static Canvas Mockup(IReadOnlyList<(string Path, Canvas Picture)> pictures)
    {
        // The leading slash forces a match on the whole file name, so "Back" could not find
        // IconBack.png. First throws if there is no match.
        Canvas Get(string name) => pictures.First(p => p.Path.EndsWith("/" + name + ".png", StringComparison.Ordinal)).Picture;
        var m = Get("BG_City").Resized(1280, 720);
        m.Fill(Shapes.Rect(0, 470, 1280, 250), LinearPaint.Vertical(470, 720, Rgba.Hex("#9AA7B8"), Rgba.Hex("#6E7A8C")));

        m.Draw(Get("PanelTranslucent").Resized(200, 470), 1064, 20);
        string[] skills = ["Daodan", "Chuxu", "Shandian", "Heidong", "Yunshi", "Hedan", "Cili", "Feiji", "Dizhen", "Chuizi", "Jiguang", "Guaishou"];
        for (int i = 0; i < skills.Length; i++)
        {
            // Two columns, filled row by row: i = 7 lands at x = 1080 + 86 = 1166, y = 40 + 3 * 74
            // = 262.
            int x = 1080 + (i % 2) * 86, y = 40 + (i / 2) * 74;
            m.Draw(Get("SkillSlot").Resized(76, 76), x, y);
            m.Draw(Get(skills[i]).Resized(70, 70), x + 3, y + 3);
            if (i >= 8)
            {
                m.Draw(Get("LockCover").Resized(70, 70), x + 3, y + 3);
            }

            if (i == 2)
            {
                m.Draw(Get("SelectedRing").Resized(76, 76), x, y);
            }
        }

        string[] scenes = ["NullBtn", "RainBtn", "SnowBtn", "CityBtn", "NightBtn", "ForestBtn", "MountainBtn"];
        for (int i = 0; i < scenes.Length; i++)
        {
            m.Draw(Get(scenes[i]).Resized(64, 64), 300 + i * 72, 630);
        }

        string[] glyphs = ["IconSettings", "IconSoundOn", "IconReset", "IconPanelToggle"];
        for (int i = 0; i < glyphs.Length; i++)
        {
            m.Draw(Get(i == 3 ? "RoundButtonPressed" : "RoundButton").Resized(72, 72), 20 + i * 84, 20);
            // The glyph on the pressed button sits 4 px lower than the others.
            m.Draw(Get(glyphs[i]).Resized(52, 52), 30 + i * 84, i == 3 ? 32 : 28);
        }

        m.Draw(Get("PanelOpaque"), 420, 170);
        m.Draw(Get("PanelHeader").Resized(384, 96), 356, 128);
        Shape title = StrokeFont.Line("PANDA", 548, 174, 26, 0.15f, 0.85f, 0.3f);
        m.Fill(title.Inflate(3), Palette.Navy);
        m.Fill(title, Rgba.White);
        string[] buttons = ["ButtonPrimary", "ButtonSecondary", "ButtonDanger"];
        for (int i = 0; i < 3; i++)
        {
            m.Draw(Get(buttons[i]).Resized(192, 72), 452, 232 + i * 58);
        }

        m.Draw(Get("ProgressBarBack").Resized(384, 36), 356, 440);
        Canvas fill = Get("ProgressBarFill").Resized(384, 36);
        var part = new Canvas(384, 36);
        part.Draw(fill, 0, 0);
        for (int y = 0; y < 36; y++)
        {
            // Clears columns 250 to 383 in each row, leaving a bar about 65 % full.
            Array.Clear(part.Px, (y * 384 + 250) * 4, (384 - 250) * 4);
        }

        m.Draw(part, 356, 440);
        m.Draw(Get("Logo").Resized(450, 130), 415, 0);
        m.Draw(Get("AdCard").Resized(320, 200), 40, 420);
        return m;
    }
}
