/*
 * Paints the pictures for a set of skills, each on its own coloured tile. Draw makes the canvas,
 * lays the tile and runs the art method from an entry in All; it sets no clip, so art that would
 * leave the tile is intersected with Kit.TileBody by the method itself. Tilted objects are built
 * upright in local coordinates, where Frame gives the placement, a local T function applies it to
 * shapes and Across applies it to gradients. Painting goes from back to front, and outlines come
 * from filling a grown copy in ink before the colour goes on top.
 */
using Wrecktown.AssetForge.Pictures.Raster;

namespace Wrecktown.AssetForge.Pictures;

/// <summary>The eighteen skill icons, 128 x 128, each on a tile of its own colour.</summary>
internal static class SkillIcons
{
    private static readonly Rgba Ink = Palette.Ink;

    /// <summary>Identifier, tile top colour, tile bottom colour, art.</summary>
    public static readonly (string Id, string Top, string Bottom, Action<Canvas> Art)[] All =
    [
        ("Daodan", "#8AD4FF", "#3C8FE8", Missile),
        ("Chuxu", "#B8C4FF", "#6877E0", CloudBurst),
        ("Shandian", "#C7A0FF", "#7442D6", Lightning),
        ("Heidong", "#9A4FC4", "#2A0F45", BlackHole),
        ("Yunshi", "#5A78D8", "#1E2A70", Meteor),
        ("Hedan", "#E0505A", "#7A1430", Nuke),
        ("Cili", "#FFF38F", "#F2C230", Magnet),
        ("Feiji", "#8EE6A0", "#2E9E5C", Ufo),
        ("Dizhen", "#F0A77E", "#B45A3A", Quake),
        ("Chuizi", "#FFC46B", "#F08A1F", Hammer),
        ("Jiguang", "#5A5A7E", "#1C1C30", Laser),
        ("Guaishou", "#FFB8CF", "#EE6F96", Monster),
        ("Shachong", "#A8F0D8", "#3CBF98", Sandworm),
        ("Longjuanfeng", "#B8C6DE", "#5A6E96", Tornado),
        ("Shachenbao", "#EED3AA", "#B0834F", Sandstorm),
        ("Chuansongmen", "#EDE6FF", "#A898D8", Portals),
        ("Zhadan", "#FF9A80", "#E0402F", Bomb),
        ("Suoxiaobaozha", "#9BF5F0", "#22A8C0", ImplosionBomb),
    ];

    /// <summary>
    /// The art runs unclipped, unlike in SceneIcons.Draw, so anything drawn past the tile edge
    /// stays visible on the canvas.
    /// </summary>
    public static Canvas Draw(string top, string bottom, Action<Canvas> art)
    {
        var c = new Canvas(128, 128);
        Kit.Tile(c, Rgba.Hex(top), Rgba.Hex(bottom));
        art(c);
        return c;
    }

    /// <summary>Places local art (x right, y down) at (x, y) turned by <paramref name="degrees"/>.</summary>
    private static Affine Frame(float x, float y, float degrees, float scale = 1f) =>
        Affine.Translation(x, y).After(Affine.Rotation(degrees)).After(Affine.Scaling(scale, scale));

    /// <summary>
    /// Paints work in canvas coordinates and know nothing of a shape's transform. Mapping both
    /// gradient ends through the same m makes the shading turn with the object; without it the
    /// light would stay fixed while the object tilts.
    /// </summary>
    private static LinearPaint Across(Affine m, float x0, float y0, float x1, float y1, params (float, Rgba)[] stops)
    {
        (float ax, float ay) = m.Apply(x0, y0);
        (float bx, float by) = m.Apply(x1, y1);
        return new LinearPaint(ax, ay, bx, by, stops);
    }

    private static Rgba H(string hex) => Rgba.Hex(hex);

    /// <summary>A drop with its tip pointing up, the round part centred at (x, y).</summary>
    public static Shape Drop(float x, float y, float r, float tip = 2.3f)
    {
        // The straight sides run from the tip to the points where they are tangent to the circle,
        // so they join it without a corner. For r = 10 the tip is 23 px up, cos is 0.435, and the
        // sides meet the circle 4.35 px above the centre and 9 px to either side. A tip factor
        // below 1 would put the tip inside the circle and make the root NaN.
        float d = tip * r;
        float cos = r / d, sin = MathF.Sqrt(1 - cos * cos);
        return Shapes.Circle(x, y, r).Or(Shapes.Polygon((x - r * sin, y - r * cos), (x, y - d), (x + r * sin, y - r * cos)));
    }

    /// <summary>A flame tongue from a round base at (x, y) to a tip at distance len in direction degrees.</summary>
    private static Shape Flame(float x, float y, float r, float len, float degrees)
    {
        // u points along the flame and n is u turned by a quarter, so the outline can be written
        // once for any direction.
        float a = degrees * MathF.PI / 180f;
        float ux = MathF.Cos(a), uy = MathF.Sin(a), nx = -uy, ny = ux;
        // Runs from the -n side of the base to the tip. The control point lies at 45 percent of
        // the length and slightly wider than the base, which gives the tongue its belly.
        var left = Shapes.Quad((x - nx * r, y - ny * r), (x + ux * len * 0.45f - nx * r * 1.05f, y + uy * len * 0.45f - ny * r * 1.05f), (x + ux * len, y + uy * len), 10, true);
        // Returns from the tip to the +n side. Both curves skip their first point because the
        // piece before has already ended there: the half circle at -n, and the left curve at the
        // tip.
        var right = Shapes.Quad((x + ux * len, y + uy * len), (x + ux * len * 0.45f + nx * r * 1.05f, y + uy * len * 0.45f + ny * r * 1.05f), (x + nx * r, y + ny * r), 10, true);
        var pts = new List<(float, float)>();
        for (int i = 0; i <= 12; i++)
        {
            float t = MathF.PI * i / 12f;
            // Half circle on the back side, from +n through -u to -n.
            pts.Add((x + r * (MathF.Cos(t) * nx - MathF.Sin(t) * ux), y + r * (MathF.Cos(t) * ny - MathF.Sin(t) * uy)));
        }

        // The order matters: half circle, left side, right side follow one another around the
        // edge, and the last point meets the first. Swapping the two sides would make the polygon
        // cross itself.
        pts.AddRange(left);
        pts.AddRange(right);
        return Shapes.Polygon(pts);
    }

    private static void Missile(Canvas c)
    {
        Affine m = Frame(62, 66, -38f);
        // The missile is modelled with its nose along +x and its axis on y 0. Shapes go through T
        // and gradients through Across with the same m, so changing m moves the whole drawing.
        Shape T(Shape s) => s.Transform(m);
        // Exhaust first, behind the body.
        c.Fill(T(Flame(-30, 0, 10, 34, 180)), H("#FF6A2B"));
        c.Fill(T(Flame(-30, 0, 6.5f, 24, 180)), H("#FFD23F"));
        c.Fill(T(Flame(-30, 0, 3.5f, 14, 180)), Rgba.White);
        foreach ((float y, float x0, float x1) in new[] { (-16f, -62f, -44f), (16f, -60f, -46f), (0f, -76f, -62f) })
        {
            c.Fill(T(Shapes.Capsule(x0, y, x1, y, 2.2f)), Rgba.White.WithAlpha(0.75f));
        }

        // The start point is added by hand, and both curves skip theirs so that no point is
        // doubled. The straight closing edge at x 14 lies inside the body, which reaches x 18, so
        // no gap shows between the two.
        var nosePts = new List<(float, float)> { (14, -12) };
        nosePts.AddRange(Shapes.Cubic((14, -12), (30, -12), (44, -6), (48, 0), 12, true));
        nosePts.AddRange(Shapes.Cubic((48, 0), (44, 6), (30, 12), (14, 12), 12, true));
        Shape nose = Shapes.Polygon(nosePts);
        Shape body = Shapes.RoundRect(-32, -12, 50, 24, 5);
        Shape finTop = Shapes.RoundPolygon(2f, (-30, -10), (-14, -10), (-28, -26), (-38, -26));
        // Mirrored in local coordinates, before T tilts the missile, so that the two fins stay
        // symmetric about its axis.
        Shape finBottom = finTop.Transform(Affine.Scaling(1, -1));
        Shape finMid = Shapes.RoundPolygon(2f, (-30, -2.5f), (-12, -2.5f), (-12, 2.5f), (-30, 2.5f));
        // The middle fin is left out because it lies on top of the body and gets its own ink
        // further down.
        Shape all = Shape.Union(body, nose, finTop, finBottom);
        c.Fill(T(all).Inflate(Kit.ArtLine), Ink);
        // One gradient across local y -26 to 26 serves fins, nose and band, so the red darkens
        // consistently over separate parts.
        var redPaint = Across(m, 0, -26, 0, 26, (0f, H("#FF8A8A")), (0.5f, H("#F03A4A")), (1f, H("#A81E36")));
        c.Fill(T(finTop), redPaint);
        c.Fill(T(finBottom), redPaint);
        c.Fill(T(body), Across(m, 0, -12, 0, 12, (0f, H("#FFFFFF")), (0.55f, H("#E3E8F2")), (1f, H("#9AA4BC"))));
        c.Fill(T(nose), redPaint);
        // The band is painted after the body and nose, so it has to come before the porthole and
        // the highlights that lie above them.
        c.Fill(T(Shapes.Rect(-2, -12, 6, 24)), redPaint);
        c.Fill(T(finMid.Inflate(1.5f)), Ink);
        c.Fill(T(finMid), redPaint);
        // Already transformed here, so it is filled without T, while its gradient still takes
        // local coordinates.
        Shape port = T(Shapes.Circle(-15, 0, 5.5f));
        c.Fill(port.Inflate(2.5f), Ink);
        c.Fill(port, Across(m, -15, -5, -15, 5, (0f, H("#BFF4FF")), (1f, H("#3AA6E0"))));
        c.Fill(T(Shapes.Capsule(-26, -7, 12, -7, 1.8f)), Rgba.White.WithAlpha(0.9f));
        c.Fill(T(Shapes.Capsule(24, -6.5f, 34, -5, 1.6f)), Rgba.White.WithAlpha(0.7f));
    }

    private static void CloudBurst(Canvas c)
    {
        // Rain below first.
        var drops = new[] { (38f, 98f, 7f), (62f, 106f, 8f), (86f, 96f, 7f), (50f, 82f, 5f), (76f, 84f, 5f) };
        foreach ((float x, float y, float r) in drops)
        {
            // Turning about the centre of the round part leaves that part in place and swings only
            // the tip.
            Shape d = Drop(x, y, r).Rotate(18f, x, y);
            // The gradient runs from the tip to the bottom of the drop; 2.3 repeats the default
            // tip factor of Drop and must change with it.
            Kit.Art(c, d, LinearPaint.Vertical(y - 2.3f * r, y + r, H("#A8ECFF"), H("#2E8CF0")), 2.5f);
            Kit.Glint(c, x - r * 0.35f, y - r * 0.1f, r * 0.22f, r * 0.36f, 0.9f);
        }

        Shape cloud = Shapes.Cloud(64, 70, 86, 52);
        c.Shadow(cloud, Kit.Shadow(0.25f), 0, 4, 2f);
        // Painted after the drops, so the cloud stays in front of any tip that comes close to its
        // base at y 70.
        Kit.Art(c, cloud, LinearPaint.Vertical(28, 70, H("#B9C6E4"), H("#6A779E")));
        Kit.Shine(c, cloud, H("#DCE5F7"), 0, 5);
        Kit.Shade(c, cloud, H("#525E85"), 0, 5);
        // The burst: a bolt of pressure splitting the cloud's belly.
        Shape burst = Shapes.Star(64, 66, 15, 7, 8, -90f);
        // The star spans y 51 to 81, across the cloud's base, and so comes after both the cloud
        // and the rain.
        c.Fill(burst.Inflate(2.5f), Ink);
        c.Fill(burst, RadialPaint(64, 66, 15, "#FFFFFF", "#9BE7FF"));
    }

    /// <summary>
    /// Shorthand for a round gradient of two hex colours. It shares its name with the type it
    /// returns: a call without new comes here, and one with new constructs the type directly, with
    /// any number of stops.
    /// </summary>
    private static RadialPaint RadialPaint(float x, float y, float r, string inner, string outer) =>
        new(x, y, r, (0f, H(inner)), (1f, H(outer)));

    private static void Lightning(Canvas c)
    {
        Shape bolt = Shapes.RoundPolygon(2f, (74, 12), (38, 68), (60, 68), (46, 116), (92, 52), (69, 52), (88, 12));
        // The soft glow goes under the bolt, so only the part outside its outline remains visible.
        c.FillSoft(bolt.Inflate(4), Rgba.White.WithAlpha(0.55f), 6f);
        Kit.Art(c, bolt, LinearPaint.Vertical(12, 116, H("#FFF6A0"), H("#FFB61F")), 3.5f);
        Kit.Shade(c, bolt, H("#F08A12"), 4, 3);
        c.Fill(Shapes.Stroke(2.2f, (77, 19), (48, 62)), Rgba.White.WithAlpha(0.9f));
        foreach ((float x, float y, float r) in new[] { (30f, 30f, 9f), (100f, 84f, 8f), (28f, 96f, 6f) })
        {
            Shape s = Kit.Sparkle(x, y, r);
            c.Fill(s.Inflate(2f), Ink);
            c.Fill(s, H("#FFF6A0"));
        }
    }

    private static void BlackHole(Canvas c)
    {
        const float cx = 64, cy = 64;
        c.FillSoft(Shapes.Circle(cx, cy, 30), H("#FF8AE2").WithAlpha(0.5f), 8f);
        string[] colours = ["#FF8AE2", "#B98CFF", "#7FE7FF"];
        // The three arms are the same spiral turned by 120 degrees. Each is inked and filled
        // before the next, so a later arm crosses over an earlier one.
        for (int arm = 0; arm < 3; arm++)
        {
            var pts = new List<(float, float)>();
            for (int i = 0; i <= 40; i++)
            {
                float t = i / 40f;
                float ang = arm * 120f + t * 300f;
                // The radius decays from 50 px to 50 * e^-1.35 = 13 px while the arm sweeps 300
                // degrees. The inner end thus lies under the disc of radius 19 that is painted
                // afterwards.
                float r = 50f * MathF.Exp(-1.35f * t);
                float a = ang * MathF.PI / 180f;
                pts.Add((cx + r * MathF.Cos(a), cy + r * MathF.Sin(a) * 0.92f));
            }

            // Thin at the outer end and thick near the centre, because the points run inward.
            Shape s = Shapes.TaperedStroke(pts, 2f, 7.5f);
            c.Fill(s.Inflate(2.5f), Ink);
            c.Fill(s, H(colours[arm]));
        }

        Shape core = Shapes.Circle(cx, cy, 15);
        // The core of radius 15 is painted over this disc of 19, which leaves a 4 px glowing ring
        // around it.
        c.Fill(Shapes.Circle(cx, cy, 19), H("#FFD36E"));
        c.Fill(Shapes.Circle(cx, cy, 19).Outline(2f), Ink);
        c.Fill(core, new RadialPaint(cx, cy, 15, (0f, H("#000000")), (0.7f, H("#0A0515")), (1f, H("#2A1248"))));
        c.Fill(Shapes.Arc(cx, cy, 11, 200, 250, 1.8f), Rgba.White.WithAlpha(0.45f));
        foreach ((float x, float y, float r) in new[] { (22f, 26f, 4f), (106f, 34f, 3f), (102f, 104f, 4.5f), (24f, 96f, 3f) })
        {
            c.Fill(Kit.Sparkle(x, y, r * 1.8f), Rgba.White.WithAlpha(0.9f));
        }
    }

    private static void Meteor(Canvas c)
    {
        const float rx = 52, ry = 78;
        // Three flames grow from the same base, the largest first. Each shorter and narrower one
        // leaves a margin of the colour before it, and the slightly different directions keep the
        // layers from lining up exactly.
        c.Fill(Flame(rx, ry, 26, 84, -45f), H("#FF5A36"));
        c.Fill(Flame(rx, ry, 19, 66, -43f), H("#FF9A2E"));
        c.Fill(Flame(rx, ry, 12, 46, -47f), H("#FFE36A"));
        foreach ((float x, float y, float r) in new[] { (98f, 48f, 3.5f), (86f, 24f, 2.5f), (108f, 30f, 2.5f), (74f, 20f, 2f) })
        {
            c.Fill(Shapes.Circle(x, y, r), H("#FFE36A"));
        }

        // The corners are offsets from the flames' base, so rock and fire move together when rx or
        // ry changes. Painted last, the rock hides the round ends of the flames.
        Shape rock = Shapes.RoundPolygon(5f, (rx - 18, ry - 12), (rx - 2, ry - 21), (rx + 16, ry - 14), (rx + 20, ry + 4), (rx + 8, ry + 19), (rx - 12, ry + 18), (rx - 21, ry + 4));
        Kit.Art(c, rock, LinearPaint.Vertical(ry - 26, ry + 24, H("#B98A66"), H("#6B4330")));
        Kit.Shade(c, rock, H("#4E2E22"), -4, 5);
        Kit.Shine(c, rock, H("#FFB36B").WithAlpha(0.8f), -4, 4);
        foreach ((float x, float y, float r) in new[] { (rx - 6, ry - 6, 5f), (rx + 8, ry + 6, 4f), (rx - 9, ry + 9, 3f) })
        {
            c.Fill(Shapes.Circle(x, y, r), H("#5A3626"));
            // The crater minus itself moved 1.2 px right and down leaves a thin crescent at the
            // upper left, the shadowed inner wall.
            c.Fill(Shapes.Circle(x, y, r).Minus(Shapes.Circle(x + 1.2f, y + 1.2f, r)), H("#3A2016"));
        }
    }

    private static void Nuke(Canvas c)
    {
        Shape cap = Shape.SmoothUnion(8f,
            Shapes.Circle(42, 44, 17), Shapes.Circle(64, 34, 22), Shapes.Circle(86, 44, 17),
            Shapes.Circle(52, 56, 14), Shapes.Circle(76, 56, 14), Shapes.Ellipse(64, 58, 34, 9));
        Shape stem = Shapes.RoundPolygon(3f, (57, 60), (71, 60), (77, 98), (51, 98));
        Shape ring = Shapes.Ellipse(64, 78, 22, 6);
        Shape foot = Shape.SmoothUnion(6f,
            Shapes.Circle(42, 102, 11), Shapes.Circle(64, 97, 15), Shapes.Circle(86, 102, 11),
            Shapes.RoundRect(30, 98, 68, 14, 7));
        // A plain union suffices here: it serves only for the glow and the common outline, while
        // the parts keep their own blended forms and are coloured one by one.
        Shape all = Shape.Union(cap, stem, ring, foot);
        c.FillSoft(all.Inflate(3), H("#FFD36E").WithAlpha(0.45f), 7f);
        c.Fill(all.Inflate(Kit.ArtLine), Ink);
        c.Fill(foot, LinearPaint.Vertical(86, 112, H("#FFC27A"), H("#E0703A")));
        Kit.Shade(c, foot, H("#C2562A"), 0, 4);
        // Shaded from left to right over x 51 to 77, the width of the stem at its foot, so it
        // looks round.
        c.Fill(stem, new LinearPaint(51, 0, 77, 0, (0f, H("#FFE9A8")), (0.6f, H("#FFB35A")), (1f, H("#E8752E"))));
        // The ring crosses the stem and so needs an outline of its own, painted after the stem and
        // before the ring's colour.
        c.Fill(ring.Inflate(Kit.ArtLine - 0.5f), Ink);
        c.Fill(ring, LinearPaint.Vertical(72, 84, H("#FFD88A"), H("#F08A3A")));
        // The cap comes after stem and ring, since it hangs down to about y 70 and must hide the
        // top of the stem, which starts at 60.
        c.Fill(cap, LinearPaint.Vertical(12, 66, H("#FFF3A6"), H("#FF8A2E")));
        Kit.Shade(c, cap, H("#E8602A"), 0, 6);
        Kit.Shine(c, cap, Rgba.White.WithAlpha(0.6f), 0, 4);
        Kit.Glint(c, 52, 27, 6, 3.5f, 0.8f);
    }

    private static void Magnet(Canvas c)
    {
        Affine m = Frame(64, 72, -28f);
        Shape T(Shape s) => s.Transform(m);
        // The lower half of a ring with radii 13 and 34 forms the bend, and the legs are 21 px
        // wide to match it. They reach 0.5 px past the cut at y 0, so the joint shows no seam.
        Shape ring = Shapes.Circle(0, 0, 34).Minus(Shapes.Circle(0, 0, 13)).And(Shapes.Below(0));
        Shape legL = Shapes.Rect(-34, -38, 21, 38.5f);
        Shape legR = Shapes.Rect(13, -38, 21, 38.5f);
        Shape u = T(Shape.Union(ring, legL, legR));
        // The half-plane is transformed along with the magnet, so the steel tips are cut square to
        // the legs and not level with the canvas.
        Shape tips = u.And(T(Shapes.Above(-24)));
        c.Fill(u.Inflate(Kit.ArtLine), Ink);
        c.Fill(u, Across(m, -34, 0, 34, 0, (0f, H("#FF8A8A")), (0.45f, H("#F0303F")), (1f, H("#A8142E"))));
        c.Fill(tips, Across(m, -34, 0, 34, 0, (0f, H("#FFFFFF")), (0.5f, H("#DDE3EE")), (1f, H("#9AA3B8"))));
        // The line spans the whole magnet, gap included; intersecting it with the slightly grown
        // body keeps only the pieces across the two legs.
        c.Fill(T(Shapes.Rect(-36, -25, 72, 2)).And(u.Inflate(1)), Ink);
        c.Fill(T(Shapes.Arc(0, 0, 27, 110, 160, 2.4f)), Rgba.White.WithAlpha(0.7f));
        c.Fill(T(Shapes.Capsule(-28, -34, -28, -8, 2.2f)), Rgba.White.WithAlpha(0.75f));
        foreach ((float x, float y, float r) in new[] { (24f, 26f, 7f), (104f, 30f, 6f), (98f, 100f, 5f) })
        {
            Shape s = Kit.Sparkle(x, y, r);
            c.Fill(s.Inflate(2f), Ink);
            c.Fill(s, Rgba.White);
        }
    }

    private static void Ufo(Canvas c)
    {
        // The beam widens to 80 px near the bottom of the tile and is cut to the tile body there,
        // since Draw does not clip.
        Shape beam = Shapes.Polygon((50, 72), (78, 72), (104, 124), (24, 124)).And(Kit.TileBody);
        c.Fill(beam, LinearPaint.Vertical(72, 122, H("#FFF6A0").WithAlpha(0.85f), H("#FFF6A0").WithAlpha(0.15f)));
        // Cut flat at y 58. The saucer covers y 49 to 79 at its middle and is painted later, so
        // the cut edge is never seen.
        Shape dome = Shapes.Circle(64, 52, 20).And(Shapes.Above(58));
        Shape saucer = Shapes.Ellipse(64, 64, 48, 15);
        Shape belly = Shapes.Ellipse(64, 74, 20, 6);
        Shape all = Shape.Union(dome, saucer, belly);
        c.Fill(all.Inflate(Kit.ArtLine), Ink);
        c.Fill(belly, H("#7A8299"));
        c.Fill(dome, LinearPaint.Vertical(32, 58, H("#D6FAFF"), H("#6FCBEA")));
        // A small green pilot inside.
        Shape head = Shapes.Circle(64, 51, 9);
        // The pilot goes between dome and saucer: over the glass colour, but before the gloss that
        // makes him appear to sit behind it.
        c.Fill(head.Inflate(2), Ink.WithAlpha(0.8f));
        c.Fill(head, H("#8EE65A"));
        c.Fill(Shapes.Ellipse(60.5f, 50, 2.4f, 3.2f), Ink);
        c.Fill(Shapes.Ellipse(67.5f, 50, 2.4f, 3.2f), Ink);
        c.Fill(Shapes.Capsule(61, 39, 57, 33, 1.3f).Or(Shapes.Circle(57, 33, 2.4f)), H("#8EE65A"));
        // The dome minus itself moved 3 px right and down leaves a bright crescent along its upper
        // left edge.
        c.Fill(dome.Minus(dome.Move(3, 3)), Rgba.White.WithAlpha(0.8f));
        c.Fill(saucer, LinearPaint.Vertical(49, 79, H("#F4F6FB"), H("#8C97B2")));
        // The difference of two equal ellipses 4 px apart leaves a dark crescent along the
        // saucer's lower rim.
        c.Fill(Shapes.Ellipse(64, 62, 48, 15).Minus(Shapes.Ellipse(64, 58, 48, 15)), H("#6E7894"));
        c.Fill(Shapes.Ellipse(64, 58, 36, 5), Rgba.White.WithAlpha(0.55f));
        string[] lights = ["#FF6B8A", "#FFE36A", "#6FF0FF", "#FFE36A", "#FF6B8A"];
        for (int i = 0; i < 5; i++)
        {
            // The heights follow the curve of the saucer: 64 at both ends, 67 next to them and 68
            // in the middle.
            float x = 32 + i * 16, y = 66 + (i == 0 || i == 4 ? -2 : i == 2 ? 2 : 1);
            c.Fill(Shapes.Circle(x, y, 4.5f), Ink);
            c.Fill(Shapes.Circle(x, y, 3f), H(lights[i]));
        }
    }

    private static void Quake(Canvas c)
    {
        // Two slabs of ground heaved apart along a jagged crack.
        Shape slab = Shapes.RoundRect(14, 62, 100, 44, 8);
        // One crack line defines both slabs. Closed off along the left side it becomes a polygon;
        // the left slab is what lies inside it and the right slab what lies outside, so their
        // broken edges match.
        var crack = new (float, float)[] { (60, 50), (68, 66), (58, 78), (70, 92), (62, 120) };
        var leftPts = new List<(float, float)> { (0, 50) };
        leftPts.AddRange(crack);
        leftPts.Add((0, 120));
        Shape left = slab.And(Shapes.Polygon(leftPts)).Rotate(-9f, 16, 104).Move(-2, 0);
        // The polygon is grown by 0.5 px before the cut, which takes a sliver off this side of the
        // crack. Opposite turns about the lower outer corners and a 2 px shift each way then open
        // the gap.
        Shape right = slab.Minus(Shapes.Polygon(leftPts).Inflate(0.5f)).Rotate(10f, 112, 104).Move(2, 0);
        // Shadows and ink for both slabs go down before either is coloured. In a single loop, the
        // second slab's outline could cover the first one's fill.
        foreach (Shape piece in new[] { left, right })
        {
            c.Shadow(piece, Kit.Shadow(0.3f), 0, 4, 2);
            c.Fill(piece.Inflate(Kit.ArtLine), Ink);
        }

        foreach ((Shape piece, float tilt, float px) in new[] { (left, -9f, 16f), (right, 10f, 112f) })
        {
            c.Fill(piece, LinearPaint.Vertical(54, 110, H("#C98A5A"), H("#7A4A2E")));
            // The turf strip turns by the same angle about the same pivot as its slab, so it stays
            // parallel to the top; the intersection then trims it to the broken edge.
            Shape grass = piece.And(Shapes.Rect(0, 50, 128, 22).Rotate(tilt, px, 104));
            c.Fill(grass, LinearPaint.Vertical(44, 70, H("#9BEA5A"), H("#4FB23A")));
            c.Fill(piece.And(Shapes.Rect(0, 70.5f, 128, 2.5f).Rotate(tilt, px, 104)), Ink.WithAlpha(0.6f));
            Kit.Shine(c, grass, Rgba.White.WithAlpha(0.45f), 0, 3);
            for (int i = 0; i < 5; i++)
            {
                // The pivot's x tells the slabs apart: stones start at 24 on the left and at 72 on
                // the right, 8 px apart. The fill below trims any that cross the edge.
                float sx = px < 64 ? 24 + i * 8 : 72 + i * 8;
                float sy = 84 + (i % 2) * 10;
                Shape stone = Shapes.Ellipse(sx, sy, 3.2f, 2.2f).Rotate(tilt, px, 104);
                c.Fill(stone.And(piece), H("#5E3822"));
            }
        }

        foreach ((float x, float y, float r, float rot) in new[] { (64f, 34f, 6f, 10f), (48f, 24f, 4f, 40f), (80f, 22f, 4.5f, -20f), (60f, 14f, 3f, 0f) })
        {
            // The corners scale with r, and the turn about the rock's own centre makes one outline
            // serve for four different-looking chunks.
            Shape rock = Shapes.RoundPolygon(1.2f, (x - r, y), (x - r * 0.3f, y - r), (x + r, y - r * 0.4f), (x + r * 0.6f, y + r * 0.8f)).Rotate(rot, x, y);
            Kit.Art(c, rock, H("#A86A42"), 2.2f);
        }

        foreach ((float x, float y, float r) in new[] { (40f, 50f, 7f), (88f, 48f, 8f), (76f, 40f, 5f) })
        {
            Shape puff = Shapes.Circle(x, y, r);
            c.Fill(puff.Inflate(2f), Ink.WithAlpha(0.8f));
            c.Fill(puff, H("#E8D2B8"));
        }
    }

    private static void Hammer(Canvas c)
    {
        Affine m = Frame(68, 58, -35f);
        // The hammer is modelled upright, with the handle running down along +y and the head
        // across the top, then tilted as a whole.
        Shape T(Shape s) => s.Transform(m);
        Shape handle = T(Shapes.RoundRect(-7, -6, 14, 68, 6));
        Shape grip = T(Shapes.RoundRect(-8, 38, 16, 26, 6));
        Shape head = T(Shapes.RoundRect(-32, -30, 64, 32, 8));
        Shape faceL = T(Shapes.RoundRect(-36, -34, 10, 40, 4));
        Shape faceR = T(Shapes.RoundRect(26, -34, 10, 40, 4));
        Shape all = Shape.Union(handle, grip, head, faceL, faceR);
        c.Fill(all.Inflate(Kit.ArtLine), Ink);
        c.Fill(handle, Across(m, -7, 0, 7, 0, (0f, H("#F2B873")), (1f, H("#A8642E"))));
        c.Fill(grip, Across(m, -8, 0, 8, 0, (0f, H("#FF7A7A")), (1f, H("#B8203A"))));
        for (int i = 0; i < 3; i++)
        {
            // The three wraps sit at local y 44, 51 and 58 and are as wide as the grip; the
            // intersection keeps them within its rounded outline.
            c.Fill(T(Shapes.Rect(-8, 44 + i * 7, 16, 1.6f)).And(grip), Ink.WithAlpha(0.5f));
        }

        var steel = Across(m, 0, -30, 0, 2, (0f, H("#FFFFFF")), (0.5f, H("#C9D0DE")), (1f, H("#7C869E")));
        c.Fill(head, steel);
        Kit.Shade(c, head, H("#6A7390"), 0, 5);
        // The faces are taller than the head, -34 to 6 against -30 to 2, so they get a gradient of
        // their own that fits their height.
        var faceSteel = Across(m, 0, -34, 0, 6, (0f, H("#EEF1F7")), (1f, H("#6E7892")));
        foreach (Shape f in new[] { faceL, faceR })
        {
            // The faces overlap the ends of the head. Inking them again after the head is coloured
            // draws the line that separates them from it.
            c.Fill(f.Inflate(Kit.ArtLine - 0.5f), Ink);
            c.Fill(f, faceSteel);
        }

        c.Fill(T(Shapes.Capsule(-22, -24, 18, -24, 2.4f)), Rgba.White.WithAlpha(0.9f));
        Shape boom = Shapes.Star(26, 100, 15, 7, 8, -70f);
        c.Fill(boom.Inflate(2.5f), Ink);
        c.Fill(boom, RadialPaint(26, 100, 15, "#FFFFFF", "#FFE36A"));
    }

    private static void Laser(Canvas c)
    {
        const float x0 = 42, y0 = 45, x1 = 102, y1 = 100;
        Shape beam = Shapes.Capsule(x0, y0, x1, y1, 5f);
        c.FillSoft(beam.Inflate(4), H("#FF2E6A").WithAlpha(0.7f), 6f);
        c.Fill(beam.Inflate(1.5f), H("#FF4F7E"));
        c.Fill(Shapes.Capsule(x0, y0, x1, y1, 2.6f), Rgba.White);
        // The second, smaller sparkle is turned by 45 degrees about the same point, so its rays
        // fall between those of the first.
        Shape flare = Kit.Sparkle(x1, y1, 18, 0.18f).Or(Kit.Sparkle(x1, y1, 11, 0.22f).Rotate(45, x1, y1));
        c.FillSoft(Shapes.Circle(x1, y1, 10), H("#FF8AB0"), 5f);
        c.Fill(flare, Rgba.White);
        foreach ((float dx, float dy) in new[] { (-16f, 6f), (6f, -18f), (-8f, 14f), (14f, -8f) })
        {
            // Each spark starts at 60 percent of its offset and ends at the full offset, so it
            // points straight away from the beam's end.
            c.Fill(Shapes.Capsule(x1 + dx * 0.6f, y1 + dy * 0.6f, x1 + dx, y1 + dy, 1.6f), H("#FFD0E0"));
        }

        // The emitter: a stubby cannon aimed along the beam.
        Affine m = Frame(x0 - 3, y0 - 3, 42.5f);
        // The frame's 42.5 degrees is the beam's own slope: it runs 60 px across and 55 px down,
        // and atan(55 / 60) is 42.5. If the beam's end points change, the angle must follow.
        Shape T(Shape s) => s.Transform(m);
        Shape barrel = T(Shapes.RoundRect(-20, -13, 32, 26, 8));
        Shape muzzle = T(Shapes.RoundRect(8, -9, 10, 18, 3));
        Shape fins = T(Shapes.RoundRect(-16, -18, 8, 36, 3));
        Shape all = Shape.Union(barrel, muzzle, fins);
        c.Fill(all.Inflate(Kit.ArtLine), Ink);
        var metal = Across(m, 0, -18, 0, 18, (0f, H("#F0F3FA")), (0.5f, H("#AEB7CC")), (1f, H("#5E6784")));
        c.Fill(fins, metal);
        c.Fill(barrel.Inflate(0), metal);
        // The barrel has just covered the middle of the fins. Their contour is drawn again over
        // the barrel only, so that they still read as a collar around it.
        c.Fill(fins.Inflate(Kit.ArtLine - 0.5f).Outline(1.5f).And(barrel), Ink.WithAlpha(0.6f));
        // Inked after the barrel is coloured, because the muzzle overlaps its end and needs a line
        // between them.
        c.Fill(muzzle.Inflate(Kit.ArtLine - 1), Ink);
        c.Fill(muzzle, Across(m, 0, -9, 0, 9, (0f, H("#FF9AB6")), (1f, H("#D81E52"))));
        c.Fill(T(Shapes.Capsule(-14, -7, 4, -7, 2f)), Rgba.White.WithAlpha(0.85f));
    }

    private static void Monster(Canvas c)
    {
        Shape skull = Shapes.Circle(54, 62, 32);
        Shape snout = Shapes.Ellipse(84, 70, 30, 21);
        Shape jaw = Shapes.Ellipse(80, 88, 26, 11);
        // The blend of 10 px melts skull, snout and jaw into one head, filling the creases where
        // plain circles would meet at a corner.
        Shape head = Shape.SmoothUnion(10f, skull, snout, jaw);
        var spikes = new List<Shape>();
        foreach ((float x, float y, float a) in new[] { (30f, 44f, -120f), (40f, 33f, -100f), (54f, 28f, -82f), (68f, 30f, -64f) })
        {
            float r = a * MathF.PI / 180f;
            float dx = MathF.Cos(r), dy = MathF.Sin(r);
            // A spike has a 14 px base across its direction and a tip 17 px out. The bases lie
            // close to the skull's edge, the first 30 px from its centre against a radius of 32,
            // so the head painted later hides them.
            spikes.Add(Shapes.RoundPolygon(2f, (x - dy * 7, y + dx * 7), (x + dx * 17, y + dy * 17), (x + dy * 7, y - dx * 7)));
        }

        Shape spikeSet = Shape.Union(spikes.ToArray());
        c.Fill(spikeSet.Inflate(Kit.ArtLine), Ink);
        c.Fill(spikeSet, LinearPaint.Vertical(10, 44, H("#FFC46B"), H("#FF7A2E")));
        c.Fill(head.Inflate(Kit.ArtLine), Ink);
        c.Fill(head, LinearPaint.Vertical(28, 100, H("#9BEA5A"), H("#3E9E3A")));
        Kit.Shade(c, head, H("#2F8A32").WithAlpha(0.8f), -3, 6);
        Kit.Shine(c, head, Rgba.White.WithAlpha(0.35f), -2, 4);
        Shape mouthOpen = Shapes.RoundPolygon(3f, (64, 80), (108, 77), (100, 90), (72, 92));
        c.Fill(mouthOpen.Inflate(2.5f), Ink);
        c.Fill(mouthOpen, H("#B8203A"));
        // The tongue reaches below the lip, so only the part within the mouth is kept.
        c.Fill(Shapes.Ellipse(86, 90, 10, 3).And(mouthOpen), H("#FF7A8A"));
        foreach (float tx in new[] { 72f, 82f, 92f, 101f })
        {
            c.Fill(Shapes.RoundPolygon(0.8f, (tx - 3.6f, 78.5f), (tx + 3.6f, 78.5f), (tx, 86f)), Rgba.White);
        }

        Shape eye = Shapes.Circle(62, 52, 13);
        c.Fill(eye.Inflate(2.5f), Ink);
        c.Fill(eye, Rgba.White);
        // The pupil sits 4 px right of the eye's centre, which makes the monster look the way its
        // snout points.
        c.Fill(Shapes.Circle(66, 53, 7), Ink);
        c.Fill(Shapes.Circle(68.5f, 50, 2.8f), Rgba.White);
        c.Fill(Shapes.Capsule(50, 38, 68, 36, 2.4f), Ink);
        c.Fill(Shapes.Ellipse(100, 62, 2.6f, 2f), Ink);
        c.Fill(Shapes.Ellipse(46, 74, 7, 4.5f), H("#FF8AB0").WithAlpha(0.7f));
        c.Fill(Shapes.Circle(34, 60, 3), H("#3E9E3A"));
        c.Fill(Shapes.Circle(40, 84, 2.5f), H("#3E9E3A"));
    }

    private static void Sandworm(Canvas c)
    {
        var spine = new List<(float, float)>();
        // The spine starts at y 124, near the tile's bottom, and ends behind the head. Its 24
        // steps give 25 points, which also place the rings further down.
        spine.AddRange(Shapes.Cubic((40, 124), (32, 92), (46, 62), (76, 50), 24));
        Shape body = Shapes.TaperedStroke(spine, 17, 14);
        Shape head = Shapes.Circle(82, 46, 22);
        Shape worm = body.Or(head);
        // Growing first and cutting afterwards keeps the ink inside the tile. In the other order
        // the outline would spill over the tile's edge.
        c.Fill(worm.Inflate(Kit.ArtLine).And(Kit.TileBody), Ink);
        c.Fill(worm.And(Kit.TileBody), new LinearPaint(20, 0, 110, 0, (0f, H("#FFB8C8")), (1f, H("#D9608A"))));
        Kit.Shade(c, body.And(Kit.TileBody), H("#B8487A").WithAlpha(0.8f), 5, 2);
        // Takes points 3, 7, 11, 15 and 19 of the 25, leaving both ends bare; the upper limit also
        // keeps the look-ahead to i + 1 in range.
        for (int i = 3; i < spine.Count - 3; i += 4)
        {
            (float x, float y) = spine[i];
            (float nx0, float ny0) = spine[i + 1];
            // The step to the next point gives the direction of the spine. Its length is a
            // divisor, so neighbouring points must not coincide.
            float dx = nx0 - x, dy = ny0 - y, len = MathF.Sqrt(dx * dx + dy * dy);
            float px = -dy / len * 20, py = dx / len * 20;
            // The line extends 20 px to each side, more than the body's largest radius of 17, and
            // the shrunken body cuts it back to 2 px short of the edge.
            c.Fill(Shapes.Stroke(1.6f, (x - px, y - py), (x + px, y + py)).And(body.Inflate(-2f)).And(Kit.TileBody), H("#A8406A"));
        }

        // Mouth: a ring of teeth.
        Shape mouth = Shapes.Ellipse(86, 42, 14, 13);
        c.Fill(mouth.Inflate(2.5f), Ink);
        c.Fill(mouth, new RadialPaint(86, 42, 14, (0f, H("#3A0A1E")), (1f, H("#A8203E"))));
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f * MathF.PI / 180f;
            float tx = 86 + MathF.Cos(a) * 13, ty = 42 + MathF.Sin(a) * 12;
            // The tooth's tip lies on a smaller ellipse on the same ray as its base, so all eight
            // teeth point to the middle of the mouth.
            float ix = 86 + MathF.Cos(a) * 6, iy = 42 + MathF.Sin(a) * 5.5f;
            float nx = -MathF.Sin(a) * 4, ny = MathF.Cos(a) * 4;
            c.Fill(Shapes.Polygon((tx - nx, ty - ny), (ix, iy), (tx + nx, ty + ny)), Rgba.White);
        }

        c.Fill(Shapes.Arc(76, 40, 18, 200, 250, 2.2f), Rgba.White.WithAlpha(0.7f));
        // The dune it bursts from.
        Shape dune = Shapes.Ellipse(60, 128, 80, 26).And(Kit.TileBody);
        // The dune is already cut to the tile, but growing it for the ink pushes it out again,
        // hence the second cut. It comes after the worm so that the body seems to rise from the
        // sand.
        c.Fill(dune.Inflate(Kit.ArtLine).And(Kit.TileBody), Ink);
        c.Fill(dune, LinearPaint.Vertical(102, 124, H("#FFE9A8"), H("#E8B25A")));
        Kit.Shine(c, dune, Rgba.White.WithAlpha(0.5f), 0, 3);
        foreach ((float x, float y, float r) in new[] { (20f, 90f, 3f), (26f, 80f, 2.2f), (62f, 92f, 2.5f), (70f, 84f, 2f), (14f, 100f, 2f) })
        {
            Kit.Art(c, Shapes.Circle(x, y, r), H("#FFD98A"), 1.6f);
        }

        for (int i = 0; i < 7; i++)
        {
            c.Fill(Shapes.Circle(24 + i * 13, 114 + (i % 3) * 3, 1.4f), H("#C98A3A"));
        }
    }

    private static void Tornado(Canvas c)
    {
        var bands = new List<Shape>();
        // Stacks seven flat ellipses from y 26 down to 101, narrowing from 44 to 10 px in half
        // width. The sideways sway grows with t, so the top stays centred and the foot wanders.
        for (int i = 0; i < 7; i++)
        {
            float t = i / 6f;
            float y = 26 + i * 12.5f;
            float rx = 44 - t * 34;
            float x = 64 + MathF.Sin(i * 0.9f) * 5 * t + t * 6;
            bands.Add(Shapes.Ellipse(x, y, rx, 8 - t * 2));
        }

        // Rows are 12.5 px apart, while the last two half heights add up to only 6.33 + 6 = 12.33.
        // The blend closes that gap and smooths the steps between rows.
        Shape funnel = Shape.SmoothUnion(5f, bands.ToArray());
        c.Shadow(funnel, Kit.Shadow(0.25f), 3, 4, 2);
        c.Fill(funnel.Inflate(Kit.ArtLine), Ink);
        c.Fill(funnel, new LinearPaint(20, 0, 110, 0, (0f, H("#FFFFFF")), (0.6f, H("#DCE3EF")), (1f, H("#9AA6C0"))));
        // Repeats the formulas of the first loop so that each line lies on its own band; a change
        // to one loop has to be made in the other.
        for (int i = 0; i < 7; i++)
        {
            float t = i / 6f;
            float y = 26 + i * 12.5f;
            float rx = 44 - t * 34;
            float x = 64 + MathF.Sin(i * 0.9f) * 5 * t + t * 6;
            // Angles 25 to 160 cover the lower, front side of the ellipse, which suggests wind
            // wrapping around the funnel.
            var arc = Shapes.ArcPoints(x, y + 1, rx * 0.86f, 5.5f - t * 1.5f, 25, 160);
            c.Fill(Shapes.Stroke(arc, 1.8f).And(funnel.Inflate(-1)), H("#7C88A6"));
        }

        Kit.Glint(c, 40, 24, 9, 3.2f, 0.9f);
        foreach ((float x, float y, float w, float h, float r) in new[] { (22f, 60f, 9f, 5f, 25f), (104f, 48f, 8f, 4f, -35f), (98f, 90f, 6f, 6f, 15f), (30f, 92f, 5f, 5f, 40f) })
        {
            Kit.Art(c, Shapes.Rect(x - w / 2, y - h / 2, w, h).Rotate(r, x, y), H("#A86A42"), 2f);
        }

        Shape dust = Shapes.Cloud(72, 116, 56, 20);
        // Cut, grown for the ink, then cut once more, because growing moves the edge back over the
        // tile's border.
        c.Fill(dust.And(Kit.TileBody).Inflate(2.5f).And(Kit.TileBody), Ink);
        c.Fill(dust.And(Kit.TileBody), H("#C9B99A"));
    }

    private static void Sandstorm(Canvas c)
    {
        var curls = new[] { (22f, 36f, 84f, 12f, 5.5f), (18f, 64f, 96f, 15f, 6.5f), (24f, 94f, 78f, 11f, 5f) };
        foreach ((float x0, float y, float x1, float r, float w) in curls)
        {
            // The stroke starts straight. The curl's first angle is 90 degrees, its lowest point,
            // which works out to (x1, y), so the line flows into it without a kink.
            var pts = new List<(float, float)> { (x0, y) };
            for (int i = 0; i <= 36; i++)
            {
                float t = i / 36f;
                // The angle runs backwards through 330 degrees, up the right side and over the
                // top, while the radius shrinks to 45 percent, so the curl closes inward without
                // touching its start.
                float a = (90f - t * 330f) * MathF.PI / 180f;
                float rr = r * (1f - 0.55f * t);
                pts.Add((x1 + MathF.Cos(a) * rr, y - r + MathF.Sin(a) * rr + (1 - t) * 0f));
            }

            // The taper goes by point count, not length. The long straight piece is one of 37
            // steps and stays close to full width, and nearly all the narrowing happens in the
            // curl.
            Shape s = Shapes.TaperedStroke(pts, w, 2.4f);
            c.Fill(s.Inflate(Kit.ArtLine), Ink);
            c.Fill(s, LinearPaint.Vertical(y - 2 * r, y + w, H("#FFF8E0"), H("#F2C878")));
        }

        var rng = new Rng(17);
        for (int i = 0; i < 22; i++)
        {
            // All three values are drawn before the test below, so a rejected grain uses up as
            // many draws as an accepted one and later grains keep their places.
            float x = rng.Range(14, 114), y = rng.Range(20, 112), r = rng.Range(1.3f, 3f);
            // Distance is negative inside, so this rejects grains outside the tile or within 6 px
            // of its edge. The largest, 3 px plus 1.2 px of ink, then stays clear of the border.
            if (Kit.TileBody.Distance(x, y) > -6)
            {
                continue;
            }

            c.Fill(Shapes.Circle(x, y, r + 1.2f), Ink.WithAlpha(0.7f));
            c.Fill(Shapes.Circle(x, y, r), H("#FFE3A0"));
        }

        Kit.Art(c, Shapes.RoundPolygon(1.5f, (100, 100), (108, 96), (112, 104), (104, 110)), H("#8A5A3A"), 2.2f);
    }

    private static void Portals(Canvas c)
    {
        foreach ((float x, string glow, string light, string deep) in new[] { (38f, "#3FB8FF", "#A8E8FF", "#1A6FE0"), (90f, "#FF9A2E", "#FFE0A0", "#E05A12") })
        {
            Shape hole = Shapes.Ellipse(x, 66, 18, 36);
            // A 9 px band centred on the hole's edge, so 4.5 px of it lies over the hole; the rim
            // must therefore be painted after the hole and its swirls.
            Shape rim = hole.Outline(9);
            c.FillSoft(hole.Inflate(4), H(glow).WithAlpha(0.6f), 6f);
            c.Fill(hole, new RadialPaint(x, 66, 16, 34, (0f, H("#1A1230")), (0.7f, H(deep).Darken(0.35f)), (1f, H(deep))));
            for (int k = 0; k < 2; k++)
            {
                // The second swirl is smaller and starts 120 degrees later, so the two do not run
                // side by side.
                var sp = Shapes.ArcPoints(x, 66, 10 - k * 5, 24 - k * 10, k * 120f, k * 120f + 240f);
                c.Fill(Shapes.Stroke(sp, 1.6f), H(light).WithAlpha(0.7f));
            }

            c.Fill(rim.Inflate(Kit.ArtLine - 0.5f), Ink);
            c.Fill(rim, LinearPaint.Vertical(30, 102, H(light), H(deep)));
            // The two half-planes keep the part above y 46 and left of the centre, which reduces
            // the full outline to a highlight at the upper left.
            c.Fill(Shapes.Ellipse(x, 66, 18, 36).Outline(2.2f).And(Shapes.Above(46)).And(Shapes.HalfPlane(1, 0, x, 0)), Rgba.White.WithAlpha(0.85f));
        }

        // Six steps give seven points, of which the loop drops both ends. Raised by 12 px like the
        // dots, the last one would fall near (86.6, 28.5), where the arrowhead is drawn instead.
        var dots = Shapes.ArcPoints(64, 46, 24, 16, 200, 340, 6);
        foreach ((float x, float y) in dots.Skip(1).Take(5))
        {
            c.Fill(Shapes.Circle(x, y - 12, 2.6f).Inflate(1.5f), Ink);
            c.Fill(Shapes.Circle(x, y - 12, 2.6f), Rgba.White);
        }

        Shape head = Shapes.RoundPolygon(1.5f, (84, 26), (94, 30), (86, 38));
        c.Fill(head.Inflate(1.5f), Ink);
        c.Fill(head, Rgba.White);
    }

    private static void Bomb(Canvas c)
    {
        Shape sphere = Shapes.Circle(58, 72, 34);
        // Built around the local origin so that Frame can turn it in place and set it on the
        // bomb's upper right shoulder.
        Shape cap = Shapes.RoundRect(-9, -8, 18, 14, 3).Transform(Frame(80, 44, 42f));
        // Cubic yields its points lazily; the list lets them be used for the stroke and then read
        // again by index.
        var fuse = Shapes.Cubic((84, 40), (92, 28), (98, 30), (102, 20), 16).ToList();
        Shape fuseShape = Shapes.Stroke(fuse, 3.2f);
        c.Fill(fuseShape.Inflate(2.5f), Ink);
        c.Fill(fuseShape, H("#D8A46A"));
        // Marks points 2, 5, 8, 11 and 14 of 17 as the twist of the cord, keeping off both ends.
        for (int i = 2; i < fuse.Count - 1; i += 3)
        {
            c.Fill(Shapes.Circle(fuse[i].X, fuse[i].Y, 1.2f), H("#8A5A2E"));
        }

        c.Fill(cap.Inflate(Kit.ArtLine), Ink);
        // Both outlines go down before either colour. The cap is then coloured before the sphere,
        // so the sphere covers the cap's lower end and the cap seems to sit behind its curve.
        c.Fill(sphere.Inflate(Kit.ArtLine), Ink);
        c.Fill(cap, LinearPaint.Vertical(34, 56, H("#C9D0DE"), H("#6E7892")));
        // The light centre is 12 px left of and 14 px above the sphere's middle, on the same side
        // as the arc and glint painted over it.
        c.Fill(sphere, new RadialPaint(46, 58, 46, (0f, H("#6E6E8A")), (0.55f, H("#33334A")), (1f, H("#141420"))));
        c.Fill(Shapes.Arc(58, 72, 26, 200, 250, 4f), Rgba.White.WithAlpha(0.75f));
        Kit.Glint(c, 40, 58, 4, 4, 0.9f);
        Shape spark = Shapes.Star(104, 18, 13, 5.5f, 8, -80f);
        c.FillSoft(Shapes.Circle(104, 18, 9), H("#FFE36A").WithAlpha(0.8f), 5f);
        c.Fill(spark.Inflate(2f), Ink);
        c.Fill(spark, RadialPaint(104, 18, 13, "#FFFFFF", "#FFB61F"));
    }

    private static void ImplosionBomb(Canvas c)
    {
        const float cx = 62, cy = 66;
        for (int i = 0; i < 8; i++)
        {
            // The extra 22.5 degrees turn the ring of arrows so that none is exactly level or
            // upright. They point inward, starting alternately at 54 and 50 px and ending at 33,
            // clear of the sphere's radius of 22.
            float a = (i * 45f + 22.5f) * MathF.PI / 180f;
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            float r0 = i % 2 == 0 ? 54 : 50, r1 = 33;
            float sx = cx + dx * r0, sy = cy + dy * r0;
            float ex = cx + dx * r1, ey = cy + dy * r1;
            float nx = -dy, ny = dx;
            // The shaft stops 6 px before the tip. Its round end of radius 3.2 then stays 2.8 px
            // short of it and does not blunt the arrowhead.
            Shape arrow = Shapes.Capsule(sx, sy, ex + dx * 6, ey + dy * 6, 3.2f)
                .Or(Shapes.RoundPolygon(1.5f, (ex, ey), (ex + dx * 10 + nx * 7, ey + dy * 10 + ny * 7), (ex + dx * 10 - nx * 7, ey + dy * 10 - ny * 7)));
            c.Fill(arrow.Inflate(2.5f), Ink);
            c.Fill(arrow, Rgba.White);
        }

        Shape sphere = Shapes.Circle(cx, cy, 22);
        // Fuse and spark are placed relative to cx and cy, so they follow the sphere. Kept as a
        // list because the curve is stroked twice.
        var fuse = Shapes.Cubic((cx + 14, cy - 18), (cx + 18, cy - 26), (cx + 24, cy - 24), (cx + 26, cy - 32), 10).ToList();
        c.Fill(Shapes.Stroke(fuse, 2.4f).Inflate(2f), Ink);
        c.Fill(Shapes.Stroke(fuse, 2.4f), H("#D8A46A"));
        c.Fill(sphere.Inflate(Kit.ArtLine), Ink);
        c.Fill(sphere, new RadialPaint(cx - 8, cy - 8, 32, (0f, H("#C9A0FF")), (0.55f, H("#7442D6")), (1f, H("#3A1A80"))));
        c.Fill(Shapes.Arc(cx, cy, 15, 200, 250, 3f), Rgba.White.WithAlpha(0.75f));
        Shape core = Kit.Sparkle(cx, cy, 9, 0.3f);
        c.Fill(core, Rgba.White.WithAlpha(0.9f));
        // Centred about 2 px from the end of the fuse at (cx + 26, cy - 32); the two must move
        // together.
        Shape spark = Shapes.Star(cx + 27, cy - 34, 8, 3.5f, 8, -80f);
        c.Fill(spark.Inflate(1.8f), Ink);
        c.Fill(spark, H("#FFE36A"));
    }
}
