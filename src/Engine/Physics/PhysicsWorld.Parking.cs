using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Physics;

/// <summary>
/// Hidden nodes keep their solver bodies. A node that leaves the world (hidden, or its last collider and rigid body
/// disabled) parks its body: shapes out of the broad phase, static, off the body list, so it costs nothing. When the
/// node comes back the same body and shapes return; nothing is made again, which keeps a pool of fragments hidden
/// and shown over and over free of allocations. The body is let go for good when its node is destroyed.
/// Main thread only.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Bodies of hidden nodes kept for their return.</summary>
    public int ParkedBodyCount { get; private set; }

    /// <summary>The node was destroyed: its parked body leaves the solver.</summary>
    internal void Forget(SceneNode node)
    {
        WaitForStep();
        if (m_World.IsDisposed || !m_ByNode.TryGetValue(node, out var body) || !body.Parked)
        {
            return;
        }

        m_ByNode.Remove(node);
        body.Parked = false;
        ParkedBodyCount--;
        m_World.Remove(body.Jitter);
    }

    private void Park(SolverBody body)
    {
        if (body.Settled)
        {
            SettledBodyCount--;
            body.Settled = false;
        }

        body.CalmSeconds = 0f;
        body.HeldLastSync = false;
        int i = body.Index;
        int last = m_Bodies.Count - 1;
        if (i != last)
        {
            m_Bodies[i] = m_Bodies[last];
            m_Bodies[i].Index = i;
        }

        m_Bodies.RemoveAt(last);
        body.Index = -1;
        body.Parked = true;
        ParkedBodyCount++;

        // Static with no shapes: in no island's way, never stepped, never seen by a query.
        EnterSolver();
        body.Jitter.MotionType = Jitter2.Dynamics.MotionType.Static;
        LeaveSolver();
    }

    private void Unpark(SolverBody body)
    {
        body.Parked = false;
        ParkedBodyCount--;
        body.Index = m_Bodies.Count;
        m_Bodies.Add(body);
        PushPose(body);
    }
}
