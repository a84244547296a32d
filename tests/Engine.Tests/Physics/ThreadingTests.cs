/*
 * Checks how the physics world chooses between worker threads and the main thread for a step. Each
 * test builds a world of falling boxes, sets the switches on it, steps a few frames and then reads
 * which way the last step went. The choice depends on the awake body count, the threshold, the two
 * flags and whether the previous step already used the workers, so the order of settings and steps
 * matters.
 */
using System.Numerics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Physics;

namespace Wrecktown.Engine.Tests.Physics;

/// <summary>The solver's worker threads run only while enough bodies are awake, and wait between frames.</summary>
public class ThreadingTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Boxes of size 5 sit 8 apart in rows of ten, the lowest at height 50 with no ground below, so
    /// in the few frames stepped they neither touch nor come to rest. The awake count therefore
    /// equals count: box 37 starts at x 56, y 74.
    /// </summary>
    private static GameEngine Falling(int count, int threshold)
    {
        var engine = new GameEngine();
        engine.Physics.MultiThreadThreshold = threshold;
        var scene = engine.Scenes.CreateScene("Test");
        for (int i = 0; i < count; i++)
        {
            var b = scene.CreateNode("Box" + i);
            b.LocalPosition = new Vector3((i % 10) * 8, 50 + ((i / 10) * 8), 0);
            b.AddBehaviour<BoxCollider>().Size = new Vector3(5);
            b.AddBehaviour<Rigidbody>();
        }

        return engine;
    }

    public static TheoryData<string, int, int, bool, bool> Cases => new()
    {
        // awake bodies, threshold, workers allowed; expected: the step used them
        { "few awake bodies step on the main thread", 20, 40, true, false },
        { "as many as the threshold use the workers", 40, 40, true, true },
        { "many awake bodies use the workers", 60, 40, true, true },
        { "workers switched off step on the main thread", 60, 40, false, false },
        { "threshold 0 always uses them", 1, 0, true, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Workers_run_only_from_the_threshold_of_awake_bodies_on(string name, int bodies, int threshold, bool allowed, bool expected)
    {
        var engine = Falling(bodies, threshold);
        engine.Physics.MultiThreaded = allowed;
        engine.StepFrames(3, Dt);
        Assert.True(expected == engine.Physics.LastStepMultiThreaded, name);
        engine.Physics.Dispose();
    }

    [Fact]
    public void A_deterministic_world_steps_on_the_main_thread_however_many_bodies_are_awake()
    {
        var engine = Falling(60, 0);
        engine.Physics.Deterministic = true;
        engine.StepFrames(3, Dt);
        Assert.False(engine.Physics.LastStepMultiThreaded);

        // With the flag cleared, the threshold of 0 decides again, and a single step is enough to
        // return to the workers.
        engine.Physics.Deterministic = false;
        engine.StepFrames(1, Dt);
        Assert.True(engine.Physics.LastStepMultiThreaded);
        engine.Physics.Dispose();
    }

    [Fact]
    public void Once_on_the_workers_stay_on_until_three_quarters_of_the_threshold()
    {
        var engine = Falling(40, 40);
        engine.StepFrames(2, Dt);
        Assert.True(engine.Physics.LastStepMultiThreaded);

        // 40 awake: below a threshold of 46 but above three quarters of it.
        engine.Physics.MultiThreadThreshold = 46;
        engine.StepFrames(2, Dt);
        Assert.True(engine.Physics.LastStepMultiThreaded);
        // Three quarters of 60 is 45, more than the 40 awake, so the workers are given up.
        engine.Physics.MultiThreadThreshold = 60;
        engine.StepFrames(2, Dt);
        Assert.False(engine.Physics.LastStepMultiThreaded);
        engine.Physics.Dispose();
    }

    [Fact]
    public void After_a_frame_on_the_workers_they_wait_instead_of_spinning()
    {
        var engine = Falling(30, 0);
        engine.StepFrames(3, Dt);
        Assert.True(engine.Physics.LastStepMultiThreaded);
        // Read from the type, not from this engine's world: the pause state is static.
        Assert.True(PhysicsWorld.WorkersPaused);
        engine.Physics.Dispose();
    }
}
