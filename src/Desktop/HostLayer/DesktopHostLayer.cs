using Wrecktown.Desktop.Hosting;
using Wrecktown.Desktop.Input;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.UI;

namespace Wrecktown.Desktop.HostLayer;

/// <summary>The desktop's stand-in for the phone's host layer in one engine: the activity and its overlays.</summary>
internal sealed class DesktopHostLayer
{
    private DesktopHostLayer(DesktopActivity activity, AdOverlayView view)
    {
        Activity = activity;
        View = view;
    }

    public DesktopActivity Activity { get; }

    public AdOverlayView View { get; }

    /// <summary>
    /// Makes a <see cref="DesktopActivity"/> the engine's current activity, builds its overlays into the start-up
    /// scene and runs them each frame, windowed or headless, with the Esc and F12 keys.
    /// </summary>
    public static DesktopHostLayer Install(GameEngine engine, AdsMode mode)
    {
        var activity = new DesktopActivity(engine, mode);
        engine.HostBridge.CurrentActivity = activity;

        // The overlay system must run after the UI's pointer dispatch in the same phase, so the UI comes first.
        UiSystem.Install(engine);
        var root = engine.Scenes.StartupScene.CreateNode("DesktopHost");
        var view = AdOverlayView.Build(root, activity);
        engine.AddSystem(new AdOverlaySystem(activity, view));

        // The keys act after the overlays have had this frame's pointer, so Esc sees what is on screen now.
        engine.AddSystem(new DesktopKeys(activity, PhotoNoticeView.Build(root)));
        return new DesktopHostLayer(activity, view);
    }
}
