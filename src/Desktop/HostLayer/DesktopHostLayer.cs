using Wrecktown.Desktop.Hosting;
using Wrecktown.Engine.Loop;

namespace Wrecktown.Desktop.HostLayer;

/// <summary>Puts the desktop's stand-in for the phone's host layer into an engine, windowed or headless.</summary>
internal static class DesktopHostLayer
{
    /// <summary>Makes a <see cref="DesktopActivity"/> the engine's current activity and runs its overlays.</summary>
    public static DesktopActivity Install(GameEngine engine, AdsMode mode)
    {
        var activity = new DesktopActivity(engine, mode);
        engine.HostBridge.CurrentActivity = activity;
        engine.AddSystem(new AdOverlaySystem(activity));
        return activity;
    }
}
