using Wrecktown.AssetForge.Pictures.Raster;

namespace Wrecktown.AssetForge.Pictures;

/// <summary>The recurring treatments of the look: tiles, raised faces, outlined art, white glyphs.</summary>
internal static class Kit
{
    /// <summary>Outline of art on 128 px tiles; halves to a crisp 1.5 px at the 64 px the panels show.</summary>
    public const float ArtLine = 3f;

    /// <summary>The coloured square every skill, weather and backdrop icon sits on (128 x 128 canvas).</summary>
    public static readonly Shape TileBody = Shapes.RoundRect(5, 4, 118, 118, 26);

    public static Rgba Shadow(float alpha) => Palette.Shadow.WithAlpha(alpha);

    /// <summary>Draws the icon tile in its colour and returns the shape to clip the art to.</summary>
    public static Shape Tile(Canvas c, Rgba top, Rgba bottom)
    {
        Shape body = TileBody;
        c.Shadow(body.Inflate(2.5f), Shadow(0.38f), 0, 3, 2f);
        c.Fill(body.Inflate(2.5f), bottom.Darken(0.5f));
        c.Fill(body, LinearPaint.Vertical(4, 122, top, bottom));
        c.Fill(body, new RadialPaint(36, 26, 96, (0f, Rgba.White.WithAlpha(0.32f)), (1f, Rgba.White.WithAlpha(0f))));
        c.Fill(body.BottomRim(5), bottom.Darken(0.18f).WithAlpha(0.7f));
        c.Fill(body.TopRim(3).Minus(Shapes.Below(60)), Rgba.White.WithAlpha(0.45f));
        return body;
    }

    /// <summary>Outlined art: ink grown around the shape, then the face.</summary>
    public static void Art(Canvas c, Shape s, Paint face, float line = ArtLine) => c.Sticker(s, face, Palette.Ink, line);

    /// <summary>Self-shadow inside a shape, on the side away from a light at (-dx, -dy).</summary>
    public static void Shade(Canvas c, Shape s, Rgba colour, float dx, float dy) => c.Fill(s.Minus(s.Move(-dx, -dy)), colour);

    /// <summary>Shine inside a shape, on the side facing a light at (-dx, -dy).</summary>
    public static void Shine(Canvas c, Shape s, Rgba colour, float dx, float dy) => c.Fill(s.Minus(s.Move(dx, dy)), colour);

    /// <summary>Small glossy highlight spot.</summary>
    public static void Glint(Canvas c, float x, float y, float rx, float ry, float alpha = 0.85f) =>
        c.Fill(Shapes.Ellipse(x, y, rx, ry), Rgba.White.WithAlpha(alpha));

    /// <summary>The white glyph treatment of interface icons: soft drop shadow, thin dark rim, white face.</summary>
    public static void Glyph(Canvas c, Shape glyph)
    {
        Shape rim = glyph.Inflate(2.5f);
        c.Shadow(rim, Shadow(0.35f), 0, 3, 1.6f);
        c.Fill(rim, Palette.Ink.WithAlpha(0.72f));
        c.Fill(glyph, Rgba.White);
        c.Fill(glyph.BottomRim(3.5f), Rgba.Hex("#DCE3F2"));
    }

    /// <summary>A four-pointed sparkle.</summary>
    public static Shape Sparkle(float cx, float cy, float r, float thin = 0.22f) =>
        Shapes.Star(cx, cy, r, r * thin, 4, -90f);
}
