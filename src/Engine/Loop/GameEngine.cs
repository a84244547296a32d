using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Host;
using Wrecktown.Engine.Input;
using Wrecktown.Engine.Particles;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Scheduling;
using Wrecktown.Engine.Time;
using Wrecktown.Engine.Tweening;

namespace Wrecktown.Engine.Loop;

/// <summary>
/// One engine: clock, input, scenes, delayed calls, routines, host messages and the frame systems. The windowed
/// and the headless host share this loop; only the backends differ. Everything runs on the thread that calls
/// <see cref="Step"/>, except an overlapped physics step (<see cref="PhysicsWorld.Overlapped"/>), which runs beside
/// the drawing on a pool thread and is joined before the end of the frame.
/// </summary>
public sealed class GameEngine
{
    private readonly List<IFrameSystem> m_Systems = new();
    private IFrameSystem[][] m_ByPhase = [];

    public GameEngine(IInputBackend? input = null, IRenderBackend? renderer = null)
    {
        Clock = new GameClock();
        Input = new InputState();
        InputBackend = input ?? new ScriptedInput();
        Renderer = renderer ?? new HeadlessRenderer();
        Scenes = new SceneGraph(this);
        DelayedCalls = new DelayedCall(Clock);
        Routines = new RoutineScheduler(Clock);
        HostMessages = new HostMessageQueue(Scenes);
        Settings = new EngineSettings();
        Render = new RenderRegistry();
        RebuildPhases();

        // The engine's own systems: the physics step before behaviour updates, tweens and particles after them.
        Physics = PhysicsWorld.Of(this);
        Tweens = TweenService.Of(this);
        Particles = ParticleService.Of(this);
    }

    /// <summary>Simulates the particle systems; the renderer draws them.</summary>
    public ParticleService Particles { get; }

    /// <summary>The rigid-body world: colliders, bodies, triggers and ray casts.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>Moves, scales, shakes and fades over game time.</summary>
    public TweenService Tweens { get; }

    public GameClock Clock { get; }

    public InputState Input { get; }

    public IInputBackend InputBackend { get; set; }

    public IRenderBackend Renderer { get; set; }

    public SceneGraph Scenes { get; }

    public DelayedCall DelayedCalls { get; }

    public RoutineScheduler Routines { get; }

    public HostMessageQueue HostMessages { get; }

    /// <summary>Calls into the host layer's current activity by method name (the host sets the activity).</summary>
    public HostBridge HostBridge { get; } = new();

    public EngineSettings Settings { get; }

    /// <summary>What the renderer draws: cameras, meshes, particles and the environment.</summary>
    public RenderRegistry Render { get; }

    /// <summary>Where nodes show on screen, asked in order; the UI registers one for its elements.</summary>
    public List<INodeScreenLocator> ScreenLocators { get; } = new();

    /// <summary>Set when the game asked to quit; hosts stop stepping.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the loop after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Adds a frame system; systems of one phase run in the order added.</summary>
    public void AddSystem(IFrameSystem system)
    {
        m_Systems.Add(system);
        RebuildPhases();
    }

    /// <summary>The first frame system of the type, or null.</summary>
    public T? GetSystem<T>()
        where T : class, IFrameSystem
    {
        foreach (var s in m_Systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds in the fixed order of the frame.</summary>
    public void Step(float realDelta)
    {
        Clock.Advance(realDelta);
        HostMessages.Deliver();

        Input.BeginFrame();
        Input.PointerOverUI = false;
        InputBackend.Sample(Input);
        RunPhase(FramePhase.Pointer);

        RunPhase(FramePhase.Physics);

        Scenes.RunStartAndUpdate();

        DelayedCalls.RunDue();
        Scenes.RunTimedDestroy();
        RunPhase(FramePhase.LateUpdate);
        Routines.RunFrameWaits();

        // Overlapping: the poses the updates left go to the solver, whose sub-steps run while the frame is drawn.
        try
        {
            Physics.BeginStep(Clock.DeltaTime);
        }
        catch (Exception e)
        {
            Log.Error($"{nameof(PhysicsWorld)} failed: {e}");
        }

        try
        {
            Renderer.Render(this);
        }
        catch (Exception e)
        {
            Log.Error($"Render failed: {e}");
        }

        // Nothing is destroyed, and no routine runs, while the step is in flight.
        Physics.CompleteStep();
        Routines.RunEndOfFrame();
        RunPhase(FramePhase.EndOfFrame);
        Scenes.FlushDestroyed();
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void StepFrames(int frames, float dt)
    {
        for (int i = 0; i < frames; i++)
        {
            Step(dt);
        }
    }

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float dt)
    {
        int frames = (int)MathF.Ceiling((seconds / dt) - 1e-4f);
        StepFrames(frames, dt);
    }

    private void RunPhase(FramePhase phase)
    {
        var systems = m_ByPhase[(int)phase];
        for (int i = 0; i < systems.Length; i++)
        {
            try
            {
                systems[i].Tick(this);
            }
            catch (Exception e)
            {
                Log.Error($"{systems[i].GetType().Name} failed: {e}");
            }
        }
    }

    private void RebuildPhases()
    {
        var phases = Enum.GetValues<FramePhase>();
        m_ByPhase = new IFrameSystem[phases.Length][];
        foreach (var p in phases)
        {
            m_ByPhase[(int)p] = m_Systems.Where(s => s.Phase == p).ToArray();
        }
    }
}
