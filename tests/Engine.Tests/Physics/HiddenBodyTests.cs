/*
 * Checks how the physics world counts, ray-casts against and simulates bodies whose nodes are
 * switched off and on with SetActive. xUnit builds a new instance for each case, so the
 * constructor gives each one its own engine, scene and ground, and Dispose releases the physics
 * afterwards. The tests add boxes through Box, step the engine at a fixed Dt and read the outcome
 * from the body counts, ray casts and node positions. Expected numbers rest on the ground's top
 * being at y = 0: a ray cast down from y = 100 travels 100 less the height of what it meets.
 */
using System.Numerics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Tests.Physics;

/// <summary>Hiding a node takes its body out of the world; showing it again brings back the same body, up to date.</summary>
public sealed class HiddenBodyTests : IDisposable
{
    private const float Dt = 1f / 60f;

    private readonly GameEngine m_Engine = new();
    private readonly Wrecktown.Engine.Scene.Scene m_Scene;

    public HiddenBodyTests()
    {
        // The allocation test reads a counter for the calling thread alone, so the stepping has to
        // stay on that thread.
        m_Engine.Physics.MultiThreaded = false;
        m_Scene = m_Engine.Scenes.CreateScene("Test");
        var ground = m_Scene.CreateNode("Ground");
        ground.LocalPosition = new Vector3(0, -5, 0);
        ground.AddBehaviour<BoxCollider>().Size = new Vector3(1000, 10, 1000);
    }

    public void Dispose() => m_Engine.Physics.Dispose();

    private PhysicsWorld World => m_Engine.Physics;

    /// <summary>
    /// The box is a cube centred on the given point, so its top lies at at.Y + size / 2. Without
    /// dynamic it gets a collider but no Rigidbody, and nothing makes it fall.
    /// </summary>
    private SceneNode Box(string name, Vector3 at, float size, bool dynamic)
    {
        var n = m_Scene.CreateNode(name);
        n.LocalPosition = at;
        n.AddBehaviour<BoxCollider>().Size = new Vector3(size);
        if (dynamic)
        {
            n.AddBehaviour<Rigidbody>().Mass = 2;
        }

        return n;
    }

    /// <summary>What changes while hidden, and where a ray from above must then find the top of the box.</summary>
    public static TheoryData<string, float, float, bool> Changes => new()
    {
        // change, where the ray comes down, the box's top, seen only by rays that count triggers
        { "nothing", 0, 20, false },
        { "moved", 100, 20, false },
        { "resized", 0, 25, false },
        { "made a trigger", 0, 20, true },
        { "query only", 0, 20, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_body_shown_again_takes_what_changed_while_it_was_hidden(string change, float rayX, float top, bool triggerOnly)
    {
        var box = Box("Box", new Vector3(0, 15, 0), 10, dynamic: false);
        var collider = box.GetBehaviour<BoxCollider>()!;
        m_Engine.Step(Dt);
        int bodies = World.BodyCount;

        box.SetActive(false);
        // No step runs between hiding and these checks, so the body must leave the count and the
        // ray's path at once: the ray goes on to the ground at 100 instead of stopping at the
        // box's top after 80.
        Assert.Equal(bodies - 1, World.BodyCount);
        Assert.Equal(1, World.ParkedBodyCount);
        Assert.True(World.Raycast(new Vector3(0, 100, 0), -Vector3.UnitY, out var under));
        Assert.Equal(100, under.Distance, 2);
        // "nothing" matches no case, so that run shows the box again unaltered.
        switch (change)
        {
            case "moved":
                box.LocalPosition = new Vector3(100, 15, 0);
                break;
            case "resized":
                collider.Size = new Vector3(20);
                break;
            case "made a trigger":
                collider.IsTrigger = true;
                break;
            case "query only":
                collider.QueryOnly = true;
                break;
        }

        m_Engine.Step(Dt);
        box.SetActive(true);
        m_Engine.Step(Dt);

        Assert.Equal(bodies, World.BodyCount);
        Assert.Equal(0, World.ParkedBodyCount);
        // A ray that passes the box over still hits the ground at 100, so only a distance under 99
        // proves that the box was found.
        Assert.Equal(!triggerOnly, World.Raycast(new Vector3(rayX, 100, 0), -Vector3.UnitY, out var hit) && hit.Distance < 99);
        Assert.True(World.Raycast(new Vector3(rayX, 100, 0), -Vector3.UnitY, out hit, includeTriggers: true));
        Assert.Equal(100 - top, hit.Distance, 2);
        if (rayX != 0)
        {
            Assert.True(World.Raycast(new Vector3(0, 100, 0), -Vector3.UnitY, out var old));
            Assert.Equal(100, old.Distance, 2);
        }

        // A body dropped onto it lands on it, unless it no longer blocks.
        var dropped = Box("Dropped", new Vector3(rayX, 60, 0), 4, dynamic: true);
        m_Engine.StepSeconds(3, Dt);
        // The dropped cube's centre rests 2 above whatever holds it: 25 + 2 = 27 on the resized
        // box, but 2 when it falls through to the ground.
        float rest = change is "made a trigger" or "query only" ? 2 : top + 2;
        Assert.Equal(rest, dropped.Position.Y, 0.3f);
    }

    [Fact]
    public void A_hidden_dynamic_body_stands_still_and_blocks_nothing_then_falls_when_shown()
    {
        var box = Box("Box", new Vector3(0, 40, 0), 4, dynamic: true);
        m_Engine.StepFrames(10, Dt);
        box.SetActive(false);
        // Taken in mid-fall after ten frames; the later comparison has no tolerance, so the hidden
        // node may not drift at all.
        var hiddenAt = box.Position;

        // Something falling through where it hangs goes on down to the ground.
        var other = Box("Other", new Vector3(0, 80, 0), 4, dynamic: true);
        m_Engine.StepSeconds(3, Dt);
        Assert.Equal(hiddenAt, box.Position);
        Assert.Equal(2, other.Position.Y, 0.3f);

        // Hidden first because it lies straight below: the box would otherwise land on it and rest
        // near 6, not 2. It is also the one body still parked at the end.
        other.SetActive(false);
        box.SetActive(true);
        m_Engine.StepSeconds(3, Dt);
        Assert.Equal(2, box.Position.Y, 0.3f);
        Assert.Equal(1, World.ParkedBodyCount);
    }

    [Fact]
    public void Hiding_and_showing_a_body_again_and_again_makes_nothing_new()
    {
        var box = Box("Box", new Vector3(0, 2, 0), 4, dynamic: true);
        m_Engine.StepSeconds(1, Dt);
        // Unmeasured rounds come first, so that one-time allocations are not counted against the
        // hundred rounds that must allocate nothing.
        for (int i = 0; i < 10; i++)
        {
            box.SetActive(false);
            m_Engine.Step(Dt);
            box.SetActive(true);
            m_Engine.Step(Dt);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            box.SetActive(false);
            m_Engine.Step(Dt);
            box.SetActive(true);
            m_Engine.Step(Dt);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(World.Raycast(new Vector3(0, 100, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(96, hit.Distance, 0.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_hidden_node_lets_its_body_go(bool parentDestroyed)
    {
        var parent = m_Scene.CreateNode("Parent");
        var box = Box("Box", new Vector3(0, 15, 0), 10, dynamic: true);
        box.SetParent(parent, false);
        m_Engine.Step(Dt);
        // Only the box is hidden and its parent stays active, so one case destroys the parked
        // body's node directly and the other through its parent.
        box.SetActive(false);
        Assert.Equal(1, World.ParkedBodyCount);

        m_Engine.Scenes.Destroy(parentDestroyed ? parent : box);
        m_Engine.Step(Dt);
        Assert.Equal(0, World.ParkedBodyCount);
        // The body left is the ground's.
        Assert.Equal(1, World.BodyCount);
    }
}
