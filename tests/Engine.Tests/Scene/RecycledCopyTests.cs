/*
 * Checks that a copy refilled from a destroyed one cannot be told from a new one, and that
 * refilling saves the allocations. Build makes the template, with references inside and outside
 * the tree, and Emitting adds a particle system to it. A copy goes through Instantiate, some
 * frames of life, Destroy, and then more than a second of frames before it can serve again. The
 * allocation tests read the thread's byte counter around the measured calls, so warming up and
 * assertions must stay outside that span.
 */
using System.Numerics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Particles;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Tests.Scene;

/// <summary>Destroyed copies of a recycling template are filled in again for later copies, as if copied anew.</summary>
[Collection(nameof(AllocationCountCollection))]
public class RecycledCopyTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// How the first copy ended: its life changed fields, lists and parts (<c>"lived"</c>), or also destroyed a part
    /// (<c>"part"</c>) or moved one away (<c>"moved"</c>), so the tree no longer has the template's shape; whether the
    /// next copy came a second later or in the next frame; whether the template recycles at all.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> Cases => new()
    {
        { "lived", true, true, true },
        { "lived", false, true, false },
        { "lived", true, false, false },
        { "part", true, true, false },
        { "moved", true, true, false },
    };

    /// <summary>
    /// Damages a first copy in every way the case asks for, destroys it, takes a second one and
    /// compares that with the template. The reused argument says whether the second must be the
    /// same object. Whatever its value, the later assertions are the same, since a caller must not
    /// notice the difference.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_copy_taken_again_is_what_a_new_copy_would_be(string life, bool later, bool recycling, bool reused)
    {
        var engine = new GameEngine();
        var scene = engine.Scenes.CreateScene("Main");
        var elsewhere = scene.CreateNode("Elsewhere");
        var outside = engine.Scenes.StartupScene.CreateNode("Outside");
        var template = Build(outside);
        template.RecycleCopies = recycling;

        var first = engine.Scenes.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        // Lets the first copy wake and update, so that it carries the traces of a real life before
        // it is changed.
        engine.StepFrames(2, Dt);
        var fl = first.GetBehaviour<Linker>()!;
        fl.HeadNode = null;
        fl.Parts![0] = outside;
        fl.List!.Clear();
        fl.Numbers!.Add(3);
        first.Name = "Renamed";
        first.FindChild("Head")!.LocalPosition = new Vector3(50, 0, 0);
        // Waking Tail runs the Marker's OnEnable, which raises Seen[0] from 0 to 1. A refill that
        // left the array alone would fail the [0, 0] check below.
        first.FindChild("Tail")!.SetActive(true);
        if (life == "part")
        {
            // The step carries out the destruction, so Head is already gone when the root itself
            // is destroyed.
            engine.Scenes.Destroy(first.FindChild("Head")!);
            engine.StepFrames(1, Dt);
        }
        else if (life == "moved")
        {
            // Head now belongs to Elsewhere and outlives the root, so the old tree can no longer
            // supply it.
            first.FindChild("Head")!.SetParent(elsewhere);
        }

        engine.Scenes.Destroy(first);
        // 61 frames of 1/60 s are just over one second, enough for the copy to be taken again;
        // after a single frame it is still too early and a new copy is made.
        engine.StepFrames(later ? 61 : 1, Dt);

        var next = engine.Scenes.Instantiate(template, new Vector3(4, 5, 6), Quaternion.Identity);
        Assert.Equal(reused, ReferenceEquals(first, next));
        // The engine's own counter must agree with the identity check: one refill if the object
        // came back, otherwise none.
        Assert.Equal(reused ? 1 : 0, engine.Scenes.RefilledCopies);
        engine.StepFrames(1, Dt);

        var nl = next.GetBehaviour<Linker>()!;
        var tl = template.GetBehaviour<Linker>()!;
        Assert.False(next.IsDestroyed);
        Assert.Same(scene, next.Scene);
        Assert.Null(next.Parent);
        Assert.Equal("Missile", next.Name);
        Assert.Equal(new Vector3(4, 5, 6), next.Position);
        Assert.Equal(new Vector3(0, 0, 2), next.FindChild("Head")!.LocalPosition);
        Assert.False(next.FindChild("Tail")!.ActiveSelf);
        Assert.Same(next.FindChild("Head"), nl.HeadNode);
        Assert.Same(next.FindChild("Tail")!.GetBehaviour<Marker>(), nl.Part);
        Assert.Same(outside, nl.Outside);
        Assert.Equal([next.FindChild("Head")!, outside], nl.Parts!);
        Assert.Equal([next.FindChild("Tail")!], nl.List!);
        Assert.Equal([1, 2], nl.Numbers!);
        Assert.NotSame(tl.Parts, nl.Parts);
        Assert.NotSame(tl.List, nl.List);
        Assert.NotSame(tl.Numbers, nl.Numbers);
        // A reused Linker had already counted one Awake in its first life. The refill must bring
        // the count back to the template's 0 before waking it, or this would read 2.
        Assert.Equal(1, nl.Awakes);
        Assert.Equal([0, 0], nl.Part!.Seen);
        Assert.NotSame(template.FindChild("Tail")!.GetBehaviour<Marker>()!.Seen, nl.Part.Seen);
        Assert.True(nl.IsActiveAndEnabled);

        // The template was never touched.
        Assert.Equal([template.FindChild("Head")!, outside], tl.Parts!);
        Assert.Equal([1, 2], tl.Numbers!);
        Assert.Equal(0, tl.Awakes);
    }

    [Fact]
    public void A_disaster_used_again_and_again_allocates_no_tree_once_a_copy_is_spare()
    {
        var engine = new GameEngine();
        engine.Scenes.CreateScene("Main");
        var template = Build(engine.Scenes.StartupScene.CreateNode("Outside"));
        // Holds the counter's start value first and then the difference: the cost of one plain
        // copy, against which the zeros below mean something.
        long fresh = GC.GetAllocatedBytesForCurrentThread();
        _ = TemplateCopier.Copy(template);
        fresh = GC.GetAllocatedBytesForCurrentThread() - fresh;

        template.RecycleCopies = true;
        // The first call makes a spare copy; the second returns false because one is already
        // waiting.
        Assert.True(engine.Scenes.PrepareCopy(template));
        Assert.False(engine.Scenes.PrepareCopy(template));
        long most = 0;
        long refill = 0;
        // The first two uses warm up the code paths, and only uses 2 and 3 are measured. All four
        // must be served from the one spare, as the refill count shows at the end.
        for (int use = 0; use < 4; use++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var copy = engine.Scenes.Instantiate(template, new Vector3(use, 0, 0), Quaternion.Identity);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            engine.StepFrames(5, Dt);
            engine.Scenes.Destroy(copy);
            // 70 frames are about 1.17 s, past the one second a destroyed copy has to wait.
            engine.StepFrames(70, Dt);
            if (use >= 2)
            {
                most = Math.Max(most, bytes);
                // Peek leaves the copy in place for the next use. Refilling it here directly does
                // not add to RefilledCopies, which is why the total stays at 4.
                var retired = template.RetiredCopies!.Peek().Copy;
                before = GC.GetAllocatedBytesForCurrentThread();
                Assert.True(TemplateCopier.TryRefill(template, retired));
                refill = Math.Max(refill, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }

        Assert.Equal(4, engine.Scenes.RefilledCopies);
        Assert.Equal(0, refill);
        Assert.True(fresh > 1000, $"{fresh} B copying anew");
        Assert.Equal(0, most);
    }

    /// <summary>The first use takes the spare copy made while loading, and its emitters the storage made with it.</summary>
    [Theory]
    [InlineData(600)]
    [InlineData(40)]
    public void The_first_use_of_a_spare_copy_allocates_nothing(int particles)
    {
        var engine = new GameEngine();
        engine.Scenes.CreateScene("Main");

        // Warm the JIT with a template of the same kinds.
        Use(engine, Emitting(7), spare: true);

        var template = Emitting(particles);
        long bytes = Use(engine, template, spare: true);
        Assert.Equal(0, bytes);
        // A template prepared with no spare is the counter-check: it must cost over ten bytes per
        // particle, so over 6000 bytes for 600, which proves that the measurement would see a
        // fresh storage.
        Assert.True(Use(engine, Emitting(particles + 1), spare: false) > particles * 10, "copied anew, it allocates its tree and storage");
    }

    /// <summary>
    /// Returns the bytes allocated by one Instantiate and the three frames after it. The spare copy
    /// is prepared before the counter is read, so its cost is not included. The copy is then
    /// destroyed and given time to retire, which keeps that work out of the next measurement.
    /// </summary>
    private static long Use(GameEngine engine, SceneNode template, bool spare)
    {
        template.RecycleCopies = spare;
        if (spare)
        {
            Assert.True(engine.Scenes.PrepareCopy(template));
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        var copy = engine.Scenes.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        engine.StepFrames(3, Dt);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Read after the count is taken. It makes sure that the emitter really ran, as an idle one
        // would allocate nothing either.
        Assert.True(copy.FindChild("Rain")!.GetBehaviour<ParticleSystem>()!.ParticleCount > 0);
        engine.Scenes.Destroy(copy);
        engine.StepFrames(70, Dt);
        return bytes;
    }

    private static SceneNode Emitting(int particles)
    {
        var template = Build(new SceneNode("Outside"));
        var rain = template.CreateChild("Rain").AddBehaviour<ParticleSystem>();
        rain.MaxParticles = particles;
        // At 60 frames a second this is about 10 particles a frame, so the three measured frames
        // make about 30, within the limit of 40 in the smaller case.
        rain.EmissionRate = 600;
        return template;
    }

    private static SceneNode Build(SceneNode outside)
    {
        var template = new SceneNode("Missile") { Tag = "Daodan" };
        var head = template.CreateChild("Head");
        head.LocalPosition = new Vector3(0, 0, 2);
        var tail = template.CreateChild("Tail");
        // Tail sleeps in the template, so a Marker in an untouched copy gets no OnEnable and its
        // Seen stays at [0, 0].
        tail.SetActive(false);
        var linker = template.AddBehaviour<Linker>();
        linker.HeadNode = head;
        linker.Part = tail.AddBehaviour<Marker>();
        linker.Outside = outside;
        linker.Parts = [head, outside];
        linker.List = [tail];
        linker.Numbers = [1, 2];
        return template;
    }

    private sealed class Linker : Behaviour
    {
        public SceneNode? HeadNode;
        public Marker? Part;
        public SceneNode? Outside;
        public SceneNode[]? Parts;
        public List<SceneNode>? List;
        public List<int>? Numbers;

        public int Awakes { get; private set; }

        protected internal override void Awake() => Awakes++;
    }

    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// A mutable array, so sharing it between template and copy would let one copy's OnEnable
        /// show in the others.
        /// </summary>
        public int[] Seen = [0, 0];

        protected internal override void OnEnable() => Seen[0]++;
    }
}
