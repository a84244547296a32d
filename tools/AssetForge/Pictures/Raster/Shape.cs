/*
 * Builds picture regions as a tree: the combinators on the base class wrap their operands in new
 * nodes and leave the operands as they were, so one shape can serve in several others. A distance
 * query enters at the root and recurses to the leaves, and each node combines the answers by
 * minimum, maximum, offset or scale. Boxes travel up from the operands, and union and difference
 * use them to skip parts too far away to matter. A box smaller than its region would therefore
 * give wrong distances as well as a wrong extent.
 */
namespace Wrecktown.AssetForge.Pictures.Raster;

/// <summary>
/// A region of the plane given by a signed distance in pixels (negative inside). Exact enough near the edge for
/// one-pixel anti-aliasing; combinations (union, difference) keep the edge exact and the far field a bound.
/// </summary>
internal abstract class Shape
{
    /// <summary>Conservative extent of the region where the distance is at most 0.</summary>
    public abstract Box Bounds { get; }

    public abstract float Distance(float x, float y);

    /// <summary>
    /// A positive r grows the region and rounds its outer corners; a negative r shrinks it.
    /// </summary>
    public Shape Inflate(float r) => r == 0 ? this : new InflatedShape(this, r);

    /// <summary>A band of width <paramref name="width"/> centred on the edge.</summary>
    public Shape Outline(float width) => new ShellShape(this, width * 0.5f);

    public Shape Minus(Shape cut) => new DifferenceShape(this, cut);

    public Shape And(Shape other) => new IntersectionShape(this, other);

    public Shape Or(Shape other) => new UnionShape([this, other]);

    public Shape Transform(Affine m) => new TransformedShape(this, m);

    public Shape Move(float dx, float dy) => Transform(Affine.Translation(dx, dy));

    public Shape Rotate(float degrees, float cx, float cy) => Transform(Affine.Rotation(degrees, cx, cy));

    public Shape Scale(float s, float cx, float cy) => Transform(Affine.Scaling(s, s, cx, cy));

    public Shape MirrorX(float cx) => Transform(Affine.Scaling(-1, 1, cx, 0));

    /// <summary>The top band of the shape, <paramref name="depth"/> pixels deep: what a light from above catches.</summary>
    public Shape TopRim(float depth) => Minus(Move(0, depth));

    /// <summary>The bottom band of the shape, <paramref name="depth"/> pixels high.</summary>
    public Shape BottomRim(float depth) => Minus(Move(0, -depth));

    public static Shape Union(params Shape[] parts) => parts.Length == 1 ? parts[0] : new UnionShape(parts);

    public static Shape Union(IEnumerable<Shape> parts) => Union(parts.ToArray());

    /// <summary>
    /// Folds from left to right, and since blending is not associative, the order of parts affects
    /// the result. It needs at least one part, and a k above 0 once there are two.
    /// </summary>
    public static Shape SmoothUnion(float k, params Shape[] parts)
    {
        Shape s = parts[0];
        for (int i = 1; i < parts.Length; i++)
        {
            s = new SmoothUnionShape(s, parts[i], k);
        }

        return s;
    }
}

internal sealed class InflatedShape(Shape inner, float r) : Shape
{
    /// <summary>
    /// Shrinking keeps the inner box, which is larger than needed but still covers the region.
    /// </summary>
    public override Box Bounds { get; } = r > 0 ? inner.Bounds.Inflate(r) : inner.Bounds;

    public override float Distance(float x, float y) => inner.Distance(x, y) - r;
}

internal sealed class ShellShape(Shape inner, float half) : Shape
{
    public override Box Bounds { get; } = inner.Bounds.Inflate(half);

    /// <summary>
    /// The absolute value folds the inside out: with half 2, a point on the edge gives -2 and a
    /// point 5 px deep gives 5 - 2 = 3, outside the band.
    /// </summary>
    public override float Distance(float x, float y) => MathF.Abs(inner.Distance(x, y)) - half;
}

internal sealed class DifferenceShape(Shape a, Shape b) : Shape
{
    public override Box Bounds => a.Bounds;

    public override float Distance(float x, float y)
    {
        float da = a.Distance(x, y);
        // The cut changes the result only where -b exceeds da. At da = -10 it is skipped once its
        // box is over 12 px away, since -b would be below -12 and the maximum would still be -10.
        if (b.Bounds.DistanceTo(x, y) > MathF.Max(-da, 0f) + 2f)
        {
            return da;
        }

        return MathF.Max(da, -b.Distance(x, y));
    }
}

internal sealed class IntersectionShape(Shape a, Shape b) : Shape
{
    public override Box Bounds { get; } = a.Bounds.Intersect(b.Bounds);

    public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), b.Distance(x, y));
}

internal sealed class UnionShape : Shape
{
    private readonly Shape[] m_Parts;
    private readonly Box[] m_Boxes;

    public UnionShape(Shape[] parts)
    {
        m_Parts = parts;
        m_Boxes = parts.Select(p => p.Bounds).ToArray();
        Box b = Box.Empty;
        foreach (Box pb in m_Boxes)
        {
            b = b.Union(pb);
        }

        Bounds = b;
    }

    public override Box Bounds { get; }

    public override float Distance(float x, float y)
    {
        // Stays infinite when there are no parts, so an empty union covers nothing.
        float best = float.PositiveInfinity;
        for (int i = 0; i < m_Parts.Length; i++)
        {
            float bd = m_Boxes[i].DistanceTo(x, y);
            // A part whose box is no nearer than the best distance so far cannot lower it. A box
            // distance of 0 is never skipped, because that part may be negative here and beat a
            // best that is already negative.
            if (bd > 0f && bd >= best)
            {
                continue;
            }

            float d = m_Parts[i].Distance(x, y);
            if (d < best)
            {
                best = d;
            }
        }

        return best;
    }
}

internal sealed class SmoothUnionShape(Shape a, Shape b, float k) : Shape
{
    /// <summary>
    /// The blend lowers the distance by at most k / 4, reached at h = 0.5, so the box grows by that
    /// much.
    /// </summary>
    public override Box Bounds { get; } = a.Bounds.Union(b.Bounds).Inflate(k * 0.25f);

    public override float Distance(float x, float y)
    {
        float da = a.Distance(x, y), db = b.Distance(x, y);
        // h is 1 where a is nearer by k or more, and 0 where b is. With k = 8 and both distances
        // 4, h is 0.5 and the result is 4 - 2 = 2.
        float h = Math.Clamp(0.5f + 0.5f * (db - da) / k, 0f, 1f);
        return db + (da - db) * h - k * h * (1 - h);
    }
}

internal sealed class TransformedShape : Shape
{
    private readonly Shape m_Inner;
    private readonly Affine m_Inverse;
    private readonly float m_Scale;

    public TransformedShape(Shape inner, Affine m)
    {
        m_Inner = inner;
        m_Inverse = m.Inverse();
        m_Scale = m.ScaleFactor;
        Box ib = inner.Bounds;
        // Infinite corners cannot be transformed reliably, so the box falls back to the whole
        // plane.
        if (ib.IsEmpty || float.IsInfinity(ib.X0) || float.IsInfinity(ib.X1) || float.IsInfinity(ib.Y0) || float.IsInfinity(ib.Y1))
        {
            Bounds = ib.IsEmpty ? Box.Empty : Box.Infinite;
            return;
        }

        Box b = Box.Empty;
        // A rotation can make any corner the extreme one, so all four are included.
        foreach ((float cx, float cy) in new[] { (ib.X0, ib.Y0), (ib.X1, ib.Y0), (ib.X0, ib.Y1), (ib.X1, ib.Y1) })
        {
            (float tx, float ty) = m.Apply(cx, cy);
            b = b.Include(tx, ty);
        }

        Bounds = b;
    }

    public override Box Bounds { get; }

    public override float Distance(float x, float y)
    {
        (float ix, float iy) = m_Inverse.Apply(x, y);
        // The inner shape measures in its own units: at scale 2, an inner distance of 3 is 6 px
        // here.
        return m_Inner.Distance(ix, iy) * m_Scale;
    }
}
