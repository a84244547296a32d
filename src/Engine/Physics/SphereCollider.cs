/*
 * Supplies the solver's sphere for a collider; creating and resizing both go through ToRadius, so
 * they agree on the scaled size.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wrecktown.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; scaled by the node's largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float m_Radius = 0.5f;

    public float Radius 
    {
        get => m_Radius;
        set
        {
            // Stored as given, even negative; only ToRadius takes the absolute value and applies
            // the minimum.
            m_Radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateInnerShape(Vector3 scale) => new SphereShape(ToRadius(scale));

    internal override void ResizeInnerShape(RigidBodyShape shape, Vector3 scale) => ((SphereShape)shape).Radius = ToRadius(scale);

    private float ToRadius(Vector3 scale)
    {
        var s = AbsScale(scale);
        // Radius 0.5 under scale (1, 3, 2) gives 1.5; anything below MinExtent is raised to it.
        return MathF.Max(MinExtent, MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
