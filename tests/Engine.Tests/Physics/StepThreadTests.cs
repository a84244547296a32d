using System.Numerics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Physics;

namespace Wrecktown.Engine.Tests.Physics;

/// <summary>
/// A step on a thread that has not stepped before, or not met a case before, allocates nothing once the thread has
/// taken its first step: the bytes of a thread's first wait at the shared gate, and the solver's per-thread scratch
/// for its general contact method, came on whichever frame first needed them (in the suite, a random test's).
/// </summary>
[Collection(nameof(AllocationCountCollection))]
public sealed class StepThreadTests
{
    private const float Dt = 1f / 60f;

    public static TheoryData<string> Cases => new() { "waits at the gate", "first general contact" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_step_on_a_fresh_thread_allocates_nothing_after_its_first(string kind)
    {
        long allocated = -1;
        Exception? failure = null;
        using var ready = new ManualResetEventSlim();
        using var go = new ManualResetEventSlim();
        var thread = new Thread(() =>
        {
            try
            {
                allocated = StepOnFreshThread(kind, ready, go);
            }
            catch (Exception e)
            {
                failure = e;
                ready.Set();
            }
        });
        thread.Start();
        Assert.True(ready.Wait(TimeSpan.FromSeconds(30)));
        if (kind == "waits at the gate")
        {
            // Holding the gate while the step begins makes it wait there.
            lock (PhysicsWorld.PoolGate)
            {
                go.Set();
                Thread.Sleep(100);
            }
        }
        else
        {
            go.Set();
        }

        Assert.True(thread.Join(TimeSpan.FromSeconds(30)));
        Assert.Null(failure);
        Assert.Equal(0, allocated);
    }

    private static long StepOnFreshThread(string kind, ManualResetEventSlim ready, ManualResetEventSlim go)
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

        // A ball falling from high above onto a thick block: no pair needs the general method until the ball lands,
        // after the thread's first steps.
        var block = scene.CreateNode("Block");
        block.LocalPosition = new Vector3(0, 10, 0);
        block.AddBehaviour<BoxCollider>().Size = new Vector3(20);
        block.AddBehaviour<Rigidbody>().Mass = 1;
        var ball = scene.CreateNode("Ball");
        ball.LocalPosition = new Vector3(0.5f, 320, 0.5f);
        ball.AddBehaviour<SphereCollider>().Radius = 2;
        var ballBody = ball.AddBehaviour<Rigidbody>();
        ballBody.Mass = 1;
        try
        {
            engine.StepFrames(30, Dt);
            physics.ReserveSolver(reserve);
            engine.StepFrames(30, Dt);
            ready.Set();
            go.Wait();

            float high = ball.LocalPosition.Y;
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (kind == "first general contact")
            {
                for (int i = 0; i < 120 && ball.LocalPosition.Y > 22.5f; i++)
                {
                    engine.Step(Dt);
                }

                engine.StepFrames(5, Dt);
            }
            else
            {
                engine.Step(Dt);
            }

            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (kind == "first general contact")
            {
                Assert.True(high > 60f, "the ball is still high when the thread has warmed up");
                Assert.InRange(ball.LocalPosition.Y, 19f, 23f);
            }

            return allocated;
        }
        finally
        {
            physics.Dispose();
        }
    }
}
