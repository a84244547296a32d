/*
 * Holds a colour as an immutable value, so each adjustment returns a new one. Nothing clamps
 * components along the way: a value pushed outside 0 to 1 stays there until ToHex clamps it.
 */
using System.Globalization;

namespace Wrecktown.AssetForge.Pictures.Raster;

/// <summary>A colour with straight (not premultiplied) alpha, components 0 to 1, in sRGB.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba Transparent = new(0f, 0f, 0f, 0f);
    public static readonly Rgba White = new(1f, 1f, 1f);
    public static readonly Rgba Black = new(0f, 0f, 0f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string hex)
    {
        string h = hex.TrimStart('#');
        if (h.Length != 6 && h.Length != 8)
        {
            throw new FormatException($"bad colour '{hex}'");
        }

        // Reads the two hex digits at i: "80" gives 128, which becomes 128 / 255 = 0.502.
        // Characters that are not hex digits make int.Parse throw a FormatException too.
        int v(int i) => int.Parse(h.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Rgba(v(0) / 255f, v(2) / 255f, v(4) / 255f, h.Length == 8 ? v(6) / 255f : 1f);
    }

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Multiplies the alpha already there, where WithAlpha replaces it: 0.6 faded by 0.5 gives 0.3.
    /// </summary>
    public Rgba Fade(float k) => this with { A = A * k };

    /// <summary>Towards black by <paramref name="k"/> (0 keeps the colour).</summary>
    public Rgba Darken(float k) => new(R * (1 - k), G * (1 - k), B * (1 - k), A);

    /// <summary>Towards white by <paramref name="k"/>.</summary>
    public Rgba Lighten(float k) => new(R + (1 - R) * k, G + (1 - G) * k, B + (1 - B) * k, A);

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public string ToHex()
    {
        static int q(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        // Alpha is written only below 1; Hex reads the six-digit form back as opaque.
        return A >= 1f
            ? $"#{q(R):X2}{q(G):X2}{q(B):X2}"
            : $"#{q(R):X2}{q(G):X2}{q(B):X2}{q(A):X2}";
    }
}
