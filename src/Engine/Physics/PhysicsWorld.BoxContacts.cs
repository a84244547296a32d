using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;
using ContactLock = Jitter2.Parallelization.ReaderWriterLock;

namespace Wrecktown.Engine.Physics;

/// <summary>
/// Contacts between two boxes are found by <see cref="BoxContact"/> instead of the solver's general method: the
/// collision filter registers them itself and tells the solver the pair is done. Any other pair, or a box pair the
/// routine finds no point for, goes the general way. Runs on the solver's worker threads in a multi-threaded step.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Steps taken so far, one more before each: the stamp of the boxes worked out for the step's pairs.
    private int m_PairStep;

    // The lock the library takes around each contact point it is handed (null: not found, one point at a time).
    private ContactLock? m_ContactLock;
    private bool m_ContactLookDone;

    /// <summary>Box pairs use <see cref="BoxContact"/> (on by default; off compares with the solver's general method).</summary>
    public bool BoxContacts { get; set; } = true;

    /// <summary>
    /// The cheaper way through a step's pairs (on by default; off compares): each box's world pose worked out once a
    /// step instead of once per pair, the broad phase's own pair test without the library's type tests, and a box
    /// pair that an edge axis separates left alone instead of handed to the general method, which finds nothing there
    /// either. A city breaking at once tests some 3,000 box pairs a step.
    /// </summary>
    public bool QuickPairs { get; set; } = true;

    /// <summary>Registers the contacts of two box colliders; false when the solver should handle the pair itself.</summary>
    private bool TryBoxContacts(ColliderShape a, ColliderShape b)
    {
        bool quick = QuickPairs;
        BoxShape? boxA, boxB;
        if (quick)
        {
            boxA = a.Box;
            boxB = b.Box;
        }
        else
        {
            boxA = a.Inner as BoxShape;
            boxB = b.Inner as BoxShape;
        }

        if (boxA == null || boxB == null)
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

        int stamp = m_PairStep;
        var obA = quick ? WorldBox(a, boxA, ra, stamp) : ToBox(a, boxA, ra);
        var obB = quick ? WorldBox(b, boxB, rb, stamp) : ToBox(b, boxB, rb);
        Span<Vector3> onA = stackalloc Vector3[BoxContact.MaxPoints];
        Span<Vector3> onB = stackalloc Vector3[BoxContact.MaxPoints];
        int count = BoxContact.Collide(obA, obB, onA, onB, out var normal, out bool apart);
        if (count == 0)
        {
            // Apart, or a touch the clipping found no point for: let the general method decide the latter.
            return quick ? apart : !Overlap(obA, obB);
        }

        m_World.GetOrCreateArbiter(a.ShapeId, b.ShapeId, ra, rb, out var arbiter);
        var n = SolverBody.ToJitter(normal);
        var gate = quick ? ContactGate() : null;
        if (gate == null)
        {
            for (int i = 0; i < count; i++)
            {
                m_World.RegisterContact(arbiter, SolverBody.ToJitter(onA[i]), SolverBody.ToJitter(onB[i]), n);
            }

            return true;
        }

        // What the library's own call does for one point, done once for the pair's points: it locked the pair and
        // its contact memory around each of them.
        lock (arbiter)
        {
            gate.EnterReadLock();
            try
            {
                ref var data = ref arbiter.Handle.Data;
                if (!m_World.PersistentContactManifold)
                {
                    data.UsageMask = 0;
                }

                data.ResetMode(ContactData.SolveMode.None);
                for (int i = 0; i < count; i++)
                {
                    data.AddContact(SolverBody.ToJitter(onA[i]), SolverBody.ToJitter(onB[i]), n);
                }
            }
            finally
            {
                gate.ExitReadLock();
            }
        }

        return true;
    }

    /// <summary>The library's lock on its contact memory, looked up once; null when this version keeps it elsewhere.</summary>
    private ContactLock? ContactGate()
    {
        if (!Volatile.Read(ref m_ContactLookDone))
        {
            try
            {
                m_ContactLock = ContactMemory(m_World).ResizeLock;
            }
            catch (Exception e) when (e is MissingMemberException or NullReferenceException)
            {
                m_ContactLock = null;
            }

            Volatile.Write(ref m_ContactLookDone, true);
        }

        return m_ContactLock;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memContacts")]
    private static extern ref PartitionedBuffer<ContactData> ContactMemory(World world);

    /// <summary>The shape's box in world space for this step, worked out by the first pair that asks.</summary>
    private static OrientedBox WorldBox(ColliderShape shape, BoxShape box, RigidBody body, int stamp)
    {
        if (Volatile.Read(ref shape.WorldBoxStep) == stamp)
        {
            return shape.WorldBox;
        }

        var world = ToBox(shape, box, body);
        shape.WorldBox = world;
        Volatile.Write(ref shape.WorldBoxStep, stamp);
        return world;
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
