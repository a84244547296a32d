using System.Globalization;
using System.Text;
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
    /// <summary>
    /// With a path here, the exit screenshot's frame is shot twice, time standing still: drawn the plain way (from
    /// the still world's picture once a frame could use it) and then with the drawing switches of
    /// <see cref="DrawSwitches"/> on, at this path; to compare the two ways on one frame.
    /// </summary>
    private const string TwinVariable = "WRECKTOWN_SCREENSHOT_SWITCHED";

    private GameWindow? m_Window;
    private IAudioBackend? m_Audio;
    private DesktopWindow? m_Conventions;
    private RaylibInput? m_PlayerInput;
    private bool m_VSync;
    private bool m_AudioOpened;

    public IAudioBackend? Audio => m_Audio;

    public Action<string>? Screenshot => m_Window == null ? null : m_Window.Renderer.RequestScreenshot;

    public bool EndsWithScript => false;

    public bool CloseRequested => Raylib.WindowShouldClose();

    public float FrameTime => Raylib.GetFrameTime();

    public bool OpensWhileBuilding => DisplayProbe.IsAvailable(out _);

    public IAudioBackend? OpenAudio()
    {
        if (!m_AudioOpened)
        {
            m_AudioOpened = true;
            m_Audio = OpenAudioDevice();
        }

        return m_Audio;
    }

    public bool Open(GameSession session, Action beforeEngine)
    {
        var options = session.Options;
        // An uncapped view measures what a frame costs: nothing may wait for the display either. Full screen is
        // the borderless kind, set once the game is built (see DesktopWindow).
        m_VSync = !(options.View?.Options.Contains("uncapped") ?? false);
        var flags = ConfigFlags.ResizableWindow | (m_VSync ? ConfigFlags.VSyncHint : 0);

        options.Graphics.LogChoice();
        m_Window = GameWindow.TryOpen(options.Width, options.Height, "Wrecktown", options.Graphics, flags);
        if (m_Window == null)
        {
            return false;
        }

        Raylib.SetExitKey(KeyboardKey.Null);

        // The game may still be being built on the pool: the wait makes the renderer's resources meanwhile.
        m_Window.Renderer.LoadResources();
        beforeEngine();
        var engine = session.Engine;
        engine.Renderer = m_Window.Renderer;
        if (session.Scripted)
        {
            engine.InputBackend = new WindowScriptedInput(session.ScriptedInput);
        }
        else
        {
            m_PlayerInput = new RaylibInput();
            engine.InputBackend = m_PlayerInput;
        }

        engine.Input.ScreenSize = new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        OpenAudio();
        return true;
    }

    public int? DefaultFrameLimit(bool scripted) => null;

    public void Started(GameSession session)
    {
        m_Conventions = DesktopWindow.Start(session.Options, session.Framework);
        session.Engine.AddSystem(m_Conventions);
        session.Engine.Input.ScreenSize = new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (session.Options.View == null)
        {
            StartupPacing.Start(session.Engine, m_VSync);
        }
        else
        {
            Raylib.SetTargetFPS(session.Engine.Settings.TargetFrameRate);
        }
    }

    public void Stopped(GameSession session, ViewRun? view)
    {
        m_Conventions?.Stop();
        if (view != null)
        {
            ReportView(view);
        }

        if (session.Options.Screenshot != null)
        {
            var twin = Environment.GetEnvironmentVariable(TwinVariable);
            if (!string.IsNullOrEmpty(twin))
            {
                ShootTwins(session, session.Options.Screenshot, twin);
            }
            else
            {
                m_Window!.Renderer.RequestScreenshot(session.Options.Screenshot);
                session.Engine.Step(0);
            }
        }
    }

    private void ShootTwins(GameSession session, string plain, string switched)
    {
        var renderer = m_Window!.Renderer;
        DrawSwitches.Hold(false);

        // A physics step still running beside the last frame lands in this one.
        session.Engine.Step(0);
        int frames = 0;
        do
        {
            renderer.RequestScreenshot(plain);
            session.Engine.Step(0);
            frames++;
        }
        while (renderer.LastStillPlan == StillWorld.Plan.Direct && frames < 4);

        Log.Info($"Plain shot's still world: {renderer.LastStillPlan} (moving shadows laid on it: {renderer.LastStillShaded}).");
        DrawSwitches.Hold(true);
        renderer.RequestScreenshot(switched);
        session.Engine.Step(0);
        Log.Info($"Switched shot's still world: {renderer.LastStillPlan}.");
        DrawSwitches.Hold(null);
    }

    /// <summary>After the framework has shut down: the audio backend lets its clips go, the device and then the window close.</summary>
    public void Dispose()
    {
        m_PlayerInput?.Dispose();
        m_PlayerInput = null;
        if (m_Audio != null)
        {
            m_Audio.Dispose();
            m_Audio = null;
            Raylib.CloseAudioDevice();
        }

        m_Window?.Dispose();
        m_Window = null;
    }

    /// <summary>
    /// A city view prints what the window achieved: frames per second from the mean frame, the median, the first
    /// frame on its own, mean and percentiles of the rest, CPU time of the whole process per frame and allocations on
    /// every thread.
    /// </summary>
    private void ReportView(ViewRun run)
    {
        var view = run.Sampler;
        if (view.Count == 0)
        {
            return;
        }

        var figures = new List<(string Name, string Value)>();
        view.Report("frame", figures);
        double mean = double.Parse(figures.First(f => f.Name == "frame_mean_ms").Value, CultureInfo.InvariantCulture);
        var line = new StringBuilder("view fps=").Append((1000.0 / Math.Max(mean, 1e-3)).ToString("0.0", CultureInfo.InvariantCulture));

        // The median first, as the line has always begun.
        foreach (var (name, value) in figures.OrderBy(f => f.Name != "frame_p50_ms"))
        {
            line.Append(' ').Append(name).Append('=').Append(value);
        }

        // Spans of one run, so a wrecked view's flying and settled phases are compared within the same minute.
        run.AppendSpans(line);

        var renderer = m_Window!.Renderer;
        line.Append(CultureInfo.InvariantCulture, $" frames={view.Count} meshes={renderer.LastMeshCount} instances={renderer.LastGatheredCount} baked={renderer.LastBakedCount} debris_chunks={renderer.LastDebrisChunkDraws} batch_vertices={renderer.LastBatchVertices} batch_tris={renderer.LastBatchTriangles} debris_vertices={renderer.LastDebrisVertices} debris_tris={renderer.LastDebrisTriangles} moving_merged={renderer.LastMovingMerged} culled={renderer.LastCulledCount} shadow_redraws={renderer.ShadowRedraws} still_reused={renderer.StillReused} still_captured={renderer.StillCaptured} still_patched={renderer.StillPatched} draw_calls={renderer.LastDrawCalls} particles={renderer.LastParticleCount} shadows={renderer.ShadowsEnabled} samples={GraphicsProbe.Samples()} vsync={m_VSync}");
        Console.WriteLine(line.ToString());
        Log.Info($"Drawn by '{GraphicsProbe.Renderer()}'.");
    }

    /// <summary>The sound device, if the machine has one; without it the game plays silently.</summary>
    private static RaylibAudioBackend? OpenAudioDevice()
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
