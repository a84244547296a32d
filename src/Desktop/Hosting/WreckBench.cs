using System.Diagnostics;
using System.Globalization;
using Wrecktown.Engine.Destruction;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Physics;
using Wrecktown.Game.Core;
using Wrecktown.Game.World;

namespace Wrecktown.Desktop.Hosting;

/// <summary>
/// "wreck": each of the five cities in turn, headless at 1/60 s: two seconds untouched, then every destructible
/// building queued for explosion, spread evenly over ten seconds of game time, then ten seconds for the debris to
/// settle. Per city: buildings broken, peak live fragments, frame time p50/p99/max and bytes allocated per frame
/// while untouched, breaking and settling (and, breaking and settling, how many of those bytes the solver library
/// allocated inside our calls to it), and the bodies still awake at the end. The fragment pool is made while
/// loading, as the game does, so the allocation figures show the steady state.
/// </summary>
internal static class WreckBench
{
    private const float Dt = 1f / 60f;

    /// <summary>Set to 1, the breaking phase of each city also prints where its physics time went.</summary>
    private const string ProfileVariable = "WRECKTOWN_PHYSICS_PROFILE";

    /// <summary>With the profile on, a path prefix: each city's breaking frames are written to PREFIX.cN.csv.</summary>
    private const string FramesVariable = "WRECKTOWN_FRAMES_CSV";

    /// <summary>Which cities in which order, as a list ("1,1,3"); 1 to 5 when unset.</summary>
    private const string CitiesVariable = "WRECKTOWN_WRECK_CITIES";

    /// <summary>Set to 1, every breaking frame that allocated is named on stderr with its bytes (this thread's, all threads').</summary>
    private const string AllocFramesVariable = "WRECKTOWN_ALLOC_FRAMES";

    public static List<(string Name, string Value)> Run(DesktopOptions options, string dataDir)
    {
        var figures = new List<(string, string)>();
        var engine = WorldStage.Headless(dataDir, out var framework);

        try
        {
            engine.Step(Dt);
            WorldStage.Show(engine, 1);

            // The loading frames that make the fragment pool (and the solver's room for it), a share a frame.
            double loadMax = 0;
            long load0 = Stopwatch.GetTimestamp();
            long heap0 = GC.GetTotalMemory(false);
            for (int i = 0; i < 30; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                engine.Step(Dt);
                loadMax = Math.Max(loadMax, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }

            double loadMs = Stopwatch.GetElapsedTime(load0).TotalMilliseconds;
            long heapGrowth = GC.GetTotalMemory(false) - heap0;
            var service = DestructionService.Instance!;
            service.Prewarm(service.MaxFragments);
            engine.Physics.Simulate(2);
            PhysicsThreading.FromEnvironment(engine.Physics);
            PhysicsThreading.FromEnvironment(service);
            if (Environment.GetEnvironmentVariable(ProfileVariable) == "1")
            {
                engine.Physics.Profile = new PhysicsProfile();
            }

            figures.Add(("pool", service.PooledFragmentCount.ToString(CultureInfo.InvariantCulture)));
            figures.Add(("pool_load_ms", F(loadMs)));
            figures.Add(("pool_load_max_frame_ms", F(loadMax)));
            figures.Add(("pool_load_heap_mb", F(heapGrowth / (1024.0 * 1024.0))));
            int seconds = options.Frames is int f ? Math.Max(1, f / 60) : 10;
            var done = new int[6];
            foreach (int city in Cities())
            {
                // A city wrecked again in the same run (to compare with its first time) is named cNrK.
                string prefix = "c" + city.ToString(CultureInfo.InvariantCulture)
                    + (done[city] > 0 ? "r" + (done[city] + 1).ToString(CultureInfo.InvariantCulture) : string.Empty);
                done[city]++;
                City(engine, service, city, prefix, seconds, figures);
            }
        }
        finally
        {
            framework.Shutdown();
        }

        return figures;
    }

    /// <summary>Cities 1 to 5, or those WRECKTOWN_WRECK_CITIES lists (such as "1,1,2": city 1 twice, then 2).</summary>
    private static IEnumerable<int> Cities()
    {
        string? list = Environment.GetEnvironmentVariable(CitiesVariable);
        if (string.IsNullOrWhiteSpace(list))
        {
            return Enumerable.Range(1, 5);
        }

        return list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(c => int.TryParse(c, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0)
            .Where(n => n is >= 1 and <= 5).ToList();
    }

    private static void City(GameEngine engine, DestructionService service, int city, string p, int seconds, List<(string, string)> figures)
    {
        GameEntry.DataNode?.Set(Constant.DataNode.CityNum, city);
        var game = new NormalGame();
        game.Shutdown();
        game.Initialize();
        engine.StepFrames(10, Dt);
        var root = engine.Scenes.FindWithTag("City")!;
        var buildings = FindTool.FindAllChild(root, "House").Where(h => h.Tag == DestructionService.DestructibleTag && h.ActiveInHierarchy).ToList();
        // The untouched phase always measures 120 frames, however short the breaking phase is asked to be.
        var times = new double[Math.Max(seconds * 60, 120)];

        Measure(engine, 120, times, out double quietAlloc);
        Report(figures, p + "_untouched", times, 120, quietAlloc);

        var profile = engine.Physics.Profile;
        profile?.Reset();
        var worst = profile != null ? new WorstFrames(seconds * 60) : null;
        worst?.Reset(service);

        bool allocFrames = Environment.GetEnvironmentVariable(AllocFramesVariable) == "1";
        int broken = service.BrokenCount;
        int peak = 0;
        int peakPairs = 0, peakSlots = 0;
        int frames = seconds * 60;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        long all0 = GC.GetTotalAllocatedBytes(precise: true);
        long solver0 = engine.Physics.SolverAllocatedBytes;
        var pause0 = GC.GetTotalPauseDuration();
        double cpu0 = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
        double main0 = FrameSampler.CurrentThreadCpuMs();
        int gc0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            // Spread the explosions over the breaking time, the way a long spree of disasters would.
            long mine0 = allocFrames ? GC.GetAllocatedBytesForCurrentThread() : 0;
            long every0 = allocFrames ? GC.GetTotalAllocatedBytes(precise: true) : 0;
            int from = i * buildings.Count / frames;
            int to = (i + 1) * buildings.Count / frames;
            for (int b = from; b < to; b++)
            {
                service.Explode(buildings[b]);
            }

            double cpu = profile != null ? FrameSampler.CurrentThreadCpuMs() : 0;
            long t0 = Stopwatch.GetTimestamp();
            engine.Step(Dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (allocFrames)
            {
                AllocatingFrame(city, i, GC.GetAllocatedBytesForCurrentThread() - mine0, GC.GetTotalAllocatedBytes(precise: true) - every0);
            }
            if (profile != null)
            {
                worst!.Add(times[i], FrameSampler.CurrentThreadCpuMs() - cpu, profile, service);
            }

            peak = Math.Max(peak, service.ActiveFragmentCount);
            var pairs = engine.Physics.PairTable;
            peakPairs = Math.Max(peakPairs, pairs.Pairs);
            peakSlots = Math.Max(peakSlots, pairs.Slots);
        }

        double breakAlloc = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / (double)frames;
        // Every thread's: the solver's workers too (they run once enough bodies are awake).
        double breakAllocAll = (GC.GetTotalAllocatedBytes(precise: true) - all0) / (double)frames;

        // Of which the solver library's own bookkeeping (island and pair sets growing); the rest is ours.
        double solverAlloc = (engine.Physics.SolverAllocatedBytes - solver0) / (double)frames;

        int collections = GC.CollectionCount(0) - gc0;
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds - cpu0) / frames;
        double mainMs = (FrameSampler.CurrentThreadCpuMs() - main0) / frames;
        double pauseMs = (GC.GetTotalPauseDuration() - pause0).TotalMilliseconds;
        while (service.PendingCount > 0)
        {
            engine.Step(Dt);
        }

        figures.Add((p + "_buildings", buildings.Count.ToString(CultureInfo.InvariantCulture)));
        figures.Add((p + "_broken", (service.BrokenCount - broken).ToString(CultureInfo.InvariantCulture)));
        figures.Add((p + "_peak_fragments", peak.ToString(CultureInfo.InvariantCulture)));
        // The broad phase's pair table doubles (a new array on the large-object heap) once its pairs pass half its slots.
        figures.Add((p + "_peak_pairs", peakPairs.ToString(CultureInfo.InvariantCulture)));
        figures.Add((p + "_pair_slots", peakSlots.ToString(CultureInfo.InvariantCulture)));
        Report(figures, p + "_breaking", times, frames, breakAlloc);
        figures.Add((p + "_breaking_solver_alloc_bytes_per_frame", solverAlloc.ToString("0", CultureInfo.InvariantCulture)));
        figures.Add((p + "_breaking_all_threads_alloc_bytes_per_frame", breakAllocAll.ToString("0", CultureInfo.InvariantCulture)));
        figures.Add((p + "_breaking_cpu_ms_per_frame", F(cpuMs)));
        figures.Add((p + "_breaking_main_cpu_ms_per_frame", F(mainMs)));
        figures.Add((p + "_breaking_gc_collections", collections.ToString(CultureInfo.InvariantCulture)));
        figures.Add((p + "_breaking_gc_pause_ms", F(pauseMs)));
        if (profile != null)
        {
            figures.Add((p + "_breaking_physics", "{" + profile.Format() + "}"));
            figures.Add((p + "_breaking_frames", worst!.Format()));
            if (Environment.GetEnvironmentVariable(FramesVariable) is { Length: > 0 } dump)
            {
                using var csv = new StreamWriter(dump + "." + p + ".csv");
                worst.WriteCsv(csv);
            }

        }

        long settleSolver0 = engine.Physics.SolverAllocatedBytes;
        Measure(engine, frames, times, out double settleAlloc);
        Report(figures, p + "_settling", times, frames, settleAlloc);
        double settleSolver = (engine.Physics.SolverAllocatedBytes - settleSolver0) / (double)frames;
        figures.Add((p + "_settling_solver_alloc_bytes_per_frame", settleSolver.ToString("0", CultureInfo.InvariantCulture)));

        // The last second of the settling, when the debris lies still.
        var last = times.AsSpan(frames - 60, 60).ToArray();
        Array.Sort(last);
        figures.Add((p + "_settled_p99_ms", F(Percentile(last, 0.99))));
        figures.Add((p + "_awake_end", engine.Physics.AwakeBodyCount.ToString(CultureInfo.InvariantCulture)));
        figures.Add((p + "_settled_bodies", engine.Physics.SettledBodyCount.ToString(CultureInfo.InvariantCulture)));
    }

    private static void AllocatingFrame(int city, int frame, long mine, long all)
    {
        if (mine != 0 || all != 0)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wreck alloc c{city} frame {frame}: {mine} B this thread, {all} B all threads"));
        }
    }

    private static void Measure(GameEngine engine, int frames, double[] times, out double allocPerFrame)
    {
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Step(Dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        allocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / (double)frames;
    }

    private static void Report(List<(string, string)> figures, string prefix, double[] times, int frames, double alloc)
    {
        var sorted = times.AsSpan(0, frames).ToArray();
        Array.Sort(sorted);
        figures.Add((prefix + "_p50_ms", F(Percentile(sorted, 0.50))));
        figures.Add((prefix + "_p99_ms", F(Percentile(sorted, 0.99))));
        figures.Add((prefix + "_max_ms", F(sorted[^1])));
        figures.Add((prefix + "_alloc_bytes_per_frame", alloc.ToString("0", CultureInfo.InvariantCulture)));
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
}
