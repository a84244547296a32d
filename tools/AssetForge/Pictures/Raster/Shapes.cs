namespace Wrecktown.AssetForge.Pictures.Raster;

/// <summary>Factory of the basic shapes. Angles are in degrees, 0 pointing right, growing clockwise on screen.</summary>
internal static class Shapes
{
    public static Shape Circle(float cx, float cy, float r) => new CircleShape(cx, cy, r);

    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new EllipseShape(cx, cy, rx, ry);

    /// <summary>Rounded rectangle from its top-left corner and size.</summary>
    public static Shape RoundRect(float x, float y, float w, float h, float r) => new RoundBoxShape(x + w / 2, y + h / 2, w / 2, h / 2, r);

    public static Shape Rect(float x, float y, float w, float h) => new RoundBoxShape(x + w / 2, y + h / 2, w / 2, h / 2, 0);

    public static Shape Capsule(float x0, float y0, float x1, float y1, float r) => new StrokeShape([(x0, y0), (x1, y1)], [r, r], false);

    /// <summary>A stroke that narrows from <paramref name="r0"/> to <paramref name="r1"/>.</summary>
    public static Shape Cone(float x0, float y0, float r0, float x1, float y1, float r1) => new StrokeShape([(x0, y0), (x1, y1)], [r0, r1], false);

    public static Shape Polygon(params (float X, float Y)[] points) => new PolygonShape(points);

    public static Shape Polygon(IReadOnlyList<(float X, float Y)> points) => new PolygonShape(points);

    /// <summary>A polygon with its corners rounded by <paramref name="r"/> (it grows by r: draw it r smaller).</summary>
    public static Shape RoundPolygon(float r, params (float X, float Y)[] points) => new PolygonShape(points).Inflate(r);

    public static Shape Stroke(float r, params (float X, float Y)[] points) => new StrokeShape(points, Enumerable.Repeat(r, points.Length).ToArray(), false);

    public static Shape Stroke(IReadOnlyList<(float X, float Y)> points, float r, bool closed = false) =>
        new StrokeShape(points, Enumerable.Repeat(r, points.Count).ToArray(), closed);

    /// <summary>A stroke whose radius runs linearly from <paramref name="r0"/> at the first point to <paramref name="r1"/> at the last.</summary>
    public static Shape TaperedStroke(IReadOnlyList<(float X, float Y)> points, float r0, float r1)
    {
        var radii = new float[points.Count];
        for (int i = 0; i < radii.Length; i++)
        {
            radii[i] = r0 + (r1 - r0) * i / Math.Max(1, radii.Length - 1);
        }

        return new StrokeShape(points, radii, false);
    }

    public static Shape HalfPlane(float nx, float ny, float px, float py) => new HalfPlaneShape(nx, ny, px, py);

    /// <summary>Everything below the horizontal line y (larger y).</summary>
    public static Shape Below(float y) => new HalfPlaneShape(0, -1, 0, y);

    /// <summary>Everything above the horizontal line y (smaller y).</summary>
    public static Shape Above(float y) => new HalfPlaneShape(0, 1, 0, y);

    /// <summary>Points on an elliptic arc from angle a0 to a1 (degrees).</summary>
    public static (float X, float Y)[] ArcPoints(float cx, float cy, float rx, float ry, float a0, float a1, int steps = 0)
    {
        if (steps <= 0)
        {
            steps = Math.Max(8, (int)(MathF.Abs(a1 - a0) / 360f * MathF.Max(rx, ry) * 1.2f));
        }

        var pts = new (float, float)[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (a0 + (a1 - a0) * i / steps) * MathF.PI / 180f;
            pts[i] = (cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }

        return pts;
    }

    /// <summary>A round-capped arc of a circle.</summary>
    public static Shape Arc(float cx, float cy, float radius, float a0, float a1, float halfWidth) =>
        Stroke(ArcPoints(cx, cy, radius, radius, a0, a1), halfWidth);

    public static Shape RegularPolygon(float cx, float cy, float r, int sides, float rotation = -90f)
    {
        var pts = new (float, float)[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (rotation + 360f * i / sides) * MathF.PI / 180f;
            pts[i] = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }

        return Polygon(pts);
    }

    public static Shape Star(float cx, float cy, float outer, float inner, int points, float rotation = -90f)
    {
        var pts = new (float, float)[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (rotation + 180f * i / points) * MathF.PI / 180f;
            pts[i] = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }

        return Polygon(pts);
    }

    /// <summary>Flattens a cubic Bézier (without its first point when <paramref name="skipFirst"/>).</summary>
    public static IEnumerable<(float X, float Y)> Cubic((float X, float Y) p0, (float X, float Y) p1, (float X, float Y) p2, (float X, float Y) p3, int steps = 16, bool skipFirst = false)
    {
        for (int i = skipFirst ? 1 : 0; i <= steps; i++)
        {
            float t = (float)i / steps, u = 1 - t;
            float a = u * u * u, b = 3 * u * u * t, c = 3 * u * t * t, d = t * t * t;
            yield return (a * p0.X + b * p1.X + c * p2.X + d * p3.X, a * p0.Y + b * p1.Y + c * p2.Y + d * p3.Y);
        }
    }

    public static IEnumerable<(float X, float Y)> Quad((float X, float Y) p0, (float X, float Y) p1, (float X, float Y) p2, int steps = 12, bool skipFirst = false)
    {
        for (int i = skipFirst ? 1 : 0; i <= steps; i++)
        {
            float t = (float)i / steps, u = 1 - t;
            yield return (u * u * p0.X + 2 * u * t * p1.X + t * t * p2.X, u * u * p0.Y + 2 * u * t * p1.Y + t * t * p2.Y);
        }
    }

    /// <summary>A cartoon cloud: overlapping puffs on a flat, rounded base.</summary>
    public static Shape Cloud(float cx, float baseY, float width, float height)
    {
        float w = width, h = height;
        Shape body = RoundRect(cx - w * 0.5f, baseY - h * 0.42f, w, h * 0.42f, h * 0.21f);
        return Union(
            body,
            Circle(cx - w * 0.26f, baseY - h * 0.38f, h * 0.34f),
            Circle(cx - w * 0.04f, baseY - h * 0.58f, h * 0.44f),
            Circle(cx + w * 0.22f, baseY - h * 0.44f, h * 0.36f)).And(Above(baseY));
    }

    public static Shape Union(params Shape[] parts) => Shape.Union(parts);
}
