using System.Numerics;

namespace Wrecktown.Engine.UI;

/// <summary>
/// How the 1280×720 reference layout maps to the window. The scale factor matches width and height half each in
/// log space: <c>2^((log2(w/1280) + log2(h/720)) / 2)</c>, the geometric mean of the two ratios. A window of the
/// reference shape scales exactly; a wider or taller one keeps elements the same size relative to the area and
/// shows more canvas along its longer side, so stretched (anchored) layouts reach the edges and centred ones stay
/// centred.
/// </summary>
public static class CanvasScaler
{
    /// <summary>The resolution every layout is authored against.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>0 matches the width only, 1 the height only; the game uses the midpoint.</summary>
    public const float MatchWidthOrHeight = 0.5f;

    /// <summary>Canvas units to window pixels for a window of <paramref name="screenSize"/> pixels.</summary>
    public static float ScaleFactor(Vector2 screenSize)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0)
        {
            return 1f;
        }

        float logW = MathF.Log2(screenSize.X / ReferenceResolution.X);
        float logH = MathF.Log2(screenSize.Y / ReferenceResolution.Y);
        return MathF.Pow(2f, logW + ((logH - logW) * MatchWidthOrHeight));
    }

    /// <summary>The size of a root canvas in canvas units for a window of <paramref name="screenSize"/> pixels.</summary>
    public static Vector2 CanvasSize(Vector2 screenSize) => screenSize / ScaleFactor(screenSize);
}
