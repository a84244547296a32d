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
            physics.Deterministic = PhysicsThreading.DeterministicAsked;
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
            if (int.TryParse(Environment.GetEnvironmentVariable("WRECKTOWN_FLY_ROUNDS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int rounds) && rounds > 0)
            {
                Rounds(engine, rounds, Environment.GetEnvironmentVariable("WRECKTOWN_FLY_ALTERNATE"), figures);
            }
        }
        finally
        {
            framework.Shutdown();
        }

        return figures;
    }

    /// <summary>
    /// WRECKTOWN_FLY_ROUNDS=N wrecks the city N more times in the same process (set up anew, 120 frames untouched,
    /// broken, 120 frames), each round's frames 2-91 timed; with WRECKTOWN_FLY_ALTERNATE=SWITCH every second round
    /// runs with that switch ("quick_pairs", "box_contacts", "mt=N" threshold, "threads=N"), so two ways are weighed
    /// round by round in the same minutes: "rounds_a_step_ms" / "rounds_b_step_ms" (medians), "rounds_step_ms" (each, with its mean contacts per frame: rounds that break alike show alike counts).
    /// </summary>
    private static void Rounds(GameEngine engine, int rounds, string? alternate, List<(string, string)> figures)
    {
        var physics = engine.Physics;
        var profile = physics.Profile!;
        var a = new List<double>();
        var b = new List<double>();
        var each = new System.Text.StringBuilder();
        bool quick = physics.QuickPairs, boxes = physics.BoxContacts;
        int threshold = physics.MultiThreadThreshold, threads = PhysicsWorld.ThreadCount;
        for (int r = 0; r < rounds; r++)
        {
            bool other = alternate != null && (r & 1) == 1;
            physics.QuickPairs = quick;
            physics.BoxContacts = boxes;
            physics.MultiThreadThreshold = threshold;
            PhysicsWorld.ThreadCount = threads;
            if (other)
            {
                Alternate(physics, alternate!);
            }

            var game = new Wrecktown.Game.World.NormalGame();
            game.Shutdown();
            game.Initialize();
            engine.StepFrames(120, Dt);
            WorldStage.Apply(engine, "wreckall");
            double sum = 0, contacts = 0;
            for (int i = 0; i < 120; i++)
            {
                engine.Step(Dt);
                if (i >= FlyFrom && i < FlyFrom + FlyFrames)
                {
                    sum += profile.FrameStepMs + profile.FrameSettleMs;
                    contacts += profile.FrameContacts;
                }
            }

            double ms = sum / FlyFrames;
            (other ? b : a).Add(ms);
            each.Append(each.Length > 0 ? "," : string.Empty).Append(other ? "b" : "a").Append(F(ms))
                .Append('/').Append((contacts / FlyFrames).ToString("0", CultureInfo.InvariantCulture));
        }

        physics.QuickPairs = quick;
        physics.BoxContacts = boxes;
        physics.MultiThreadThreshold = threshold;
        PhysicsWorld.ThreadCount = threads;
        figures.Add(("rounds_alternate", alternate ?? "none"));
        figures.Add(("rounds_a_step_ms", F(Median(a))));
        figures.Add(("rounds_b_step_ms", F(Median(b))));
        figures.Add(("rounds_step_ms", each.ToString()));
    }

    private static void Alternate(PhysicsWorld physics, string what)
    {
        var parts = what.Split('=');
        int n = parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
        switch (parts[0])
        {
            case "quick_pairs":
                physics.QuickPairs = !physics.QuickPairs;
                break;
            case "box_contacts":
                physics.BoxContacts = !physics.BoxContacts;
                break;
            case "mt":
                physics.MultiThreadThreshold = n;
                break;
            case "threads":
                PhysicsWorld.ThreadCount = n;
                break;
        }
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        values.Sort();
        return values[values.Count / 2];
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
