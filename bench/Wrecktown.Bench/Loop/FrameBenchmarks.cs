using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Bench.Loop;

/// <summary>One headless frame of the engine with 10,000 nodes, each with one behaviour.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const int Nodes = 10_000;
    private GameEngine m_Engine = null!;

    /// <summary>What each behaviour does: count its frames, or move its node (a transform write).</summary>
    [Params("count", "move")]
    public string Work { get; set; } = "count";

    [GlobalSetup]
    public void Setup()
    {
        m_Engine = new GameEngine();
        var scene = m_Engine.Scenes.CreateScene("Bench");
        for (int i = 0; i < Nodes; i++)
        {
            var node = scene.CreateNode("Node " + i);
            node.LocalPosition = new Vector3(i % 100, 0, i / 100);
            if (Work == "move")
            {
                node.AddBehaviour<Mover>();
            }
            else
            {
                node.AddBehaviour<FrameCounter>();
            }
        }

        // Start every behaviour outside the measurement.
        m_Engine.StepFrames(2, 1f / 60f);
    }

    [Benchmark(Description = "GameEngine.Step, 10,000 behaviours")]
    public void Step() => m_Engine.Step(1f / 60f);

    private sealed class FrameCounter : Behaviour
    {
        public int Frames { get; private set; }

        protected override void Update() => Frames++;
    }

    private sealed class Mover : Behaviour
    {
        protected override void Update()
        {
            var p = Node.LocalPosition;
            p.Y = MathF.Sin(Time.Time + p.X);
            Node.LocalPosition = p;
        }
    }
}
