/*
 * Paints the icon back to front on one canvas: tile, skyline, then the cracked letter with its
 * outline, depth and highlights. The letter is built by shape arithmetic before any of it is
 * filled, so the layers are all derived from the same broken outline and stay aligned.
 */
using Wrecktown.AssetForge.Pictures.Raster;

namespace Wrecktown.AssetForge.Pictures;

/// <summary>The window and launcher icon, 256 x 256: the logo's cracked "W" on a sky tile over a small skyline.</summary>
internal static class AppIcon
{
    public static Canvas Draw()
    {
        const int s = 256;
        var c = new Canvas(s, s);
        Shape body = Shapes.RoundRect(10, 8, 236, 236, 52);
        c.Shadow(body.Inflate(4f), Kit.Shadow(0.4f), 0, 5, 4f);
        c.Fill(body.Inflate(5f), Rgba.Hex("#1B4E8C"));
        c.Fill(body, LinearPaint.Vertical(8, 244, Rgba.Hex("#A8E0FF"), Rgba.Hex("#3C8FE8")));
        c.Fill(body, new RadialPaint(72, 52, 190, (0f, Rgba.White.WithAlpha(0.32f)), (1f, Rgba.White.WithAlpha(0f))));

        // A skyline along the bottom, one tower already toppling.
        c.Clip = body;
        var towers = new List<Shape>();
        foreach ((float x, float w, float h) in new[] { (14f, 34f, 70f), (44f, 28f, 100f), (70f, 40f, 58f), (150f, 36f, 88f), (182f, 30f, 64f), (208f, 40f, 104f) })
        {
            // Towers run 20 units past their height, to y 264, so the rounded lower corners fall
            // outside the tile's clip, which ends at 244.
            towers.Add(Shapes.RoundRect(x, 244 - h, w, h + 20, 4));
        }

        Shape skyline = Shape.Union(towers.ToArray());
        c.Fill(skyline, Rgba.Hex("#2F6DB8").WithAlpha(0.85f));
        // Subtracting a copy moved 4 to the left leaves thin strips along the right-hand edges.
        c.Fill(skyline.Minus(skyline.Move(-4, 0)), Rgba.White.WithAlpha(0.18f));
        c.Clip = null;
        c.Fill(body.TopRim(5).Minus(Shapes.Below(120)), Rgba.White.WithAlpha(0.45f));

        // The letter, in the logo's colours, split by a crack whose lower half has dropped.
        const float size = 120f, weight = 0.18f, condense = 0.86f;
        float lw = StrokeFont.Width('W') * condense * size;
        Shape letter = StrokeFont.Letter('W', size, weight, condense, Affine.Translation((s - lw) / 2f, 50f));
        var crackPts = new List<(float X, float Y)> { (-10, 124), (40, 112), (78, 130), (118, 110), (150, 128), (196, 108), (266, 122) };
        // The crack's width follows a half sine over seven points: 1.2 at both ends and 5.4 at the
        // middle one.
        Shape crack = new StrokeShape(crackPts, crackPts.Select((_, i) => 1.2f + 4.2f * MathF.Sin(MathF.PI * i / (crackPts.Count - 1))).ToArray(), false);
        Shape below = Shapes.Polygon(new List<(float, float)>(crackPts) { (266, 300), (-10, 300) });
        Shape broken = letter.Minus(crack);
        Shape pieces = broken.Minus(below).Or(broken.And(below).Move(2, 6));
        Shape outer = pieces.Inflate(9f);
        c.Shadow(outer, Kit.Shadow(0.45f), 0, 8, 6f);
        c.Fill(outer.Inflate(4f), Rgba.White);
        c.Fill(outer, Palette.Ink);
        // What a copy moved 9 down shows beyond the letter becomes its thickness, so the face is
        // painted afterwards.
        c.Fill(pieces.Move(0, 9).Minus(pieces), Rgba.Hex("#A8400E"));
        c.Fill(pieces, new LinearPaint(0, 50, 0, 175, (0f, Rgba.Hex("#FFF6A0")), (0.45f, Palette.Sunshine), (1f, Palette.Tangerine)));
        c.Fill(pieces.Inflate(-4f).Minus(pieces.Move(0, 12)), Rgba.White.WithAlpha(0.45f));
        return c;
    }
}
