using Wrecktown.Engine.Loop;

namespace Wrecktown.Desktop.HostLayer;

/// <summary>
/// Runs the desktop host layer each frame, right after the UI's pointer dispatch: the overlay's clock, its view,
/// and the pointer shield for the game behind it.
/// </summary>
internal sealed class AdOverlaySystem : IFrameSystem
{
    private readonly DesktopActivity m_Activity;
    private readonly AdPointerShield m_Shield = new();

    private readonly AdOverlayView m_View;

    public AdOverlaySystem(DesktopActivity activity, AdOverlayView view)
    {
        m_Activity = activity;
        m_View = view;
    }

    public FramePhase Phase => FramePhase.Pointer;

    public void Tick(GameEngine engine)
    {
        bool wasUp = m_Activity.Showing != AdOverlayKind.None;
        m_Activity.Tick();
        m_View.Refresh();

        // An overlay that closes by itself this frame still covers this frame's pointer.
        m_Shield.Apply(engine.Input, wasUp || m_Activity.Showing != AdOverlayKind.None);
    }
}
