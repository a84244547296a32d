using System.Diagnostics;
using System.Globalization;
using Wrecktown.Engine.Destruction;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Physics;

namespace Wrecktown.Desktop.Hosting;

/// <summary>
/// "flying" (headless, fixed step): the physics of the windowed view's wreck of a whole city
/// (<c>view:1:wreckall</c>) without its drawing. City 1 stands untouched for 300 frames (its fragment pool is made
/// meanwhile, as in the view), then every destructible building is broken at once and <c>--frames N</c> frames
/// (default 600) follow. Per span (frames 2-91: the breaking and flying; the last 300 frames: settled) the solver
/// step's wall and the main thread's CPU per frame (mean and median), the solver's stages, awake bodies, contacts
/// and broad-phase pairs; at the end the bodies awake and settled, the lowest fragment and a digest of every
/// fragment's place (equal in two deterministic runs that throw the same pieces). With WRECKTOWN_DETERMINISTIC=1
/// the solver steps deterministically, so two builds or two switches can be weighed on the same pieces.
/// </summary>
internal static class FlyingBench
{
    private const float Dt = 1f / 60f;
    private const int UntouchedFrames = 300;
    private const int FlyFrom = 1;
    private const int FlyFrames = 90;

    public static List<(string Name, string Value)> Run(DesktopOptions options, string dataDir)
    {
        int frames = Math.Max(FlyFrom + FlyFrames, options.Frames ?? 600);
        var figures = new List<(string, string)>();
        var engine = WorldStage.Headless(dataDir, out var framework);
        try
        {
            engine.Step(Dt);
            WorldStage.Show(engine, 1);
            var physics = engine.Physics;
            physics.Deterministic = Environment.GetEnvironmentVariable("WRECKTOWN_DETERMINISTIC") == "1";
            PhysicsThreading.FromEnvironment(physics);
            PhysicsThreading.FromEnvironment(DestructionService.Instance);
            engine.StepFrames(UntouchedFrames, Dt);

            var profile = new PhysicsProfile();
            physics.Profile = profile;
            var rows = new Row[frames];
            WorldStage.Apply(engine, "wreckall");
            string flyStages = string.Empty;
            for (int i = 0; i < frames; i++)
            {
                if (i == FlyFrom)
                {
                    profile.Reset();
                }

                double cpu0 = FrameSampler.CurrentThreadCpuMs();
                long t0 = Stopwatch.GetTimestamp();
                engine.Step(Dt);
                rows[i] = new Row(
                    Stopwatch.GetElapsedTime(t0).TotalMilliseconds,
                    FrameSampler.CurrentThreadCpuMs() - cpu0,
                    profile.FrameStepMs,
                    profile.FrameSettleMs,
                    profile.FrameStageMs(PhysicsProfile.StageIndex("NarrowPhase")),
                    profile.FrameStageMs(PhysicsProfile.StageIndex("Solve")),
                    profile.FrameAwake,
                    profile.FrameContacts,
                    profile.FramePairs);
                if (i == FlyFrom + FlyFrames - 1)
                {
                    flyStages = profile.Format();
                }
            }

            if (Environment.GetEnvironmentVariable("WRECKTOWN_FLY_ROWS") == "1")
            {
                for (int i = 0; i < Math.Min(frames, 200); i++)
                {
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"row {i} step={rows[i].Step:0.00} narrow={rows[i].Narrow:0.00} solve={rows[i].Solve:0.00} awake={rows[i].Awake} contacts={rows[i].Contacts} pairs={rows[i].Pairs}"));
                }
            }

            figures.Add(("deterministic", physics.Deterministic ? "1" : "0"));
            Span(figures, "fly", rows.AsSpan(FlyFrom, FlyFrames));
            figures.Add(("fly_physics", "{" + flyStages + "}"));
            if (frames >= FlyFrom + FlyFrames + 300)
            {
                Span(figures, "last_300", rows.AsSpan(frames - 300, 300));
            }

            End(engine, figures);
        }
        finally
        {
            framework.Shutdown();
        }

        return figures;
    }

    private readonly record struct Row(double Wall, double Cpu, double Step, double Settle, double Narrow, double Solve, int Awake, int Contacts, int Pairs);

    private static void Span(List<(string, string)> figures, string p, ReadOnlySpan<Row> rows)
    {
        var step = new double[rows.Length];
        var wall = new double[rows.Length];
        double cpu = 0, settle = 0, narrow = 0, solve = 0, awake = 0, contacts = 0, pairs = 0;
        for (int i = 0; i < rows.Length; i++)
        {
            step[i] = rows[i].Step + rows[i].Settle;
            wall[i] = rows[i].Wall;
            cpu += rows[i].Cpu;
            settle += rows[i].Settle;
            narrow += rows[i].Narrow;
            solve += rows[i].Solve;
            awake += rows[i].Awake;
            contacts += rows[i].Contacts;
            pairs += rows[i].Pairs;
        }

        double n = rows.Length;
        figures.Add((p + "_step_ms", F(step.Average())));
        Array.Sort(step);
        figures.Add((p + "_step_p50_ms", F(step[step.Length / 2])));
        figures.Add((p + "_step_max_ms", F(step[^1])));
        figures.Add((p + "_frame_ms", F(wall.Average())));
        figures.Add((p + "_cpu_ms", F(cpu / n)));
        figures.Add((p + "_narrow_ms", F(narrow / n)));
        figures.Add((p + "_solve_ms", F(solve / n)));
        figures.Add((p + "_settle_ms", F(settle / n)));
        figures.Add((p + "_awake", F(awake / n)));
        figures.Add((p + "_contacts", F(contacts / n)));
        figures.Add((p + "_pairs", F(pairs / n)));
    }

    private static void End(GameEngine engine, List<(string, string)> figures)
    {
        var physics = engine.Physics;
        figures.Add(("awake_end", physics.AwakeBodyCount.ToString(CultureInfo.InvariantCulture)));
        figures.Add(("settled_end", physics.SettledBodyCount.ToString(CultureInfo.InvariantCulture)));
        var container = engine.Scenes.FindIncludingInactive(DestructionService.FragmentContainerName);
        float lowest = float.MaxValue;
        double digest = 0;
        int live = 0;
        if (container != null)
        {
            foreach (var piece in container.Children)
            {
                if (!piece.ActiveSelf)
                {
                    continue;
                }

                var at = piece.Position;
                lowest = Math.Min(lowest, at.Y - (piece.LossyScale.Y * 0.5f));
                digest += (at.X * 1.3) + (at.Y * 0.7) + (at.Z * 1.1);
                live++;
            }
        }

        figures.Add(("live_fragments", live.ToString(CultureInfo.InvariantCulture)));
        figures.Add(("lowest_bottom_y", F(live > 0 ? lowest : 0)));
        figures.Add(("place_digest", digest.ToString("0.0", CultureInfo.InvariantCulture)));
    }

    private static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
}
