using Wrecktown.Desktop.Hosting;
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
    /// scene and runs them each frame, windowed or headless.
    /// </summary>
    public static DesktopHostLayer Install(GameEngine engine, AdsMode mode)
    {
        var activity = new DesktopActivity(engine, mode);
        engine.HostBridge.CurrentActivity = activity;

        // The overlay system must run after the UI's pointer dispatch in the same phase, so the UI comes first.
        UiSystem.Install(engine);
        var view = AdOverlayView.Build(engine.Scenes.StartupScene.CreateNode("DesktopHost"), activity);
        engine.AddSystem(new AdOverlaySystem(activity, view));
        return new DesktopHostLayer(activity, view);
    }
}
