using Raylib_cs;
using Wrecktown.Desktop.Audio;
using Wrecktown.Desktop.Automation;
using Wrecktown.Desktop.HostLayer;
using Wrecktown.Desktop.Input;
using Wrecktown.Desktop.Rendering;
using Wrecktown.Desktop.Rendering.UI;
using Wrecktown.Engine.Audio;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Input;
using Wrecktown.Engine.Loop;
using Wrecktown.Framework.Base;
using Wrecktown.Framework.Settings;
using Wrecktown.Game.Content;
using Wrecktown.Game.Core;

namespace Wrecktown.Desktop.Hosting;

/// <summary>One run of the game with its engine, optional script and the chosen backends.</summary>
internal sealed class GameSession
{
    private readonly DesktopOptions m_Options;
    private readonly string m_DataDir;
    private readonly List<ScriptCommand>? m_Commands;
    private readonly ScriptedInput m_Scripted = new();
    private ScriptRunner? m_Runner;
    private FrameworkBase? m_Framework;
    private FrameSampler? m_View;
    private IAudioBackend? m_Audio;

    public GameSession(DesktopOptions options, string dataDir, List<ScriptCommand>? commands)
    {
        m_Options = options;
        m_DataDir = dataDir;
        m_Commands = commands;
        Engine = new GameEngine(m_Scripted, new HeadlessRenderer());
    }

    public GameEngine Engine { get; }

    /// <summary>The stand-in for the phone's host layer; set once the game is built.</summary>
    public DesktopHostLayer? HostLayer { get; private set; }

    /// <summary>The folder holding "Assets/GameMain": next to the executable.</summary>
    public static string ContentRoot => AppContext.BaseDirectory;

    /// <summary>Headless: frames at a fixed step until the frame count, the script or the game ends.</summary>
    public int RunHeadless()
    {
        Engine.Input.ScreenSize = new(m_Options.Width, m_Options.Height);
        Build(screenshot: null);
        float dt = m_Options.FixedDt ?? DefaultDt;
        long frames = 0;
        int? limit = m_Options.Frames ?? (m_Commands == null ? 600 : null);
        while (true)
        {
            if (limit.HasValue && frames >= limit.Value)
            {
                break;
            }

            if (!BeforeFrame(out int exit))
            {
                return Finish(exit);
            }

            Engine.Step(dt);
            frames++;
            if (Engine.QuitRequested)
            {
                break;
            }
        }

        return Finish(CheckScriptEnd());
    }

    /// <summary>A real window; the mouse drives the pointer unless a script does.</summary>
    public int RunWindowed()
    {
        // An uncapped view measures what a frame costs: nothing may wait for the display either.
        bool uncapped = WorldStage.TryParseView(m_Options.Bench, out _, out var viewOptions) && viewOptions.Contains("uncapped");
        var flags = ConfigFlags.ResizableWindow | (uncapped ? 0 : ConfigFlags.VSyncHint);
        if (GraphicsProbe.WantsMultisampling())
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        else if (Environment.GetEnvironmentVariable("WRECKTOWN_MSAA") == null)
        {
            Log.Info("No GPU device: the window draws without multisampling.");
        }

        if (m_Options.Fullscreen)
        {
            flags |= ConfigFlags.FullscreenMode;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(m_Options.Width, m_Options.Height, "Wrecktown");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened.");
            return 1;
        }


        Raylib.SetExitKey(KeyboardKey.Null);
        var renderer = new RaylibRenderer();
        var ui = new UiRenderer(ContentRoot);
        renderer.AddLayer(ui.BackgroundLayer);
        renderer.AddLayer(ui.ForegroundLayer);
        Engine.Renderer = renderer;
        Engine.InputBackend = m_Commands != null ? new WindowScriptedInput(m_Scripted) : new RaylibInput();
        Engine.Input.ScreenSize = new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        m_Audio = OpenAudio();
        Build(renderer.RequestScreenshot);
        Raylib.SetTargetFPS(Engine.Settings.TargetFrameRate);

        long frames = 0;
        int exit = 0;
        bool stopped = false;
        while (!Raylib.WindowShouldClose())
        {
            if (m_Options.Frames.HasValue && frames >= m_Options.Frames.Value)
            {
                break;
            }

            if (!BeforeFrame(out exit))
            {
                stopped = true;
                break;
            }

            float dt = m_Options.FixedDt ?? Raylib.GetFrameTime();
            m_View?.BeginFrame();
            Engine.Step(dt);
            m_View?.EndFrame();
            frames++;
            if (Engine.QuitRequested)
            {
                break;
            }
        }

        if (!stopped)
        {
            exit = CheckScriptEnd();
        }

        if (m_View != null)
        {
            m_View.Stop();
            ReportView(renderer);
        }

        if (m_Options.Screenshot != null)
        {
            renderer.RequestScreenshot(m_Options.Screenshot);
            Engine.Step(0);
        }

        int code = Finish(exit);
        CloseAudio();
        ui.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
        return code;
    }

    private const float DefaultDt = DesktopHost.DefaultHeadlessDt;

    /// <summary>
    /// A city view prints what the window achieved: frames per second from the mean frame, the first frame on its
    /// own, mean and percentiles of the rest, CPU time of the whole process per frame and allocations on every thread.
    /// </summary>
    private void ReportView(RaylibRenderer renderer)
    {
        var view = m_View!;
        if (view.Count == 0)
        {
            return;
        }

        var figures = new List<(string Name, string Value)>();
        view.Report("frame", figures);
        double mean = double.Parse(figures.First(f => f.Name == "frame_mean_ms").Value, System.Globalization.CultureInfo.InvariantCulture);
        var line = new System.Text.StringBuilder("view fps=").Append((1000.0 / Math.Max(mean, 1e-3)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));

        // The median first, as the line has always begun.
        foreach (var (name, value) in figures.OrderBy(f => f.Name != "frame_p50_ms"))
        {
            line.Append(' ').Append(name).Append('=').Append(value);
        }

        line.Append(System.Globalization.CultureInfo.InvariantCulture, $" frames={view.Count} meshes={renderer.LastMeshCount} draw_calls={renderer.LastDrawCalls} particles={renderer.LastParticleCount} shadows={renderer.ShadowsEnabled} samples={GraphicsProbe.Samples()} vsync={Engine.Settings.TargetFrameRate > 0}");
        Console.WriteLine(line.ToString());
        Log.Info($"Drawn by '{GraphicsProbe.Renderer()}'.");
    }

    /// <summary>The sound device, if the machine has one; without it the game plays silently.</summary>
    private static IAudioBackend? OpenAudio()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No sound device could be opened; the game plays silently.");
            return null;
        }

        return new RaylibAudioBackend();
    }

    /// <summary>After the framework has shut down: the backend lets its clips go, then the device closes.</summary>
    private void CloseAudio()
    {
        if (m_Audio == null)
        {
            return;
        }

        m_Audio.Dispose();
        m_Audio = null;
        Raylib.CloseAudioDevice();
    }

    private void Build(Action<string>? screenshot)
    {
        if (m_Commands != null)
        {
            m_Runner = new ScriptRunner(m_Commands, Engine, m_Scripted) { Screenshot = screenshot };
        }

        var options = new GameOptions
        {
            DataDirectory = m_DataDir,
            ContentRoot = ContentRoot,
            SimulatedRewards = m_Options.SimulatedRewards,
            Headless = m_Options.Headless,
            StartFlow = !WorldStage.TryParseView(m_Options.Bench, out _, out _),
            Audio = m_Audio,
        };
        m_Framework = StartupScene.Build(Engine, options);
        HostLayer = DesktopHostLayer.Install(Engine, m_Options.Ads);
        if (m_Runner != null)
        {
            var settings = m_Framework.GetModule<SettingStore>();
            m_Runner.ReadSetting = key => settings != null && settings.HasSetting(key) ? settings.GetString(key) : null;
        }

        if (WorldStage.TryParseView(m_Options.Bench, out int city, out var viewOptions))
        {
            // The entry publishes the framework in its first frame; the stage needs it.
            Engine.Step(0);
            if (city < 0)
            {
                WorldStage.ShowMenu(Engine);
            }
            else
            {
                WorldStage.Show(Engine, city);
            }

            m_View = new FrameSampler();
            foreach (var option in viewOptions)
            {
                if (option == "uncapped")
                {
                    // Measures what a frame costs rather than what the frame-rate cap allows.
                    Engine.Settings.TargetFrameRate = 0;
                    continue;
                }

                WorldStage.Apply(Engine, option);
            }

            m_View.Start();
        }
    }

    /// <summary>Runs the script's commands for the coming frame; false when the run must stop.</summary>
    private bool BeforeFrame(out int exitCode)
    {
        exitCode = 0;
        if (m_Runner == null)
        {
            return true;
        }

        m_Runner.BeforeFrame();
        if (m_Runner.Failure != null)
        {
            Console.Error.WriteLine(m_Runner.Failure);
            exitCode = 1;
            return false;
        }

        if (m_Runner.QuitRequested)
        {
            return false;
        }

        // Without a frame limit a headless script run ends when the script does.
        if (m_Options.Headless && m_Options.Frames == null && m_Runner.Finished)
        {
            return false;
        }

        return true;
    }

    private int CheckScriptEnd() => 0;

    private int Finish(int exitCode)
    {
        m_Framework?.Shutdown();
        m_Runner?.Detach();
        return exitCode;
    }
}
