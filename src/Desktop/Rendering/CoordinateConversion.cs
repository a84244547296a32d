using System.Numerics;

namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// The game's space has +z away from the viewer; raylib's OpenGL space is right-handed. Mirroring z maps one to the
/// other; game code never sees this.
/// </summary>
internal static class CoordinateConversion
{
    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A game world matrix (System.Numerics layout) to raylib's mirrored space and matrix layout.</summary>
    public static Matrix4x4 ToRaylibMatrix(in Matrix4x4 m)
    {
        // F·M·F with F = diag(1,1,-1) flips the sign of entries where exactly one index is z; then transpose.
        return new Matrix4x4(
            m.M11, m.M21, -m.M31, m.M41,
            m.M12, m.M22, -m.M32, m.M42,
            -m.M13, -m.M23, m.M33, -m.M43,
            m.M14, m.M24, -m.M34, m.M44);
    }
}
