/*
 * Emits the vertices of one image item into raylib's batch. DrawLayer calls DrawImage, but for an
 * opaque picture behind the world it tries DrawScaled first and falls back to DrawImage when that
 * returns false. Both open the batch with Begin, set the colour and close with Rlgl.End; Sliced,
 * Filled and Radial only add vertices, so they must run between those calls. Texture coordinates
 * run from 0 to 1 over the whole picture, with v growing downwards like the screen's y.
 */
using System.Numerics;
using Raylib_cs;
using Wrecktown.Engine.UI;
using EngineRect = Wrecktown.Engine.Mathematics.Rect;
using Image = Wrecktown.Engine.UI.Image;

namespace Wrecktown.Desktop.Rendering.UI;

/// <summary>Images: plain colour, stretched, nine-slice and the three fill methods.</summary>
internal sealed partial class UiRenderer
{
    /// <summary>
    /// Without a sprite the white texture is drawn, so the item's colour alone shows. DrawLayer
    /// fills m_WhiteTexture before its loop, so this relies on being called from there.
    /// </summary>
    private void DrawImage(in UiDrawItem item, Image image)
    {
        var sprite = image.Sprite;
        uint texture = m_WhiteTexture;
        float tw = 1, th = 1;
        if (sprite != null)
        {
            // Returns before Begin, so a picture that did not load leaves no batch open.
            if (!m_Textures.TryGet(sprite.AssetPath, out var t))
            {
                return;
            }

            texture = t.Id;
            tw = t.Width;
            th = t.Height;
        }

        var r = item.Rect;
        if (image.PreserveAspect && sprite != null && image.Type != ImageType.Sliced)
        {
            // The sprite's own size gives the aspect when both sides are positive, otherwise the
            // texture's does.
            r = Fit(r, sprite.Width > 0 && sprite.Height > 0 ? sprite.Aspect : tw / th);
        }

        Begin(texture);
        SetColor(item.Color);
        switch (image.Type)
        {
            // A sliced image without a sprite or with an empty border falls through to the single
            // stretched quad.
            case ImageType.Sliced when sprite != null && !sprite.Border.IsEmpty:
                Sliced(r, image, sprite.Border, tw, th, item.Scale);
                break;
            case ImageType.Filled:
                Filled(r, image);
                break;
            default:
                Quad(r.X, r.Y, r.XMax, r.YMax, 0, 0, 1, 1);
                break;
        }

        Rlgl.End();
    }

    /// <summary>
    /// A whole picture stretched over its rectangle from its copy made at that size, texel on pixel (the rectangle
    /// put on whole pixels); false while there is none.
    /// </summary>
    private bool DrawScaled(in UiDrawItem item, Image image)
    {
        var r = item.Rect;
        // The image's own conditions come first, so no copy is requested for a picture that could
        // not use it. The first request for a size starts the resampling and returns false.
        if (image.Sprite == null || image.Type != ImageType.Simple || image.PreserveAspect
            || !m_Textures.TryGetScaled(image.Sprite.AssetPath, (int)MathF.Round(r.Width), (int)MathF.Round(r.Height), out var t))
        {
            return false;
        }

        // The copy has the rounded size, so the corner must be whole too: x 0.4 and width 1919.7
        // give a quad from 0 to 1920.
        float x = MathF.Round(r.X), y = MathF.Round(r.Y);
        Begin(t.Id);
        SetColor(item.Color);
        Quad(x, y, x + t.Width, y + t.Height, 0, 0, 1, 1);
        Rlgl.End();
        return true;
    }

    private static void Sliced(EngineRect r, Image image, SpriteBorder b, float tw, float th, Vector2 scale)
    {
        // Borders are in texture pixels; BorderScale and the canvas scale turn them into screen
        // pixels.
        float l = b.Left * image.BorderScale * scale.X;
        float rt = b.Right * image.BorderScale * scale.X;
        float t = b.Top * image.BorderScale * scale.Y;
        float bo = b.Bottom * image.BorderScale * scale.Y;
        // Borders wider than the rectangle shrink in proportion, so they never overlap: 30 and 10
        // in a width of 20 become 15 and 5, leaving the middle column empty.
        if (l + rt > r.Width)
        {
            float k = r.Width / (l + rt);
            l *= k;
            rt *= k;
        }

        if (t + bo > r.Height)
        {
            float k = r.Height / (t + bo);
            t *= k;
            bo *= k;
        }

        Span<float> xs = [r.X, r.X + l, r.XMax - rt, r.XMax];
        Span<float> ys = [r.Y, r.Y + t, r.YMax - bo, r.YMax];
        // Uses the unscaled borders, so a shrunk corner still shows its whole part of the picture:
        // a left border of 16 in a 64-wide texture ends at u 0.25.
        Span<float> us = [0, b.Left / tw, 1 - (b.Right / tw), 1];
        Span<float> vs = [0, b.Top / th, 1 - (b.Bottom / th), 1];
        for (int j = 0; j < 3; j++)
        {
            if (ys[j + 1] - ys[j] <= 0)
            {
                continue;
            }

            for (int i = 0; i < 3; i++)
            {
                // Skips empty columns, and the middle cell when only the frame is wanted.
                if (xs[i + 1] - xs[i] <= 0 || (i == 1 && j == 1 && !image.FillCenter))
                {
                    continue;
                }

                Quad(xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1]);
            }
        }
    }

    private static void Filled(EngineRect r, Image image)
    {
        float a = image.FillAmount;
        if (a <= 0)
        {
            return;
        }

        if (a >= 1)
        {
            Quad(r.X, r.Y, r.XMax, r.YMax, 0, 0, 1, 1);
            return;
        }

        switch (image.FillMethod)
        {
            // Position and texture coordinates are cut by the same share, so the picture is
            // cropped, not squeezed: at 0.25 of a width of 200, the right 50 pixels show u from
            // 0.75 to 1.
            case FillMethod.Horizontal when image.FillOrigin == 1:
                Quad(r.XMax - (r.Width * a), r.Y, r.XMax, r.YMax, 1 - a, 0, 1, 1);
                break;
            case FillMethod.Horizontal:
                Quad(r.X, r.Y, r.X + (r.Width * a), r.YMax, 0, 0, a, 1);
                break;
            // Origin 1 fills down from the top; other origins fill up from the bottom.
            case FillMethod.Vertical when image.FillOrigin == 1:
                Quad(r.X, r.Y, r.XMax, r.Y + (r.Height * a), 0, 0, 1, a);
                break;
            case FillMethod.Vertical:
                Quad(r.X, r.YMax - (r.Height * a), r.XMax, r.YMax, 0, 1 - a, 1, 1);
                break;
            default:
                Radial(r, a, image.FillOrigin, image.FillClockwise);
                break;
        }
    }

    /// <summary>
    /// A sweep of <paramref name="amount"/> × 360° from the origin (0 top, 1 right, 2 bottom, 3 left) as a triangle
    /// fan from the centre to the rectangle's outline, passing through every corner the sweep crosses.
    /// </summary>
    private static void Radial(EngineRect r, float amount, int origin, bool clockwise)
    {
        var c = r.Center;
        float hw = r.Width / 2, hh = r.Height / 2;
        float start = (origin & 3) * MathF.PI / 2;
        float sweep = amount * MathF.Tau;
        // Keeps lo below hi for both directions, so the outline is walked by growing angle.
        float lo = clockwise ? start : start - sweep;
        float hi = clockwise ? start + sweep : start;

        // Filled passes only amounts between 0 and 1, so a sweep crosses at most four corners,
        // which with its two ends makes six points.
        Span<Vector2> points = stackalloc Vector2[8];
        int n = 0;
        points[n++] = Edge(c, hw, hh, lo);
        float corner = MathF.Atan2(hw, hh);
        Span<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        // lo can reach one turn below zero and hi can pass one turn, so the corners are tried in
        // neighbouring turns. For a square swept clockwise by half from the left (270° to 450°),
        // this finds 315° and 45° + 360° = 405°, already in order.
        for (int k = -1; k <= 2 && n < points.Length - 1; k++)
        {
            foreach (float cc in corners)
            {
                float angle = cc + (k * MathF.Tau);
                // Strict bounds leave out a corner that coincides with an end, and the count check
                // keeps a slot for the last point.
                if (angle > lo && angle < hi && n < points.Length - 1)
                {
                    points[n++] = Edge(c, hw, hh, angle);
                }
            }
        }

        points[n++] = Edge(c, hw, hh, hi);
        float cu = 0.5f, cv = 0.5f;
        // The triangles wind clockwise on screen, opposite to Quad, so they depend on DrawLayer
        // having turned backface culling off.
        for (int i = 0; i + 1 < n; i++)
        {
            var p0 = points[i];
            var p1 = points[i + 1];
            float u0 = (p0.X - r.X) / r.Width, v0 = (p0.Y - r.Y) / r.Height;
            float u1 = (p1.X - r.X) / r.Width, v1 = (p1.Y - r.Y) / r.Height;

            // A triangle as a quad whose last corner repeats, so the batch stays in one mode.
            Rlgl.TexCoord2f(cu, cv);
            Rlgl.Vertex2f(c.X, c.Y);
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex2f(p0.X, p0.Y);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(p1.X, p1.Y);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(p1.X, p1.Y);
        }
    }

    /// <summary>Where a ray from the centre at an angle (clockwise from up) meets the rectangle's outline.</summary>
    private static Vector2 Edge(Vector2 c, float hw, float hh, float angle)
    {
        float dx = MathF.Sin(angle), dy = -MathF.Cos(angle);
        // A direction almost parallel to an axis never meets that pair of sides, so its distance
        // is made huge instead of dividing by nearly zero. The nearer hit wins: with hw 50 and hh
        // 20, 90° gives t = 50.
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return new Vector2(c.X + (dx * t), c.Y + (dy * t));
    }
}
