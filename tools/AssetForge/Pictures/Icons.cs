/*
 * Describes the glyphs as shapes around one shared centre and renders them through Kit.Glyph,
 * which adds the shadow, rim and white face. The shape methods draw nothing; Catalogue passes
 * their result to Draw, which makes a new 96 px canvas for each call. The rim grows 2.5 px and the
 * shadow falls 3 px lower, so shapes need a margin to the canvas edge.
 */
using Wrecktown.AssetForge.Pictures.Raster;

namespace Wrecktown.AssetForge.Pictures;

/// <summary>The white interface glyphs, 96 x 96, for round buttons and title bars.</summary>
internal static class Icons
{
    private const float C = 48f;
    /// <summary>
    /// One pixel above the middle of the canvas; y grows downwards.
    /// </summary>
    private const float Cy = 47f;

    public static Canvas Draw(Shape glyph)
    {
        var c = new Canvas(96, 96);
        Kit.Glyph(c, glyph);
        return c;
    }

    public static Shape Settings()
    {
        var parts = new List<Shape> { Shapes.Circle(C, Cy, 25) };
        for (int i = 0; i < 8; i++)
        {
            // A tooth spans y 11 to 31 before rotation and the disc starts at y 22, so 11 px stick
            // out and the rest overlaps the disc without a seam.
            parts.Add(Shapes.RoundRect(C - 7.5f, Cy - 36, 15, 20, 4).Rotate(i * 45f, C, Cy));
        }

        // The hole is cut after the union, so it goes through whatever the parts cover there.
        return Shape.Union(parts.ToArray()).Minus(Shapes.Circle(C, Cy, 10.5f));
    }

    public static Shape Reset()
    {
        const float r = 24f, w = 6.5f, end = 215f;
        Shape arc = Shapes.Arc(C, Cy, r, -40f, end, w);
        float a = end * MathF.PI / 180f;
        // The arrow head sits on the arc's end: (px, py) is that point, (tx, ty) the direction of
        // travel and (nx, ny) the outward radius. At 215 degrees the point is about (28.3, 33.2)
        // and the tip, 13 px further on, about (35.8, 22.6).
        float px = C + r * MathF.Cos(a), py = Cy + r * MathF.Sin(a);
        float tx = -MathF.Sin(a), ty = MathF.Cos(a);
        float nx = MathF.Cos(a), ny = MathF.Sin(a);
        Shape head = Shapes.RoundPolygon(2.5f,
            (px + tx * 13f, py + ty * 13f),
            (px - nx * 12f - tx * 2f, py - ny * 12f - ty * 2f),
            (px + nx * 12f - tx * 2f, py + ny * 12f - ty * 2f));
        return arc.Or(head);
    }

    public static Shape Back() => Shape.Union(
        Shapes.Capsule(26, Cy, 72, Cy, 7.5f),
        Shapes.Capsule(25, Cy, 45, Cy - 21, 7.5f),
        Shapes.Capsule(25, Cy, 45, Cy + 21, 7.5f));

    public static Shape Close() => Shape.Union(
        Shapes.Capsule(29, Cy - 19, 67, Cy + 19, 8f),
        Shapes.Capsule(67, Cy - 19, 29, Cy + 19, 8f));

    /// <summary>
    /// Shared by both sound icons, so the speaker stays in place when one replaces the other. Box
    /// and cone overlap by 4 px.
    /// </summary>
    private static Shape Speaker(float dx) => Shape.Union(
        Shapes.RoundRect(14 + dx, Cy - 11, 18, 22, 4),
        Shapes.RoundPolygon(3f, (28 + dx, Cy - 10), (46 + dx, Cy - 24), (46 + dx, Cy + 24), (28 + dx, Cy + 10)));

    public static Shape SoundOn() => Shape.Union(
        Speaker(0),
        Shapes.Arc(44, Cy, 14, -48, 48, 4.5f),
        Shapes.Arc(44, Cy, 27, -46, 46, 4.5f));

    public static Shape SoundOff() => Shape.Union(
        Speaker(0),
        Shapes.Capsule(58, Cy - 10, 78, Cy + 10, 5f),
        Shapes.Capsule(78, Cy - 10, 58, Cy + 10, 5f));

    public static Shape Menu() => Shape.Union(
        Shapes.Capsule(24, Cy - 20, 72, Cy - 20, 6f),
        Shapes.Capsule(24, Cy, 72, Cy, 6f),
        Shapes.Capsule(24, Cy + 20, 72, Cy + 20, 6f));

    /// <summary>A bold chevron pointing right; mirror it in code for the other direction.</summary>
    public static Shape PanelToggle() => Shapes.Stroke(8.5f, (37, Cy - 24), (61, Cy), (37, Cy + 24));

    /// <summary>A film camera with a play mark cut into its body.</summary>
    public static Shape Video()
    {
        Shape body = Shapes.RoundRect(12, Cy - 20, 52, 40, 10);
        Shape lens = Shapes.RoundPolygon(3f, (67, Cy - 7), (83, Cy - 17), (83, Cy + 17), (67, Cy + 7));
        Shape play = Shapes.RoundPolygon(2f, (31, Cy - 10), (47, Cy), (31, Cy + 10));
        // The play mark is cut before the lens is added, so the cut only affects the body.
        return body.Minus(play).Or(lens);
    }

    /// <summary>
    /// The corners average to x = (36 + 72 + 36) / 3 = 48, which centres the triangle by weight and
    /// not by its bounding box.
    /// </summary>
    public static Shape Play() => Shapes.RoundPolygon(6f, (36, Cy - 22), (72, Cy), (36, Cy + 22));
}
