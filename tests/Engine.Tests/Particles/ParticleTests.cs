/*
 * Checks particle systems through the frames of a real engine: emission, bursts, motion, local and
 * world space, activation and reuse of storage, plus the flags of AnimationController. xUnit makes
 * a new instance for each test, so the engine and the "Fx" parent node are not shared between
 * tests. Most tests build an emitter through Add, step whole frames of 1/60 s and compare counts
 * or positions with values worked out by hand.
 */
using System.Numerics;
using Wrecktown.Engine.Animation;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Particles;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Tests.Particles;

public class ParticleTests
{
    private const float Dt = 1f / 60f;
    private readonly GameEngine m_Engine = new();
    private readonly SceneNode m_Node;

    public ParticleTests()
    {
        m_Node = m_Engine.Scenes.CreateScene("Test").CreateNode("Fx");
    }

    /// <summary>
    /// Runs the set-up on a node outside any scene and attaches it last, so settings such as
    /// Prewarm and PlayOnAwake are in place when the system joins the live scene. Attaching first
    /// would let it start with its defaults.
    /// </summary>
    private ParticleSystem Add(Action<ParticleSystem> setup)
    {
        var node = new SceneNode("Emitter");
        var ps = node.AddBehaviour<ParticleSystem>();
        setup(ps);
        node.SetParent(m_Node, false);
        return ps;
    }

    [Fact]
    public void Rate_lifetime_and_capacity_bound_the_count()
    {
        var ps = Add(p =>
        {
            p.EmissionRate = 60;
            p.LifetimeMin = p.LifetimeMax = 0.5f;
            p.MaxParticles = 100;
        });
        m_Engine.StepFrames(60, Dt);
        // 60 a second living 0.5 s each settle at 30 alive. The margin allows for which frame a
        // birth or a death falls in.
        Assert.InRange(ps.ParticleCount, 28, 31);
        ps.EmissionRate = 10000;
        // 10,000 a second is about 167 a frame, more than the whole capacity, so the count must
        // stop at MaxParticles.
        m_Engine.StepFrames(5, Dt);
        Assert.Equal(100, ps.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_stopped_system_empties()
    {
        var ps = Add(p =>
        {
            p.EmissionRate = 0;
            p.Bursts = [new ParticleBurst(0.5f, 20)];
            p.Duration = 1;
            p.LifetimeMin = p.LifetimeMax = 0.3f;
        });
        // 25 frames are 0.42 s, just short of the burst at 0.5 s.
        m_Engine.StepFrames(25, Dt);
        Assert.Equal(0, ps.ParticleCount);
        // Now at 0.58 s: the burst has fired and is younger than its 0.3 s life.
        m_Engine.StepFrames(10, Dt);
        Assert.Equal(20, ps.ParticleCount);
        // Now at 1.58 s: the first burst died at about 0.8 s and the second came at 1.5 s. Exactly
        // 20 shows one burst per one-second cycle.
        m_Engine.StepFrames(60, Dt);
        Assert.Equal(20, ps.ParticleCount);
        ps.Stop();
        // Half a second outlasts the 0.3 s life, so whatever was alive at the stop has died.
        m_Engine.StepFrames(30, Dt);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Gravity_pulls_and_colour_and_size_follow_the_life()
    {
        var ps = Add(p =>
        {
            p.EmissionRate = 0;
            p.PlayOnAwake = false;
            p.SpeedMin = p.SpeedMax = 0;
            p.Shape = ParticleShape.Point;
            p.Gravity = new Vector3(0, -10, 0);
            p.LifetimeMin = p.LifetimeMax = 2;
            p.SizeMin = p.SizeMax = 4;
            p.SizeStart = 1;
            p.SizeEnd = 0.5f;
            p.StartColorA = p.StartColorB = new Color(1, 0.5f, 0, 1);
            p.EndColor = new Color(1, 1, 1, 0);
        });
        ps.Emit(1);
        m_Engine.StepFrames(60, Dt);
        var particle = ps.Particles[0];
        // After one second the fall is ½ · 10 · 1² = 5. Stepping frame by frame lands slightly off
        // that, hence the tolerance.
        Assert.Equal(-5f, particle.Position.Y, 0.2f);
        // Half of the 2 s life is over, so the size factor is midway between 1 and 0.5: 4 · 0.75 =
        // 3. Alpha is likewise midway between 1 and 0.
        Assert.Equal(3f, ps.SizeOf(particle), 0.05f);
        Assert.Equal(0.5f, ps.ColorOf(particle).A, 0.02f);
    }

    [Fact]
    public void Local_particles_move_with_the_emitter_world_particles_stay()
    {
        var world = Add(p =>
        {
            p.PlayOnAwake = false;
            p.SpeedMin = p.SpeedMax = 0;
            p.Shape = ParticleShape.Point;
            p.LifetimeMin = p.LifetimeMax = 5;
        });
        var local = Add(p =>
        {
            p.PlayOnAwake = false;
            p.SpeedMin = p.SpeedMax = 0;
            p.Shape = ParticleShape.Point;
            p.LifetimeMin = p.LifetimeMax = 5;
            p.WorldSpace = false;
        });
        world.Emit(1);
        local.Emit(1);
        // The parent moves after both particles were emitted, so the stored positions show which
        // space each system keeps them in.
        m_Node.LocalPosition = new Vector3(100, 0, 0);
        m_Engine.Step(Dt);
        Assert.Equal(Vector3.Zero, world.Particles[0].Position);
        Assert.Equal(Vector3.Zero, local.Particles[0].Position);
        // The local particle still reads zero in its own space; the node's world matrix is what
        // carries it to 100.
        Assert.Equal(new Vector3(100, 0, 0), Vector3.Transform(local.Particles[0].Position, local.Node.WorldMatrix));
    }

    [Fact]
    public void Switching_the_node_off_clears_and_on_again_plays_prewarmed()
    {
        var ps = Add(p =>
        {
            p.EmissionRate = 100;
            p.LifetimeMin = p.LifetimeMax = 1;
            p.Duration = 1;
            p.Prewarm = true;
            p.MaxParticles = 500;
        });
        // 100 a second living 1 s make about 100 alive. The count is read before any step, so it
        // can come only from the prewarming.
        Assert.InRange(ps.ParticleCount, 90, 101);
        // The parent is switched off, not the emitter's own node, so the change has to reach the
        // system down the hierarchy. It must also leave the engine's list of systems at once,
        // without a step.
        m_Node.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.Empty(m_Engine.Particles.Systems);
        m_Node.SetActive(true);
        Assert.InRange(ps.ParticleCount, 90, 101);
        Assert.Single(m_Engine.Particles.Systems);
    }

    [Fact]
    public void Animation_flags_read_false_until_set_and_copies_keep_their_own()
    {
        var template = new SceneNode("Monster");
        var anim = template.AddBehaviour<AnimationController>();
        anim.SetBool("Walk", true);
        var copy = m_Engine.Scenes.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var copyAnim = copy.GetBehaviour<AnimationController>()!;
        Assert.False(copyAnim.GetBool("Fire"));
        Assert.True(copyAnim.GetBool("Walk"));
        int v = copyAnim.Version;
        copyAnim.SetBool("Fire", true);
        copyAnim.SetBool("Fire", true);
        // Version counts changes, not calls: the second SetBool writes the value already there and
        // must not raise it.
        Assert.Equal(v + 1, copyAnim.Version);
        Assert.False(anim.GetBool("Fire"));
    }
    /// <summary>
    /// A copy of an effect made again after the last one was destroyed (a disaster used twice) takes the storage the
    /// last one left instead of a new array, and starts empty all the same.
    /// </summary>
    [Fact]
    public void A_copy_made_after_one_was_destroyed_reuses_its_storage_and_starts_empty()
    {
        var template = new SceneNode("Blast");
        var fx = template.AddBehaviour<ParticleSystem>();
        fx.MaxParticles = 4000;
        fx.EmissionRate = 6000;
        fx.LifetimeMin = fx.LifetimeMax = 5f;

        var first = m_Engine.Scenes.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        m_Engine.StepFrames(30, Dt);
        // 30 frames at 6,000 a second make about 3,000, so the first copy really used its storage
        // and stayed below the 4,000 cap.
        Assert.True(first.GetBehaviour<ParticleSystem>()!.ParticleCount > 1000);
        m_Engine.Scenes.Destroy(first);
        m_Engine.Step(Dt);

        // Warm the copying itself once, then count a copy's cost.
        m_Engine.Scenes.Destroy(m_Engine.Scenes.Instantiate(template, Vector3.Zero, Quaternion.Identity));
        m_Engine.Step(Dt);
        // This counter covers the current thread alone, and no step runs between the two readings,
        // so the difference is the cost of Instantiate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = m_Engine.Scenes.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var ps = again.GetBehaviour<ParticleSystem>()!;

        Assert.Equal(0, ps.ParticleCount);
        // 16 KB is about 4 bytes for each of the 4,000 particles, while a Vector3 position alone
        // takes 12. A new array could not fit under the limit.
        Assert.True(allocated < 16 * 1024, $"{allocated} bytes for a copy: its 4,000 particles' storage was made again");
        m_Engine.Step(Dt);
        // One frame at 6,000 a second emits about 100. Particles left over from the first copy
        // would show as thousands.
        Assert.InRange(ps.ParticleCount, 1, 200);
    }
}
