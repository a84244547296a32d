using System.Numerics;

namespace Wrecktown.Engine.Physics;

/// <summary>A box in world space: its centre, its three unit axes and its half sizes along them.</summary>
internal readonly struct OrientedBox(Vector3 centre, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half)
{
    public readonly Vector3 Centre = centre;
    public readonly Vector3 AxisX = axisX;
    public readonly Vector3 AxisY = axisY;
    public readonly Vector3 AxisZ = axisZ;
    public readonly Vector3 Half = half;

    /// <summary>An axis-aligned box turned by <paramref name="rotation"/>.</summary>
    public static OrientedBox From(Vector3 centre, Quaternion rotation, Vector3 half) => new(
        centre,
        Vector3.Transform(Vector3.UnitX, rotation),
        Vector3.Transform(Vector3.UnitY, rotation),
        Vector3.Transform(Vector3.UnitZ, rotation),
        half);

    public Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public float HalfAlong(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;

    /// <summary>Half the box's extent along a unit direction.</summary>
    public float Radius(Vector3 direction) =>
        (Half.X * MathF.Abs(Vector3.Dot(direction, AxisX)))
        + (Half.Y * MathF.Abs(Vector3.Dot(direction, AxisY)))
        + (Half.Z * MathF.Abs(Vector3.Dot(direction, AxisZ)));
}
