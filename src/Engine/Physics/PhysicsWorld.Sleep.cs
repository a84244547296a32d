using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wrecktown.Engine.Physics;

/// <summary>
/// Putting piles to rest. The solver sleeps a group of touching bodies only when every one of them is still, and in a
/// pile of debris a few pieces always tremble, so whole piles stayed awake. A body that has lain still on something
/// for <see cref="SettleSeconds"/> is therefore settled: it turns static (it costs the solver nothing and still
/// carries what lies on it) until it is pushed, placed by code, or loses what it rests on. Main thread only.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// How long a dynamic body lies still on something before it settles; shorter than the solver's own sleeping
    /// time, so that resting bodies settle one by one instead of waiting for their whole pile.
    /// </summary>
    public const float SettleSeconds = 0.4f;

    /// <summary>A body faster than this (units per second) sets moving the settled ones on and around it.</summary>
    public const float ImpactSpeed = 15f;

    /// <summary>How far around a body that wakes or goes others are woken (units).</summary>
    private const float WakeMargin = 3f;

    private readonly List<SolverBody> m_ToSettle = new();
    private readonly Stack<SolverBody> m_ToWake = new();
    private readonly List<Jitter2.Collision.IDynamicTreeProxy> m_WakeHits = new();

    private static readonly Comparison<SolverBody> s_ById = static (a, b) => a.Jitter.RigidBodyId.CompareTo(b.Jitter.RigidBodyId);

    private static readonly Comparison<Jitter2.Collision.IDynamicTreeProxy> s_ProxyById =
        static (a, b) => ((a as Jitter2.Collision.Shapes.Shape)?.ShapeId ?? 0).CompareTo((b as Jitter2.Collision.Shapes.Shape)?.ShapeId ?? 0);

    /// <summary>Dynamic bodies lying settled (static until disturbed).</summary>
    public int SettledBodyCount { get; private set; }

    /// <summary>Counts stillness of the moving bodies and settles those that have lain still long enough.</summary>
    private void Settle(float seconds)
    {
        var active = m_World.RigidBodies.Active;
        float still = SleepLinearSpeed * SleepLinearSpeed;
        float stillTurn = SleepAngularSpeed * SleepAngularSpeed;
        float impact = ImpactSpeed * ImpactSpeed;
        m_ToSettle.Clear();
        for (int i = 0; i < active.Length; i++)
        {
            var rb = active[i];
            if (rb.MotionType != MotionType.Dynamic || rb.Tag is not SolverBody body || body.HeldLastSync)
            {
                continue;
            }

            float speed = rb.Velocity.LengthSquared();
            if (speed > impact && SettledBodyCount > 0)
            {
                WakeAbove(body);
            }

            bool calm = speed < still && rb.AngularVelocity.LengthSquared() < stillTurn;
            body.CalmSeconds = calm ? body.CalmSeconds + seconds : 0f;

            // Under gravity a throw is slower than the sleeping speed for a few hundredths of a second at its top,
            // so a body this long this slow is lying on something.
            if (body.CalmSeconds >= SettleSeconds)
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
            body.ApplyRigidbodySettings();
            SettledBodyCount++;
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
            body.CalmSeconds = 0f;
            SettledBodyCount--;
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
