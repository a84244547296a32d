using System.Numerics;

namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// Decides what of the shadow map is drawn in a frame. The map has a still layer (the city and the resting casters)
/// kept from frame to frame and drawn again only when the still city changed or the sun turned, or when resting
/// casters (settled debris) changed their set or places, but then at most once every <see cref="RestingInterval"/>
/// frames, so a heap settling piece by piece does not redraw it each frame; a change waiting out the interval is
/// drawn when the interval is up. Moving casters are drawn every frame they exist, over a copy of the still layer,
/// so they never make the still layer be drawn again; the copy covers only where they are and were
/// (<see cref="MovingRegion"/>). Pure bookkeeping, no drawing.
/// </summary>
internal sealed class ShadowRefresh
{
    /// <summary>Fewest frames between two redraws caused by resting casters alone.</summary>
    public const int RestingInterval = 20;

    private bool m_Drawn;
    private int m_Version;
    private Vector3 m_Sun;
    private ulong m_Resting;
    private int m_FramesSinceDraw;
    private TexelRect m_LastMoving;
    private int m_CopiedRedraw = -1;

    /// <summary>Times the still layer was drawn so far, for the benches and tests.</summary>
    public int Redraws { get; private set; }

    /// <summary>Frames that drew moving casters over the still layer so far.</summary>
    public int MovingDraws { get; private set; }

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

        if (movingCasters)
        {
            MovingDraws++;
        }

        return new ShadowWork(still, movingCasters);
    }

    /// <summary>
    /// The part of the map with moving casters to refresh from the still layer this frame, given where the moving
    /// casters are now (<paramref name="casters"/>): the whole map when the still layer was drawn since the last
    /// refresh, otherwise where they are now and where they were at the last refresh (their old shadows go).
    /// </summary>
    public TexelRect MovingRegion(TexelRect casters, int size)
    {
        var region = m_CopiedRedraw != Redraws ? TexelRect.Whole(size) : casters.Union(m_LastMoving);
        m_CopiedRedraw = Redraws;
        m_LastMoving = casters;
        return region;
    }
}
