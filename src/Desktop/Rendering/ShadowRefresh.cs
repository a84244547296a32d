using System.Numerics;

namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// Decides what of the shadow map is drawn in a frame. The map has a still layer (the city and the resting casters)
/// kept from frame to frame and drawn again only when the still city changed or the sun turned, or when resting
/// casters (settled debris) changed their set or places, but then at most once every <see cref="RestingInterval"/>
/// frames, so a heap settling piece by piece does not redraw it each frame; a change waiting out the interval is
/// drawn when the interval is up. Moving casters are drawn over a copy of the still layer, so they never make the
/// still layer be drawn again: every <paramref name="movingInterval"/> frames while they exist, and at once in the
/// first frame of a flight and in any frame that drew the still layer; the copy covers only where they are and were
/// (<see cref="MovingRegion"/>). Pure bookkeeping, no drawing.
/// </summary>
internal sealed class ShadowRefresh(int movingInterval = 1)
{
    /// <summary>Fewest frames between two redraws caused by resting casters alone.</summary>
    public const int RestingInterval = 20;

    private bool m_Drawn;
    private int m_Version;
    private Vector3 m_Sun;
    private ulong m_Resting;
    private int m_FramesSinceDraw;
    private int m_FramesSinceMoving;
    private bool m_Flying;
    private readonly TexelRect[] m_LastMoving = new TexelRect[2];
    private readonly int[] m_CopiedRedraw = [-1, -1];

    /// <summary>Times the still layer was drawn so far, for the benches and tests.</summary>
    public int Redraws { get; private set; }

    /// <summary>Frames between two drawings of the moving casters while they exist (1: every frame).</summary>
    public int MovingInterval { get; } = Math.Max(1, movingInterval);

    /// <summary>Frames that drew moving casters over the still layer so far.</summary>
    public int MovingDraws { get; private set; }

    /// <summary>The next frame draws the still layer if resting casters changed (its interval is up).</summary>
    public bool RestingDue => m_Drawn && m_FramesSinceDraw + 1 >= RestingInterval;

    /// <summary>Called once a frame: what must be drawn this frame (and counts it as drawn).</summary>
    public ShadowWork Plan(bool movingCasters, int stillVersion, Vector3 sun, ulong restingCasters)
    {
        m_FramesSinceDraw++;
        bool still = !m_Drawn || stillVersion != m_Version || sun != m_Sun
            || (restingCasters != m_Resting && m_FramesSinceDraw >= RestingInterval);
        if (still)
        {
            m_Drawn = true;
            m_Version = stillVersion;
            m_Sun = sun;
            m_Resting = restingCasters;
            m_FramesSinceDraw = 0;
            Redraws++;
        }

        m_FramesSinceMoving++;
        bool moving = movingCasters && (!m_Flying || still || m_FramesSinceMoving >= MovingInterval);
        m_Flying = movingCasters;
        if (moving)
        {
            m_FramesSinceMoving = 0;
            MovingDraws++;
        }

        return new ShadowWork(still, moving, movingCasters);
    }

    /// <summary>
    /// The part of moving-caster map <paramref name="target"/> (0 or 1: two take turns) to refresh from the still
    /// layer this frame, given where the moving casters are now (<paramref name="casters"/>): the whole map when the
    /// still layer was drawn since that map's last refresh, otherwise where they are now and where they were at its
    /// last refresh (their old shadows go).
    /// </summary>
    public TexelRect MovingRegion(TexelRect casters, int size, int target)
    {
        var region = m_CopiedRedraw[target] != Redraws ? TexelRect.Whole(size) : casters.Union(m_LastMoving[target]);
        m_CopiedRedraw[target] = Redraws;
        m_LastMoving[target] = casters;
        return region;
    }
}
