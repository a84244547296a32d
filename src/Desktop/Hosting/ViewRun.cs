using System.Diagnostics;
using System.Globalization;
using System.Text;
using Wrecktown.Desktop.Rendering;
using Wrecktown.Engine.Loop;

namespace Wrecktown.Desktop.Hosting;

/// <summary>
/// The frames of a city view and what they achieved. A view that breaks the city first draws it untouched for
/// <see cref="ViewRequest.UntouchedFrames"/> frames and only then breaks it, so the wrecked frame rate is compared
/// with the same process's untouched one: windowed frame rates swing by a third between runs a minute apart.
/// The frame limit counts frames from the break. Main thread only.
/// </summary>
internal sealed class ViewRun
{
    private readonly GameEngine m_Engine;
    private readonly List<string> m_Deferred = new();
    private readonly List<double> m_Waits;
    private readonly List<double> m_UntouchedWaits;
    private readonly List<(double Physics, double Update, double Render, double Other)> m_Phases;
    private readonly List<(double Physics, double Update, double Render, double Other)> m_UntouchedPhases;
    private readonly List<RenderParts> m_Parts;
    private readonly List<RenderParts> m_UntouchedParts;
    private readonly List<int> m_Redraws;
    private readonly List<int> m_UntouchedRedraws;
    private readonly List<int> m_MovingDraws;
    private readonly List<int> m_UntouchedMovingDraws;
    private readonly List<bool> m_Switched;
    private readonly List<StillWorld.Plan> m_Plans;
    private readonly double[] m_PhaseScratch = new double[4];
    private readonly FramePhaseProbe m_Probe;
    private double m_WaitMark;
    private double m_StepMark;
    private double m_StepCpuMark;
    private readonly List<double> m_Steps;
    private readonly List<double> m_StepCpus;
    private readonly List<double> m_UntouchedSteps;
    private int m_UntouchedLeft;

    public ViewRun(ViewRequest request, GameEngine engine, int expectedFrames)
    {
        m_Engine = engine;
        UntouchedFrames = request.UntouchedFrames;
        m_UntouchedLeft = UntouchedFrames;
        Sampler = new FrameSampler(Math.Max(1024, expectedFrames + 1));
        m_Waits = new List<double>(Math.Max(1024, expectedFrames + 1));
        m_UntouchedWaits = new List<double>(UntouchedFrames + 1);
        m_Steps = new List<double>(Math.Max(1024, expectedFrames + 1));
        m_StepCpus = new List<double>(Math.Max(1024, expectedFrames + 1));
        Wrecktown.Engine.Physics.PhysicsWorld.ThreadCpuClock ??= FrameSampler.CurrentThreadCpuMs;
        m_UntouchedSteps = new List<double>(UntouchedFrames + 1);
        m_Phases = new(Math.Max(1024, expectedFrames + 1));
        m_UntouchedPhases = new(UntouchedFrames + 1);
        m_Parts = new(Math.Max(1024, expectedFrames + 1));
        m_UntouchedParts = new(UntouchedFrames + 1);
        m_Redraws = new(Math.Max(1024, expectedFrames + 1));
        m_UntouchedRedraws = new(UntouchedFrames + 1);
        m_MovingDraws = new(Math.Max(1024, expectedFrames + 1));
        m_UntouchedMovingDraws = new(UntouchedFrames + 1);
        m_Switched = new(Math.Max(1024, expectedFrames + 1));
        m_Plans = new(Math.Max(1024, expectedFrames + 1));
        m_Probe = new FramePhaseProbe(engine);
        if (UntouchedFrames > 0)
        {
            Untouched = new FrameSampler(UntouchedFrames + 1);
        }

        foreach (var option in request.Options)
        {
            if (option == "uncapped")
            {
                // Measures what a frame costs rather than what the frame-rate cap allows.
                engine.Settings.TargetFrameRate = 0;
            }
            else if (option.StartsWith("untouched=", StringComparison.Ordinal))
            {
                continue;
            }
            else if (UntouchedFrames > 0 && ViewRequest.IsWreck(option))
            {
                m_Deferred.Add(option);
            }
            else
            {
                WorldStage.Apply(engine, option);
            }
        }
    }

    /// <summary>Frames drawn untouched before the break, on top of the frame limit.</summary>
    public int UntouchedFrames { get; }

    /// <summary>The frames from the break on (every frame for a view that breaks nothing).</summary>
    public FrameSampler Sampler { get; }

    /// <summary>The untouched frames before the break; null without a baseline.</summary>
    public FrameSampler? Untouched { get; }

    private FrameSampler Current => m_UntouchedLeft > 0 ? Untouched! : Sampler;

    public void Start()
    {
        if (m_UntouchedLeft > 0)
        {
            Untouched!.Start();
        }
        else
        {
            Sampler.Start();
        }
    }

    public void BeginFrame()
    {
        m_WaitMark = m_Engine.Physics.JoinWaitMs;
        m_StepMark = m_Engine.Physics.OverlapStepMs;
        m_StepCpuMark = m_Engine.Physics.OverlapStepCpuMs;
        Current.BeginFrame();
        m_Probe.Begin(Stopwatch.GetTimestamp());
    }

    public void EndFrame()
    {
        Current.EndFrame();
        (m_UntouchedLeft > 0 ? m_UntouchedWaits : m_Waits).Add(m_Engine.Physics.JoinWaitMs - m_WaitMark);
        (m_UntouchedLeft > 0 ? m_UntouchedSteps : m_Steps).Add(m_Engine.Physics.OverlapStepMs - m_StepMark);
        if (m_UntouchedLeft <= 0)
        {
            m_StepCpus.Add(m_Engine.Physics.OverlapStepCpuMs - m_StepCpuMark);
        }
        Array.Clear(m_PhaseScratch);
        m_Probe.End(m_PhaseScratch);
        (m_UntouchedLeft > 0 ? m_UntouchedPhases : m_Phases).Add((m_PhaseScratch[0], m_PhaseScratch[1], m_PhaseScratch[2], m_PhaseScratch[3]));
        if (m_Engine.Renderer is RaylibRenderer renderer)
        {
            (m_UntouchedLeft > 0 ? m_UntouchedParts : m_Parts).Add(renderer.LastParts);
            (m_UntouchedLeft > 0 ? m_UntouchedRedraws : m_Redraws).Add(renderer.ShadowRedraws);
            (m_UntouchedLeft > 0 ? m_UntouchedMovingDraws : m_MovingDraws).Add(renderer.ShadowMovingDraws);
            if (m_UntouchedLeft <= 0)
            {
                m_Plans.Add(renderer.LastStillPlan);
            }
        }

        if (m_UntouchedLeft <= 0)
        {
            m_Switched.Add(DrawSwitches.SwitchedFrame);
        }
        if (m_UntouchedLeft > 0 && --m_UntouchedLeft == 0)
        {
            // The baseline is in: break the city now; the next frame is the break's first.
            Untouched!.Stop();
            foreach (var option in m_Deferred)
            {
                WorldStage.Apply(m_Engine, option);
            }

            Sampler.Start();
        }
    }

    public void Stop()
    {
        if (m_UntouchedLeft > 0)
        {
            Untouched!.Stop();
        }
        else
        {
            Sampler.Stop();
        }
    }

    /// <summary>
    /// Appends the spans of the run: "fps_2_91" (frames 2-91 from the break: breaking and flying) and, from 600
    /// frames on, "fps_last_300" (the settled end); with a baseline "fps_untouched" (its frames after the first),
    /// "flying_ratio" and "settled_ratio" (the two spans over the untouched rate); and the main thread's CPU
    /// milliseconds per frame of each span ("main_cpu_untouched_ms", "main_cpu_2_91_ms", "main_cpu_last_300_ms");
    /// then "physics_overlapped", "physics_step_joins" and the frame's wait for the overlapped step per span
    /// ("join_wait_untouched_ms", "join_wait_2_91_ms", "join_wait_last_300_ms") and the overlapped step's own time on
    /// its thread ("step_untouched_ms", "step_2_91_ms", "step_last_300_ms"; "step_cpu_2_91_ms" that thread's CPU time
    /// for it); and where each span's frames went,
    /// "phases_SPAN_ms=physics/update/render/other" (wall milliseconds per frame); the process CPU per frame of each span
    /// ("cpu_untouched_ms", "cpu_2_91_ms", "cpu_last_300_ms") says how much the rasteriser and workers did.
    /// </summary>
    public void AppendSpans(StringBuilder line)
    {
        var s = Sampler;
        int n = s.Count;
        double flying = double.NaN, settled = double.NaN;
        if (n > 91)
        {
            flying = s.SpanFps(1, 90);
            line.Append(CultureInfo.InvariantCulture, $" fps_2_91={flying:0.0}");
        }

        if (n >= 600)
        {
            settled = s.SpanFps(n - 300, 300);
            line.Append(CultureInfo.InvariantCulture, $" fps_last_300={settled:0.0}");
        }

        var u = Untouched;
        bool baseline = u != null && u.Count >= 2;
        if (baseline)
        {
            double untouched = u!.SpanFps(1, u.Count - 1);
            line.Append(CultureInfo.InvariantCulture, $" fps_untouched={untouched:0.0}");
            if (!double.IsNaN(flying))
            {
                line.Append(CultureInfo.InvariantCulture, $" flying_ratio={flying / untouched:0.00}");
            }

            if (!double.IsNaN(settled))
            {
                line.Append(CultureInfo.InvariantCulture, $" settled_ratio={settled / untouched:0.00}");
            }

            line.Append(CultureInfo.InvariantCulture, $" untouched_frames={u.Count}");
            line.Append(CultureInfo.InvariantCulture, $" main_cpu_untouched_ms={u.SpanMainCpuMs(1, u.Count - 1):0.00} cpu_untouched_ms={u.SpanProcessCpuMs(1, u.Count - 1):0.0}");
        }

        if (n > 91)
        {
            line.Append(CultureInfo.InvariantCulture, $" main_cpu_2_91_ms={s.SpanMainCpuMs(1, 90):0.00} cpu_2_91_ms={s.SpanProcessCpuMs(1, 90):0.0}");
        }

        if (n >= 600)
        {
            line.Append(CultureInfo.InvariantCulture, $" main_cpu_last_300_ms={s.SpanMainCpuMs(n - 300, 300):0.00} cpu_last_300_ms={s.SpanProcessCpuMs(n - 300, 300):0.0}");
        }

        // The physics step beside the drawing: on or not, how often game code had to wait for it while it ran, and
        // how long the frame waited for it once drawn (per frame of each span).
        var physics = m_Engine.Physics;
        line.Append(CultureInfo.InvariantCulture, $" physics_overlapped={physics.Overlapped && !physics.Deterministic} physics_step_joins={physics.StepJoins}");
        if (baseline)
        {
            line.Append(CultureInfo.InvariantCulture, $" join_wait_untouched_ms={Mean(m_UntouchedWaits, 1, m_UntouchedWaits.Count - 1):0.00}");
        }

        if (n > 91)
        {
            line.Append(CultureInfo.InvariantCulture, $" join_wait_2_91_ms={Mean(m_Waits, 1, 90):0.00}");
        }

        if (n >= 600)
        {
            line.Append(CultureInfo.InvariantCulture, $" join_wait_last_300_ms={Mean(m_Waits, n - 300, 300):0.00}");
        }

        if (baseline)
        {
            line.Append(CultureInfo.InvariantCulture, $" step_untouched_ms={Mean(m_UntouchedSteps, 1, m_UntouchedSteps.Count - 1):0.00}");
        }

        if (n > 91)
        {
            line.Append(CultureInfo.InvariantCulture, $" step_2_91_ms={Mean(m_Steps, 1, 90):0.00} step_cpu_2_91_ms={Mean(m_StepCpus, 1, 90):0.00}");
        }

        if (n >= 600)
        {
            line.Append(CultureInfo.InvariantCulture, $" step_last_300_ms={Mean(m_Steps, n - 300, 300):0.00}");
        }

        // Where a frame's wall time went, per span: physics phase / behaviours, delayed calls, tweens and particles /
        // drawing (with the start of an overlapped step, its join and the end of the frame) / the rest.
        if (baseline)
        {
            AppendPhases(line, "untouched", m_UntouchedPhases, 1, m_UntouchedPhases.Count - 1);
        }

        if (n > 91)
        {
            AppendPhases(line, "2_91", m_Phases, 1, 90);
        }

        if (n >= 600)
        {
            AppendPhases(line, "last_300", m_Phases, n - 300, 300);
        }

        // The drawing's own parts on the window thread, and how often the shadow map was drawn, per span.
        if (baseline)
        {
            AppendParts(line, "untouched", m_UntouchedParts, m_UntouchedRedraws, m_UntouchedMovingDraws, 1, m_UntouchedParts.Count - 1);
        }

        if (n > 91)
        {
            AppendParts(line, "2_91", m_Parts, m_Redraws, m_MovingDraws, 1, 90);
            AppendPlans(line, 1, 90);
            if (DrawSwitches.Alternating && m_Switched.Count == n)
            {
                AppendTurns(line, "2_91", 1, 90);
            }
        }

        if (n >= 600)
        {
            AppendParts(line, "last_300", m_Parts, m_Redraws, m_MovingDraws, n - 300, 300);
            if (DrawSwitches.Alternating && m_Switched.Count == n)
            {
                AppendTurns(line, "last_300", n - 300, 300);
            }
        }
    }

    /// <summary>
    /// "still_plans_2_91=D/C/P/R": frames of the span that drew the still world directly, into its picture, only the
    /// debris come to rest into it, or only copied the picture.
    /// </summary>
    private void AppendPlans(StringBuilder line, int start, int count)
    {
        if (m_Plans.Count < start + count)
        {
            return;
        }

        int direct = 0, captured = 0, patched = 0;
        for (int i = start; i < start + count; i++)
        {
            direct += m_Plans[i] == StillWorld.Plan.Direct ? 1 : 0;
            captured += m_Plans[i] == StillWorld.Plan.Capture ? 1 : 0;
            patched += m_Plans[i] == StillWorld.Plan.Patch ? 1 : 0;
        }

        line.Append(CultureInfo.InvariantCulture, $" still_plans_2_91={direct}/{captured}/{patched}/{count - direct - captured - patched}");
    }

    /// <summary>
    /// "ab_last_300=plain:W/M/P/world/present,switched:W/M/P/world/present" (and "ab_2_91" the same for the flying
    /// span): with drawing switches taking turns frame by frame, each side's wall, main-thread CPU and process CPU
    /// milliseconds per frame and its world and present parts, over the same span and so under the same load.
    /// </summary>
    private void AppendTurns(StringBuilder line, string span, int start, int count)
    {
        line.Append(CultureInfo.InvariantCulture, $" ab_{span}=");
        for (int side = 0; side < 2; side++)
        {
            bool switched = side == 1;
            var (wall, main, process, frames) = Sampler.SpanOf(start, count, i => m_Switched[i] == switched);
            var sum = default(RenderParts);
            for (int i = start; i < start + count; i++)
            {
                if (m_Switched[i] == switched)
                {
                    sum += m_Parts[i];
                }
            }

            var m = sum.Over(Math.Max(1, frames));
            line.Append(CultureInfo.InvariantCulture, $"{(switched ? ",switched:" : "plain:")}{wall:0.00}/{main:0.00}/{process:0.0}/{m.World:0.00}/{m.Present:0.00}");
        }
    }

    /// <summary>
    /// "render_parts_SPAN_ms=gather/send/shadow/world/present", "shadow_redraws_SPAN" (frames of the span that drew
    /// the shadow map's still layer, the whole city) and "shadow_moving_SPAN" (frames that drew moving casters into it).
    /// </summary>
    private static void AppendParts(StringBuilder line, string span, List<RenderParts> parts, List<int> redraws, List<int> movingDraws, int start, int count)
    {
        int end = Math.Min(parts.Count, start + count);
        if (end <= start)
        {
            return;
        }

        var sum = default(RenderParts);
        for (int i = start; i < end; i++)
        {
            sum += parts[i];
        }

        var m = sum.Over(end - start);
        int drawn = redraws[end - 1] - (start > 0 ? redraws[start - 1] : 0);
        int moving = movingDraws[end - 1] - (start > 0 ? movingDraws[start - 1] : 0);
        line.Append(CultureInfo.InvariantCulture, $" render_parts_{span}_ms={m.Gather:0.00}/{m.Send:0.00}/{m.Shadow:0.00}/{m.World:0.00}/{m.Present:0.00} shadow_redraws_{span}={drawn} shadow_moving_{span}={moving}");
    }

    private static double Mean(List<double> values, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count && i < values.Count; i++)
        {
            sum += values[i];
        }

        return sum / Math.Max(1, count);
    }

    private static void AppendPhases(StringBuilder line, string span, List<(double Physics, double Update, double Render, double Other)> phases, int start, int count)
    {
        double p = 0, u = 0, r = 0, o = 0;
        int end = Math.Min(phases.Count, start + count);
        for (int i = start; i < end; i++)
        {
            p += phases[i].Physics;
            u += phases[i].Update;
            r += phases[i].Render;
            o += phases[i].Other;
        }

        double n = Math.Max(1, end - start);
        line.Append(CultureInfo.InvariantCulture, $" phases_{span}_ms={p / n:0.00}/{u / n:0.00}/{r / n:0.00}/{o / n:0.00}");
    }
}
