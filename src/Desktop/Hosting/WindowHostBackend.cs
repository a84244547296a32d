using System.Globalization;
using Raylib_cs;
using Wrecktown.Desktop.Audio;
using Wrecktown.Desktop.Input;
using Wrecktown.Desktop.Rendering;
using Wrecktown.Engine.Audio;
using Wrecktown.Engine.Diagnostics;

namespace Wrecktown.Desktop.Hosting;

/// <summary>A real window and sound device; the mouse drives the pointer unless a script does.</summary>
internal sealed class WindowHostBackend : IHostBackend
{
    private GameWindow? m_Window;
    private IAudioBackend? m_Audio;
    private DesktopWindow? m_Conventions;

    public IAudioBackend? Audio => m_Audio;

    public Action<string>? Screenshot => m_Window == null ? null : m_Window.Renderer.RequestScreenshot;

    public bool EndsWithScript => false;

    public bool CloseRequested => Raylib.WindowShouldClose();

    public float FrameTime => Raylib.GetFrameTime();

    public bool Open(GameSession session)
    {
        var options = session.Options;
        // Full screen is the borderless kind, set once the game is built (see DesktopWindow).
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;

        options.Graphics.LogChoice();
        m_Window = GameWindow.TryOpen(options.Width, options.Height, "Wrecktown", options.Graphics, flags);
        if (m_Window == null)
        {
            return false;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        var engine = session.Engine;
        engine.Renderer = m_Window.Renderer;
        engine.InputBackend = session.Scripted ? new WindowScriptedInput(session.ScriptedInput) : new RaylibInput();
        engine.Input.ScreenSize = new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        m_Audio = OpenAudio();
        return true;
    }

    public int? DefaultFrameLimit(bool scripted) => null;

    public void Started(GameSession session)
    {
        m_Conventions = DesktopWindow.Start(session.Options, session.Framework);
        session.Engine.AddSystem(m_Conventions);
        session.Engine.Input.ScreenSize = new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.SetTargetFPS(session.Engine.Settings.TargetFrameRate);
    }

    public void Stopped(GameSession session, IReadOnlyList<double>? frameTimes)
    {
        m_Conventions?.Stop();
        if (frameTimes != null)
        {
            ReportView(frameTimes);
        }

        if (session.Options.Screenshot != null)
        {
            m_Window!.Renderer.RequestScreenshot(session.Options.Screenshot);
            session.Engine.Step(0);
        }
    }

    /// <summary>After the framework has shut down: the audio backend lets its clips go, the device and then the window close.</summary>
    public void Dispose()
    {
        if (m_Audio != null)
        {
            m_Audio.Dispose();
            m_Audio = null;
            Raylib.CloseAudioDevice();
        }

        m_Window?.Dispose();
        m_Window = null;
    }

    /// <summary>A city view prints what the window achieved: frames per second (from the median frame) and the frame times, after a warm-up.</summary>
    private void ReportView(IReadOnlyList<double> all)
    {
        var times = all.Skip(Math.Min(30, all.Count / 4)).ToArray();
        if (times.Length == 0)
        {
            return;
        }

        Array.Sort(times);
        double Pct(double p) => times[Math.Clamp((int)Math.Ceiling(p * times.Length) - 1, 0, times.Length - 1)];
        var renderer = m_Window!.Renderer;
        Console.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "view fps={0:0.0} frame_p50_ms={1:0.00} frame_p95_ms={2:0.00} frame_max_ms={3:0.00} meshes={4} draw_calls={5} particles={6} shadows={7} samples={8}",
            1000.0 / Math.Max(Pct(0.5), 1e-3), Pct(0.5), Pct(0.95), times[^1], renderer.LastMeshCount, renderer.LastDrawCalls, renderer.LastParticleCount, renderer.ShadowsEnabled, GraphicsProbe.Samples()));
        Log.Info($"Drawn by '{GraphicsProbe.Renderer()}'.");
    }

    /// <summary>The sound device, if the machine has one; without it the game plays silently.</summary>
    private static RaylibAudioBackend? OpenAudio()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No sound device could be opened; the game plays silently.");
            return null;
        }

        return new RaylibAudioBackend();
    }
}
