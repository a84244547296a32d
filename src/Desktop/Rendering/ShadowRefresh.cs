using System.Numerics;

namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// Decides when the shadow map is drawn again. Moving casters need it every frame; the still city only when it
/// changed or the sun turned; resting casters (settled debris) when their set or places changed, but at most once
/// every <see cref="RestingInterval"/> frames, so a heap settling piece by piece does not redraw the map each frame.
/// A change waiting out the interval is drawn when the interval is up. Pure bookkeeping, no drawing.
/// </summary>
internal sealed class ShadowRefresh
{
    /// <summary>Fewest frames between two redraws caused by resting casters alone.</summary>
    public const int RestingInterval = 20;

    private bool m_Drawn;
    private bool m_HadMoving;
    private int m_Version;
    private Vector3 m_Sun;
    private ulong m_Resting;
    private int m_FramesSinceDraw;

    /// <summary>Redraws so far, for the benches and tests.</summary>
    public int Redraws { get; private set; }

    /// <summary>Called once a frame; true when the map must be drawn this frame (and then counts it as drawn).</summary>
    public bool Due(bool movingCasters, int stillVersion, Vector3 sun, ulong restingCasters)
    {
        m_FramesSinceDraw++;
        bool due = !m_Drawn || movingCasters || m_HadMoving || stillVersion != m_Version || sun != m_Sun
            || (restingCasters != m_Resting && m_FramesSinceDraw >= RestingInterval);
        if (!due)
        {
            return false;
        }

        m_Drawn = true;
        m_HadMoving = movingCasters;
        m_Version = stillVersion;
        m_Sun = sun;
        m_Resting = restingCasters;
        m_FramesSinceDraw = 0;
        Redraws++;
        return true;
    }
}
