using System.Numerics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.World.Disasters;

/// <summary>
/// Sways a part of a disaster gently to the sides around where it was authored, so that stacked parts (a funnel's
/// slices) snake instead of standing rigid. Purely for the look. Main thread only.
/// </summary>
public sealed class Sway : Behaviour
{
    private Vector3 m_Rest;

    /// <summary>Sideways travel in the parent's units.</summary>
    public float Amount = 10f;

    /// <summary>Sways per second.</summary>
    public float Rate = 0.5f;

    /// <summary>Phase offset in seconds, so stacked parts do not move in step.</summary>
    public float Phase;

    protected override void Start() => m_Rest = Node.LocalPosition;

    protected override void Update()
    {
        float a = (Time.Time + Phase) * MathF.Tau * Rate;
        Node.LocalPosition = m_Rest + new Vector3(MathF.Sin(a) * Amount, 0, MathF.Cos(a * 0.7f) * Amount * 0.5f);
    }
}
