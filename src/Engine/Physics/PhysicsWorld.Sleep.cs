using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wrecktown.Engine.Physics;

/// <summary>
/// Putting piles to rest. The solver sleeps a group of touching bodies only when every one of them is still, and in a
/// pile of debris a few pieces always tremble, so whole piles stayed awake. A body that has stayed in place (within
/// <see cref="SettleDrift"/> and <see cref="SettleTurn"/>) for <see cref="SettleSeconds"/> is therefore settled: it
/// turns static (it costs the solver nothing and still carries what lies on it) until it is pushed, placed by code,
/// or loses what it rests on. Main thread only.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// How long a dynamic body stays in place before it settles; shorter than the solver's own sleeping time, so
    /// that resting bodies settle one by one instead of waiting for their whole pile, and twice as long as a thrown
    /// piece stays slower than <see cref="CalmSpeed"/> at the top of its flight (a tenth of a second at our gravity).
    /// At 0.3 s a city's worth of debris kept about a sixth more pieces awake while it was being broken.
    /// </summary>
    public const float SettleSeconds = 0.2f;

    /// <summary>
    /// How long a body woken from settled stays in place before it settles again, while it has not left where it
    /// was woken (<see cref="SettleDrift"/>). A heap's pieces are woken by the pieces landing on it and by pieces
    /// taken away from under them (the pool's oldest, once full); most of them stay put, and at the full settling
    /// time they were a fifth of the bodies awake at the height of a city's wreck.
    /// </summary>
    public const float ResettleSeconds = 0.1f;

    private const float QuickShare = ResettleSeconds / SettleSeconds;

    /// <summary>Woken pieces that stay put settle after <see cref="ResettleSeconds"/> (on: the default; off compares).</summary>
    public bool QuickResettle { get; set; } = true;

    /// <summary>
    /// How far (units) a body may wander from where its calm spell began and still count as lying in place. Measured
    /// by where it is rather than by its speed: a piece trembling in a pile shows speeds of 5 to 15 units per second
    /// from one sub-step to the next without going anywhere, and a speed rule kept hundreds of them awake.
    /// The drift and <see cref="SettleTurn"/> scale with <see cref="SettleSeconds"/>: a body creeping at 5 units or
    /// half a radian per second must not count as lying in place.
    /// </summary>
    public const float SettleDrift = 1.0f;

    /// <summary>How far (radians) a body may turn from its calm spell's start and still count as lying in place.</summary>
    public const float SettleTurn = 0.1f;

    /// <summary>
    /// A body faster than this (units per second; a fall of six units, about a piece's size) sets moving the settled
    /// ones on and around it. Slower pieces land on a settled heap as on the ground: at 15 units per second pieces
    /// tumbling over heaps woke about ten settled ones a frame, and half the bodies awake while a city was being
    /// broken were heaps woken that way.
    /// </summary>
    public const float ImpactSpeed = 60f;

    /// <summary>A calm spell starts only below this speed (units per second): faster is being hit or thrown.</summary>
    private const float CalmSpeed = 15f;

    /// <summary>How far around a body that wakes or goes others are woken (units).</summary>
    private const float WakeMargin = 3f;

    // Sized for a city's worth of debris settling or waking in one frame, so that they never grow mid-game.
    private readonly List<SolverBody> m_ToSettle = new(512);
    private readonly Stack<SolverBody> m_ToWake = new(512);
    private readonly List<Jitter2.Collision.IDynamicTreeProxy> m_WakeHits = new(256);

    private static readonly Comparison<SolverBody> s_ById = static (a, b) => a.Jitter.RigidBodyId.CompareTo(b.Jitter.RigidBodyId);

    private static readonly Comparison<Jitter2.Collision.IDynamicTreeProxy> s_ProxyById =
        static (a, b) => ((a as Jitter2.Collision.Shapes.Shape)?.ShapeId ?? 0).CompareTo((b as Jitter2.Collision.Shapes.Shape)?.ShapeId ?? 0);

    /// <summary>Dynamic bodies lying settled (static until disturbed).</summary>
    public int SettledBodyCount { get; private set; }

    /// <summary>Counts stillness of the moving bodies and settles those that have lain still long enough.</summary>
    private void Settle(float seconds)
    {
        var active = m_World.RigidBodies.Active;
        float impact = ImpactSpeed * ImpactSpeed;
        float drift = SettleDrift * SettleDrift;
        float turnCos = MathF.Cos(SettleTurn / 2);
        float calm = CalmSpeed * CalmSpeed;
        float quickTurnCos = MathF.Cos(SettleTurn * QuickShare / 2);
        m_ToSettle.Clear();
        for (int i = 0; i < active.Length; i++)
        {
            var rb = active[i];
            if (rb.MotionType != MotionType.Dynamic || rb.Tag is not SolverBody body || body.HeldLastSync)
            {
                continue;
            }

            float speed = rb.Velocity.LengthSquared();
            var position = rb.Position;
            if (speed > impact && SettledBodyCount > 0)
            {
                WakeAbove(body);
            }
            else if (body.WakesAbove && (position - body.WokenAt).LengthSquared() > drift)
            {
                // A woken piece that has started to fall takes what lay on it along, long before it is fast.
                body.WakesAbove = false;
                WakeAbove(body);
            }

            // Under gravity a thrown body stays within the drift of its highest point for a few hundredths of a
            // second only, so a body this long in place is lying on something.
            var orientation = rb.Orientation;
            bool inPlace = body.Calm && speed < calm
                && (position - body.RestPosition).LengthSquared() < drift
                && MathF.Abs(JQuaternion.Dot(orientation, body.RestOrientation)) > turnCos;
            if (inPlace)
            {
                body.CalmSeconds += seconds;
            }
            else
            {
                // A new calm spell starts here (or, for a fast body, at the first slow step).
                body.Calm = speed < calm;
                body.CalmSeconds = 0f;
                body.RestPosition = position;
                body.RestOrientation = orientation;
            }

            // A piece woken where it lay and still there (nothing fell away under it) was never thrown: it is not
            // at the top of a flight, and lies down again sooner, within a drift and turn scaled to the shorter spell.
            if (body.CalmSeconds >= SettleSeconds
                || (QuickResettle && body.WakesAbove && body.CalmSeconds >= ResettleSeconds
                    && (position - body.RestPosition).LengthSquared() < drift * QuickShare * QuickShare
                    && MathF.Abs(JQuaternion.Dot(orientation, body.RestOrientation)) > quickTurnCos))
            {
                m_ToSettle.Add(body);
            }
        }

        if (Deterministic)
        {
            m_ToSettle.Sort(s_ById);
        }

        foreach (var body in m_ToSettle)
        {
            body.Settled = true;
            body.WakesAbove = false;
            body.ApplyRigidbodySettings();
            SettledBodyCount++;
            if (Profile != null)
            {
                Profile.SettledCount++;
            }
        }

        WakeQueued();
    }

    /// <summary>
    /// A settled body moves again, and so does whatever lay on it; pieces further up follow once those move fast
    /// (a trembling piece never sets a whole pile going).
    /// </summary>
    internal void Unsettle(SolverBody first)
    {
        m_ToWake.Push(first);
        WakeQueued();
        WakeAbove(first);
        WakeQueued();
    }

    private void WakeQueued()
    {
        while (m_ToWake.Count > 0)
        {
            var body = m_ToWake.Pop();
            if (!body.Settled)
            {
                continue;
            }

            body.Settled = false;
            body.Calm = false;
            body.CalmSeconds = 0f;
            body.WakesAbove = true;
            body.WokenAt = body.Jitter.Position;
            SettledBodyCount--;
            if (Profile != null)
            {
                Profile.Woken++;
            }
            body.ApplyRigidbodySettings();
            body.WakeUp();
        }
    }

    /// <summary>Wakes settled bodies that may rest on a solid body about to move or leave.</summary>
    private void WakeAround(SolverBody body)
    {
        if (SettledBodyCount == 0)
        {
            return;
        }

        foreach (var c in body.Colliders)
        {
            if (!c.IsTrigger && !c.QueryOnly)
            {
                WakeAbove(body);
                WakeQueued();
                return;
            }
        }
    }

    /// <summary>Queues the settled bodies that may rest on a body that starts moving or leaves the world.</summary>
    private void WakeAbove(SolverBody body)
    {
        if (SettledBodyCount == 0 || body.Jitter.Shapes.Count == 0)
        {
            return;
        }

        var box = body.Jitter.Shapes[0].WorldBoundingBox;
        for (int i = 1; i < body.Jitter.Shapes.Count; i++)
        {
            box = JBoundingBox.CreateMerged(box, body.Jitter.Shapes[i].WorldBoundingBox);
        }

        var margin = new JVector(WakeMargin, WakeMargin, WakeMargin);
        var query = new JBoundingBox(box.Min - margin, box.Max + margin);
        m_WakeHits.Clear();
        m_World.DynamicTree.Query(m_WakeHits, query);
        float bottom = box.Min.Y;
        if (Deterministic)
        {
            // The tree hands out overlaps in an order that differs between processes.
            m_WakeHits.Sort(s_ProxyById);
        }

        foreach (var hit in m_WakeHits)
        {
            if (hit is ColliderShape shape && shape.Owner.Body is { Settled: true } other && !ReferenceEquals(other, body)
                && shape.WorldBoundingBox.Max.Y > bottom)
            {
                m_ToWake.Push(other);
            }
        }
    }
}
