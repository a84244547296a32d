using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wrecktown.Engine.Physics;

/// <summary>
/// Contacts between two boxes are found by <see cref="BoxContact"/> instead of the solver's general method: the
/// collision filter registers them itself and tells the solver the pair is done. Any other pair, or a box pair the
/// routine finds no point for, goes the general way. Runs on the solver's worker threads in a multi-threaded step.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Box pairs use <see cref="BoxContact"/> (on by default; off compares with the solver's general method).</summary>
    public bool BoxContacts { get; set; } = true;

    /// <summary>Registers the contacts of two box colliders; false when the solver should handle the pair itself.</summary>
    private static bool TryBoxContacts(World world, ColliderShape a, ColliderShape b)
    {
        if (a.Inner is not BoxShape boxA || b.Inner is not BoxShape boxB)
        {
            return false;
        }

        var ra = a.RigidBody;
        var rb = b.RigidBody;
        if (ra == null || rb == null || ReferenceEquals(ra, rb))
        {
            return false;
        }

        // The solver's own rule: a pair is tested while one of its bodies moves and one is dynamic.
        if (!(ra.IsActive || rb.IsActive) || (ra.MotionType != MotionType.Dynamic && rb.MotionType != MotionType.Dynamic))
        {
            return false;
        }

        // The solver orders a pair by shape id; the contact cache is keyed by that order.
        if (b.ShapeId < a.ShapeId)
        {
            (a, b) = (b, a);
            (boxA, boxB) = (boxB, boxA);
            (ra, rb) = (rb, ra);
        }

        var obA = ToBox(a, boxA, ra);
        var obB = ToBox(b, boxB, rb);
        Span<Vector3> onA = stackalloc Vector3[BoxContact.MaxPoints];
        Span<Vector3> onB = stackalloc Vector3[BoxContact.MaxPoints];
        int count = BoxContact.Collide(obA, obB, onA, onB, out var normal);
        if (count == 0)
        {
            // Apart, or a touch the clipping found no point for: let the general method decide.
            return !Overlap(obA, obB);
        }

        world.GetOrCreateArbiter(a.ShapeId, b.ShapeId, ra, rb, out var arbiter);
        var n = SolverBody.ToJitter(normal);
        for (int i = 0; i < count; i++)
        {
            world.RegisterContact(arbiter, SolverBody.ToJitter(onA[i]), SolverBody.ToJitter(onB[i]), n);
        }

        return true;
    }

    private static OrientedBox ToBox(ColliderShape shape, BoxShape box, RigidBody body)
    {
        var q = body.Orientation;
        var t = shape.Transformation;
        var centre = body.Position + JVector.Transform(shape.Translation, q);
        var x = JVector.Transform(JVector.Transform(JVector.UnitX, t), q);
        var y = JVector.Transform(JVector.Transform(JVector.UnitY, t), q);
        var z = JVector.Transform(JVector.Transform(JVector.UnitZ, t), q);
        var size = box.Size;
        return new OrientedBox(
            SolverBody.ToNumerics(centre),
            Vector3.Normalize(SolverBody.ToNumerics(x)),
            Vector3.Normalize(SolverBody.ToNumerics(y)),
            Vector3.Normalize(SolverBody.ToNumerics(z)),
            SolverBody.ToNumerics(size) * 0.5f);
    }

    /// <summary>True when the boxes' bounds along their own face axes all overlap (the cheap half of the test).</summary>
    private static bool Overlap(in OrientedBox a, in OrientedBox b)
    {
        var d = b.Centre - a.Centre;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(Vector3.Dot(d, a.Axis(i))) > a.HalfAlong(i) + b.Radius(a.Axis(i))
                || MathF.Abs(Vector3.Dot(d, b.Axis(i))) > b.HalfAlong(i) + a.Radius(b.Axis(i)))
            {
                return false;
            }
        }

        return true;
    }
}
