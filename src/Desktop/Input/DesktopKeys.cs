using System.Globalization;
using Wrecktown.Desktop.HostLayer;
using Wrecktown.Desktop.Rendering;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Input;
using Wrecktown.Engine.Loop;
using Wrecktown.Game.Core;
using Wrecktown.Game.Screens;

namespace Wrecktown.Desktop.Input;

/// <summary>
/// The keys a desktop player tries first, each frame after the overlays: Esc goes back one step (an advertisement
/// overlay first, which then counts as closed early, then the forms' own step), F12 saves a photo of the world
/// without the interface under the data directory's "photos/". Neither acts while a loading screen or the reset
/// cover is up. Main thread only.
/// </summary>
internal sealed class DesktopKeys : IFrameSystem
{
    /// <summary>The folder under the data directory that photos go to.</summary>
    public const string PhotoFolder = "photos";

    private readonly DesktopActivity m_Activity;
    private readonly PhotoNoticeView m_Notice;
    private GameEngine? m_Engine;

    public DesktopKeys(DesktopActivity activity, PhotoNoticeView notice)
    {
        m_Activity = activity;
        m_Notice = notice;
    }

    public FramePhase Phase => FramePhase.Pointer;

    /// <summary>Where photos go: "photos" beside the settings file; null before the framework is up.</summary>
    public static string? PhotoDirectory =>
        GameEntry.Setting?.FilePath is { } settings ? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(settings))!, PhotoFolder) : null;

    public void Tick(GameEngine engine)
    {
        m_Engine = engine;
        var input = engine.Input;
        m_Notice.Refresh(engine.Clock.UnscaledTime);
        bool back = input.WasKeyPressed(Key.Escape);
        bool photo = input.WasKeyPressed(Key.F12);
        if ((!back && !photo) || FormGroups.CoverUp(GameEntry.UI))
        {
            return;
        }

        if (back)
        {
            GoBack();
        }

        if (photo)
        {
            TakePhoto(engine);
        }
    }

    /// <summary>A free file name of the form "wrecktown-20261224-235901.png" in <paramref name="folder"/>.</summary>
    public static string PhotoPath(string folder, DateTime at)
    {
        string stamp = at.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, $"wrecktown-{stamp}.png");
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"wrecktown-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}.png");
        }

        return path;
    }

    private void GoBack()
    {
        if (m_Activity.Showing != AdOverlayKind.None)
        {
            Log.Info("Esc: closed the advertisement.");
            m_Activity.Close();
            return;
        }

        string? step = BackKey.GoBack(GameEntry.UI);
        if (step != null)
        {
            Log.Info($"Esc: {step}.");
        }
    }

    private void TakePhoto(GameEngine engine)
    {
        string? folder = PhotoDirectory;
        if (engine.Renderer is not RaylibRenderer renderer || folder == null)
        {
            Log.Info("Photo: nothing is drawn without a window.");
            return;
        }

        string path = PhotoPath(folder, DateTime.Now);
        renderer.RequestPhoto(path, saved =>
        {
            float now = m_Engine?.Clock.UnscaledTime ?? 0f;
            string shown = Path.Combine(PhotoFolder, Path.GetFileName(path));
            m_Notice.Show(saved ? $"Photo saved: {shown}" : "The photo could not be saved.", saved, now);
        });
    }
}
