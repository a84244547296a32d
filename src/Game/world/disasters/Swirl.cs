using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.World.Disasters;

/// <summary>
/// Keeps a part of a disaster alive on screen: a steady turn about its local up axis, an optional breathing of its
/// scale and an optional sway to the sides. Purely for the look; it never moves the node's collider far.
/// Main thread only.
/// </summary>
public sealed class Swirl : Behaviour
{
    private Vector3 m_Scale;
    private Vector3 m_Position;
    private Quaternion m_Rotation;

    /// <summary>Turn in degrees per second about the local up axis (negative turns the other way).</summary>
    public float DegreesPerSecond = 90f;

    /// <summary>Relative change of scale at the top of a breath (0 = none).</summary>
    public float Pulse;

    /// <summary>Breaths per second.</summary>
    public float PulseRate = 1f;

    /// <summary>Sideways sway in local units (0 = none).</summary>
    public float Sway;

    /// <summary>Sways per second.</summary>
    public float SwayRate = 0.5f;

    /// <summary>Phase offset in seconds, so stacked parts do not move in step.</summary>
    public float Phase;

    protected override void Start()
    {
        m_Scale = Node.LocalScale;
        m_Position = Node.LocalPosition;
        m_Rotation = Node.LocalRotation;
    }

    protected override void Update()
    {
        float t = Time.Time + Phase;
        Node.LocalRotation = Quaternion.Concatenate(MathUtil.Euler(0, t * DegreesPerSecond, 0), m_Rotation);
        if (Pulse != 0)
        {
            Node.LocalScale = m_Scale * (1f + (Pulse * MathF.Sin(t * MathF.Tau * PulseRate)));
        }

        if (Sway != 0)
        {
            float a = t * MathF.Tau * SwayRate;
            Node.LocalPosition = m_Position + new Vector3(MathF.Sin(a) * Sway, 0, MathF.Cos(a * 0.7f) * Sway * 0.5f);
        }
    }
}
