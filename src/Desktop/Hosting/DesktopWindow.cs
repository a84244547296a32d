using System.Numerics;
using Raylib_cs;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Input;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.UI;
using Wrecktown.Framework.Settings;
using Wrecktown.Framework.Base;
using Wrecktown.Framework.Sound;

namespace Wrecktown.Desktop.Hosting;

/// <summary>
/// The window's conventions, run each frame in a windowed game: F11 toggles borderless full screen at the desktop's
/// resolution and back, the windowed size and the full-screen choice are remembered in the settings (saved once a
/// resize has settled, and at once on a toggle), the music holds while the window is minimised. Main thread only.
/// </summary>
internal sealed class DesktopWindow : IFrameSystem
{
    public const string WidthKey = "Desktop.WindowWidth";
    public const string HeightKey = "Desktop.WindowHeight";
    public const string FullscreenKey = "Desktop.Fullscreen";

    /// <summary>Frames a new window size must hold before it is saved (a drag resizes on every frame).</summary>
    public const int SettleFrames = 20;

    private readonly MusicHold m_Music = new();
    private Vector2 m_Size;
    private Vector2 m_Saved;
    private int m_Unsettled = -1;
    private int m_Settling;

    private readonly SettingStore? m_Settings;
    private readonly SoundPlayer? m_Sound;

    private DesktopWindow(Vector2 size, SettingStore? settings, SoundPlayer? sound)
    {
        m_Settings = settings;
        m_Sound = sound;
        m_Size = size;
        m_Saved = size;

        // A window just resized or made full screen still reports its old size for a frame or two.
        m_Settling = SettleFrames;
    }

    public FramePhase Phase => FramePhase.Pointer;

    /// <summary>The window is borderless at the desktop's resolution.</summary>
    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// After the game is built, before its first frame: the icon, then the remembered size and full screen unless the
    /// command line chose them; returns the system to add to the engine.
    /// </summary>
    public static DesktopWindow Start(DesktopOptions options, FrameworkBase? framework)
    {
        SetIcon();
        var settings = framework?.GetModule<SettingStore>();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (!options.SizeGiven && settings != null)
        {
            w = Math.Clamp(settings.GetInt(WidthKey, w), 320, 8192);
            h = Math.Clamp(settings.GetInt(HeightKey, h), 240, 8192);
            if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight())
            {
                Raylib.SetWindowSize(w, h);
            }
        }

        Log.Info($"Desktop window: {w}x{h}.");
        var window = new DesktopWindow(new Vector2(w, h), settings, framework?.GetModule<SoundPlayer>());
        bool fullscreen = options.Fullscreen || (!options.SizeGiven && settings != null && settings.GetBool(FullscreenKey, false));
        if (fullscreen && !IsFullscreen)
        {
            var monitor = window.Switch();
            Log.Info($"Desktop window: full screen, {monitor.X}x{monitor.Y}.");
        }

        return window;
    }

    public void Tick(GameEngine engine)
    {
        if (engine.Input.WasKeyPressed(Key.F11))
        {
            Toggle(engine);
        }

        m_Music.Apply(m_Sound, Raylib.IsWindowMinimized());
        RememberSize();
    }

    /// <summary>Full screen and back, remembered at once; the layout follows in this same frame.</summary>
    public void Toggle(GameEngine engine)
    {
        var size = Switch();
        bool fullscreen = IsFullscreen;
        engine.Input.ScreenSize = size;

        // This frame's interface was laid out for the old size before the key was seen.
        engine.GetSystem<UiSystem>()?.Build(size);
        Log.Info($"Desktop window: {(fullscreen ? "full screen" : "windowed")}, {size.X}x{size.Y}.");
        if (m_Settings != null)
        {
            m_Settings.SetBool(FullscreenKey, fullscreen);
            Save(m_Settings);
        }
    }

    /// <summary>Toggles borderless full screen; the size the window goes to (it reports it only after the next events).</summary>
    private Vector2 Switch()
    {
        bool wasFullscreen = IsFullscreen;
        Raylib.ToggleBorderlessWindowed();
        int monitor = Raylib.GetCurrentMonitor();
        m_Unsettled = -1;
        m_Settling = SettleFrames;
        return IsFullscreen && !wasFullscreen ? new Vector2(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)) : m_Size;
    }

    /// <summary>At the end of the run: a size still settling is saved too.</summary>
    public void Stop()
    {
        if (m_Unsettled >= 0)
        {
            m_Unsettled = SettleFrames;
            RememberSize();
        }
    }

    private static Vector2 WindowedSize() => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private static void Save(SettingStore settings)
    {
        if (!settings.Save())
        {
            Log.Warning("Desktop window: the window size could not be saved.");
        }
    }

    private static void SetIcon()
    {
        string path = Path.Combine(GameSession.ContentRoot, "Assets/GameMain/UI/Sprites/AppIcon.png");
        if (!File.Exists(path))
        {
            return;
        }

        var icon = Raylib.LoadImage(path);
        if (icon.Width > 0)
        {
            Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(icon);
        }

        Raylib.UnloadImage(icon);
    }

    /// <summary>Saves the windowed size once it has held still; full screen and minimised sizes are not the player's.</summary>
    private void RememberSize()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized())
        {
            return;
        }

        // Just back from full screen the window still reports the old size for a frame or two.
        if (m_Settling > 0)
        {
            m_Settling--;
            return;
        }

        var size = WindowedSize();
        if (size != m_Size)
        {
            m_Size = size;
            m_Unsettled = 0;
            return;
        }

        if (m_Unsettled < 0 || ++m_Unsettled < SettleFrames)
        {
            return;
        }

        m_Unsettled = -1;
        if (m_Settings == null || size == m_Saved)
        {
            return;
        }

        m_Saved = size;
        m_Settings.SetInt(WidthKey, (int)size.X);
        m_Settings.SetInt(HeightKey, (int)size.Y);
        Save(m_Settings);
    }
}
