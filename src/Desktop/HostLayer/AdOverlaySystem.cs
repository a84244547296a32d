using Wrecktown.Engine.Loop;
using Wrecktown.Engine.UI;
using Wrecktown.Game.Core;
using Wrecktown.Game.Screens;

namespace Wrecktown.Desktop.HostLayer;

/// <summary>
/// Runs the desktop host layer each frame, right after the UI's pointer dispatch: the overlay's clock, its view,
/// and the pointer shield for the game behind it. While a loading screen or the reset cover is up, the cover draws
/// above the overlay (an interstitial asked for with a city runs its time out behind the loading screen instead of
/// hiding it); otherwise the overlay is above everything.
/// </summary>
internal sealed class AdOverlaySystem : IFrameSystem
{
    private readonly DesktopActivity m_Activity;
    private readonly AdPointerShield m_Shield = new();

    private readonly AdOverlayView m_View;
    private readonly Canvas m_Canvas;

    public AdOverlaySystem(DesktopActivity activity, AdOverlayView view)
    {
        m_Activity = activity;
        m_View = view;
        m_Canvas = view.Root.GetBehaviour<Canvas>()!;
    }

    public FramePhase Phase => FramePhase.Pointer;

    public void Tick(GameEngine engine)
    {
        bool wasUp = m_Activity.Showing != AdOverlayKind.None;
        m_Activity.Tick();
        m_View.Refresh();
        m_Canvas.SortingOrder = FormGroups.CoverUp(GameEntry.UI) ? AdOverlayView.BelowCoversOrder : AdOverlayView.SortingOrder;

        // An overlay that closes by itself this frame still covers this frame's pointer.
        m_Shield.Apply(engine.Input, wasUp || m_Activity.Showing != AdOverlayKind.None);
    }
}
