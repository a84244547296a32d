using System.Numerics;

namespace Wrecktown.Desktop.Rendering;

/// <summary>A rectangle of shadow-map texels, [X0, X1) by [Y0, Y1), rows counted from the bottom as GL does.</summary>
internal readonly record struct TexelRect(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public int Width => Math.Max(0, X1 - X0);

    public int Height => Math.Max(0, Y1 - Y0);

    public static TexelRect Whole(int size) => new(0, 0, size, size);

    public TexelRect Union(TexelRect other) => IsEmpty ? other : other.IsEmpty ? this
        : new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));

    /// <summary>
    /// The texels a box of the world covers in a map of <paramref name="size"/> seen through
    /// <paramref name="viewProjection"/> (raylib's layout, an orthographic sun: no divide), grown by
    /// <paramref name="pad"/> texels for the taps around each one and clamped to the map.
    /// </summary>
    public static TexelRect Covering(Vector3 min, Vector3 max, in Matrix4x4 viewProjection, int size, int pad)
    {
        if (min.X > max.X || min.Y > max.Y || min.Z > max.Z)
        {
            return default;
        }

        float u0 = float.MaxValue, v0 = float.MaxValue, u1 = float.MinValue, v1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);

            // raylib keeps the matrix's rows as System.Numerics' rows: x' = M11 x + M12 y + M13 z + M14.
            var m = viewProjection;
            float x = (m.M11 * corner.X) + (m.M12 * corner.Y) + (m.M13 * corner.Z) + m.M14;
            float y = (m.M21 * corner.X) + (m.M22 * corner.Y) + (m.M23 * corner.Z) + m.M24;
            u0 = MathF.Min(u0, x);
            u1 = MathF.Max(u1, x);
            v0 = MathF.Min(v0, y);
            v1 = MathF.Max(v1, y);
        }

        static int Texel(float ndc, int size) => (int)MathF.Floor(Math.Clamp((ndc * 0.5f) + 0.5f, -1f, 2f) * size);
        var rect = new TexelRect(
            Math.Clamp(Texel(u0, size) - pad, 0, size),
            Math.Clamp(Texel(v0, size) - pad, 0, size),
            Math.Clamp(Texel(u1, size) + 1 + pad, 0, size),
            Math.Clamp(Texel(v1, size) + 1 + pad, 0, size));
        return rect.IsEmpty ? default : rect;
    }
}
