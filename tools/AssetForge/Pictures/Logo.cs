/*
 * Draws the title in one pass: letters are set along an arch and merged, a jagged crack splits the
 * word, and the part below it is shifted. The layers are then painted from back to front: shadow,
 * white rim, ink, orange side, ink ring, face, shading. Chips and sparkles come last, placed from
 * the crack's points and the word's width. Letters, crack and chips have their own generators with
 * fixed seeds, so an extra draw in one does not shift the random values of the others.
 */
using Wrecktown.AssetForge.Pictures.Raster;

namespace Wrecktown.AssetForge.Pictures;

/// <summary>The title logo: chunky arched letters with a crack running through them, 900 x 260.</summary>
internal static class Logo
{
    private const string Title = "WRECKTOWN";

    public static Canvas Draw()
    {
        const int w = 900, h = 260;
        var c = new Canvas(w, h);
        const float size = 84f, weight = 0.16f, condense = 0.74f, gap = 0.42f, arch = 26f, baseline = 170f;
        // Width in units of the letter size; the last letter's gap is taken off so that the word
        // is centred exactly.
        float total = Title.Sum(ch => StrokeFont.Width(ch) * condense + gap) - gap;
        float x = w / 2f - total * size / 2f;
        float half = total * size / 2f;
        var letters = new List<Shape>();
        var rng = new Rng(7);
        foreach (char ch in Title)
        {
            float lw = StrokeFont.Width(ch) * condense * size;
            float xc = x + lw / 2f;
            // Runs from -1 at the word's left edge to 1 at its right. The lift is therefore 26 px
            // in the middle, 19.5 at u = 0.5 and 0 at the edges, and slope is the angle of that
            // curve at the letter's centre.
            float u = (xc - w / 2f) / half;
            float lift = arch * (1 - u * u);
            float slope = MathF.Atan(2 * arch * u / half) * 180f / MathF.PI;
            float wobble = rng.Range(-3.5f, 3.5f);
            // The rotation pivot is given in canvas coordinates, so the letter has to be moved
            // into place first and turned second.
            Affine place = Affine.Rotation(slope + wobble, xc, baseline - lift - size / 2f)
                .After(Affine.Translation(x, baseline - lift - size));
            letters.Add(StrokeFont.Letter(ch, size, weight, condense, place));
            x += lw + gap * size;
        }

        Shape word = Shape.Union(letters.ToArray());

        // The crack: a jagged line across the word; the part below it drops a little.
        var crackPts = new List<(float X, float Y)>();
        var crng = new Rng(23);
        float left = w / 2f - half - 30, right = w / 2f + half + 30;
        int steps = 17;
        for (int i = 0; i <= steps; i++)
        {
            // Inner points shift by at most 0.3 of a step, so neighbours stay at least 0.4 apart
            // and the line never runs backwards. The two ends stay fixed, 30 px outside the word.
            float t = (i + (i > 0 && i < steps ? crng.Range(-0.3f, 0.3f) : 0f)) / steps;
            float cx = left + (right - left) * t;
            float u = (cx - w / 2f) / half;
            float cy = baseline - size * 0.46f - arch * (1 - u * u) + 14 * t - 7 + (i % 2 == 0 ? -1 : 1) * crng.Range(5f, 13f);
            crackPts.Add((cx, cy));
        }

        // The crack is thin at its ends, 0.8, and widens to about 4.2 in the middle.
        var radii = crackPts.Select((_, i) => 0.8f + 3.4f * MathF.Sin(MathF.PI * i / steps)).ToArray();
        Shape crack = new StrokeShape(crackPts, radii, false);
        // The crack runs left to right, so the outline must continue at the bottom right and then
        // the bottom left; the other order would make it cross itself.
        var lowerPoly = new List<(float, float)>(crackPts) { (right, h + 50), (left, h + 50) };
        Shape below = Shapes.Polygon(lowerPoly);
        Shape broken = word.Minus(crack);
        Shape upper = broken.Minus(below);
        Shape lower = broken.And(below).Move(1, 3.5f);
        Shape pieces = upper.Or(lower);

        const float outline = 8f, depth = 13f;
        Shape outer = pieces.Inflate(outline);
        // Four copies about 4.4 px apart stand in for a continuous 13 px extrusion.
        Shape sweep = Shape.Union(outer, outer.Move(0, depth * 0.34f), outer.Move(0, depth * 0.67f), outer.Move(0, depth));
        c.Shadow(sweep, Kit.Shadow(0.4f), 0, 8, 6f);
        c.Fill(sweep.Inflate(3.5f), Rgba.White);
        c.Fill(sweep, Palette.Ink);
        Shape whole = pieces;
        // The same split word with the crack left uncut. Side and shading are built from it so
        // that the crack's edges get no bevel of their own; And(whole) then keeps the shading out
        // of the gap.
        Shape solid = word.Minus(below).Or(word.And(below).Move(1, 3.5f));
        Shape side = Shape.Union(solid.Inflate(2f).Move(0, depth * 0.5f), solid.Inflate(2f).Move(0, depth)).Minus(solid.Inflate(3f));
        c.Fill(side, LinearPaint.Vertical(baseline - 120, baseline + 20, Rgba.Hex("#E2641A"), Rgba.Hex("#A8400E")));
        c.Fill(pieces.Inflate(3f), Palette.Ink);
        c.Fill(pieces, new LinearPaint(0, baseline - size - arch, 0, baseline + 6,
            (0f, Rgba.Hex("#FFF6A0")), (0.45f, Palette.Sunshine), (1f, Palette.Tangerine)));
        c.Fill(solid.Minus(solid.Move(0, -7)).And(whole), Palette.Ember.WithAlpha(0.55f));
        c.Fill(solid.Inflate(-3f).Minus(solid.Move(0, 12)).And(whole), Rgba.White.WithAlpha(0.5f));

        // Chips and dust thrown out of the crack.
        var drng = new Rng(91);
        foreach ((float dx, float dy, float r) in new[] { (-24f, -18f, 11f), (-40f, 10f, 7f), (-18f, 24f, 6f), (22f, -22f, 10f), (40f, 6f, 7f), (18f, 26f, 5.5f) })
        {
            (float ex, float ey) = dx < 0 ? crackPts[1] : crackPts[^2];
            float px = ex + dx, py = ey + dy;
            var pts = new List<(float, float)>();
            int n = 5;
            float rot = drng.Range(0, 360);
            for (int i = 0; i < n; i++)
            {
                // Corners are 72 degrees apart and move by up to 20, so at least 32 degrees remain
                // between neighbours and their order holds.
                float a = (rot + i * 360f / n + drng.Range(-20, 20)) * MathF.PI / 180f;
                float rr = r * drng.Range(0.7f, 1.15f);
                pts.Add((px + MathF.Cos(a) * rr, py + MathF.Sin(a) * rr));
            }

            Shape chip = Shapes.RoundPolygon(1.5f, pts.ToArray());
            c.Shadow(chip, Kit.Shadow(0.35f), 0, 4, 2f);
            c.Fill(chip.Inflate(4f), Palette.Ink);
            c.Fill(chip, LinearPaint.Vertical(py - r, py + r, Palette.Sunshine, Palette.Ember));
            c.Fill(chip.Minus(chip.Move(0, 3)), Rgba.White.WithAlpha(0.6f));
        }

        // After the letter loop x is one gap, about 35 px, past the last letter, so this sparkle
        // sits about 27 px right of the word.
        foreach ((float sx, float sy, float r) in new[] { (x - 8, 60f, 14f), (w / 2f - half - 22, 196f, 10f), (w / 2f + 120, 30f, 9f) })
        {
            Shape sp = Kit.Sparkle(sx, sy, r);
            c.Fill(sp.Inflate(3f), Palette.Ink);
            c.Fill(sp, Rgba.White);
        }

        return c;
    }
}
