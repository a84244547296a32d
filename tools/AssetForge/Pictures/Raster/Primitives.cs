/*
 * Basic shapes described by a signed distance in pixels: negative inside, zero on the edge,
 * positive outside. Canvas uses Bounds to choose which pixels to visit and turns Distance at each
 * pixel centre into coverage, so Bounds must enclose the whole shape or parts of it go undrawn.
 * Geometry is set at construction and only read afterwards, which lets Canvas call Distance from
 * parallel rows.
 */
namespace Wrecktown.AssetForge.Pictures.Raster;

internal sealed class CircleShape(float cx, float cy, float r) : Shape
{
    public override Box Bounds { get; } = new(cx - r, cy - r, cx + r, cy + r);

    public override float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }
}

/// <summary>Axis-aligned ellipse; the distance is the usual first-order estimate, exact on the edge.</summary>
internal sealed class EllipseShape(float cx, float cy, float rx, float ry) : Shape
{
    public override Box Bounds { get; } = new(cx - rx, cy - ry, cx + rx, cy + ry);

    public override float Distance(float x, float y)
    {
        float px = (x - cx) / rx, py = (y - cy) / ry;
        // k0 is 1 on the edge, and dividing by the gradient term k1 turns the scaled offset back
        // into pixels. With radii 4 and 2, a point 6 to the right of the centre gives 1.5 * 0.5 /
        // 0.375 = 2.
        float k0 = MathF.Sqrt(px * px + py * py);
        float qx = px / rx, qy = py / ry;
        float k1 = MathF.Sqrt(qx * qx + qy * qy);
        // At the centre both k0 and k1 reach 0, so the depth there is given directly as the
        // smaller radius.
        if (k1 < 1e-6f)
        {
            return -MathF.Min(rx, ry);
        }

        return k0 * (k0 - 1f) / k1;
    }
}

/// <summary>Rectangle centred on (cx, cy) with half sizes and one corner radius.</summary>
internal sealed class RoundBoxShape(float cx, float cy, float hw, float hh, float r) : Shape
{
    /// <summary>
    /// Capped at the smaller half size so the inner box below can't get a negative size; half sizes
    /// 10 and 3 turn a radius of 5 into 3.
    /// </summary>
    private readonly float m_R = MathF.Min(r, MathF.Min(hw, hh));

    public override Box Bounds { get; } = new(cx - hw, cy - hh, cx + hw, cy + hh);

    public override float Distance(float x, float y)
    {
        float qx = MathF.Abs(x - cx) - (hw - m_R);
        float qy = MathF.Abs(y - cy) - (hh - m_R);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        // Measures to the box shrunk by the radius, then takes the radius off. The root counts
        // only outside that box and the Min term only within it. With half sizes 10 and 6 and
        // radius 2, a point 13 to the right gives 5 + 0 - 2 = 3.
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - m_R;
    }
}

/// <summary>A closed polygon (even-odd), exact distance.</summary>
internal sealed class PolygonShape : Shape
{
    private readonly float[] m_X;
    private readonly float[] m_Y;

    public PolygonShape(IReadOnlyList<(float X, float Y)> points)
    {
        m_X = points.Select(p => p.X).ToArray();
        m_Y = points.Select(p => p.Y).ToArray();
        Box b = Box.Empty;
        foreach ((float x, float y) in points)
        {
            b = b.Include(x, y);
        }

        Bounds = b;
    }

    public override Box Bounds { get; }

    public override float Distance(float x, float y)
    {
        int n = m_X.Length;
        float d = float.PositiveInfinity;
        bool inside = false;
        // j trails i and starts at the last point, so the closing edge is included without
        // repeating the first point.
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            float ex = m_X[j] - m_X[i], ey = m_Y[j] - m_Y[i];
            float wx = x - m_X[i], wy = y - m_Y[i];
            float ee = ex * ex + ey * ey;
            // Nearest position along the edge, held between its ends; a zero-length edge is
            // treated as a point.
            float t = ee > 0 ? Math.Clamp((wx * ex + wy * ey) / ee, 0f, 1f) : 0f;
            float bx = wx - ex * t, by = wy - ey * t;
            d = MathF.Min(d, bx * bx + by * by);
            // Tests whether a horizontal ray from the point crosses this edge. Counting one end
            // (>=) but not the other (<) makes a vertex at the ray's height count once where the
            // outline passes through it.
            bool c1 = y >= m_Y[i], c2 = y < m_Y[j], c3 = ex * wy > ey * wx;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                inside = !inside;
            }
        }

        float s = MathF.Sqrt(d);
        return inside ? -s : s;
    }
}

/// <summary>A polyline swept by a round brush whose radius may change from point to point (tapered strokes).</summary>
internal sealed class StrokeShape : Shape
{
    private readonly float[] m_X;
    private readonly float[] m_Y;
    private readonly float[] m_R;
    private readonly Box[] m_SegBoxes;

    /// <summary>
    /// Needs at least one point and a radius for each; closing the path repeats the first point and
    /// its radius at the end.
    /// </summary>
    public StrokeShape(IReadOnlyList<(float X, float Y)> points, IReadOnlyList<float> radii, bool closed)
    {
        var xs = points.Select(p => p.X).ToList();
        var ys = points.Select(p => p.Y).ToList();
        var rs = radii.ToList();
        if (closed)
        {
            xs.Add(xs[0]);
            ys.Add(ys[0]);
            rs.Add(rs[0]);
        }

        m_X = xs.ToArray();
        m_Y = ys.ToArray();
        m_R = rs.ToArray();
        // A single point still gets one segment, with both ends on that point, and so draws a dot.
        int segs = Math.Max(1, m_X.Length - 1);
        m_SegBoxes = new Box[segs];
        Box all = Box.Empty;
        for (int i = 0; i < segs; i++)
        {
            int j = Math.Min(i + 1, m_X.Length - 1);
            // The larger end radius makes the box enclose the whole taper.
            float r = MathF.Max(m_R[i], m_R[j]);
            m_SegBoxes[i] = Box.Empty.Include(m_X[i], m_Y[i]).Include(m_X[j], m_Y[j]).Inflate(r);
            all = all.Union(m_SegBoxes[i]);
        }

        Bounds = all;
    }

    public override Box Bounds { get; }

    public override float Distance(float x, float y)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < m_SegBoxes.Length; i++)
        {
            float bd = m_SegBoxes[i].DistanceTo(x, y);
            // The box distance is a lower bound for its segment, so a box no nearer than the best
            // can't improve it. Boxes containing the point are still tested, as their distance may
            // be negative.
            if (bd > 0f && bd >= best)
            {
                continue;
            }

            int j = Math.Min(i + 1, m_X.Length - 1);
            float ex = m_X[j] - m_X[i], ey = m_Y[j] - m_Y[i];
            float wx = x - m_X[i], wy = y - m_Y[i];
            float ee = ex * ex + ey * ey;
            float t = ee > 0 ? Math.Clamp((wx * ex + wy * ey) / ee, 0f, 1f) : 0f;
            float bx = wx - ex * t, by = wy - ey * t;
            // The radius is blended along the segment: from 2 to 6 at t = 0.25 it is 3.
            float d = MathF.Sqrt(bx * bx + by * by) - (m_R[i] + (m_R[j] - m_R[i]) * t);
            if (d < best)
            {
                best = d;
            }
        }

        return best;
    }
}

/// <summary>Everything on one side of a line: the side the normal (nx, ny) points away from.</summary>
internal sealed class HalfPlaneShape(float nx, float ny, float px, float py) : Shape
{
    /// <summary>
    /// Unit length makes the dot product a distance in pixels: (3, 4) becomes (0.6, 0.8). The
    /// normal must not be zero.
    /// </summary>
    private readonly float m_Nx = nx / MathF.Sqrt(nx * nx + ny * ny);
    private readonly float m_Ny = ny / MathF.Sqrt(nx * nx + ny * ny);

    /// <summary>
    /// The extent has no limit; Canvas cuts it down to the picture when drawing.
    /// </summary>
    public override Box Bounds => Box.Infinite;

    public override float Distance(float x, float y) => (x - px) * m_Nx + (y - py) * m_Ny;
}
