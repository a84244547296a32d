namespace Wrecktown.AssetForge.Pictures.Raster;

/// <summary>The colour put down at a point of a filled shape.</summary>
internal abstract class Paint
{
    public abstract Rgba At(float x, float y);

    public static implicit operator Paint(Rgba c) => new SolidPaint(c);

    /// <summary>Samples colour stops (positions ascending from 0 to 1) at t.</summary>
    public static Rgba Sample(ReadOnlySpan<(float T, Rgba C)> stops, float t)
    {
        if (t <= stops[0].T)
        {
            return stops[0].C;
        }

        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].T)
            {
                float span = stops[i].T - stops[i - 1].T;
                float k = span > 0 ? (t - stops[i - 1].T) / span : 1f;
                return Rgba.Lerp(stops[i - 1].C, stops[i].C, k);
            }
        }

        return stops[^1].C;
    }
}

internal sealed class SolidPaint(Rgba c) : Paint
{
    public override Rgba At(float x, float y) => c;
}

/// <summary>Gradient along the line from (x0, y0) to (x1, y1).</summary>
internal sealed class LinearPaint : Paint
{
    private readonly float m_X0, m_Y0, m_Dx, m_Dy;
    private readonly (float T, Rgba C)[] m_Stops;

    public LinearPaint(float x0, float y0, float x1, float y1, params (float T, Rgba C)[] stops)
    {
        m_X0 = x0;
        m_Y0 = y0;
        float len2 = (x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0);
        m_Dx = (x1 - x0) / len2;
        m_Dy = (y1 - y0) / len2;
        m_Stops = stops;
    }

    /// <summary>Vertical gradient from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static LinearPaint Vertical(float y0, float y1, Rgba top, Rgba bottom) => new(0, y0, 0, y1, (0, top), (1, bottom));

    public override Rgba At(float x, float y) => Sample(m_Stops, (x - m_X0) * m_Dx + (y - m_Y0) * m_Dy);
}

/// <summary>Elliptic radial gradient around (cx, cy).</summary>
internal sealed class RadialPaint(float cx, float cy, float rx, float ry, params (float T, Rgba C)[] stops) : Paint
{
    public RadialPaint(float cx, float cy, float r, params (float T, Rgba C)[] stops)
        : this(cx, cy, r, r, stops)
    {
    }

    public override Rgba At(float x, float y)
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        return Sample(stops, MathF.Sqrt(dx * dx + dy * dy));
    }
}

internal sealed class FuncPaint(Func<float, float, Rgba> f) : Paint
{
    public override Rgba At(float x, float y) => f(x, y);
}
