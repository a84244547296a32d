using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Wrecktown.Engine.Rendering;

namespace Wrecktown.Engine.Physics;

/// <summary>Ray casts against every collider in the world.</summary>
public sealed partial class PhysicsWorld
{
    private DynamicTree.RayCastFilterPre m_SolidOnly = null!;
    private DynamicTree.RayCastFilterPre m_AnyCollider = null!;

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/>. Triggers are skipped unless
    /// <paramref name="includeTriggers"/>, so taps reach the city through the disasters' volumes.
    /// Reflects the colliders as of the last physics step or node move synced since.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = false)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f)
        {
            return false;
        }

        WaitForStep();
        SyncFromNodes();
        var dir = Vector3.Normalize(direction);
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e30f;
        bool found = m_World.DynamicTree.RayCast(
            SolverBody.ToJitter(origin), SolverBody.ToJitter(dir), max,
            includeTriggers ? m_AnyCollider : m_SolidOnly, null,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        if (!found || proxy is not ColliderShape shape)
        {
            return false;
        }

        var n = SolverBody.ToNumerics(normal);
        if (n.LengthSquared() > 1e-12f)
        {
            n = Vector3.Normalize(n);
        }

        hit = new RaycastHit(origin + (dir * lambda), n, lambda, shape.Owner);
        return true;
    }

    /// <summary>The nearest collider under a window pixel, seen through <paramref name="camera"/>.</summary>
    public bool Raycast(Camera camera, Vector2 screenPoint, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = false)
    {
        var (origin, direction) = camera.ScreenPointToRay(screenPoint);
        if (float.IsPositiveInfinity(maxDistance))
        {
            maxDistance = camera.FarClip;
        }

        return Raycast(origin, direction, out hit, maxDistance, includeTriggers);
    }

    private void InitQueries()
    {
        // Nodes destroyed this frame are still in the world until the frame ends; rays already pass through them.
        m_SolidOnly = static proxy => proxy is ColliderShape s && !s.IsTrigger && s.Owner.World != null && s.Owner.NodeOrNull is { IsDestroyed: false };
        m_AnyCollider = static proxy => proxy is ColliderShape s && s.Owner.World != null && s.Owner.NodeOrNull is { IsDestroyed: false };
    }
}
