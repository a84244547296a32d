using System.Numerics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.World.Disasters;

/// <summary>Breathes its node's scale between <see cref="From"/> and <see cref="To"/>: fields, glows, lights. Main thread only.</summary>
public sealed class Pulse : Behaviour
{
    public Vector3 From = Vector3.One;

    public Vector3 To = Vector3.One * 1.2f;

    public float PerSecond = 2f;

    private float m_Phase;

    protected override void Update()
    {
        m_Phase += Time.DeltaTime * PerSecond * MathF.Tau;
        if (m_Phase > MathF.Tau)
        {
            m_Phase -= MathF.Tau;
        }

        float t = 0.5f - (0.5f * MathF.Cos(m_Phase));
        Node.LocalScale = Vector3.Lerp(From, To, t);
    }
}
