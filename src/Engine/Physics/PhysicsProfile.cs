using System.Diagnostics;
using System.Globalization;
using System.Text;
using Jitter2;

namespace Wrecktown.Engine.Physics;

/// <summary>
/// Where a world's physics time goes, summed over the frames since <see cref="Reset"/>: the solver's own stages
/// (milliseconds it reports per step) and the world's work around them. Only benchmarks switch it on
/// (<see cref="PhysicsWorld.Profile"/>); it costs a few timestamps per frame.
/// </summary>
public sealed class PhysicsProfile
{
    private static readonly string[] s_StageNames = Enum.GetNames<World.Timings>();
    private readonly double[] m_Stages = new double[(int)World.Timings.Last];
    private readonly double[] m_FrameStages = new double[(int)World.Timings.Last];
    private long m_WokenBefore;
    private long m_SettledBefore;

    /// <summary>Frames and sub-steps counted.</summary>
    public int Frames { get; private set; }

    public int Steps { get; private set; }

    public int MultiThreadedSteps { get; private set; }

    /// <summary>Milliseconds in the sub-steps, in syncing nodes to bodies and back, in settling, in triggers.</summary>
    public double StepMs { get; private set; }

    public double SyncMs { get; private set; }

    public double SettleMs { get; private set; }

    public double TriggerMs { get; private set; }

    /// <summary>Awake bodies and contacts (arbiters) per step, summed.</summary>
    public long AwakeBodies { get; private set; }

    public long Contacts { get; private set; }

    /// <summary>Settled bodies woken again, and bodies settled.</summary>
    public long Woken { get; internal set; }

    public long SettledCount { get; internal set; }

    /// <summary>The last frame alone: milliseconds in the sub-steps, syncing and settling, and per step awake bodies and contacts.</summary>
    public double FrameStepMs { get; private set; }

    public double FrameSyncMs { get; private set; }

    public double FrameSettleMs { get; private set; }

    /// <summary>Milliseconds of the last frame in the trigger pass (overlaps found and their enter/exit calls).</summary>
    public double FrameTriggerMs { get; private set; }

    public int FrameAwake { get; private set; }

    public int FrameContacts { get; private set; }

    /// <summary>Pairs of shapes whose bounds overlap in the broad phase after the last step (each costs a narrow-phase test).</summary>
    public int FramePairs { get; private set; }

    /// <summary>Settled bodies woken again in the last frame, and bodies settled in it.</summary>
    public long FrameWoken => Woken - m_WokenBefore;

    public long FrameSettled => SettledCount - m_SettledBefore;

    /// <summary>Milliseconds of the last frame in one of the solver's own stages (by its index in the solver's list).</summary>
    public double FrameStageMs(int stage) => m_FrameStages[stage];

    /// <summary>The index of a solver stage by its name ("NarrowPhase", "Solve", "BroadPhase"...), or -1.</summary>
    public static int StageIndex(string name) => Array.IndexOf(s_StageNames, name);

    /// <summary>Starts a frame's own figures.</summary>
    internal void BeginFrame()
    {
        Array.Clear(m_FrameStages);
        FrameStepMs = FrameSyncMs = FrameSettleMs = FrameTriggerMs = 0;
        FrameAwake = FrameContacts = FramePairs = 0;
        m_WokenBefore = Woken;
        m_SettledBefore = SettledCount;
    }

    public void Reset()
    {
        Array.Clear(m_Stages);
        Frames = Steps = MultiThreadedSteps = 0;
        StepMs = SyncMs = SettleMs = TriggerMs = 0;
        AwakeBodies = Contacts = Woken = SettledCount = m_WokenBefore = m_SettledBefore = 0;
    }

    internal void AddStep(World world, long start, bool multi)
    {
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        StepMs += ms;
        FrameStepMs += ms;
        Steps++;
        if (multi)
        {
            MultiThreadedSteps++;
        }

        var timings = world.DebugTimings;
        for (int i = 0; i < m_Stages.Length && i < timings.Length; i++)
        {
            m_Stages[i] += timings[i];
            m_FrameStages[i] += timings[i];
        }

        AwakeBodies += world.RigidBodies.ActiveCount;
        Contacts += world.RawData.ActiveContacts.Length;
        FrameAwake = world.RigidBodies.ActiveCount;
        FrameContacts = world.RawData.ActiveContacts.Length;
        FramePairs = world.DynamicTree.HashSetInfo.Item2;
    }

    internal void AddSync(long start)
    {
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        SyncMs += ms;
        FrameSyncMs += ms;
    }

    internal void AddSettle(long start)
    {
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        SettleMs += ms;
        FrameSettleMs += ms;
    }

    internal void AddTriggers(long start)
    {
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        TriggerMs += ms;
        FrameTriggerMs += ms;
        Frames++;
    }

    /// <summary>name=value pairs separated by commas (milliseconds per frame, counts per step or frame), for a benchmark line.</summary>
    public string Format()
    {
        double f = Math.Max(1, Frames);
        double s = Math.Max(1, Steps);
        var sb = new StringBuilder();
        void Add(string name, double v) => sb.Append(sb.Length > 0 ? "," : string.Empty).Append(name).Append('=').Append(v.ToString("0.000", CultureInfo.InvariantCulture));
        Add("step_ms", StepMs / f);
        for (int i = 0; i < m_Stages.Length; i++)
        {
            Add("solver_" + s_StageNames[i] + "_ms", m_Stages[i] / f);
        }

        Add("sync_ms", SyncMs / f);
        Add("settle_ms", SettleMs / f);
        Add("trigger_ms", TriggerMs / f);
        Add("awake_per_step", AwakeBodies / s);
        Add("contacts_per_step", Contacts / s);
        Add("mt_step_share", MultiThreadedSteps / s);
        Add("woken_per_frame", Woken / f);
        Add("settled_per_frame", SettledCount / f);
        return sb.ToString();
    }
}
