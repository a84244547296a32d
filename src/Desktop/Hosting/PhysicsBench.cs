using System.Globalization;
using System.Numerics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Desktop.Hosting;

/// <summary>
/// "physics": where the solver's worker threads start to pay. 500, 1,000, 2,000 and 4,000 boxes dropped onto a
/// ground (two seconds by default: the pile is still awake), with nothing else in the engine, each count stepped
/// in four ways: "st" single-threaded, "mt" on the worker threads at the capped thread count, "mtall" on as many
/// threads as the solver suggests for the machine, "auto" as the game runs (workers above the threshold). Per case
/// the wall time of a frame (mean, p99), the CPU time of the whole process per frame (the workers' share shows
/// here), the bodies still awake at the end and the lowest box.
/// </summary>
internal static class PhysicsBench
{
    private const float Dt = 1f / 60f;

    public static readonly int[] Counts = [500, 1000, 2000, 4000];

    public static List<(string Name, string Value)> Run(DesktopOptions options)
    {
        int frames = options.Frames ?? 120;
        int capped = PhysicsWorld.ThreadCount;
        var figures = new List<(string, string)>
        {
            ("frames", frames.ToString(CultureInfo.InvariantCulture)),
            ("processors", Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture)),
            ("threads_mt", capped.ToString(CultureInfo.InvariantCulture)),
            ("threads_mtall", PhysicsWorld.SuggestedThreadCount.ToString(CultureInfo.InvariantCulture)),
            ("auto_threshold", PhysicsWorld.DefaultMultiThreadThreshold.ToString(CultureInfo.InvariantCulture)),
        };

        try
        {
            foreach (int count in Counts)
            {
                foreach (string mode in new[] { "st", "mt", "mtall", "auto" })
                {
                    PhysicsWorld.ThreadCount = mode == "mtall" ? PhysicsWorld.SuggestedThreadCount : capped;
                    Case(count, mode, frames, figures);
                }
            }
        }
        finally
        {
            PhysicsWorld.ThreadCount = capped;
        }

        return figures;
    }

    private static void Case(int count, string mode, int frames, List<(string, string)> figures)
    {
        var engine = new GameEngine();
        var physics = engine.Physics;
        try
        {
            physics.MultiThreaded = mode != "st";
            physics.MultiThreadThreshold = mode == "auto" ? PhysicsWorld.DefaultMultiThreadThreshold : 0;
            var scene = engine.Scenes.CreateScene("PhysicsBench");
            var ground = scene.CreateNode("Ground");
            ground.LocalPosition = new Vector3(0, -10, 0);
            ground.LocalScale = new Vector3(4000, 20, 4000);
            ground.AddBehaviour<BoxCollider>();
            var boxes = Drop(scene, count);
            physics.Simulate(2);

            var sampler = new FrameSampler(frames);
            sampler.Start();
            for (int i = 0; i < frames; i++)
            {
                sampler.BeginFrame();
                engine.Step(Dt);
                sampler.EndFrame();
            }

            sampler.Stop();
            // The first frame apart, as everywhere: the rest is what a frame costs.
            var times = sampler.Times.Skip(1).ToArray();
            Array.Sort(times);
            string p = $"n{count}_{mode}";
            figures.Add(($"{p}_mean_ms", FrameSampler.F(times.Average())));
            figures.Add(($"{p}_p99_ms", FrameSampler.F(FrameSampler.Percentile(times, 0.99))));
            figures.Add(($"{p}_cpu_ms_per_frame", FrameSampler.F(sampler.ProcessCpuMs / times.Length)));
            figures.Add(($"{p}_awake_end", physics.AwakeBodyCount.ToString(CultureInfo.InvariantCulture)));
            figures.Add(($"{p}_lowest_y", boxes.Min(b => b.Position.Y).ToString("0.0", CultureInfo.InvariantCulture)));
        }
        finally
        {
            physics.Dispose();
        }
    }

    /// <summary>A seeded cloud of boxes in layers above the ground, each a little turned.</summary>
    public static List<SceneNode> Drop(Scene scene, int count)
    {
        var rng = new Random(count);
        var list = new List<SceneNode>(count);
        const int PerLayer = 400;
        for (int i = 0; i < count; i++)
        {
            int layer = i / PerLayer;
            int cell = i % PerLayer;
            var n = scene.CreateNode("Box");
            n.LocalPosition = new Vector3(-200 + ((cell % 20) * 20) + (rng.NextSingle() * 4), 20 + (layer * 14), -200 + ((cell / 20) * 20) + (rng.NextSingle() * 4));
            n.LocalRotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6, rng.NextSingle() * 6, 0);
            n.LocalScale = new Vector3(6);
            n.AddBehaviour<BoxCollider>();
            n.AddBehaviour<Rigidbody>().Mass = 2;
            list.Add(n);
        }

        return list;
    }
}
