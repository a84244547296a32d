using Wrecktown.AssetForge.Pictures.Raster;

namespace Wrecktown.AssetForge.Pictures;

/// <summary>A silhouette layer of a backdrop: everything below a ridge line y = top(x), anti-aliased along the ridge.</summary>
internal sealed class Terrain
{
    private readonly float[] m_Top;

    public Terrain(int width, Func<float, float> top)
    {
        m_Top = new float[width + 2];
        for (int x = -1; x <= width; x++)
        {
            m_Top[x + 1] = top(x + 0.5f);
        }
    }

    public float TopAt(float x) => m_Top[Math.Clamp((int)MathF.Floor(x) + 1, 0, m_Top.Length - 1)];

    public float Highest => m_Top.Min();

    public void Draw(Canvas c, Paint paint, float opacity = 1f)
    {
        var box = new Box(0, Highest - 2, c.Width, c.Height);
        c.Cover(box, Coverage, paint, opacity, Blend.Normal);
    }

    /// <summary>Coverage at a pixel centre, the ridge treated as locally straight.</summary>
    public float Coverage(float x, float y)
    {
        int i = Math.Clamp((int)MathF.Floor(x) + 1, 1, m_Top.Length - 2);
        float slope = (m_Top[i + 1] - m_Top[i - 1]) * 0.5f;
        float d = (y - m_Top[i]) / MathF.Sqrt(1 + slope * slope);
        return Math.Clamp(0.5f + d, 0f, 1f);
    }
}
