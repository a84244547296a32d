using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wrecktown.Engine.Scene;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Wrecktown.Engine.Physics;

/// <summary>
/// The solver's side of one node: its Jitter body (<c>JitterBody</c>), the shapes of its colliders and, with a
/// <see cref="Rigidbody"/> behaviour, its motion. Scene code sees only the behaviours.
/// </summary>
internal sealed class SolverBody
{
    private readonly List<Collider> m_Colliders = new();

    public SolverBody(PhysicsWorld world, SceneNode node, JitterBody body)
    {
        World = world;
        Node = node;
        Jitter = body;
        body.Tag = this;
    }

    public PhysicsWorld World { get; }

    public SceneNode Node { get; }

    public JitterBody Jitter { get; }

    public Rigidbody? Rigidbody { get; set; }

    public List<Collider> Colliders => m_Colliders;

    /// <summary>The node's transform version the body was last synced with.</summary>
    public int SyncedVersion { get; set; } = int.MinValue;

    public Vector3 SyncedScale { get; set; }

    /// <summary>The node was moved from outside at the last sync.</summary>
    public bool HeldLastSync { get; set; }

    /// <summary>Seconds the body has stayed near <see cref="RestPosition"/> and <see cref="RestOrientation"/>.</summary>
    public float CalmSeconds { get; set; }

    /// <summary>A calm spell is running: the body was slow at its start.</summary>
    public bool Calm { get; set; }

    /// <summary>Where the body was, and how it was turned, when its calm spell began.</summary>
    public JVector RestPosition { get; set; }

    public JQuaternion RestOrientation { get; set; }

    /// <summary>Woken from settled at <see cref="WokenAt"/>: once it has moved off, it wakes what lay on it.</summary>
    public bool WakesAbove { get; set; }

    public JVector WokenAt { get; set; }

    /// <summary>A dynamic body lying at rest, made static until something disturbs it.</summary>
    public bool Settled { get; set; }

    /// <summary>Out of the world with its node (hidden): no shapes, static, kept for the node's return.</summary>
    public bool Parked { get; set; }

    /// <summary>Index in the world's body list.</summary>
    public int Index { get; set; } = -1;

    public bool IsDynamic => Rigidbody != null && !Rigidbody.IsKinematic;

    public bool IsEmpty => m_Colliders.Count == 0 && Rigidbody == null;

    public bool IsAwake
    {
        get
        {
            World.WaitForStep();

            // Our own flag first: most pieces of a wreck lie settled, and the solver's lives in native memory.
            return !Settled && Jitter.IsActive;
        }
    }

    public Vector3 Velocity
    {
        get
        {
            World.WaitForStep();
            return ToNumerics(Jitter.Velocity);
        }

        set
        {
            World.WaitForStep();
            Disturb(value);
            if (Settled)
            {
                // Stopping a piece that lies settled: it is still already (and the solver refuses speeds of a static body).
                return;
            }

            World.EnterSolver();
            Jitter.Velocity = ToJitter(value);
            World.LeaveSolver();
        }
    }

    public Vector3 AngularVelocity
    {
        get
        {
            World.WaitForStep();
            return ToNumerics(Jitter.AngularVelocity);
        }

        set
        {
            World.WaitForStep();
            Disturb(value);
            if (Settled)
            {
                return;
            }

            World.EnterSolver();
            Jitter.AngularVelocity = ToJitter(value);
            World.LeaveSolver();
        }
    }

    public void WakeUp()
    {
        World.WaitForStep();
        if (Settled)
        {
            World.Unsettle(this);
            return;
        }

        if (!Jitter.IsActive)
        {
            World.EnterSolver();
            Jitter.SetActivationState(true);
            World.LeaveSolver();
        }
    }

    /// <summary>A settled body given speed moves again.</summary>
    private void Disturb(Vector3 speed)
    {
        if (Settled && speed != Vector3.Zero)
        {
            World.Unsettle(this);
        }
    }

    public void AddForce(Vector3 force, ForceMode mode, float mass)
    {
        World.WaitForStep();
        if (Settled && force != Vector3.Zero)
        {
            // A settled piece is static to the solver, which refuses it a speed and drops its forces: it moves again first.
            World.Unsettle(this);
        }

        var f = ToJitter(force);
        switch (mode)
        {
            case ForceMode.Force:
                World.EnterSolver();
                Jitter.AddForce(f, true);
                World.LeaveSolver();
                break;
            case ForceMode.Impulse:
                Jitter.Velocity += f * (1f / mass);
                WakeUp();
                break;
            default:
                Jitter.Velocity += f;
                WakeUp();
                break;
        }
    }

    /// <summary>Motion type, mass, gravity and damping from the rigid body (or static without one).</summary>
    public void ApplyRigidbodySettings()
    {
        // Motion-type changes merge or split the solver's islands, which can grow its own sets.
        World.WaitForStep();
        World.EnterSolver();
        try
        {
            ApplySettings();
        }
        finally
        {
            World.LeaveSolver();
        }
    }

    private void ApplySettings()
    {
        var rb = Rigidbody;
        if (rb == null)
        {
            if (Jitter.MotionType != MotionType.Static)
            {
                Jitter.MotionType = MotionType.Static;
            }

            return;
        }

        var type = rb.IsKinematic ? MotionType.Kinematic : Settled ? MotionType.Static : MotionType.Dynamic;
        if (Jitter.MotionType != type)
        {
            Jitter.MotionType = type;
        }

        Jitter.AffectedByGravity = rb.UseGravity;
        // The rigid body speaks per second; the solver damps per step.
        float step = World.FixedDeltaTime;
        float lin = 1f - MathF.Pow(1f - rb.LinearDamping, step);
        float ang = 1f - MathF.Pow(1f - rb.AngularDamping, step);
        Jitter.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
        Jitter.Friction = rb.Friction;
        Jitter.Restitution = rb.Restitution;
        if (Jitter.Shapes.Count > 0)
        {
            Jitter.SetMassInertia(rb.Mass);
        }
    }

    public static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(in JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
