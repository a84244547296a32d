using Raylib_cs;
using Wrecktown.Engine.Loop;
using Wrecktown.Game.Core;
using Wrecktown.Game.Screens;

namespace Wrecktown.Desktop.Hosting;

/// <summary>
/// The pace of a windowed start: until the menu first opens, the frames only show the standby view while the
/// start-up flow loads, and each step of that flow waits for a next frame; held to the frame rate and the display,
/// those waits alone came to a quarter of a second. So they run as fast as they go, and from the frame the menu opens
/// on, the frame rate (and the display's pace, when asked for) holds. Main thread only.
/// </summary>
internal sealed class StartupPacing : IFrameSystem
{
    private readonly bool m_VSync;
    private bool m_Paced;

    private StartupPacing(bool vsync) => m_VSync = vsync;

    public FramePhase Phase => FramePhase.EndOfFrame;

    /// <summary>True once the menu has opened and the frame rate holds.</summary>
    public bool Paced => m_Paced;

    /// <summary>
    /// Before the first frame of a game that starts with its flow: frames uncapped until the menu opens, then
    /// <see cref="EngineSettings.TargetFrameRate"/>, waiting for the display too when <paramref name="vsync"/>.
    /// </summary>
    public static StartupPacing Start(GameEngine engine, bool vsync)
    {
        var pacing = new StartupPacing(vsync);
        Raylib.SetTargetFPS(0);
        if (vsync)
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }

        engine.AddSystem(pacing);
        return pacing;
    }

    public void Tick(GameEngine engine)
    {
        if (m_Paced || GameEntry.UI?.GetUIForm(UIFormId.MenuForm) == null)
        {
            return;
        }

        m_Paced = true;
        Raylib.SetTargetFPS(engine.Settings.TargetFrameRate);
        if (m_VSync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
    }
}
