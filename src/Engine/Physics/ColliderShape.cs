using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wrecktown.Engine.Physics;

/// <summary>The engine shape of one collider: its inner shape offset by the collider's centre, owner attached.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Owner = owner;
        Inner = inner;
        Box = inner as BoxShape;
        IsTrigger = owner.IsTrigger;
        QueryOnly = owner.QueryOnly;
    }

    public Collider Owner { get; }

    public RigidBodyShape Inner { get; }

    /// <summary>The inner shape when it is a box (read per pair: spares the type test).</summary>
    public BoxShape? Box { get; }

    /// <summary>
    /// The box in world space as the pair routine last worked it out, and the step it was for: a box meets several
    /// others in one step, and its pose does not change while the step's pairs are tested. Written by whichever
    /// thread tests a pair first; any other writes the same values.
    /// </summary>
    internal OrientedBox WorldBox;

    internal int WorldBoxStep;

    /// <summary>Snapshot of the owner's flag, read by the collision filter on worker threads.</summary>
    public volatile bool IsTrigger;

    /// <summary>Snapshot of the owner's query-only flag.</summary>
    public volatile bool QueryOnly;

    /// <summary>Takes part in neither contacts nor trigger overlaps.</summary>
    public bool Passive => IsTrigger || QueryOnly;
}
