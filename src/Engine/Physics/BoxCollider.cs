using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wrecktown.Engine.Physics;

/// <summary>An oriented box of <see cref="Size"/> in the node's local space around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full edge lengths in local units, before the node's scale.</summary>
    private Vector3 m_Size = Vector3.One;

    public Vector3 Size 
    {
        get => m_Size;
        set
        {
            m_Size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateInnerShape(Vector3 scale) => new BoxShape(ToSize(scale));

    internal override void ResizeInnerShape(RigidBodyShape shape, Vector3 scale) => ((BoxShape)shape).Size = ToSize(scale);

    private JVector ToSize(Vector3 scale)
    {
        var s = AbsScale(Size * scale);
        return new JVector(s.X, s.Y, s.Z);
    }
}
