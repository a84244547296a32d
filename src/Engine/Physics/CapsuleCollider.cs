/*
 * Turns a capsule's radius, total height and direction into the solver's capsule shape, which is
 * defined by a radius and the length of its straight part along Y. Each setter stores its value
 * and calls ShapeChanged, which does nothing while the collider has no world. Creating and
 * resizing both go through Dimensions, so they agree on size, while direction reaches the solver
 * separately as ShapeRotation.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wrecktown.Engine.Physics;

/// <summary>Axis a capsule collider lies along.</summary>
public enum CapsuleDirection
{
    X,
    Y,
    Z,
}

/// <summary>
/// A capsule of total <see cref="Height"/> (caps included) and <see cref="Radius"/> along <see cref="Direction"/>,
/// around <see cref="Collider.Center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float m_Radius = 0.5f;

    public float Radius 
    {
        get => m_Radius;
        set
        {
            m_Radius = value;
            ShapeChanged();
        }
    }

    private float m_Height = 2f;

    public float Height 
    {
        get => m_Height;
        set
        {
            m_Height = value;
            ShapeChanged();
        }
    }

    private CapsuleDirection m_Direction = CapsuleDirection.Y;

    public CapsuleDirection Direction 
    {
        get => m_Direction;
        set
        {
            m_Direction = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// A quarter turn lays the Y capsule along X or Z; its ends are alike, so the turn's sign does
    /// not matter.
    /// </summary>
    internal override Quaternion ShapeRotation => Direction switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateInnerShape(Vector3 scale)
    {
        var (r, l) = Dimensions(scale);
        return new CapsuleShape(r, l);
    }

    internal override void ResizeInnerShape(RigidBodyShape shape, Vector3 scale)
    {
        var (r, l) = Dimensions(scale);
        var c = (CapsuleShape)shape;
        c.Radius = r;
        c.Length = l;
    }

    /// <summary>Radius and length of the straight part, in world units.</summary>
    private (float Radius, float Length) Dimensions(Vector3 scale)
    {
        var s = AbsScale(scale);
        float along = Direction switch { CapsuleDirection.X => s.X, CapsuleDirection.Z => s.Z, _ => s.Y };
        // The section must stay round, so the larger cross scale wins.
        float across = Direction switch { CapsuleDirection.X => MathF.Max(s.Y, s.Z), CapsuleDirection.Z => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = MathF.Max(MinExtent, MathF.Abs(Radius) * across);
        // Defaults at scale 1 give 2 - 2 * 0.5 = 1. At scale (3, 1, 1) the radius is 1.5 and 2 - 3
        // is negative, so MinExtent leaves nearly a sphere, taller than Height.
        float length = MathF.Max(MinExtent, (MathF.Abs(Height) * along) - (2 * r));
        return (r, length);
    }
}
