using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Wrecktown.Desktop.HostLayer;
using Wrecktown.Engine.Input;
using Wrecktown.Engine.Loop;
using Wrecktown.Framework.Base;
using Wrecktown.Framework.Procedures;
using Wrecktown.Game.Content;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.Procedures;
using Wrecktown.Game.Play;
using Wrecktown.Game.Screens;

namespace Wrecktown.Desktop.Hosting;

/// <summary>
/// The game's flow timed on the wall clock: from process start to the first frame of the menu, then from the
/// start button to the play screen (city 1 chosen as soon as the selection is open; interstitials close by
/// themselves and do not hold the flow up). "startup" steps headless at 1/60 s; "startup-window" draws every frame
/// in a window at the game's frame rate, as a player would see it (the first frame stepped while the window opens,
/// as the game does).
/// </summary>
internal static class StartupBench
{
    private const float Dt = 1f / 60f;
    private const int MaxFrames = 20_000;

    /// <summary>Headless without <paramref name="graphics"/>; in a window drawn with them otherwise.</summary>
    public static List<(string Name, string Value)> Run(string dataDir, GraphicsSettings? graphics)
    {
        bool window = graphics != null;
        // A fresh data folder each run, as on a first start.
        string data = Path.Combine(dataDir, "bench-startup-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(data);
        // As the game does: built on the thread pool while the window opens, joined before the engine is touched.
        var engine = new GameEngine(new ScriptedInput(), new HeadlessRenderer());
        long opening = Stopwatch.GetTimestamp();
        FrameworkBase? framework = null;
        long buildStart = 0, built = 0;

        // Wall and main-thread CPU time of each frame; in a window the first is stepped by the build's thread while
        // the window opens, as the game does.
        var frameTimes = new List<double>();
        var frameCpu = new List<double>();
        void BuildGame()
        {
            buildStart = Stopwatch.GetTimestamp();
            engine.Input.ScreenSize = new Vector2(1280, 720);
            framework = StartupScene.Build(engine, new GameOptions
            {
                DataDirectory = data,
                ContentRoot = GameSession.ContentRoot,
                Headless = !window,
            });
            DesktopHostLayer.Install(engine, AdsMode.Reward);
            built = Stopwatch.GetTimestamp();
        }

        void BuildGameAndStepFirstFrame()
        {
            BuildGame();
            long t0 = Stopwatch.GetTimestamp();
            double c0 = FrameSampler.CurrentThreadCpuMs();
            GameSession.StepFirstFrame(engine, engine.Input.ScreenSize, 0f);
            frameTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            frameCpu.Add(FrameSampler.CurrentThreadCpuMs() - c0);
        }

        var building = window && DisplayProbe.IsAvailable(out _) ? Task.Run(BuildGameAndStepFirstFrame) : null;
        using var gameWindow = graphics == null ? null : GameWindow.TryOpen(1280, 720, "Wrecktown start-up bench", graphics, ConfigFlags.VSyncHint);
        long opened = Stopwatch.GetTimestamp();

        // As the game does, the renderer's resources are made while the build may still run.
        gameWindow?.Renderer.LoadResources();
        long resourced = Stopwatch.GetTimestamp();
        if (building != null)
        {
            building.GetAwaiter().GetResult();
        }
        else
        {
            BuildGame();
        }

        long ready = Stopwatch.GetTimestamp();
        if (graphics != null && gameWindow == null)
        {
            framework!.Shutdown();
            throw new InvalidOperationException("The window could not be opened.");
        }

        if (gameWindow != null)
        {
            engine.Renderer = gameWindow.Renderer;
        }

        var game = framework!;

        if (window)
        {
            StartupPacing.Start(engine, vsync: true);
        }

        var figures = new List<(string, string)>();
        try
        {
            var machine = game.GetModule<ProcedureMachine>()!;
            int drawnFrom = frameTimes.Count;

            // Main-thread CPU per frame beside wall time: on a busy machine the wall clock also counts other
            // processes, the CPU time only this thread's own work (a software renderer's threads excluded).
            // Where the worst frame after the menu is, and what it spent its time on.
            var probe = new FramePhaseProbe(engine);
            var phases = new double[4];
            var worst = new WorstFrame();
            string segment = "menu";

            void Frame()
            {
                long t0 = Stopwatch.GetTimestamp();
                double c0 = FrameSampler.CurrentThreadCpuMs();
                probe.Begin(t0);
                int gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
                engine.Step(window ? Raylib.GetFrameTime() : Dt);
                gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gcs;
                frameTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                frameCpu.Add(FrameSampler.CurrentThreadCpuMs() - c0);
                Array.Clear(phases);
                probe.End(phases);
                worst.Offer(segment, frameTimes.Count - 1, frameTimes[^1], phases, gcs);
            }

            int frames = drawnFrom + StepUntil(Frame, () => machine.CurrentProcedure is ProcedureMenu && GameEntry.UI!.GetUIForm(UIFormId.MenuForm) != null);

            // The menu is drawn in the frame after it opened.
            Frame();
            double toMenu = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            figures.Add(("process_to_menu_ms", F(toMenu)));

            // Where the time before the menu went: the runtime's start to Main, then (in a window) opening it while
            // the game is built and its first frame stepped (the build's own time, and how long the window then waited
            // for both), and the frames of the flow drawn after.
            double sinceMain = Stopwatch.GetElapsedTime(Program.MainEntered).TotalMilliseconds;
            figures.Add(("process_to_main_ms", F(toMenu - sinceMain)));
            figures.Add(("main_to_window_ms", F(Stopwatch.GetElapsedTime(Program.MainEntered, opening).TotalMilliseconds)));
            figures.Add(("window_open_ms", F(Stopwatch.GetElapsedTime(opening, opened).TotalMilliseconds)));
            figures.Add(("build_ms", F(Stopwatch.GetElapsedTime(buildStart, built).TotalMilliseconds)));
            figures.Add(("resources_ms", F(Stopwatch.GetElapsedTime(opened, resourced).TotalMilliseconds)));
            figures.Add(("build_wait_ms", F(building == null ? 0 : Stopwatch.GetElapsedTime(resourced, ready).TotalMilliseconds)));
            figures.Add(("frames_to_menu_ms", F(Stopwatch.GetElapsedTime(ready).TotalMilliseconds)));

            // The JIT's share: time compiling methods on every thread, and on this one, up to the menu.
            figures.Add(("jit_to_menu_ms", F(System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds)));
            figures.Add(("jit_to_menu_main_ms", F(System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds)));
            figures.Add(("jit_to_menu_methods", System.Runtime.JitInfo.GetCompiledMethodCount().ToString(CultureInfo.InvariantCulture)));
            figures.Add(("first_frame_ms", F(frameTimes[0])));
            figures.Add(("first_drawn_frame_ms", F(frameTimes[drawnFrom])));
            figures.Add(("menu_frames", (frames + 1).ToString(CultureInfo.InvariantCulture)));
            figures.Add(("to_menu_frame_max_ms", F(frameTimes.Max())));
            figures.Add(("first_frame_cpu_ms", F(frameCpu[0])));
            figures.Add(("first_drawn_frame_cpu_ms", F(frameCpu[drawnFrom])));
            figures.Add(("to_menu_frame_max_cpu_ms", F(frameCpu.Max())));

            // A second on the menu, as a player looks at it before pressing start.
            frameTimes.Clear();
            frameCpu.Clear();
            worst.Clear();
            for (int i = 0; i < 60; i++)
            {
                Frame();
            }

            double menuMax = frameTimes.Max();
            double menuMaxCpu = frameCpu.Max();
            figures.Add(("menu_frame_max_ms", F(menuMax)));
            figures.Add(("menu_frame_max_cpu_ms", F(menuMaxCpu)));

            frameTimes.Clear();
            frameCpu.Clear();
            segment = "loading";
            var forms = GameEntry.UI!;
            var menu = (MenuForm)forms.GetUIForm(UIFormId.MenuForm)!;
            long start = Stopwatch.GetTimestamp();
            menu.OnStartButtonClick();
            frames = StepUntil(Frame, () => forms.GetUIForm(UIFormId.SelectCityForm) != null);
            ((SelectCityForm)forms.GetUIForm(UIFormId.SelectCityForm)!).City01();
            frames += StepUntil(Frame, () => machine.CurrentProcedure is ProcedureMain && forms.GetUIForm(UIFormId.GameForm) is GameForm);
            double toPlay = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            frames += StepUntil(Frame, () => forms.GetUIForm(UIFormId.LoadForm) == null);
            double toPlayUncovered = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            figures.Add(("start_to_play_screen_ms", F(toPlay)));
            figures.Add(("start_to_loading_screen_gone_ms", F(toPlayUncovered)));
            figures.Add(("start_to_play_frames", frames.ToString(CultureInfo.InvariantCulture)));
            var loading = frameTimes.ToArray();
            Array.Sort(loading);
            figures.Add(("loading_frame_p50_ms", F(loading[loading.Length / 2])));
            figures.Add(("loading_frame_max_ms", F(loading[^1])));
            double loadingMaxCpu = frameCpu.Max();
            figures.Add(("loading_frame_max_cpu_ms", F(loadingMaxCpu)));

            // Two seconds of the play screen uncovered.
            frameTimes.Clear();
            frameCpu.Clear();
            segment = "play";
            for (int i = 0; i < 120; i++)
            {
                Frame();
            }

            double playMax = frameTimes.Max();
            figures.Add(("play_frame_max_ms", F(playMax)));
            figures.Add(("play_frame_max_cpu_ms", F(frameCpu.Max())));
            figures.Add(("after_menu_frame_max_ms", F(Math.Max(menuMax, Math.Max(loading[^1], playMax)))));
            figures.Add(("after_menu_frame_max_cpu_ms", F(Math.Max(menuMaxCpu, Math.Max(loadingMaxCpu, frameCpu.Max())))));
            figures.Add(("after_menu_worst_frame", worst.Where));
            figures.Add(("after_menu_worst_phases_ms", worst.Phases));
            figures.Add(("after_menu_worst_gc", worst.Collections.ToString(CultureInfo.InvariantCulture)));
        }
        finally
        {
            game.Shutdown();
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }

        return figures;
    }

    private static int StepUntil(Action frame, Func<bool> done)
    {
        int frames = 0;
        while (!done())
        {
            if (++frames > MaxFrames)
            {
                throw new InvalidOperationException("The flow did not get there.");
            }

            frame();

            // File reads of the asset loader run on the thread pool; a headless loop must let them in.
            Thread.Yield();
        }

        return frames;
    }

    private static string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>The slowest frame offered so far: its part of the flow, its index there and its phase split.</summary>
    private sealed class WorstFrame
    {
        private readonly double[] m_Phases = new double[4];
        private double m_Wall = -1;

        public string Where { get; private set; } = "none";

        /// <summary>Physics/update/render/other wall milliseconds of the worst frame.</summary>
        public string Phases => string.Join('/', m_Phases.Select(F));

        /// <summary>Garbage collections (of any generation) that ran inside the worst frame.</summary>
        public int Collections { get; private set; }

        public void Offer(string segment, int index, double wall, double[] phases, int collections)
        {
            if (wall <= m_Wall)
            {
                return;
            }

            m_Wall = wall;
            Collections = collections;
            Where = segment + ":" + index.ToString(CultureInfo.InvariantCulture);
            phases.CopyTo(m_Phases, 0);
        }

        public void Clear()
        {
            m_Wall = -1;
            Where = "none";
            Collections = 0;
            Array.Clear(m_Phases);
        }
    }
}
