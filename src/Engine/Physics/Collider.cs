using System.Numerics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Physics;

/// <summary>
/// Base of every collider shape on a node; a trigger reports overlaps instead of colliding. The collider follows its
/// node: moving, turning or scaling the node (by code or a tween) moves the shape before the next physics step.
/// While the node is inactive the shape is out of the world (kept for its return). Main thread only.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool m_IsTrigger;

    /// <summary>Reports overlaps through <see cref="Behaviour.OnTriggerEnter"/> instead of blocking.</summary>
    public bool IsTrigger
    {
        get => m_IsTrigger;
        set
        {
            if (m_IsTrigger == value)
            {
                return;
            }

            m_IsTrigger = value;
            World?.OnColliderChanged(this);
        }
    }

    private Vector3 m_Center;
    private bool m_QueryOnly;

    /// <summary>
    /// Seen by ray casts only: bodies pass through it and triggers ignore it (a backstop that catches taps on the
    /// sky behind the city, for example).
    /// </summary>
    public bool QueryOnly
    {
        get => m_QueryOnly;
        set
        {
            // The collision filter reads the shape's flag during a step.
            World?.WaitForStep();
            if (m_QueryOnly == value)
            {
                return;
            }

            m_QueryOnly = value;
            World?.OnColliderChanged(this);
        }
    }

    /// <summary>Centre of the shape in the node's local space (scaled with the node).</summary>
    public Vector3 Center
    {
        get => m_Center;
        set
        {
            m_Center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body on the same node, if any.</summary>
    public Rigidbody? AttachedRigidbody => NodeOrNull?.GetBehaviour<Rigidbody>();

    /// <summary>Changes each time the collider enters the world, so trigger pairs of an earlier stay never match.</summary>
    internal int Id { get; set; }

    internal PhysicsWorld? World { get; set; }

    internal SolverBody? Body { get; set; }

    internal ColliderShape? Shape { get; set; }

    /// <summary>The engine shape made the first time, kept while out of the world so coming back makes nothing.</summary>
    internal ColliderShape? SpareShape { get; set; }

    /// <summary>Builds the engine shape for the node's world scale.</summary>
    internal abstract Jitter2.Collision.Shapes.RigidBodyShape CreateInnerShape(Vector3 scale);

    /// <summary>Resizes the engine shape for the node's world scale.</summary>
    internal abstract void ResizeInnerShape(Jitter2.Collision.Shapes.RigidBodyShape shape, Vector3 scale);

    /// <summary>Local rotation of the inner shape relative to the node (capsules lying along x or z).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    /// <summary>A size or centre changed: the live shape is rebuilt to match.</summary>
    protected void ShapeChanged() => World?.OnShapeChanged(this);

    internal override void OnCloned()
    {
        Id = 0;
        World = null;
        Body = null;
        Shape = null;
        SpareShape = null;
    }

    protected internal override void OnEnable() => Engine.Physics.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    // The node's parked solver body goes with the node.
    protected internal override void OnDestroy() => NodeOrNull?.Engine?.Physics.Forget(Node);

    /// <summary>Smallest extent a shape may shrink to; a zero-sized shape breaks the solver.</summary>
    internal const float MinExtent = 1e-3f;

    internal static Vector3 AbsScale(Vector3 s) => new(MathF.Max(MathF.Abs(s.X), MinExtent), MathF.Max(MathF.Abs(s.Y), MinExtent), MathF.Max(MathF.Abs(s.Z), MinExtent));
}
