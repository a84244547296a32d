using System.Numerics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Physics;

/// <summary>
/// Makes the node's colliders a simulated body: dynamic (moved by gravity, forces and contacts, and written back to
/// the node) or kinematic (moved only by the node, pushing dynamic bodies). Without one, colliders are static.
/// Main thread only.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float m_Mass = 1f;
    private bool m_IsKinematic;
    private bool m_UseGravity = true;
    private float m_LinearDamping = 0.05f;
    private float m_AngularDamping = 0.05f;
    private Vector3 m_Velocity;
    private Vector3 m_AngularVelocity;

    internal SolverBody? Body { get; set; }

    /// <summary>Mass in kilograms; the inertia follows the colliders' shapes.</summary>
    public float Mass
    {
        get => m_Mass;
        set
        {
            Body?.World.WaitForStep();
            m_Mass = MathF.Max(1e-4f, value);
            Body?.ApplyRigidbodySettings();
        }
    }

    /// <summary>Moved by its node only; it pushes dynamic bodies but nothing pushes it.</summary>
    public bool IsKinematic
    {
        get => m_IsKinematic;
        set
        {
            Body?.World.WaitForStep();
            m_IsKinematic = value;
            Body?.ApplyRigidbodySettings();
        }
    }

    public bool UseGravity
    {
        get => m_UseGravity;
        set
        {
            Body?.World.WaitForStep();
            m_UseGravity = value;
            Body?.ApplyRigidbodySettings();
        }
    }

    /// <summary>Fraction of linear velocity lost per second, 0 to 1.</summary>
    public float LinearDamping
    {
        get => m_LinearDamping;
        set
        {
            Body?.World.WaitForStep();
            m_LinearDamping = Math.Clamp(value, 0f, 1f);
            Body?.ApplyRigidbodySettings();
        }
    }

    /// <summary>Fraction of angular velocity lost per second, 0 to 1.</summary>
    public float AngularDamping
    {
        get => m_AngularDamping;
        set
        {
            Body?.World.WaitForStep();
            m_AngularDamping = Math.Clamp(value, 0f, 1f);
            Body?.ApplyRigidbodySettings();
        }
    }

    public float Friction { get; set; } = 0.6f;

    public float Restitution { get; set; } = 0.1f;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity : m_Velocity;
        set
        {
            m_Velocity = value;
            if (Body != null)
            {
                Body.Velocity = value;
            }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity : m_AngularVelocity;
        set
        {
            m_AngularVelocity = value;
            if (Body != null)
            {
                Body.AngularVelocity = value;
            }
        }
    }

    /// <summary>True while the body rests and the solver skips it.</summary>
    public bool IsSleeping => Body == null || !Body.IsAwake;

    /// <summary>Pushes the body; a sleeping body wakes.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body != null)
        {
            Body.AddForce(force, mode, m_Mass);
        }
        else if (mode != ForceMode.Force)
        {
            m_Velocity += mode == ForceMode.Impulse ? force / m_Mass : force;
        }
    }

    /// <summary>Wakes the body so the solver moves it again.</summary>
    public void WakeUp() => Body?.WakeUp();

    internal Vector3 PendingVelocity => m_Velocity;

    internal Vector3 PendingAngularVelocity => m_AngularVelocity;

    internal override void OnCloned() => Body = null;

    protected internal override void OnEnable() => Engine.Physics.Register(this);

    protected internal override void OnDisable()
    {
        if (Body != null)
        {
            m_Velocity = Body.Velocity;
            m_AngularVelocity = Body.AngularVelocity;
        }

        Body?.World.Unregister(this);
    }

    protected internal override void OnDestroy() => NodeOrNull?.Engine?.Physics.Forget(Node);
}
