/*
 * Runs a scene with a trigger, a moving body, an emitter and two tweens, and requires that 200
 * frames allocate no managed memory once everything is warmed up. The first loop fills pools and
 * buffers, the second is measured, and both move the body in the same way so that the measured
 * frames need nothing new.
 */
using System.Numerics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Particles;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Tweening;

namespace Wrecktown.Engine.Tests.Physics;

public class AllocationTests
{
    [Fact]
    public void A_frame_of_physics_triggers_tweens_and_particles_allocates_nothing()
    {
        var engine = new GameEngine();
        // The allocation counter sees the calling thread alone, so the solver has to work on that
        // thread.
        engine.Physics.MultiThreaded = false;
        var scene = engine.Scenes.CreateScene("Test");
        var zone = scene.CreateNode("Zone");
        zone.AddBehaviour<SphereCollider>().IsTrigger = true;
        zone.AddBehaviour<TriggerProbe>();
        var body = scene.CreateNode("Body");
        body.AddBehaviour<BoxCollider>();
        body.AddBehaviour<Rigidbody>().UseGravity = false;
        var fx = scene.CreateNode("Fx").AddBehaviour<ParticleSystem>();
        fx.EmissionRate = 200;
        var mover = scene.CreateNode("Mover");
        // Both tweens last 100 s, far beyond the 320 frames stepped, so neither ends during the
        // measurement.
        mover.TweenMove(new Vector3(1000, 0, 0), 100f);
        mover.TweenShakePosition(100f, new Vector3(3));
        var probe = zone.GetBehaviour<TriggerProbe>()!;

        // Warm up: pools, particle storage and the solver's buffers fill once.
        for (int i = 0; i < 120; i++)
        {
            body.LocalPosition = new Vector3(i % 2 == 0 ? 0 : 10, 0, 0);
            engine.Step(1f / 60f);
        }

        // The probe's own list must not grow while allocations are counted.
        probe.Entered.Capacity = 1000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            body.LocalPosition = new Vector3(i % 2 == 0 ? 0 : 10, 0, 0);
            engine.Step(1f / 60f);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The body enters every second frame and the list is not cleared after the warm-up: 60 +
        // 100 = 160 entries. This and the next check prove that the measured frames had work to
        // do.
        Assert.True(probe.Entered.Count > 150);
        Assert.True(fx.ParticleCount > 50);
        Assert.Equal(0, allocated);
    }
}
