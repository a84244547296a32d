namespace Wrecktown.AssetForge.Pictures.Raster;

/// <summary>A 2D affine map x' = A x + B y + C, y' = D x + E y + F. Shapes only use similarity maps, so distances scale by one factor.</summary>
internal readonly record struct Affine(float A, float B, float C, float D, float E, float F)
{
    public static readonly Affine Identity = new(1, 0, 0, 0, 1, 0);

    public static Affine Translation(float dx, float dy) => new(1, 0, dx, 0, 1, dy);

    /// <summary>Rotation by <paramref name="degrees"/> about (cx, cy); positive turns clockwise on screen (y points down).</summary>
    public static Affine Rotation(float degrees, float cx = 0, float cy = 0)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new(c, -s, cx - c * cx + s * cy, s, c, cy - s * cx - c * cy);
    }

    public static Affine Scaling(float sx, float sy, float cx = 0, float cy = 0) => new(sx, 0, cx - sx * cx, 0, sy, cy - sy * cy);

    /// <summary>This map applied after <paramref name="first"/>.</summary>
    public Affine After(Affine first) => new(
        A * first.A + B * first.D, A * first.B + B * first.E, A * first.C + B * first.F + C,
        D * first.A + E * first.D, D * first.B + E * first.E, D * first.C + E * first.F + F);

    public (float X, float Y) Apply(float x, float y) => (A * x + B * y + C, D * x + E * y + F);

    public float ScaleFactor => MathF.Sqrt(MathF.Abs(A * E - B * D));

    public Affine Inverse()
    {
        float det = A * E - B * D;
        float ia = E / det, ib = -B / det, id = -D / det, ie = A / det;
        return new(ia, ib, -(ia * C + ib * F), id, ie, -(id * C + ie * F));
    }
}
