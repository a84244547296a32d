using System.Globalization;
using Wrecktown.Desktop.Automation;
using Wrecktown.Desktop.HostLayer;
using Wrecktown.Engine.Audio;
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
    private ViewRun? m_View;
    private IAudioBackend? m_Audio;

    private readonly Recording? m_Recording;
    private InputRecorder? m_Recorder;
    private InputReplayer? m_Replayer;

    /// <param name="recording">With <c>--record</c> the recording being made, with <c>--replay</c> the one played back.</param>
    public GameSession(DesktopOptions options, string dataDir, List<ScriptCommand>? commands, Recording? recording = null)
    {
        m_Recording = recording;
        m_Options = options;
        m_DataDir = dataDir;
        m_Commands = commands;
        Engine = new GameEngine(m_Scripted, new HeadlessRenderer());

        // A run at a fixed step (headless, --fixed-dt, a recording and its replay) plays the same every time; the
        // city views measure frames and keep the solver's fast settings.
        // WRECKTOWN_DETERMINISTIC=1 makes a fixed-step view play the same too, so two of its pictures compare.
        Engine.Physics.Deterministic = options.View == null
            ? options.Headless || options.FixedDt != null || options.Record != null || options.Replay != null
            : options.FixedDt != null && PhysicsThreading.DeterministicAsked;

        // In a window the step runs beside the drawing (not in deterministic runs: their order stays as it is).
        PhysicsThreading.Overlap(Engine.Physics, window: !options.Headless);
        if (options.View != null)
        {
            PhysicsThreading.FromEnvironment(Engine.Physics);
        }
    }

    public GameEngine Engine { get; }

    public DesktopOptions Options => m_Options;

    /// <summary>A script drives the pointer.</summary>
    public bool Scripted => m_Commands != null;

    /// <summary>The pointer the script moves; a window's input forwards it when <see cref="Scripted"/>.</summary>
    public ScriptedInput ScriptedInput => m_Scripted;

    /// <summary>The framework; set once the game is built.</summary>
    public FrameworkBase? Framework => m_Framework;

    /// <summary>The stand-in for the phone's host layer; set once the game is built.</summary>
    public DesktopHostLayer? HostLayer { get; private set; }

    /// <summary>The folder holding "Assets/GameMain": next to the executable.</summary>
    public static string ContentRoot => AppContext.BaseDirectory;

    /// <summary>
    /// The one loop of a run over either back-end: frames until the frame limit, the script, the window or the game
    /// ends; the exit code of the script (0 without one).
    /// </summary>
    public int Run(IHostBackend backend)
    {
        if (m_Recording != null)
        {
            // The randomness starts from the recorded seeds.
            Engine.Tweens.Seed(m_Recording.Seeds.GetValueOrDefault("shake", Recording.ShakeSeed));
        }

        // The game is built on the thread pool while the window opens (a tenth of a second each): only the window
        // and its renderers are made on this thread meanwhile, and nothing touches the engine until the build is
        // done. A view builds in the window's frames, so it waits for the window.
        if (m_Commands != null)
        {
            m_Runner = new ScriptRunner(m_Commands, Engine, m_Scripted);
        }

        Task? building = null;
        bool firstFrameWhileOpening = false;
        if (backend.OpensWhileBuilding && m_Options.View == null)
        {
            m_Audio = backend.OpenAudio();
            firstFrameWhileOpening = StepsFirstFrameWhileOpening;
            building = Task.Run(firstFrameWhileOpening ? BuildGameAndStepFirstFrame : BuildGame);
        }

        bool opened = backend.Open(this, () => Join(building));
        Join(building);
        if (!opened)
        {
            return building == null ? 1 : Finish(1);
        }

        if (building == null)
        {
            m_Audio = backend.Audio;
        }

        if (m_Recording != null)
        {
            // Input replaced or watched from the first frame.
            if (m_Options.Replay != null)
            {
                Engine.InputBackend = m_Replayer = new InputReplayer(m_Recording);
            }
            else
            {
                Engine.InputBackend = m_Recorder = new InputRecorder(Engine.InputBackend, Engine.Clock, m_Recording);
            }
        }

        if (building == null)
        {
            BuildGame();
        }

        Build(backend.Screenshot);
        backend.Started(this);
        int? limit = m_Options.Frames ?? backend.DefaultFrameLimit(m_Commands != null);

        // A wrecking view's untouched frames come before the frames it was asked for.
        limit += m_View?.UntouchedFrames ?? 0;
        long frames = firstFrameWhileOpening ? 1 : 0;
        int exit = 0;
        bool stopped = false;
        while (!backend.CloseRequested)
        {
            if (limit.HasValue && frames >= limit.Value)
            {
                break;
            }

            if (!BeforeFrame(backend, out exit))
            {
                stopped = true;
                break;
            }

            float dt = m_Options.FixedDt ?? m_Replayer?.FrameDt(frames) ?? backend.FrameTime;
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

        m_Recorder?.End(frames, m_Options.Record!);

        m_View?.Stop();
        backend.Stopped(this, m_View);
        return Finish(exit);
    }

    /// <summary>Waits for the game being built elsewhere, failing as the build failed.</summary>
    private static void Join(Task? building)
    {
        if (building == null)
        {
            return;
        }

        try
        {
            building.Wait();
        }
        catch (AggregateException e) when (e.InnerExceptions.Count == 1)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException!).Throw();
        }
    }

    /// <summary>
    /// A plain run (no script, recording, replay or view: nothing that counts frames from the window's first) steps its
    /// first frame on the build's thread while the window opens: that frame only starts the flow (its launch
    /// procedure, first log lines, settings, the dictionary), draws nothing the window could show yet, and took a
    /// tenth of a second of the window's first frame.
    /// </summary>
    private bool StepsFirstFrameWhileOpening =>
        m_Commands == null && m_Recording == null && m_Options.Record == null && m_Options.Replay == null && m_Options.View == null;

    private void BuildGameAndStepFirstFrame()
    {
        BuildGame();
        StepFirstFrame(Engine, new System.Numerics.Vector2(m_Options.Width, m_Options.Height), m_Options.FixedDt ?? 0f);
    }

    /// <summary>
    /// The first frame, before the window exists: the renderer is still the headless one, the pointer the still
    /// scripted one, and the screen the size asked for; <paramref name="dt"/> is what the window reports for its first
    /// frame (0) or the fixed step.
    /// </summary>
    public static void StepFirstFrame(GameEngine engine, System.Numerics.Vector2 screenSize, float dt)
    {
        engine.Input.ScreenSize = screenSize;
        engine.Step(dt);
    }

    /// <summary>The start-up scene, the framework and the host layer; touches nothing of the window.</summary>
    private void BuildGame()
    {
        var options = new GameOptions
        {
            DataDirectory = m_DataDir,
            ContentRoot = ContentRoot,
            SimulatedRewards = m_Options.SimulatedRewards,
            Headless = m_Options.Headless,
            FixedTimeStep = m_Options.FixedDt != null,
            StartFlow = m_Options.View == null,
            Audio = m_Audio,
        };
        m_Framework = StartupScene.Build(Engine, options);
        HostLayer = DesktopHostLayer.Install(Engine, m_Options.Ads);
        if (m_Runner != null)
        {
            var settings = m_Framework.GetModule<SettingStore>();
            m_Runner.ReadSetting = key => settings != null && settings.HasSetting(key) ? settings.GetString(key) : null;
        }
    }

    /// <summary>After the game is built and the window open: what needs both.</summary>
    private void Build(Action<string>? screenshot)
    {
        if (m_Runner != null)
        {
            m_Runner.Screenshot = screenshot;
        }

        if (m_Options.View is { } view)
        {
            // The entry publishes the framework in its first frame; the stage needs it.
            Engine.Step(0);
            if (view.ShowsMenu)
            {
                WorldStage.ShowMenu(Engine);
            }
            else
            {
                WorldStage.Show(Engine, view.City);
            }

            m_View = new ViewRun(view, Engine, m_Options.Frames ?? 0);
            m_View.Start();
        }
    }

    /// <summary>Runs the script's commands for the coming frame; false when the run must stop.</summary>
    private bool BeforeFrame(IHostBackend backend, out int exitCode)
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

        if (backend.EndsWithScript && m_Options.Frames == null && m_Runner.Finished)
        {
            return false;
        }

        return true;
    }

    /// <summary>
    /// The game stopped (frame limit, window closed, the game quit) while the script still had commands: that is a
    /// failure, or a script cut short would pass with its checks never run. Only <c>quit</c> ends a script early.
    /// </summary>
    private int CheckScriptEnd()
    {
        if (m_Runner?.NotReachedLine is not int line)
        {
            return 0;
        }

        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"script: line {line}: not reached"));
        return 1;
    }

    private int Finish(int exitCode)
    {
        m_Framework?.Shutdown();
        m_Runner?.Detach();
        return exitCode;
    }
}
