/*
 * Paints small landscape and weather pictures on coloured tiles. A caller passes the colours and
 * art method of an entry in All to Draw, which lays the tile, clips to it, runs the art, then
 * lifts the clip and adds a gloss. The art methods work in canvas pixels with y growing downward
 * and paint from back to front, since later fills cover earlier ones. They share helpers for suns,
 * clouds, buildings and trees, and let ground and hills run past the tile because the clip cuts
 * them off.
 */
using Wrecktown.AssetForge.Pictures.Raster;

namespace Wrecktown.AssetForge.Pictures;

/// <summary>Weather and backdrop buttons, 128 x 128: small scenes framed by the icon tile.</summary>
internal static class SceneIcons
{
    private static readonly Rgba Ink = Palette.Ink;

    /// <summary>
    /// Entries hold hex text and a method, so nothing is parsed or painted until Draw gets them; a
    /// malformed colour throws there.
    /// </summary>
    public static readonly (string Id, string Top, string Bottom, Action<Canvas> Art)[] All =
    [
        ("NullBtn", "#9FDCFF", "#3C9BEA", Sun),
        ("RainBtn", "#B0BEDC", "#56699A", Rain),
        ("SnowBtn", "#DDF4FF", "#78BFEA", Snow),
        ("CityBtn", "#A8E0FF", "#5AB2F0", City),
        ("NightBtn", "#4050A8", "#141A48", Night),
        ("ForestBtn", "#CDEFFF", "#8ED0F0", Forest),
        ("MountainBtn", "#B0E2FF", "#5AA8EC", Mountain),
    ];

    public static Canvas Draw(string top, string bottom, Action<Canvas> art)
    {
        var c = new Canvas(128, 128);
        Shape tile = Kit.Tile(c, Rgba.Hex(top), Rgba.Hex(bottom));
        // Set after the tile is painted and lifted before the gloss, so it limits only the scene,
        // whose ground strips and hills reach beyond the tile.
        c.Clip = tile;
        art(c);
        c.Clip = null;
        // Redraw the top gloss over the scene so every tile reads as one object.
        c.Fill(tile.TopRim(3).Minus(Shapes.Below(60)), Rgba.White.WithAlpha(0.45f));
        return c;
    }

    private static Rgba H(string hex) => Rgba.Hex(hex);

    /// <summary>
    /// The glow goes down first, then the rays, then the disc. Sizes are all fractions of r, so the
    /// sun scales as a whole apart from the rays' line width of 2.5.
    /// </summary>
    private static void SunDisc(Canvas c, float x, float y, float r, int rays)
    {
        var rayShapes = new List<Shape>();
        for (int i = 0; i < rays; i++)
        {
            // Starting at -90 degrees points the first ray straight up. Each ray is a wedge from
            // 1.22 r to 1.7 r: for r = 25 it runs from 30.5 to 42.5 px, leaving a gap around the
            // disc.
            float a = (i * 360f / rays - 90f) * MathF.PI / 180f;
            float dx = MathF.Cos(a), dy = MathF.Sin(a), nx = -dy, ny = dx;
            float r0 = r * 1.22f, r1 = r * 1.7f, w = r * 0.26f;
            rayShapes.Add(Shapes.RoundPolygon(r * 0.07f, (x + dx * r0 + nx * w, y + dy * r0 + ny * w), (x + dx * r1, y + dy * r1), (x + dx * r0 - nx * w, y + dy * r0 - ny * w)));
        }

        Shape raysAll = Shape.Union(rayShapes.ToArray());
        c.FillSoft(Shapes.Circle(x, y, r * 1.3f), H("#FFF6B0").WithAlpha(0.6f), r * 0.35f);
        Kit.Art(c, raysAll, H("#FFD23F"), 2.5f);
        Shape disc = Shapes.Circle(x, y, r);
        // The light centre sits 0.3 r left of and above the middle. The opposite rim is then about
        // 1.42 r away, so it gets the last, darkest stop at 1.4 r.
        Kit.Art(c, disc, new RadialPaint(x - r * 0.3f, y - r * 0.3f, r * 1.4f, (0f, H("#FFFBD0")), (0.6f, H("#FFD84A")), (1f, H("#FFA21F"))));
        Kit.Shade(c, disc, H("#FF9A1F").WithAlpha(0.6f), r * 0.12f, r * 0.15f);
        Kit.Glint(c, x - r * 0.4f, y - r * 0.42f, r * 0.2f, r * 0.13f, 0.9f);
    }

    private static void PuffCloud(Canvas c, float cx, float baseY, float w, float h, Rgba top, Rgba bottom, float line = 2.5f)
    {
        Shape cloud = Shapes.Cloud(cx, baseY, w, h);
        // The gradient spans the nominal height h, while the tallest puff of Shapes.Cloud reaches
        // 0.58 h + 0.44 h = 1.02 h above the base, so the top colour starts right at the crown.
        Kit.Art(c, cloud, LinearPaint.Vertical(baseY - h, baseY, top, bottom), line);
        Kit.Shine(c, cloud, Rgba.White.WithAlpha(0.7f), 0, 3);
    }

    private static void Sun(Canvas c)
    {
        SunDisc(c, 60, 56, 25, 10);
        // Painted after the sun so that it covers the rays at the lower right.
        PuffCloud(c, 94, 108, 52, 30, Rgba.White, Palette.CloudShade);
    }

    private static void Rain(Canvas c)
    {
        for (int i = 0; i < 6; i++)
        {
            // Even drops sit at y 86 and odd ones at 100, giving two staggered rows. A drop's tip
            // is 2.3 * 5.5 = 12.65 px above its centre, so the upper row starts just under the
            // cloud base at 72.
            float x = 34 + i * 13, y = 86 + (i % 2) * 14;
            Shape drop = SkillIcons.Drop(x, y, 5.5f).Rotate(20, x, y);
            Kit.Art(c, drop, LinearPaint.Vertical(y - 12, y + 6, H("#C8F2FF"), H("#3A9AF0")), 2.2f);
        }

        PuffCloud(c, 64, 72, 90, 54, H("#FDFEFF"), H("#B8C6DE"));
    }

    private static void Snow(Canvas c)
    {
        const float cx = 64, cy = 63;
        var arms = new List<Shape>();
        for (int i = 0; i < 6; i++)
        {
            // Six arms, 60 degrees apart, with the first pointing up. Each carries two pairs of
            // twigs, at 20.8 and 32 px from the centre, turned 50 degrees to either side of the
            // arm; the outer pair is shorter.
            float a = (i * 60f - 90f) * MathF.PI / 180f;
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            arms.Add(Shapes.Capsule(cx, cy, cx + dx * 40, cy + dy * 40, 4.8f));
            foreach (float at in new[] { 0.52f, 0.8f })
            {
                float bx = cx + dx * 40 * at, by = cy + dy * 40 * at;
                float len = at < 0.6f ? 13f : 9f;
                foreach (float turn in new[] { -50f, 50f })
                {
                    float b = a + turn * MathF.PI / 180f;
                    arms.Add(Shapes.Capsule(bx, by, bx + MathF.Cos(b) * len, by + MathF.Sin(b) * len, 3.6f));
                }
            }
        }

        arms.Add(Shapes.RegularPolygon(cx, cy, 11, 6).Inflate(2));
        // Joining arms, twigs and hub into one shape lets the shadow and gradient treat the flake
        // as a single piece, with no seams where the capsules cross.
        Shape flake = Shape.Union(arms.ToArray());
        c.Shadow(flake, Kit.Shadow(0.25f), 0, 3, 2f);
        Kit.Art(c, flake, LinearPaint.Vertical(20, 106, Rgba.White, H("#D6ECFF")));
        c.Fill(Shapes.RegularPolygon(cx, cy, 6, 6), H("#9ED4F5"));
        foreach ((float x, float y, float r) in new[] { (22f, 26f, 3.5f), (106f, 30f, 3f), (20f, 100f, 2.5f), (108f, 96f, 3.5f), (100f, 62f, 2f) })
        {
            Kit.Art(c, Shapes.Circle(x, y, r), Rgba.White, 1.6f);
        }
    }

    /// <summary>A row of buildings with lit windows, standing on <paramref name="ground"/>.</summary>
    private static void Buildings(Canvas c, (float X, float W, float H, string Colour)[] blocks, float ground, float line)
    {
        // Later blocks paint over earlier ones, ink included, so the order of the array decides
        // which building stands in front.
        foreach ((float x, float w, float h, string colour) in blocks)
        {
            // The extra 20 px run below the ground line, putting the rounded bottom corners where
            // the caller's road strip hides them.
            Shape b = Shapes.RoundRect(x, ground - h, w, h + 20, 2.5f);
            c.Fill(b.Inflate(line), Ink);
            c.Fill(b, LinearPaint.Vertical(ground - h, ground, H(colour).Lighten(0.15f), H(colour).Darken(0.1f)));
            // The block minus itself moved 4 px left leaves a 4 px strip on the right, the shaded
            // side.
            c.Fill(b.Minus(b.Move(-4, 0)), H(colour).Darken(0.22f));
            // Rows start 6 px under the roof and repeat every 9 px. For ground 110 and height 44
            // they fall at 72, 81, 90 and 99.
            for (float wy = ground - h + 6; wy < ground - 6; wy += 9)
            {
                // A column is drawn only if 5 px of window and a 3 px margin still fit. A block 18
                // wide at x 12 gets one at 16, while 24 fails because 29 exceeds 27.
                for (float wx = x + 4; wx + 5 <= x + w - 3; wx += 8)
                {
                    c.Fill(Shapes.RoundRect(wx, wy, 4.5f, 5, 1), H("#FFF6C8").WithAlpha(0.95f));
                }
            }
        }
    }

    private static void City(Canvas c)
    {
        SunDisc(c, 96, 32, 12, 8);
        PuffCloud(c, 38, 42, 44, 24, Rgba.White, Palette.CloudShade);
        // This half-transparent band goes down before the buildings, so it lightens only the
        // backdrop behind them.
        c.Fill(Shapes.Rect(0, 70, 128, 60), new SolidPaint(H("#CDEBFF").WithAlpha(0.5f)));
        // The far row comes first, in pale blues with a thinner line, and stands 8 px higher than
        // the near row that partly covers it.
        Buildings(c, [(12, 18, 44, "#9FB4E0"), (34, 16, 58, "#B4C6EE"), (72, 20, 52, "#9FB4E0"), (98, 18, 38, "#B4C6EE")], 110, 2f);
        Buildings(c, [(2, 22, 30, "#FFB86B"), (26, 24, 46, "#FF8A7A"), (52, 20, 62, "#7FC8FF"), (74, 26, 38, "#FFD86B"), (102, 24, 50, "#8EE09A")], 118, 2.5f);
        // The mast stands on the third near block, which spans x 52 to 72 and has its roof at 118
        // - 62 = 56. Mast and lamp use fixed coordinates, so they must move with that block.
        c.Fill(Shapes.Capsule(62, 54, 62, 44, 1.6f), Ink);
        c.Fill(Shapes.Circle(62, 43, 2.4f), H("#FF6B6B"));
        c.Fill(Shapes.Rect(0, 114, 128, 14), H("#6E7894"));
    }

    private static void Night(Canvas c)
    {
        // Cutting away a smaller circle set 14 px right and 10 px up leaves a crescent open to the
        // upper right. The two craters painted below must stay clear of that cut.
        Shape moon = Shapes.Circle(58, 56, 28).Minus(Shapes.Circle(72, 46, 24));
        c.FillSoft(Shapes.Circle(58, 56, 30), H("#FFF0A0").WithAlpha(0.35f), 8f);
        Kit.Art(c, moon, LinearPaint.Vertical(28, 84, H("#FFF8C8"), H("#FFC83D")));
        Kit.Shade(c, moon, H("#F0A81F").WithAlpha(0.6f), 3, 3);
        c.Fill(Shapes.Circle(44, 66, 3.5f), H("#F0B43A").WithAlpha(0.7f));
        c.Fill(Shapes.Circle(50, 76, 2.5f), H("#F0B43A").WithAlpha(0.7f));
        foreach ((float x, float y, float r) in new[] { (94f, 34f, 9f), (100f, 74f, 6f), (24f, 30f, 5f), (80f, 96f, 4f), (30f, 96f, 3.5f) })
        {
            Shape star = Shapes.Star(x, y, r, r * 0.48f, 5).Inflate(0.8f);
            Kit.Art(c, star, H("#FFF3A6"), 2f);
        }

        Shape hills = Shapes.Ellipse(30, 132, 60, 22).Or(Shapes.Ellipse(100, 136, 56, 24));
        c.Fill(hills.Inflate(2.5f), Ink);
        c.Fill(hills, H("#283470"));
    }

    private static Shape Pine(float x, float baseY, float h)
    {
        float w = h * 0.42f;
        var tiers = new List<Shape>();
        // Each tier is 0.42 h high and starts 0.24 h below the one before, so neighbours overlap
        // by 0.18 h. The lowest ends at 0.1 h above baseY, before rounding, which leaves room for
        // a trunk.
        for (int i = 0; i < 3; i++)
        {
            float top = baseY - h + i * h * 0.24f;
            float bottom = top + h * 0.42f;
            float half = w * (0.55f + i * 0.25f);
            tiers.Add(Shapes.RoundPolygon(h * 0.025f, (x, top), (x + half, bottom), (x - half, bottom)));
        }

        return Shape.Union(tiers.ToArray());
    }

    private static void ForestTree(Canvas c, float x, float baseY, float h, string light, string dark)
    {
        Shape trunk = Shapes.RoundRect(x - h * 0.06f, baseY - h * 0.2f, h * 0.12f, h * 0.24f, 1.5f);
        Shape crown = Pine(x, baseY - h * 0.12f, h * 0.9f);
        // One outline around trunk and crown together; the colours painted on top leave only its
        // outer margin visible.
        c.Fill(trunk.Or(crown).Inflate(2.5f), Ink);
        c.Fill(trunk, H("#8A5A34"));
        c.Fill(crown, LinearPaint.Vertical(baseY - h, baseY, H(light), H(dark)));
        // As in Shapes.Below, the normal points away from the kept side, so (-1, 0) selects larger
        // x and darkens the right half.
        c.Fill(crown.And(Shapes.HalfPlane(-1, 0, x, 0)), H(dark).WithAlpha(0.45f));
    }

    private static void Forest(Canvas c)
    {
        SunDisc(c, 98, 30, 11, 8);
        Shape hill = Shapes.Ellipse(40, 120, 80, 34).Or(Shapes.Ellipse(110, 126, 60, 30));
        c.Fill(hill, LinearPaint.Vertical(86, 128, H("#B8E8A0"), H("#7CC870")));
        ForestTree(c, 30, 112, 62, "#7ED957", "#3E9A3C");
        ForestTree(c, 96, 116, 56, "#7ED957", "#3E9A3C");
        // The largest tree comes after its neighbours to stand in front, and the ground ellipse
        // that follows covers the foot of its trunk.
        ForestTree(c, 62, 122, 84, "#5FC25A", "#2E7A3A");
        c.Fill(Shapes.Ellipse(64, 132, 90, 14).Inflate(2.5f), Ink);
        c.Fill(Shapes.Ellipse(64, 132, 90, 14), H("#5AB04A"));
    }

    private static void Mountain(Canvas c)
    {
        PuffCloud(c, 96, 36, 40, 22, Rgba.White, Palette.CloudShade, 2f);
        Shape back = Shapes.RoundPolygon(3, (58, 110), (88, 40), (124, 110));
        Shape front = Shapes.RoundPolygon(3, (-4, 116), (44, 28), (94, 116));
        foreach ((Shape m, float px, float py, string lit, string dark) in new[] { (back, 88f, 40f, "#9AAEE0", "#6478B8"), (front, 44f, 28f, "#8AA0D8", "#56699E") })
        {
            c.Fill(m.Inflate(2.5f), Ink);
            c.Fill(m, LinearPaint.Vertical(py, 116, H(lit), H(dark)));
            // The dividing line starts at the peak and drifts 0.28 px to the right per pixel down,
            // so the shaded right face slopes instead of ending in a vertical cut.
            c.Fill(m.And(Shapes.HalfPlane(-1, 0.28f, px, py)), H(dark).WithAlpha(0.55f));
            // Snow reaches 34 percent of the way from the peak to y 116: (116 - 28) * 0.34 = 29.9
            // px on the front mountain.
            float d = (116 - py) * 0.34f;
            var cap = new List<(float, float)> { (px - 60, py - 10), (px + 60, py - 10), (px + 60, py + d) };
            // Walks the lower edge from right to left in a zigzag. Even points lie at the full
            // depth and odd ones 35 percent higher, on the front mountain at y 57.9 and 47.5.
            for (int i = 0; i <= 6; i++)
            {
                float t = i / 6f;
                cap.Add((px + 60 - t * 120, py + d + (i % 2 == 0 ? 0 : -d * 0.35f)));
            }

            // The cap polygon is 120 px wide, far more than the peak, and relies on this
            // intersection to take the mountain's slopes.
            Shape snow = m.And(Shapes.Polygon(cap));
            c.Fill(snow, Rgba.White);
            c.Fill(snow.And(Shapes.HalfPlane(-1, 0.28f, px, py)), H("#D6E4F8"));
            // The outline would circle the whole snow cap. Keeping only what lies 1.5 px inside
            // the mountain drops the parts along the slopes and leaves the jagged lower edge.
            c.Fill(snow.Inflate(1).Outline(1.6f).And(m.Inflate(-1.5f)), Ink.WithAlpha(0.5f));
        }

        Shape hill = Shapes.Ellipse(64, 136, 90, 26);
        c.Fill(hill.Inflate(2.5f), Ink);
        c.Fill(hill, LinearPaint.Vertical(110, 128, H("#8EE07A"), H("#4FAE4A")));
    }
}
