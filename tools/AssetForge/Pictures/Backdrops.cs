/*
 * Paints four backdrops in code, one public method each, on a canvas of W by H pixels where y
 * grows downwards. Each method works from far to near: sky gradient, light source, clouds, distant
 * land, then nearer layers, with mist between some of them, so the order of calls is the depth
 * order. The private helpers paint onto the canvas they are given or return shapes and height
 * functions for it. Randomness comes from fixed seeds, and a generator is often shared by
 * successive calls, so adding or reordering draws changes whatever is drawn from it later.
 */
using Wrecktown.AssetForge.Pictures.Raster;

namespace Wrecktown.AssetForge.Pictures;

/// <summary>
/// The four backdrops behind the 3D city, 1920 x 1080. The city's ground hides the lower third, so the horizon sits
/// at about 63 % of the height and the interest is above it. No outlines here: the backdrops stay soft so the
/// outlined interface and the city read in front of them.
/// </summary>
internal static class Backdrops
{
    public const int W = 1920;
    public const int H = 1080;
    /// <summary>
    /// Only Night reads this, for the galaxy band and the lowest star. Hills and skylines carry
    /// their own base lines, so changing it does not move the land.
    /// </summary>
    private const float Horizon = 680f;

    private static Rgba Hx(string hex) => Rgba.Hex(hex);

    // ---------------------------------------------------------------- shared pieces

    private static void Sky(Canvas c, int seed, params (float T, string Hex)[] stops)
    {
        var s = stops.Select(p => (p.T, Hx(p.Hex))).ToArray();
        c.Paint(new FuncPaint((x, y) =>
        {
            // Stops are fractions of the height, so 0.5 lies at y 540. The noise shifts the lookup
            // slightly, by about 13 pixels for a value of 1, and bends the colour bands so they
            // are not ruler-straight; its larger x scale stretches the waves sideways.
            float n = Noise.Fbm2(x / 700f, y / 260f, seed, 3) * 0.012f;
            return Paint.Sample(s, y / H + n);
        }));
    }

    private static void Glow(Canvas c, float x, float y, float r, Rgba colour, float strength, Blend blend = Blend.Add)
    {
        // The light falls off quickly and reaches zero at the rim, so the circle shows no edge. A
        // strength of 0.22 and radius of 520 give about 0.1 at 130 pixels. The daytime pictures
        // pass Blend.Normal in place of the additive default.
        c.Fill(Shapes.Circle(x, y, r), new RadialPaint(x, y, r,
            (0f, colour.WithAlpha(strength)), (0.25f, colour.WithAlpha(strength * 0.45f)), (0.6f, colour.WithAlpha(strength * 0.12f)), (1f, colour.WithAlpha(0f))), 1f, blend);
    }

    /// <summary>A puffy cloud of random lobes on a flat base.</summary>
    private static Shape CloudShape(Rng rng, float cx, float baseY, float w, float h)
    {
        var parts = new List<Shape> { Shapes.RoundRect(cx - w / 2, baseY - h * 0.34f, w, h * 0.34f, h * 0.17f) };
        // Wider clouds get more lobes, with at least three: 420 by 150 gives 4, and 620 by 70
        // gives 14.
        int n = Math.Max(3, (int)(w / h * 1.6f));
        for (int i = 0; i < n; i++)
        {
            float t = (i + 0.5f) / n;
            float bump = MathF.Sin(MathF.PI * t);
            // Lobes grow from about 0.22 of the height at the ends to 0.64 in the middle before
            // the random factor, which gives the cloud its domed outline.
            float r = h * (0.22f + 0.42f * bump) * rng.Range(0.8f, 1.1f);
            float x = cx - w / 2 + w * t + rng.Range(-0.05f, 0.05f) * w;
            parts.Add(Shapes.Circle(x, baseY - r * 0.9f - h * 0.08f, r));
        }

        return Shape.SmoothUnion(h * 0.12f, parts.ToArray()).And(Shapes.Above(baseY));
    }

    private static void Cloud(Canvas c, Rng rng, float cx, float baseY, float w, float h, Rgba top, Rgba bottom, float alpha, float soft)
    {
        Shape cloud = CloudShape(rng, cx, baseY, w, h);
        c.FillSoft(cloud, LinearPaint.Vertical(baseY - h, baseY, top, bottom), soft, alpha);
        // Sun-side rim light and a belly shade give the cartoon volume without outlines.
        c.FillSoft(cloud.Minus(cloud.Move(w * 0.02f, h * 0.12f)), top.Lighten(0.6f), soft, alpha * 0.6f);
        // A copy raised by a tenth of the height uncovers the underside, and the cut keeps the
        // shade to the lowest 22 %. For a height of 150 that means a shift of 15 within the bottom
        // 33 pixels.
        c.FillSoft(cloud.And(Shapes.Below(baseY - h * 0.22f)).Minus(cloud.Move(0, -h * 0.1f)), bottom.Darken(0.05f), soft, alpha * 0.5f);
    }

    private static void Mist(Canvas c, float y, float height, Rgba colour, float alpha)
    {
        // The band is centred on y and reaches the given height both ways: 660 with 40 fades in
        // from 620, peaks at 660 and is gone at 700.
        c.Fill(Shapes.Rect(0, y - height, W, height * 2), new LinearPaint(0, y - height, 0, y + height,
            (0f, colour.WithAlpha(0)), (0.5f, colour.WithAlpha(alpha)), (1f, colour.WithAlpha(0))));
    }

    /// <summary>
    /// Returns the ridge's y for a given x, where a smaller y is higher. With both noises at zero,
    /// a base of 630 and amplitude of 120 give 564. The second noise adds bumps at 0.18 of the
    /// wavelength, under another seed so that they do not echo the broad shape.
    /// </summary>
    private static Func<float, float> Hills(float baseY, float amp, float wavelength, int seed, float roughness = 0.25f) =>
        x => baseY - amp * (0.55f + 0.45f * Noise.Fbm1(x / wavelength, seed, 3, 0.35f)) - amp * roughness * Noise.Fbm1(x / (wavelength * 0.18f), seed + 7, 3);

    /// <summary>
    /// A belt of pine trees standing on a hill line: the hill in the body colour, then every tree as its own
    /// two-tone silhouette (sunny left, shady right), smaller ones first; everything sinks into mist lower down.
    /// </summary>
    private static void PineLayer(Canvas c, Func<float, float> ground, Rng rng, float minH, float maxH, float spacing,
        Rgba lit, Rgba shade, Rgba body, Rgba mist, float mistFrom, float mistTo)
    {
        Rgba Fog(Rgba col, float y) => Rgba.Lerp(col, mist, Noise.SmoothStep(mistFrom, mistTo, y));
        // The hill is drawn 4 pixels below the line the trees are placed on. Tree feet sink by a
        // tenth of their height as well, so no gap opens beneath them.
        new Terrain(W, x => ground(x) + 4).Draw(c, new FuncPaint((x, y) => Fog(body, y)));
        var trees = new List<(float X, float Base, float H, Shape Shape)>();
        // Planting starts and ends 0.3 of the largest height outside the canvas, so crowns are cut
        // by the picture's edges and the belt does not stop short of them.
        for (float x = -maxH * 0.3f; x < W + maxH * 0.3f; x += spacing * rng.Range(0.55f, 1.2f))
        {
            float th = rng.Range(minH, maxH);
            float bx = x + rng.Range(-0.2f, 0.2f) * spacing;
            float by = ground(bx) + th * 0.1f;
            trees.Add((bx, by, th, Pine(rng, bx, by, th)));
        }

        // Trees are collected first because painting needs them sorted: taller ones come last and
        // overlap the shorter, whatever their position along the hill.
        foreach (var t in trees.OrderBy(t => t.H))
        {
            float tx = t.X, top = t.Base - t.H, h = t.H;
            c.Fill(t.Shape, new FuncPaint((x, y) =>
            {
                // The sunny and shady halves meet within one pixel at the trunk line: half a pixel
                // to its left gives 1, on it 0.5, half a pixel to its right 0.
                float side = Math.Clamp(tx - x + 0.5f, 0f, 1f);
                Rgba col = Rgba.Lerp(shade, lit, side);
                // From 35 % down the tree its colour moves up to 60 % towards the hill's, so the
                // foot blends into the ground; the mist is applied on top of that.
                col = Rgba.Lerp(col, body, Noise.SmoothStep(top + h * 0.35f, top + h, y) * 0.6f);
                return Fog(col, y);
            }));
        }
    }

    /// <summary>A pine silhouette: stacked, slightly uneven tiers from the tip down to the base.</summary>
    private static Shape Pine(Rng rng, float x, float baseY, float h)
    {
        int tiers = rng.Int(4, 7);
        float hw = h * rng.Range(0.22f, 0.3f);
        float top = baseY - h;
        var left = new List<(float, float)>();
        var right = new List<(float, float)>();
        for (int k = 0; k < tiers; k++)
        {
            float f = (k + 1f) / tiers;
            // Tiers get lower and wider together. With four tiers the first lies about 0.34 of the
            // height below the tip at under half the full width, and the last at 0.92 with the
            // full width.
            float y = top + h * (0.16f + 0.84f * f) * 0.92f;
            float w = hw * (0.3f + 0.7f * f);
            left.Add((x - w * rng.Range(0.92f, 1.08f), y + rng.Range(-1.5f, 1.5f)));
            right.Add((x + w * rng.Range(0.92f, 1.08f), y + rng.Range(-1.5f, 1.5f)));
            // Between tiers the outline steps back up and in to 55 % of the width, which makes the
            // notches. The last tier needs none, since the base points close the shape.
            if (k < tiers - 1)
            {
                float ny = y - h * 0.07f;
                left.Add((x - w * 0.55f, ny));
                right.Add((x + w * 0.55f, ny));
            }
        }

        var pts = new List<(float, float)> { (x, top) };
        pts.AddRange(left);
        pts.Add((x - hw * 0.6f, baseY + 6));
        pts.Add((x + hw * 0.6f, baseY + 6));
        // The outline runs from the tip down the left side, across the base and up the right. The
        // right side was collected from the top down, so without the reversal the polygon would
        // cross itself.
        right.Reverse();
        pts.AddRange(right);
        return Shapes.RoundPolygon(0.8f, pts.ToArray());
    }

    private static void Stars(Canvas c, int seed, int count, float maxY)
    {
        var rng = new Rng(seed);
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(0, W);
            // The power crowds stars towards the top: a draw of 0.5 lands at 0.33 of maxY.
            // Brightness also drops with depth, to 40 % at maxY, so the field thins out towards
            // the horizon.
            float y = maxY * MathF.Pow(rng.Next(), 1.6f);
            float b = rng.Range(0.35f, 1f) * (1 - 0.6f * y / maxY);
            float r = rng.Range(0.6f, 1.7f);
            float tint = rng.Next();
            Rgba col = tint < 0.2f ? Hx("#FFE9B8") : tint < 0.4f ? Hx("#BFD8FF") : Rgba.White;
            c.FillSoft(Shapes.Circle(x, y, r * 2.6f), col.WithAlpha(b * 0.25f), r * 1.5f, 1f, Blend.Add);
            c.Fill(Shapes.Circle(x, y, r), col.WithAlpha(b));
            // This draw is made for every star, as are those above, whatever their results.
            // Raising the count therefore adds stars without moving the earlier ones.
            if (rng.Next() < 0.05f)
            {
                c.Fill(Kit.Sparkle(x, y, r * 7f, 0.12f), col.WithAlpha(b * 0.9f), 1f, Blend.Add);
            }
        }
    }

    // ---------------------------------------------------------------- night

    public static Canvas Night()
    {
        var c = new Canvas(W, H);
        Sky(c, 3, (0f, "#070B26"), (0.28f, "#121A4A"), (0.5f, "#26306E"), (0.6f, "#463F86"), (0.66f, "#6A4C8E"), (0.75f, "#3A2E66"));
        // A faint band of the galaxy across the sky.
        c.Cover(new Box(0, 0, W, Horizon), (x, y) =>
        {
            // The band's centre line is y = 480 - 0.38x, so it climbs to the right. At 230 pixels
            // above or below that line the strength has dropped to about 0.37.
            float u = (x * 0.38f + y - 480f) / 230f;
            float band = MathF.Exp(-u * u);
            float n = 0.5f + 0.5f * Noise.Fbm2(x / 160f, y / 160f, 11, 4);
            // Squaring the noise deepens the dark gaps, so the band breaks into patches; 0.22 caps
            // its strength.
            return band * n * n * 0.22f;
        }, Hx("#B7B0FF"), 1f, Blend.Add);
        Stars(c, 5, 520, Horizon - 60);

        const float mx = 1430, my = 235, mr = 82;
        Glow(c, mx, my, 520, Hx("#9AA8FF"), 0.22f);
        Glow(c, mx, my, 190, Hx("#FFF2C8"), 0.25f);
        Shape moon = Shapes.Circle(mx, my, mr);
        c.Fill(moon, new RadialPaint(mx - 24, my - 26, mr * 1.35f, (0f, Hx("#FFFBEA")), (0.7f, Hx("#F6E7B8")), (1f, Hx("#DCC58E"))));
        var rng = new Rng(29);
        foreach ((float dx, float dy, float r) in new[] { (-28f, -18f, 16f), (22f, 24f, 22f), (30f, -34f, 9f), (-18f, 40f, 11f), (-46f, 14f, 7f), (48f, 2f, 8f) })
        {
            Shape crater = Shapes.Circle(mx + dx, my + dy, r).And(moon);
            c.FillSoft(crater, Hx("#D8C38E").WithAlpha(0.75f), 1.5f);
            // Taking away a circle shifted down and right by a quarter radius leaves a crescent at
            // the crater's upper left, which reads as its shaded wall.
            c.FillSoft(crater.Minus(Shapes.Circle(mx + dx + r * 0.25f, my + dy + r * 0.25f, r)), Hx("#B9A26E").WithAlpha(0.6f), 1f);
        }

        // Here the circle is shifted up and left, so the dim crescent falls on the moon's lower
        // right.
        c.Fill(moon.Minus(Shapes.Circle(mx - 10, my - 10, mr)), Hx("#C9AE74").WithAlpha(0.55f));

        // Long, thin clouds lit from the moon side.
        foreach ((float x, float y, float w, float h, float a) in new[] { (420f, 300f, 620f, 70f, 0.55f), (1180f, 380f, 520f, 60f, 0.5f), (1700f, 470f, 460f, 56f, 0.45f), (760f, 520f, 700f, 64f, 0.4f), (160f, 560f, 420f, 48f, 0.4f) })
        {
            Cloud(c, rng, x, y, w, h, Hx("#6C74B8"), Hx("#2E336E"), a * 0.85f, 3f);
        }

        // Distant range, rolling hills and the tree lines in front.
        var far = new Terrain(W, Hills(630, 120, 460, 41, 0.4f));
        far.Draw(c, new FuncPaint((x, y) => Rgba.Lerp(Hx("#3C3C7C"), Hx("#54488A"), Noise.SmoothStep(560, 700, y))));
        Mist(c, 660, 40, Hx("#7A5E9E"), 0.35f);

        var mid = new Terrain(W, Hills(676, 60, 360, 43));
        mid.Draw(c, new FuncPaint((x, y) => Rgba.Lerp(Hx("#33336E"), Hx("#463E80"), Noise.SmoothStep(640, 760, y))));
        // Village lights on the middle hills.
        var lights = new Rng(61);
        for (int i = 0; i < 46; i++)
        {
            float x = lights.Range(60, W - 60);
            // Attempts in low stretches of the noise are dropped, so the lights gather in groups
            // and 46 is an upper limit, not the number drawn.
            if (Noise.Value1(x / 230f, 3) < 0.15f)
            {
                continue;
            }

            // The light is placed 8 to 38 pixels below the ridge at its own x, so it sits on the
            // hill and not in the sky.
            float y = mid.TopAt(x) + lights.Range(8, 38);
            c.FillSoft(Shapes.Circle(x, y, 5), Hx("#FFC46B").WithAlpha(0.25f), 3f, 1f, Blend.Add);
            c.Fill(Shapes.Rect(x - 1.6f, y - 1.4f, 3.2f, 2.8f), Hx("#FFD98A").WithAlpha(0.9f));
        }

        Mist(c, 712, 34, Hx("#5A4A8E"), 0.3f);
        PineLayer(c, Hills(744, 46, 300, 47), new Rng(71), 40, 90, 40, Hx("#30356E"), Hx("#222657"), Hx("#23275A"), Hx("#2C2A60"), 780, 900);
        PineLayer(c, Hills(820, 40, 260, 53), new Rng(79), 90, 170, 64, Hx("#1E2150"), Hx("#131538"), Hx("#14173C"), Hx("#181A44"), 920, 1080);

        // A shooting star for a little life.
        c.Fill(Shapes.Cone(560, 150, 0.3f, 700, 96, 2.2f), new LinearPaint(560, 150, 700, 96, (0f, Rgba.White.WithAlpha(0)), (1f, Rgba.White.WithAlpha(0.9f))), 1f, Blend.Add);
        c.FillSoft(Shapes.Circle(700, 96, 4), Rgba.White, 2f, 0.8f, Blend.Add);
        return c;
    }

    // ---------------------------------------------------------------- forest

    public static Canvas Forest()
    {
        var c = new Canvas(W, H);
        Sky(c, 13, (0f, "#4FA6EC"), (0.3f, "#86C8F4"), (0.52f, "#C2E6F6"), (0.64f, "#EAF6E8"), (0.8f, "#D8EEDC"));
        const float sx = 420, sy = 150;
        Glow(c, sx, sy, 1000, Hx("#FFF3CC"), 0.55f, Blend.Normal);
        Glow(c, sx, sy, 260, Hx("#FFFBEA"), 0.7f, Blend.Normal);
        c.FillSoft(Shapes.Circle(sx, sy, 62), Hx("#FFFDF0"), 2f);
        // Soft light shafts fanning from the sun.
        var rays = new Rng(5);
        for (int i = 0; i < 7; i++)
        {
            // Seven shafts, 13 degrees apart from 38 to 116 with up to 4 of jitter. As y grows
            // downwards these angles point down, and those past 90 lean left.
            float a = (38f + i * 13f + rays.Range(-4, 4)) * MathF.PI / 180f;
            float spread = rays.Range(0.03f, 0.06f);
            float len = 1400;
            Shape ray = Shapes.Polygon((sx, sy), (sx + MathF.Cos(a - spread) * len, sy + MathF.Sin(a - spread) * len), (sx + MathF.Cos(a + spread) * len, sy + MathF.Sin(a + spread) * len));
            c.FillSoft(ray, new RadialPaint(sx, sy, len, (0f, Hx("#FFF6D0").WithAlpha(0.22f)), (1f, Hx("#FFF6D0").WithAlpha(0f))), 20f);
        }

        var rng = new Rng(31);
        foreach ((float x, float y, float w, float h, float a) in new[] { (980f, 250f, 420f, 150f, 0.95f), (1560f, 170f, 340f, 120f, 0.9f), (1320f, 420f, 300f, 90f, 0.8f), (180f, 400f, 280f, 90f, 0.75f), (700f, 470f, 260f, 70f, 0.7f) })
        {
            Cloud(c, rng, x, y, w, h, Rgba.White, Hx("#D6E8F5"), a, 1.5f);
        }

        var range = new Terrain(W, Hills(560, 150, 520, 17, 0.35f));
        range.Draw(c, new FuncPaint((x, y) => Rgba.Lerp(Hx("#A9CBE0"), Hx("#CFE6EE"), Noise.SmoothStep(460, 640, y))));
        Mist(c, 600, 50, Hx("#EAF6F0"), 0.5f);

        // Listed from far to near, which is the painting order. Base lines drop from 616 to 796
        // while trees grow from 36-70 to 130-215 pixels, so each belt overlaps the one behind it.
        var layers = new[]
        {
            (Ground: Hills(616, 40, 380, 21), Min: 36f, Max: 70f, Gap: 30f, Lit: "#92BFB8", Shade: "#7FAFAA", Body: "#86B4AE", Mist: "#D6EBE6", M0: 620f, M1: 700f),
            (Ground: Hills(660, 50, 340, 23), Min: 60f, Max: 110f, Gap: 44f, Lit: "#74AE8E", Shade: "#5E987C", Body: "#67A084", Mist: "#BCDCCC", M0: 680f, M1: 780f),
            (Ground: Hills(714, 50, 300, 25), Min: 90f, Max: 150f, Gap: 60f, Lit: "#5A9A6A", Shade: "#3F7E58", Body: "#46845C", Mist: "#98C4A8", M0: 760f, M1: 900f),
            (Ground: Hills(796, 50, 280, 27), Min: 130f, Max: 215f, Gap: 88f, Lit: "#3F8050", Shade: "#2A6242", Body: "#2E6646", Mist: "#5E9A72", M0: 880f, M1: 1080f),
        };
        int seed = 100;
        foreach (var l in layers)
        {
            PineLayer(c, l.Ground, new Rng(seed++), l.Min, l.Max, l.Gap, Hx(l.Lit), Hx(l.Shade), Hx(l.Body), Hx(l.Mist), l.M0, l.M1);
        }

        return c;
    }

    // ---------------------------------------------------------------- city

    public static Canvas City()
    {
        var c = new Canvas(W, H);
        Sky(c, 23, (0f, "#3F98EA"), (0.3f, "#79BDF4"), (0.5f, "#B4DDF8"), (0.63f, "#DCEFF8"), (0.8f, "#E8F2F4"));
        Glow(c, 1560, 120, 900, Hx("#FFF4D6"), 0.5f, Blend.Normal);
        Glow(c, 1560, 120, 220, Hx("#FFFBEA"), 0.6f, Blend.Normal);
        c.FillSoft(Shapes.Circle(1560, 120, 54), Hx("#FFFDF2"), 2f);
        var rng = new Rng(37);
        foreach ((float x, float y, float w, float h, float a) in new[] { (300f, 210f, 460f, 150f, 0.95f), (1020f, 150f, 360f, 110f, 0.9f), (1360f, 330f, 420f, 120f, 0.85f), (640f, 380f, 300f, 80f, 0.75f), (1780f, 420f, 280f, 80f, 0.7f) })
        {
            Cloud(c, rng, x, y, w, h, Rgba.White, Hx("#D3E4F5"), a, 1.5f);
        }

        // Farthest first. A cell of 0 leaves the first row without windows. Seed does three jobs:
        // it sets the generator, scales the tint (0.12, 0.24, 0.36) and decides which rows are
        // followed by mist, so renumbering the rows changes their look as well.
        var layers = new[]
        {
            (Base: 690f, MinH: 120f, MaxH: 300f, MinW: 44f, MaxW: 110f, Body: "#BDD6EC", Shade: "#D6E6F2", Window: "#CFE2F2", Cell: 0f, Seed: 1),
            (Base: 705f, MinH: 70f, MaxH: 200f, MinW: 54f, MaxW: 130f, Body: "#A2BEDC", Shade: "#C4D8EA", Window: "#BDD4EA", Cell: 11f, Seed: 2),
            (Base: 725f, MinH: 40f, MaxH: 140f, MinW: 64f, MaxW: 150f, Body: "#86A4CC", Shade: "#B2C8E2", Window: "#A9C6E6", Cell: 14f, Seed: 3),
        };
        foreach (var l in layers)
        {
            Skyline(c, l.Base, l.MinH, l.MaxH, l.MinW, l.MaxW, Hx(l.Body), Hx(l.Shade), Hx(l.Window), l.Cell, l.Seed * 0.12f, new Rng(l.Seed * 97));
            if (l.Seed < 3)
            {
                Mist(c, l.Base - 30, 60, Hx("#E2F0F8"), 0.45f);
            }
        }

        // A few birds.
        foreach ((float x, float y, float s) in new[] { (760f, 250f, 9f), (790f, 262f, 7f), (742f, 272f, 6f), (1210f, 520f, 6f), (1232f, 512f, 5f) })
        {
            c.Fill(Shapes.Stroke(s * 0.14f, (x - s, y - s * 0.4f), (x - s * 0.4f, y - s * 0.55f), (x, y)).Or(Shapes.Stroke(s * 0.14f, (x, y), (x + s * 0.4f, y - s * 0.55f), (x + s, y - s * 0.4f))), Hx("#4A5E84").WithAlpha(0.8f));
        }

        return c;
    }

    private static void Skyline(Canvas c, float baseY, float minH, float maxH, float minW, float maxW, Rgba body, Rgba shade, Rgba window, float cell, float tint, Rng rng)
    {
        // Starting up to one tower width left of the canvas lets the edge cut through a building.
        float x = -rng.Range(0, maxW);
        while (x < W)
        {
            float bw = rng.Range(minW, maxW);
            // A slow sine along x scales heights between 0.6 and 1.3, so the row rises and falls
            // in groups; the tint shifts its phase from row to row.
            float bh = rng.Range(minH, maxH) * (0.6f + 0.7f * MathF.Abs(MathF.Sin(x / 380f + tint * 9f)));
            // The sun stands to the right: the right-hand faces catch warm light; each tower a shade lighter or darker.
            float tone = rng.Range(-0.05f, 0.05f);
            Rgba bBody = tone > 0 ? body.Lighten(tone) : body.Darken(-tone);
            Rgba bShade = Rgba.Lerp(bBody, Rgba.Lerp(shade, Hx("#FFF2DC"), tint * 1.5f), 0.55f);
            float top = baseY - bh;
            // The body reaches 400 below the base line, past the bottom of the picture even for
            // the highest base (690 + 400 = 1090).
            var parts = new List<Shape> { Shapes.Rect(x, top, bw, bh + 400) };
            // One draw picks the roof: below 0.25 a set-back storey with a mast, then a dome with
            // a spire, a slanted top, a roof box, and from 0.7 a plain flat roof.
            float kind = rng.Next();
            if (kind < 0.25f)
            {
                float sw = bw * rng.Range(0.45f, 0.7f);
                float sh = bh * rng.Range(0.12f, 0.25f);
                parts.Add(Shapes.Rect(x + (bw - sw) / 2, top - sh, sw, sh + 2));
                parts.Add(Shapes.Capsule(x + bw / 2, top - sh, x + bw / 2, top - sh - rng.Range(20, 60), 2f));
            }
            else if (kind < 0.4f)
            {
                parts.Add(Shapes.Circle(x + bw / 2, top, bw * 0.32f));
                parts.Add(Shapes.Capsule(x + bw / 2, top - bw * 0.3f, x + bw / 2, top - bw * 0.3f - 26, 1.8f));
            }
            else if (kind < 0.55f)
            {
                parts.Add(Shapes.Polygon((x, top + 1), (x + bw, top + 1), (x + bw, top - bw * 0.35f)));
            }
            else if (kind < 0.7f)
            {
                parts.Add(Shapes.RoundRect(x + bw * 0.62f, top - 24, bw * 0.24f, 26, 4));
            }

            Shape building = Shape.Union(parts.ToArray());
            // The variable x belongs to the whole loop and moves on at its end, so the paint
            // captures copies that stay with this tower.
            float bx = x, btop = top, bwid = bw;
            int seed = rng.Int(0, 1 << 20);
            Paint paint = new FuncPaint((px, py) =>
            {
                Rgba col = px > bx + bwid * 0.76f ? bShade : bBody;
                // Windows start 0.6 of a cell below the roof line. Rows are offset by 0.575 of a
                // cell, so ly stays positive and its remainder below is valid; roof parts higher
                // up get plain wall.
                if (cell <= 0 || py < btop + cell * 0.6f)
                {
                    return col;
                }

                float cw = cell * 0.9f, ch = cell * 1.15f;
                float lx = px - bx - cw * 0.55f, ly = py - btop - ch * 0.5f;
                if (lx < 0 || lx > bwid - cw * 1.1f)
                {
                    return col;
                }

                float fx = lx % cw, fy = ly % ch;
                // The pane fills 22 to 78 % of the cell across and 20 to 80 % down. Both values
                // are distances to the nearest edge, so the smaller one, offset by half a pixel,
                // gives a soft border.
                float inX = MathF.Min(fx - cw * 0.22f, cw * 0.78f - fx);
                float inY = MathF.Min(fy - ch * 0.2f, ch * 0.8f - fy);
                float k = Math.Clamp(MathF.Min(inX, inY) + 0.5f, 0f, 1f);
                // Column times 131 plus row gives each window its own number as long as there are
                // fewer than 131 rows: column 2, row 5 is 267. Hashed with the tower's seed, it
                // keeps one brightness over the whole pane.
                int cellId = (int)(lx / cw) * 131 + (int)(ly / ch);
                float lit = Noise.Hash01(cellId, seed);
                Rgba win = lit < 0.25f ? Rgba.Lerp(window, Rgba.White, 0.45f) : lit < 0.75f ? window : Rgba.Lerp(window, col, 0.5f);
                return Rgba.Lerp(col, win, k);
            });
            c.Fill(building, paint);
            // Neighbours overlap by up to a quarter of this tower's width or leave a gap of up to
            // 15 %. The step is at least 0.75 of the width, so the loop always ends.
            x += bw + rng.Range(-bw * 0.25f, bw * 0.15f);
        }
    }

    // ---------------------------------------------------------------- mountains

    public static Canvas Mountain()
    {
        var c = new Canvas(W, H);
        Sky(c, 33, (0f, "#3A8AE0"), (0.28f, "#72B6F2"), (0.5f, "#AEDAF6"), (0.63f, "#DFF1F8"), (0.8f, "#E6F2F2"));
        Glow(c, 300, 110, 800, Hx("#FFF4D8"), 0.45f, Blend.Normal);
        Glow(c, 300, 110, 200, Hx("#FFFBEA"), 0.6f, Blend.Normal);
        c.FillSoft(Shapes.Circle(300, 110, 50), Hx("#FFFDF2"), 2f);
        var rng = new Rng(43);
        foreach ((float x, float y, float w, float h, float a) in new[] { (1380f, 150f, 380f, 110f, 0.9f), (560f, 120f, 300f, 90f, 0.85f), (1820f, 260f, 260f, 80f, 0.8f) })
        {
            Cloud(c, rng, x, y, w, h, Rgba.White, Hx("#D3E4F5"), a, 1.5f);
        }

        // Peaks are summit positions and may lie beyond the canvas, as 2040 does in the nearer
        // range, so that a flank still enters the picture.
        Range(c, [(260, 330), (720, 210), (1090, 300), (1500, 180), (1860, 320)], 640, 0.95f, Hx("#A7BCE2"), Hx("#8198C8"), Hx("#C4D2EC"), 0.34f, 51);
        Mist(c, 600, 70, Hx("#E6F2FA"), 0.55f);
        foreach ((float x, float y, float w, float h, float a) in new[] { (880f, 520f, 520f, 70f, 0.6f), (1650f, 560f, 420f, 60f, 0.55f) })
        {
            Cloud(c, rng, x, y, w, h, Rgba.White, Hx("#DDE9F5"), a, 2.5f);
        }

        Range(c, [(80, 470), (460, 400), (900, 440), (1300, 380), (1700, 450), (2040, 420)], 700, 0.8f, Hx("#7C94C8"), Hx("#5C74AC"), Hx("#A2B4DC"), 0.22f, 53);
        Mist(c, 680, 50, Hx("#DCEBF6"), 0.5f);
        PineLayer(c, Hills(720, 60, 320, 57), new Rng(59), 40, 80, 26, Hx("#6AA692"), Hx("#4A8278"), Hx("#528C80"), Hx("#8CB8B0"), 780, 900);
        var meadow = new Terrain(W, Hills(800, 40, 420, 61, 0.1f));
        meadow.Draw(c, new FuncPaint((x, y) => Rgba.Lerp(Hx("#8CCB6A"), Hx("#5E9E56"), Noise.SmoothStep(780, 1000, y))));
        return c;
    }

    /// <summary>A mountain range of sharp peaks, lit from the left, with snow caps of relative depth <paramref name="snow"/>.</summary>
    private static void Range(Canvas c, (float X, float Y)[] peaks, float baseY, float steep, Rgba lit, Rgba shade, Rgba haze, float snow, int seed)
    {
        float Profile(int i, float x)
        {
            (float px, float py) = peaks[i];
            float dx = x - px;
            float s = steep * (dx < 0 ? 0.9f : 1.05f);
            // Roughness fades out within 60 pixels of the summit, so the peak stays exactly at its
            // given point. For a peak at (720, 210) with steepness 0.95, x 820 gives 210 + 100 x
            // 0.9975, about 310, before roughness.
            float ridge = Noise.Fbm1(x / 90f, seed + i, 4) * 22f * MathF.Min(1f, MathF.Abs(dx) / 60f);
            return py + MathF.Abs(dx) * s + ridge;
        }

        // Remembers which peak forms the skyline in each column, with a spare slot at both ends
        // for x just outside the canvas. The height function fills it as a side effect, so Terrain
        // has to sample a column before the paint reads it.
        var owner = new int[W + 2];
        var t = new Terrain(W, x =>
        {
            // Acts as a floor 200 below the base line. Where no peak rises above it the owner
            // stays -1, and the paint uses a plain hazy colour there.
            float best = baseY + 200;
            int who = -1;
            for (int i = 0; i < peaks.Length; i++)
            {
                float y = Profile(i, x);
                if (y < best)
                {
                    best = y;
                    who = i;
                }
            }

            owner[Math.Clamp((int)MathF.Floor(x) + 1, 0, W + 1)] = who;
            return best;
        });
        Rgba snowLit = Hx("#FAFCFF"), snowShade = Hx("#C8D6F0");
        t.Draw(c, new FuncPaint((x, y) =>
        {
            int i = owner[Math.Clamp((int)MathF.Floor(x) + 1, 0, W + 1)];
            if (i < 0)
            {
                return Rgba.Lerp(lit, haze, 0.5f);
            }

            (float px, float py) = peaks[i];
            // The spine wanders down from the summit; left of it faces the sun.
            float spine = px + (y - py) * 0.18f + Noise.Fbm1(y / 40f, seed * 3 + i, 3) * 14f;
            float side = Math.Clamp(spine - x + 0.5f, 0f, 1f);
            float height = baseY - py;
            // A zigzag with a period of 26 pixels, running between 0 and 0.5. It lifts the snow
            // line by up to 3.5 % of the mountain's height, which gives the cap its jagged lower
            // edge.
            float saw = MathF.Abs((x - px) / 26f - MathF.Floor((x - px) / 26f) - 0.5f);
            // With summit 210, base 640, snow 0.34 and no noise, the line lies at 210 + 430 x 0.34
            // x 0.78, about 324, before the zigzag raises it by up to 15.
            float snowLine = py + height * snow * (0.78f + 0.3f * Noise.Fbm1(x / 40f, seed * 7 + i, 3)) - saw * height * 0.07f;
            float inSnow = Math.Clamp(snowLine - y + 0.5f, 0f, 1f);
            Rgba rock = Rgba.Lerp(shade, lit, side);
            Rgba cap = Rgba.Lerp(snowShade, snowLit, side);
            Rgba col = Rgba.Lerp(rock, cap, inSnow);
            // Haze is applied after rock and snow, starting 30 % down from the summit and reaching
            // 75 % just below the base line, so the foot fades into the mist painted next.
            return Rgba.Lerp(col, haze, Noise.SmoothStep(py + height * 0.3f, baseY + 40, y) * 0.75f);
        }));
    }
}
