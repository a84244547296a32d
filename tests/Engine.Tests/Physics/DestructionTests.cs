/*
 * Breaks buildings through DestructionService and checks the fragments, their pool, the knocks
 * given to loose pieces, the dust and the shadows. World builds the common scene: a ground, the
 * service and one tagged tower. Explode only queues a request, so tests follow it with an engine
 * step before they look at the result. Pieces are then read as children of the service's
 * FragmentContainer, where hidden ones stay for reuse, which is why many tests filter on
 * ActiveSelf.
 */
using System.Numerics;
using Wrecktown.Engine.Destruction;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Tests.Physics;

public class DestructionTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The ground's top lies at y = 0, since it is 10 high and centred at -5. The tower's root
    /// stands there, and its mesh is a child centred at 30 and 60 high, so it spans 0 to 60. Its
    /// volume of 30 · 60 · 30 = 54,000 is what the pieces are later summed against.
    /// </summary>
    private static (GameEngine Engine, DestructionService Service, SceneNode Building) World()
    {
        var engine = new GameEngine();
        var scene = engine.Scenes.CreateScene("Test");
        var ground = scene.CreateNode("Ground");
        ground.LocalPosition = new Vector3(0, -5, 0);
        ground.AddBehaviour<BoxCollider>().Size = new Vector3(2000, 10, 2000);
        var service = scene.CreateNode("Destruction").AddBehaviour<DestructionService>();
        var building = scene.CreateNode("House01_Tower1");
        building.Tag = DestructionService.DestructibleTag;
        building.AddBehaviour<BoxCollider>().Size = new Vector3(30, 60, 30);
        var body = building.CreateChild("Body");
        body.LocalPosition = new Vector3(0, 30, 0);
        body.LocalScale = new Vector3(30, 60, 30);
        body.AddBehaviour<MeshRenderer>().Color = Wrecktown.Engine.Mathematics.Color.FromHex("#C96F4A");
        return (engine, service, building);
    }

    [Fact]
    public void An_explosion_hides_the_building_and_throws_coloured_fragments_under_the_container()
    {
        var (engine, service, building) = World();
        // Every test makes its own service, so the static Instance must have moved on to this one.
        Assert.Same(service, DestructionService.Instance);
        Assert.True(service.IsExplodable(building));
        bool done = false;
        service.Explode(building, () => done = true);
        // The request waits here; the building is hidden and the callback runs in the step that
        // follows.
        Assert.Equal(1, service.PendingCount);
        engine.Step(Dt);
        Assert.True(done);
        Assert.False(building.ActiveSelf);
        var container = service.FragmentContainer;
        Assert.Equal(DestructionService.FragmentContainerName, container.Name);
        Assert.InRange(service.ActiveFragmentCount, 10, service.MaxFragmentsPerNode);
        var fragment = container.GetChild(0);
        Assert.Equal(DestructionService.DestructibleTag, fragment.Tag);
        // Child 0 of the building is "Body", the mesh the pieces are cut from.
        Assert.Equal(building.GetChild(0).GetBehaviour<MeshRenderer>()!.Color, fragment.GetBehaviour<MeshRenderer>()!.Color);
        var start = fragment.Position;
        engine.StepFrames(10, Dt);
        Assert.NotEqual(start, fragment.Position);
    }

    /// <summary>
    /// While many bodies are awake a break cuts fewer, bigger pieces (in proportion beyond the full-detail count,
    /// never under the floor), and they still fill the building: the tower comes apart as itself, only coarser.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(40, 4)]
    [InlineData(40, 40)]
    public void Many_awake_bodies_make_a_break_coarser_but_whole(int awake, int fullDetail)
    {
        var (engine, service, building) = World();
        // A count of 0 switches the scaling off, so the first case expects full detail.
        service.FullDetailAwake = fullDetail;
        service.MinFragmentsPerNode = 6;
        var scene = engine.Scenes.ActiveScene;
        for (int i = 0; i < awake; i++)
        {
            var b = scene.CreateNode("Falling");
            // Rows of eight, 8 units apart for boxes of 4, high up and far from the tower: they
            // keep falling and touch neither each other nor the building.
            b.LocalPosition = new Vector3(200 + (i % 8 * 8), 100 + (i / 8 * 8), 0);
            b.AddBehaviour<BoxCollider>().Size = new Vector3(4);
            b.AddBehaviour<Rigidbody>();
        }

        // The bodies have to go through a step before the awake count means anything.
        engine.Step(Dt);
        int moving = engine.Physics.AwakeBodyCount;
        int expected = service.PiecesPerNode(moving);
        service.Explode(building);
        engine.Step(Dt);

        var pieces = service.FragmentContainer.Children.Where(f => f.ActiveSelf).ToList();
        if (fullDetail == 0 || moving <= fullDetail)
        {
            Assert.Equal(service.MaxFragmentsPerNode, expected);
        }
        else
        {
            // With 40 awake and full detail up to 4, a break gets a tenth of MaxFragmentsPerNode,
            // rounded, or 6 if that is more.
            Assert.Equal(Math.Max(service.MinFragmentsPerNode, (int)MathF.Round(service.MaxFragmentsPerNode * (float)fullDetail / moving)), expected);
        }

        // The awake count the break saw may differ by a body or two from the one read a step before.
        Assert.InRange(pieces.Count, Math.Min(8, expected - 1), expected + 1);
        // A piece is scaled to 0.96 of its cell on each axis. Dividing by 0.96³ gives the cell's
        // volume back, and the cells together must make up the tower's 54,000 within 2 %.
        float filled = pieces.Sum(f => f.LocalScale.X * f.LocalScale.Y * f.LocalScale.Z / (0.96f * 0.96f * 0.96f));
        Assert.InRange(filled, 30 * 60 * 30 * 0.98f, 30 * 60 * 30 * 1.02f);
    }

    [Fact]
    public void Without_tags_the_marker_decides_and_the_pool_is_bounded()
    {
        var (engine, service, building) = World();
        service.UseTags = false;
        // The tower still carries its tag, yet with UseTags off the tag counts for nothing until
        // an Explodable is added.
        Assert.False(service.IsExplodable(building));
        building.AddBehaviour<Explodable>();
        Assert.True(service.IsExplodable(building));

        // The limit covers both breaks together. ChildCount includes hidden pieces, so the second
        // break has to take nodes from the first instead of adding its own.
        service.MaxFragments = 30;
        service.Explode(building);
        engine.Step(Dt);
        // The first break switched the building off; it has to be on again to be broken a second
        // time.
        building.SetActive(true);
        service.Explode(building);
        engine.Step(Dt);
        Assert.Equal(30, service.FragmentContainer.ChildCount);
    }

    [Fact]
    public void A_fragment_hit_again_is_knocked_away_not_split()
    {
        var (engine, service, building) = World();
        service.Explode(building);
        // One second lets the pieces finish the flight from their own break. A piece hit too soon
        // after being thrown is not knocked.
        engine.StepFrames(60, Dt);
        int count = service.FragmentContainer.ChildCount;
        var fragment = service.FragmentContainer.GetChild(0);
        service.Explode(fragment);
        engine.Step(Dt);
        // An unchanged child count means the hit made no smaller pieces.
        Assert.Equal(count, service.FragmentContainer.ChildCount);
        Assert.True(fragment.ActiveSelf);
        Assert.True(fragment.GetBehaviour<Rigidbody>()!.Velocity.Y > 20f);
    }

    /// <summary>
    /// Loose pieces hit again wait apart from the breaks and are knocked a few a frame, oldest first: once each
    /// however often they are hit, not while still flying from their own break, and not once the knock has waited
    /// too long. Every request's callback runs, knocked or not.
    /// </summary>
    [Theory]
    // hits, times each, per frame, wait s, seconds since thrown, frames stepped, knocks expected
    [InlineData(1, 1, 12, 0.25f, 1.0f, 1, 1)]
    [InlineData(1, 1, 12, 0.25f, 0.2f, 1, 0)]
    [InlineData(1, 3, 12, 0.25f, 1.0f, 3, 1)]
    [InlineData(30, 1, 12, 0.25f, 1.0f, 1, 12)]
    [InlineData(30, 1, 12, 0.25f, 1.0f, 2, 24)]
    [InlineData(30, 2, 12, 0.25f, 1.0f, 3, 30)]
    [InlineData(40, 1, 1, 0.21f, 1.0f, 60, 12)]
    public void Pieces_hit_again_are_knocked_a_few_a_frame_once_each_and_not_while_fresh(
        int hits, int times, int perFrame, float wait, float sinceThrown, int frames, int expected)
    {
        var (engine, service, building) = World();
        service.KnocksPerFrame = perFrame;
        service.KnockWaitSeconds = wait;
        service.Explode(building);
        // Rounded, because the float quotient can fall just under a whole number and a plain cast
        // would then lose a frame: 0.2 s has to give 12.
        engine.StepFrames((int)MathF.Round(sinceThrown / Dt), Dt);
        var pieces = service.FragmentContainer.Children.Where(f => f.ActiveSelf).Take(hits).ToList();
        // Makes sure the break left as many pieces as the case wants to hit; with fewer, the
        // expected numbers would mean nothing.
        Assert.Equal(hits, pieces.Count);
        long before = service.KnockCount;
        int called = 0;
        for (int t = 0; t < times; t++)
        {
            foreach (var p in pieces)
            {
                // The rounds go over all pieces in turn, so a repeated request for a piece comes
                // after the first requests for the others.
                service.Explode(p, () => called++);
            }
        }

        // Speeds are taken before the step, since pieces may already be moving; a knock is
        // recognised by a gain of more than 40 upwards.
        var ys = pieces.Select(p => p.GetBehaviour<Rigidbody>()!.Velocity.Y).ToList();
        engine.Step(Dt);
        if (perFrame >= hits)
        {
            // Knocked in the first frame, in one go.
            Assert.Equal(Math.Min(expected, hits), pieces.Count(p => p.GetBehaviour<Rigidbody>()!.Velocity.Y > ys[pieces.IndexOf(p)] + 40f));
        }
        else if (expected > 0)
        {
            // The first ones asked for go first.
            Assert.True(pieces[0].GetBehaviour<Rigidbody>()!.Velocity.Y > ys[0] + 40f);
            // The last piece asked for is still waiting its turn after one frame.
            Assert.True(pieces[^1].GetBehaviour<Rigidbody>()!.Velocity.Y < ys[^1] + 40f);
        }

        engine.StepFrames(frames - 1, Dt);
        // In the last case one piece is knocked a frame and a request lapses after 0.21 s, or 12.6
        // frames: 12 are knocked and the other 28 time out. With 30 pieces hit twice, the 60
        // requests still give 30 knocks.
        Assert.Equal(expected, service.KnockCount - before);
        // Waiting knocks are counted in PendingKnockCount, so they must not show up among the
        // pending breaks.
        Assert.Equal(0, service.PendingCount);
        // Half a second outlasts the longest wait in the cases, so by now each request was either
        // knocked or dropped, and its callback has run in both cases.
        engine.StepFrames(30, Dt);
        Assert.Equal(0, service.PendingKnockCount);
        Assert.Equal(hits * times, called);
    }

    /// <summary>With many bodies awake fewer loose pieces are knocked a frame, in proportion, but never none.</summary>
    [Theory]
    [InlineData(12, 300, 0, 12)]
    [InlineData(12, 300, 300, 12)]
    [InlineData(12, 300, 600, 6)]
    [InlineData(12, 300, 900, 4)]
    [InlineData(12, 300, 100_000, 1)]
    [InlineData(12, 0, 900, 12)]
    [InlineData(0, 300, 900, 0)]
    public void Fewer_knocks_a_frame_while_many_bodies_are_awake(int perFrame, int fullDetail, int awake, int expected)
    {
        var (_, service, _) = World();
        service.KnocksPerFrame = perFrame;
        service.FullDetailAwake = fullDetail;
        // Above the full-detail count the share shrinks in proportion: 12 · 300 / 600 = 6. For
        // 100,000 awake that gives 0.036, which is raised to 1. A full-detail count of 0 leaves
        // the number unscaled, and a setting of 0 knocks stays 0.
        Assert.Equal(expected, service.KnocksPerFrameAt(awake));
    }

    /// <summary>A disaster sweeping over debris asks for hundreds of knocks; the building it reaches next still breaks at once.</summary>
    [Theory]
    [InlineData(0, 12)]
    [InlineData(40, 12)]
    [InlineData(40, 1)]
    public void Knocks_waiting_never_hold_back_a_break(int hits, int perFrame)
    {
        var (engine, service, building) = World();
        service.KnocksPerFrame = perFrame;
        service.Explode(building);
        // After a second the debris is no longer fresh, so the hits below are real knocks that
        // have to wait their turn.
        engine.StepFrames(60, Dt);
        var next = building.Scene!.CreateNode("House01_Tower2");
        next.Tag = DestructionService.DestructibleTag;
        // Set well away from the first tower, so that only the request below can bring it down.
        next.LocalPosition = new Vector3(200, 0, 0);
        var body = next.CreateChild("Body");
        body.LocalPosition = new Vector3(0, 30, 0);
        body.LocalScale = new Vector3(30, 60, 30);
        body.AddBehaviour<MeshRenderer>();
        // The debris is asked for before the tower. In one shared queue the tower would stand
        // behind 40 knocks, more than 12 or 1 a frame could clear in the single step below. The
        // case with 0 hits is the plain break to compare with.
        foreach (var p in service.FragmentContainer.Children.Where(f => f.ActiveSelf).Take(hits).ToList())
        {
            service.Explode(p);
        }

        service.Explode(next);
        engine.Step(Dt);
        Assert.False(next.ActiveSelf);
        Assert.Equal(0, service.PendingCount);
    }

    /// <summary>
    /// A big slab weighs more than a chip, but not a hundred times more: the solver holds a pile still only when its
    /// pieces' masses lie within a small ratio.
    /// </summary>
    [Fact]
    public void Fragments_weigh_more_with_size_within_a_ratio_the_solver_can_hold()
    {
        var (engine, service, building) = World();
        // A chimney of 1.8 · 4 · 1.8, about 13 in volume, stands on the tower's 54,000. It
        // supplies the tiny pieces that make the spread of volumes wide enough to test.
        var chimney = building.CreateChild("Chimney");
        chimney.LocalPosition = new Vector3(10, 62, 10);
        chimney.LocalScale = new Vector3(1.8f, 4, 1.8f);
        chimney.AddBehaviour<MeshRenderer>();
        service.Explode(building);
        engine.Step(Dt);

        var pieces = service.FragmentContainer.Children.Where(f => f.ActiveSelf)
            .Select(f => (Volume: f.LocalScale.X * f.LocalScale.Y * f.LocalScale.Z, f.GetBehaviour<Rigidbody>()!.Mass))
            .OrderBy(p => p.Volume).ToList();
        // Checks the premise first: unless the volumes differ more than a hundredfold, the mass
        // limits would not be put to the test.
        Assert.True(pieces[^1].Volume > 100 * pieces[0].Volume, $"volumes {pieces[0].Volume} to {pieces[^1].Volume}");
        Assert.All(pieces, p => Assert.InRange(p.Mass, DestructionService.MinFragmentMass, DestructionService.MaxFragmentMass));
        Assert.True(pieces[^1].Mass > pieces[0].Mass, $"masses {pieces[0].Mass} to {pieces[^1].Mass}");
        // The list is sorted by volume, so comparing neighbours is enough to show that mass does
        // not fall as size grows. Equal masses are allowed, as pieces held at either limit weigh
        // the same.
        for (int i = 1; i < pieces.Count; i++)
        {
            Assert.True(pieces[i].Mass >= pieces[i - 1].Mass, $"a piece of {pieces[i].Volume} weighs {pieces[i].Mass}, one of {pieces[i - 1].Volume} {pieces[i - 1].Mass}");
        }
    }

    [Fact]
    public void A_wall_breaks_into_uneven_pieces_of_its_own_colour_that_fill_it_and_carry_its_windows()
    {
        var (engine, service, building) = World();
        var glass = Wrecktown.Engine.Mathematics.Color.FromHex("#3A6EA5");
        var windows = building.CreateChild("Windows");
        // The row is centred at z = -15.15, just in front of the tower's front face at -15. It is
        // 26 wide and reaches from y = 28 to 32.
        windows.LocalPosition = new Vector3(0, 30, -15.15f);
        windows.LocalScale = new Vector3(26, 4, 1);
        var w = windows.AddBehaviour<MeshRenderer>();
        w.Shape = PrimitiveShape.Panel;
        w.Color = glass;
        service.Explode(building);
        engine.Step(Dt);

        var pieces = service.FragmentContainer.Children.Where(f => f.ActiveSelf).ToList();
        Assert.InRange(pieces.Count, 8, service.MaxFragmentsPerNode);
        var body = building.GetChild(0).GetBehaviour<MeshRenderer>()!;
        // No piece has the glass colour: the window panel is carried along as a pattern and is not
        // broken up itself.
        Assert.All(pieces, f => Assert.Equal(body.Color, f.GetBehaviour<MeshRenderer>()!.Color));

        // Slabs and rubble, not a grid: the biggest piece is several times the smallest, and together they fill the wall.
        var volumes = pieces.Select(f => f.LocalScale.X * f.LocalScale.Y * f.LocalScale.Z / (0.96f * 0.96f * 0.96f)).ToList();
        // Pieces of equal size would give a ratio of 1.
        Assert.True(volumes.Max() > 4 * volumes.Min(), $"volumes {volumes.Min()} to {volumes.Max()}");
        Assert.Equal(30f * 60f * 30f, volumes.Sum(), 30f * 60f * 30f * 0.01f);
        // The minimum thickness applies to the cell, so the scaled piece may be 0.96 of it; the
        // last term absorbs float rounding.
        Assert.All(pieces, f => Assert.True(Math.Min(f.LocalScale.X, Math.Min(f.LocalScale.Y, f.LocalScale.Z)) >= service.MinThickness * 0.96f - 1e-3f));

        // The window row survives on the front faces of the pieces it crossed, cut to them, and nowhere else.
        var carried = pieces.SelectMany(f =>
        {
            var mesh = f.GetBehaviour<MeshRenderer>()!;
            var world = f.WorldMatrix;
            // Decals are stored relative to their piece. They are brought into world space here so
            // that they can be compared with where the window row was.
            return mesh.Decals.ToArray().Select(d => (d.Color, World: d.WorldOn(world)));
        }).ToList();
        Assert.NotEmpty(carried);
        Assert.All(carried, d => Assert.Equal(glass, d.Color));
        // The front face is at z = -15. A pattern on a side, on the back or on an inner cut would
        // have its centre further in than -14.5.
        Assert.All(carried, d => Assert.True(d.World.Translation.Z < -14.5f, $"pattern at {d.World.Translation}"));
        // The length of the matrix's first row is the width of the decal in the world. The cut
        // widths must add up to the 26 of the whole row, so no part is lost or doubled.
        Assert.Equal(26f, carried.Sum(d => new Vector3(d.World.M11, d.World.M12, d.World.M13).Length()), 0.5f);
        Assert.All(carried, d => Assert.InRange(d.World.Translation.Y, 27.9f, 32.1f));
        // The pattern has to live in the renderer's decals and not in extra child nodes.
        Assert.All(pieces, f => Assert.Equal(0, f.ChildCount));
    }

    [Theory]
    [InlineData(1000, 250, 1500, new[] { 250, 500, 750, 1000, 1000 })]
    [InlineData(1000, 400, 1500, new[] { 400, 800, 1000, 1000 })]
    [InlineData(1500, 250, 600, new[] { 250, 500, 600, 600 })]
    [InlineData(0, 250, 1500, new[] { 0, 0 })]
    public void The_pool_made_up_front_fills_a_share_per_frame_and_then_stops(int prewarm, int perFrame, int max, int[] pooled)
    {
        var (engine, service, _) = World();
        service.PrewarmCount = prewarm;
        service.PrewarmPerFrame = perFrame;
        service.MaxFragments = max;
        var seen = new List<int>();
        // The expected list sets how many frames are stepped, and its repeated last value shows
        // that the filling has stopped. With 1,500 wanted, 250 a frame and room for 600, the pool
        // goes 250, 500, 600 and stays there.
        foreach (var _ in pooled)
        {
            engine.Step(Dt);
            seen.Add(service.PooledFragmentCount);
        }

        Assert.Equal(pooled, seen);
        Assert.Equal(seen[^1], service.FragmentContainer.ChildCount);
        // Pieces made in advance are hidden until a break takes them.
        Assert.Equal(0, service.ActiveFragmentCount);
    }

    [Fact]
    public void Hidden_fragments_are_taken_again_before_new_ones_are_made()
    {
        var (engine, service, building) = World();
        service.Explode(building);
        engine.Step(Dt);
        int made = service.PooledFragmentCount;
        int live = service.ActiveFragmentCount;
        // Every pooled piece is in use after the first break, so nothing is spare before the loop
        // below hides them.
        Assert.Equal(made, live);

        // As the game mode does on every set-up.
        foreach (var f in service.FragmentContainer.Children)
        {
            // The pieces are switched off directly, without telling the service, so its live count
            // has to follow the nodes' own state.
            f.SetActive(false);
        }

        Assert.Equal(0, service.ActiveFragmentCount);
        building.SetActive(true);
        service.Explode(building);
        engine.Step(Dt);
        // An unchanged pool shows that the second break was served wholly by hidden pieces.
        Assert.Equal(made, service.PooledFragmentCount);
        Assert.Equal(service.FragmentContainer.ChildCount, service.PooledFragmentCount);
        Assert.True(service.ActiveFragmentCount > 0);
    }

    [Fact]
    public void With_the_pool_full_hidden_pieces_go_first_then_the_oldest_live_ones_each_once()
    {
        var (engine, service, building) = World();
        // One break may use the whole pool, so the first one fills it completely.
        service.MaxFragmentsPerNode = 20;
        service.MaxFragments = 20;
        service.Explode(building);
        engine.Step(Dt);
        // The copy fixes the order in which the pieces were made, and the indices below rely on
        // that.
        var pieces = service.FragmentContainer.Children.ToList();
        Assert.Equal(20, pieces.Count(p => p.ActiveSelf));

        // Thrown in the order they were made; three are then lost, as past the ground's edge.
        var marked = Wrecktown.Engine.Mathematics.Color.FromHex("#00FF00");
        foreach (var p in pieces)
        {
            // A piece taken again gets the colour of the building it comes from, so one that is no
            // longer green was reused.
            p.GetBehaviour<MeshRenderer>()!.Color = marked;
        }

        int[] lost = [0, 5, 10];
        foreach (int i in lost)
        {
            pieces[i].SetActive(false);
        }

        engine.Step(Dt);
        service.MaxFragmentsPerNode = 10;
        building.SetActive(true);
        service.Explode(building);
        engine.Step(Dt);

        // Ten pieces: the three lost ones, then the seven oldest still lying about, none taken twice.
        var moved = Enumerable.Range(0, 20).Where(i => pieces[i].ActiveSelf && pieces[i].GetBehaviour<MeshRenderer>()!.Color != marked);
        // The indices come out in rising order, not in the order of taking: 0, 5 and 10 were
        // hidden, and 1, 2, 3, 4, 6, 7 and 8 are the oldest live ones. A piece taken twice would
        // leave fewer than ten.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 10], moved);
        // The three lost pieces are back and the other seven only moved, so all 20 are live again.
        Assert.Equal(20, service.ActiveFragmentCount);
        Assert.Equal(20, service.PooledFragmentCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pieces_cast_when_allowed_and_settled_ones_rest(bool shadows)
    {
        var (engine, service, building) = World();
        service.CastShadows = shadows;
        service.Explode(building);
        engine.Step(Dt);
        engine.Step(Dt);
        var pieces = service.FragmentContainer.Children.Where(f => f.ActiveSelf).Select(f => f.GetBehaviour<MeshRenderer>()!).ToList();
        Assert.NotEmpty(pieces);
        // Still in flight, so none may count as resting yet.
        Assert.All(pieces, m => Assert.False(m.Resting));
        Assert.All(pieces, m => Assert.Equal(shadows, m.CastShadows));

        // Twelve seconds give the pieces time to land and the solver time to put them to sleep.
        for (int i = 0; i < 60 * 12; i++)
        {
            engine.Step(Dt);
        }

        // Sleeping bodies are the measure of "settled". Resting must match that in both
        // directions: true for each sleeping piece and false for the others.
        var settled = pieces.Where(m => m.Node.GetBehaviour<Rigidbody>()!.IsSleeping).ToList();
        Assert.True(settled.Count > pieces.Count / 2, $"{settled.Count} of {pieces.Count} settled");
        Assert.All(settled, m => Assert.True(m.Resting));
        // Coming to rest must not change whether a piece casts a shadow.
        Assert.All(settled, m => Assert.Equal(shadows, m.CastShadows));
        Assert.All(pieces.Except(settled), m => Assert.False(m.Resting));
        Assert.All(pieces, m => Assert.Equal(shadows, m.CastShadows));
    }
    /// <summary>
    /// Dust of a break: as the building's size asks while the air is clear, fewer puffs once earlier breaks' dust
    /// crowds it, down to a quarter and never under four.
    /// </summary>
    [Theory]
    [InlineData(30 * 60 * 30, 0, 9)] // a small tower alone
    [InlineData(60 * 250 * 60, 0, 40)] // the tallest tower: the most a break throws
    [InlineData(10 * 10 * 10, 0, 8)] // a kiosk still puffs
    [InlineData(60 * 250 * 60, DestructionService.DustCrowdStart, 40)] // one emitter's worth alive: still clear
    [InlineData(60 * 250 * 60, (DestructionService.DustCrowdStart + DestructionService.DustCrowdFull) / 2, 25)]
    [InlineData(60 * 250 * 60, DestructionService.DustCrowdFull, 10)] // crowded: a quarter
    [InlineData(60 * 250 * 60, 5000, 10)]
    [InlineData(10 * 10 * 10, DestructionService.DustCrowdFull, 4)] // never under four
    public void A_break_throws_less_dust_into_air_already_thick_with_it(float volume, int alive, int expected)
    {
        // Between the two crowd limits the share falls evenly from the full number to a quarter:
        // the tallest tower goes from 40 to 10, so halfway it throws 25. The kiosk's 8 would drop
        // to 2 and is held at 4.
        Assert.Equal(expected, DestructionService.DustPuffs(volume, alive));
    }

    [Fact]
    public void Many_towers_breaking_at_once_raise_less_dust_than_each_alone_but_every_one_raises_some()
    {
        var (engine, service, building) = World();
        // The standard tower is taken out so that the twelve below are the whole crowd.
        building.SetActive(false);
        var scene = engine.Scenes.ActiveScene;
        var towers = new List<SceneNode>();
        for (int i = 0; i < 12; i++)
        {
            var tower = scene.CreateNode("House01_Tower" + i);
            tower.Tag = DestructionService.DestructibleTag;
            // Towers 50 wide stand 100 apart, so there is a gap of 50 between neighbours.
            tower.LocalPosition = new Vector3(-600 + (i * 100), 0, 0);
            tower.AddBehaviour<BoxCollider>().Size = new Vector3(50, 200, 50);
            var body = tower.CreateChild("Body");
            body.LocalPosition = new Vector3(0, 100, 0);
            body.LocalScale = new Vector3(50, 200, 50);
            body.AddBehaviour<MeshRenderer>();
            towers.Add(tower);
        }

        // The number for one such tower in clear air, against which the crowd is measured.
        int lone = DestructionService.DustPuffs(50 * 200 * 50, 0);
        foreach (var tower in towers)
        {
            service.Explode(tower);
        }

        // Long enough for the breaks to run, but the dust must still be alive when it is counted,
        // so a much longer wait would spoil the lower limit.
        engine.StepFrames(30, Dt);
        // Dust emitters are recognised by their node name, so renaming that node would make this
        // sum zero.
        int alive = engine.Particles.Systems.Where(p => p.Node.Name == "Dust").Sum(p => p.ParticleCount);
        // Together they must stay at least a fifth below twelve lone breaks. The next check holds
        // the other side: four puffs a tower, 48 in all.
        Assert.True(alive < towers.Count * lone * 4 / 5, $"{alive} puffs for {towers.Count} towers of {lone} each");
        Assert.True(alive >= towers.Count * 4, $"{alive} puffs for {towers.Count} towers");
    }
}
