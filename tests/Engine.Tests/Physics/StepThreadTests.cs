using System.Numerics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Physics;

namespace Wrecktown.Engine.Tests.Physics;

/// <summary>
/// A step that waits at the solver's shared gate allocates nothing, on a thread that never waited before: a thread's
/// first wait on a <see cref="Lock"/> allocates its waiter, which came on whichever frame first met another engine's
/// step (in the suite, a random test's).
/// </summary>
[Collection(nameof(AllocationCountCollection))]
public sealed class StepThreadTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void A_step_that_waits_at_the_gate_on_a_fresh_thread_allocates_nothing()
    {
        long allocated = -1;
        Exception? failure = null;
        using var ready = new ManualResetEventSlim();
        using var go = new ManualResetEventSlim();
        var thread = new Thread(() =>
        {
            try
            {
                allocated = StepOnFreshThread(ready, go);
            }
            catch (Exception e)
            {
                failure = e;
                ready.Set();
            }
        });
        thread.Start();
        Assert.True(ready.Wait(TimeSpan.FromSeconds(30)));

        // Holding the gate while the step begins makes it wait there.
        lock (PhysicsWorld.PoolGate)
        {
            go.Set();
            Thread.Sleep(100);
        }

        Assert.True(thread.Join(TimeSpan.FromSeconds(30)));
        Assert.Null(failure);
        Assert.Equal(0, allocated);
    }

    private static long StepOnFreshThread(ManualResetEventSlim ready, ManualResetEventSlim go)
    {
        var engine = new GameEngine();
        var physics = engine.Physics;
        physics.MultiThreaded = false;
        var reserve = SolverReserve.For(8);
        physics.ReserveAhead(reserve);
        var scene = engine.Scenes.CreateScene("Test");
        var ground = scene.CreateNode("Ground");
        ground.LocalPosition = new Vector3(0, -5, 0);
        ground.AddBehaviour<BoxCollider>().Size = new Vector3(200, 10, 200);
        var block = scene.CreateNode("Block");
        block.LocalPosition = new Vector3(0, 10, 0);
        block.AddBehaviour<BoxCollider>().Size = new Vector3(20);
        block.AddBehaviour<Rigidbody>().Mass = 1;
        try
        {
            engine.StepFrames(30, Dt);
            physics.ReserveSolver(reserve);
            engine.StepFrames(30, Dt);
            ready.Set();
            go.Wait();

            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Step(Dt);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            physics.Dispose();
        }
    }
}
