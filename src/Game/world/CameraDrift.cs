using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.World;

/// <summary>Sways a camera rig slowly from side to side around where it stands, so a backdrop city feels alive.</summary>
public sealed class CameraDrift : Behaviour
{
    private Vector3 m_Origin;
    private Quaternion m_Rotation;

    /// <summary>Half the side-to-side travel in world units.</summary>
    public float Sway = 60f;

    /// <summary>Seconds for one full swing.</summary>
    public float Period = 40f;

    /// <summary>Degrees the rig turns toward the middle at the ends of a swing.</summary>
    public float Turn = 6f;

    protected override void Start()
    {
        m_Origin = Node.LocalPosition;
        m_Rotation = Node.LocalRotation;
    }

    protected override void Update()
    {
        float phase = MathF.Sin(Time.Time * MathF.Tau / Period);
        Node.LocalPosition = m_Origin + new Vector3(phase * Sway, MathF.Cos(Time.Time * MathF.Tau / (Period * 1.7f)) * Sway * 0.1f, 0);
        Node.LocalRotation = Quaternion.Concatenate(m_Rotation, MathUtil.Euler(0, -phase * Turn, 0));
    }
}
