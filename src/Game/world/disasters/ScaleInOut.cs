using System.Numerics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Tweening;

namespace Wrecktown.Game.World.Disasters;

/// <summary>
/// Arrival and departure of a disaster's look: the part grows from <see cref="From"/> to its authored scale when the
/// actor starts, and, if <see cref="OutAt"/> is set, shrinks to <see cref="To"/> from then on, so nothing pops in or
/// out. Main thread only.
/// </summary>
public sealed class ScaleInOut : Behaviour
{
    private Vector3 m_Full;

    /// <summary>Scale at the start, relative to the authored one.</summary>
    public Vector3 From = new(0.05f);

    /// <summary>Seconds to grow.</summary>
    public float InSeconds = 0.4f;

    /// <summary>Seconds before the growth begins.</summary>
    public float InDelay;

    /// <summary>Seconds after the start when the shrink begins; 0 = never.</summary>
    public float OutAt;

    /// <summary>Scale at the end of the shrink, relative to the authored one.</summary>
    public Vector3 To = new(0.05f);

    /// <summary>Seconds to shrink.</summary>
    public float OutSeconds = 0.6f;

    /// <summary>Starts the shrink; called by name.</summary>
    public void ShrinkOut() => Node.TweenScale(m_Full * To, OutSeconds);

    protected override void Start()
    {
        m_Full = Node.LocalScale;
        Node.LocalScale = m_Full * From;
        Node.TweenScale(m_Full, InSeconds).SetDelay(InDelay);
        if (OutAt > 0)
        {
            Invoke(nameof(ShrinkOut), OutAt);
        }
    }
}
