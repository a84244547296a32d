using System.Globalization;
using System.Numerics;
using System.Text;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Desktop.Hosting;

/// <summary>
/// Whole-game scenarios run headless at a fixed time step, each printing one line of name=value figures (frame
/// time percentiles in ms, allocated bytes per frame). Add a scenario to <see cref="Scenarios"/>.
/// </summary>
internal static class BenchRunner
{
    private const float Dt = 1f / 60f;

    /// <summary>The scenarios by name; each returns its figures in order.</summary>
    public static readonly IReadOnlyDictionary<string, Func<DesktopOptions, string, List<(string Name, string Value)>>> Scenarios =
        new Dictionary<string, Func<DesktopOptions, string, List<(string, string)>>>(StringComparer.Ordinal)
        {
            ["world"] = World,
            ["startup"] = (_, dataDir) => StartupBench.Run(dataDir, graphics: null),
            ["startup-window"] = (options, dataDir) => StartupBench.Run(dataDir, options.Graphics),
            ["physics"] = (options, _) => PhysicsBench.Run(options),
            ["wreck"] = WreckBench.Run,
            ["flying"] = FlyingBench.Run,
            ["disasters"] = (options, dataDir) => DisasterBench.Run(options, dataDir, graphics: null),
            ["disasters-window"] = (options, dataDir) => DisasterBench.Run(options, dataDir, options.Graphics),
            ["disasters-fresh"] = (options, dataDir) => DisasterFreshBench.Run(options, dataDir, graphics: null),
            ["disasters-fresh-window"] = (options, dataDir) => DisasterFreshBench.Run(options, dataDir, options.Graphics),
        };

    public static int Run(DesktopOptions options, string dataDir)
    {
        string name = options.Bench!;
        if (!Scenarios.TryGetValue(name, out var scenario))
        {
            Console.Error.WriteLine($"--bench: unknown scenario '{name}'; known: {string.Join(", ", Scenarios.Keys)}.");
            return 2;
        }

        List<(string Name, string Value)> figures;
        try
        {
            figures = scenario(options, dataDir);
        }
        catch (InvalidOperationException e)
        {
            // A scenario that can not run (no window, the flow stuck) says why in one line, not in a crash.
            Console.Error.WriteLine($"--bench {name}: {e.Message}");
            return 1;
        }

        var line = new StringBuilder("bench=").Append(name);
        foreach (var (n, v) in figures)
        {
            line.Append(' ').Append(n).Append('=').Append(v);
        }

        Console.WriteLine(line.ToString());
        return 0;
    }

    /// <summary>
    /// The play scene with city 1 shown, then 2,000 dynamic boxes dropped onto its ground. Frames step the whole
    /// engine (framework, behaviours, physics, tweens, particles) with the headless renderer.
    /// </summary>
    private static List<(string, string)> World(DesktopOptions options, string dataDir)
    {
        int frames = options.Frames ?? 600;
        var figures = new List<(string, string)>();
        var engine = WorldStage.Headless(dataDir, out var framework);

        try
        {
            engine.Step(Dt);
            int city = 1;
            WorldStage.Show(engine, city);
            WorldStage.Apply(engine, "rain");

            // Warm the solver up as the loading screen does, so first contacts are not measured as JIT.
            engine.Physics.Simulate(2);

            figures.Add(("city", city.ToString(CultureInfo.InvariantCulture)));
            figures.Add(("meshes", engine.Render.Meshes.Count.ToString(CultureInfo.InvariantCulture)));
            figures.Add(("bodies", engine.Physics.BodyCount.ToString(CultureInfo.InvariantCulture)));
            figures.Add(("behaviours", engine.Scenes.BehaviourCount.ToString(CultureInfo.InvariantCulture)));
            Measure(engine, frames, "city", figures);

            var boxes = DropBoxes(engine, 2000);
            Measure(engine, frames, "boxes", figures);
            figures.Add(("boxes_awake_end", engine.Physics.AwakeBodyCount.ToString(CultureInfo.InvariantCulture)));
            float lowest = boxes.Min(b => b.Position.Y);
            figures.Add(("boxes_lowest_y", lowest.ToString("0.0", CultureInfo.InvariantCulture)));
        }
        finally
        {
            framework.Shutdown();
        }

        return figures;
    }

    private static List<SceneNode> DropBoxes(GameEngine engine, int count)
    {
        var scene = engine.Scenes.CreateScene("BenchBoxes");
        var rng = new Random(2000);
        var list = new List<SceneNode>(count);
        var color = Color.FromHex("#C96F4A");
        for (int i = 0; i < count; i++)
        {
            var n = scene.CreateNode("Box");
            n.LocalPosition = new Vector3(-300 + (rng.NextSingle() * 200), 60 + ((i / 100) * 9), 150 + (rng.NextSingle() * 120));
            n.LocalRotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6, rng.NextSingle() * 6, 0);
            n.LocalScale = new Vector3(6);
            n.AddBehaviour<MeshRenderer>().Color = color;
            n.AddBehaviour<BoxCollider>();
            n.AddBehaviour<Rigidbody>().Mass = 2;
            list.Add(n);
        }

        return list;
    }

    /// <summary>Steps <paramref name="frames"/> frames and appends the sampler's figures under <paramref name="prefix"/>.</summary>
    private static void Measure(GameEngine engine, int frames, string prefix, List<(string, string)> figures)
    {
        var sampler = new FrameSampler(frames);
        sampler.Start();
        for (int i = 0; i < frames; i++)
        {
            sampler.BeginFrame();
            engine.Step(Dt);
            sampler.EndFrame();
        }

        sampler.Stop();
        sampler.Report(prefix, figures);
    }

}
