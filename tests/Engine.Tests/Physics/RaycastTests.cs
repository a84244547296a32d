/*
 * Checks what a ray cast reports, namely the node, distance, point and normal, and which colliders
 * it sees after nodes change. The test nodes carry colliders without rigidbodies, and casts follow
 * creation, moves and scaling with no Step between, so the physics world has to have such changes
 * by the time it is queried. Only destruction needs a frame first. VectorComparer supplies the
 * tolerance for comparing points and normals.
 */
using System.Numerics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Tests.Physics;

public class RaycastTests
{
    private readonly GameEngine m_Engine = new();
    private readonly Wrecktown.Engine.Scene.Scene m_Scene;

    public RaycastTests()
    {
        m_Scene = m_Engine.Scenes.CreateScene("Test");
    }

    private SceneNode Box(string name, Vector3 pos, Vector3 size, bool trigger = false)
    {
        var n = m_Scene.CreateNode(name);
        n.LocalPosition = pos;
        var c = n.AddBehaviour<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return n;
    }

    /// <summary>
    /// Distances are 50 less the half extent along the ray: 5 for the box and the sphere, giving
    /// 45. The capsule is 20 high in all, so from above it is 50 - 10 = 40, and from the side 50 -
    /// 5 = 45.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> Shapes => new()
    {
        // shape, origin, direction, expected distance, expected normal
        { "box", new Vector3(0, 0, -50), Vector3.UnitZ, 45f, -Vector3.UnitZ },
        { "box", new Vector3(0, 50, 0), -Vector3.UnitY, 45f, Vector3.UnitY },
        { "sphere", new Vector3(-50, 0, 0), Vector3.UnitX, 45f, -Vector3.UnitX },
        { "capsule", new Vector3(0, 50, 0), -Vector3.UnitY, 40f, Vector3.UnitY },
        { "capsule", new Vector3(50, 0, 0), -Vector3.UnitX, 45f, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Ray_hits_the_nearest_surface_of_each_shape(string shape, Vector3 origin, Vector3 dir, float distance, Vector3 normal)
    {
        var n = m_Scene.CreateNode(shape);
        switch (shape)
        {
            case "box":
                n.AddBehaviour<BoxCollider>().Size = new Vector3(10);
                break;
            case "sphere":
                n.AddBehaviour<SphereCollider>().Radius = 5;
                break;
            // Any name other than box or sphere makes a capsule, so a new shape in the data needs
            // its own case here.
            default:
                var c = n.AddBehaviour<CapsuleCollider>();
                c.Radius = 5;
                c.Height = 20;
                break;
        }

        Assert.True(m_Engine.Physics.Raycast(origin, dir, out var hit));
        Assert.Same(n, hit.Node);
        Assert.Equal(distance, hit.Distance, 2);
        Assert.Equal(origin + (dir * distance), hit.Point, new VectorComparer(0.01f));
        Assert.Equal(normal, hit.Normal, new VectorComparer(0.01f));
    }

    [Fact]
    public void Nearest_of_several_colliders_wins_and_triggers_are_skipped_unless_asked()
    {
        Box("far", new Vector3(0, 0, 100), new Vector3(10));
        Box("near", new Vector3(0, 0, 50), new Vector3(10));
        Box("volume", new Vector3(0, 0, 20), new Vector3(10), trigger: true);

        // Along +Z the front faces lie at 15 for the trigger volume, 45 for near and 95 for far.
        // They are created farthest first, so the order of creation cannot pass for the order of
        // distance.
        Assert.True(m_Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("near", hit.Node.Name);
        Assert.True(m_Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, includeTriggers: true));
        Assert.Equal("volume", hit.Node.Name);
        // A limit of 40 ends short of the face at 45, and the trigger at 15 is still skipped.
        Assert.False(m_Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 40));
        Assert.False(m_Engine.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
    }

    [Fact]
    public void Camera_ray_through_a_screen_point_hits_what_is_drawn_there()
    {
        m_Engine.Input.ScreenSize = new Vector2(1280, 720);
        var cam = m_Scene.CreateNode("Main Camera");
        cam.AddBehaviour<Camera>().FieldOfView = 60;
        var target = Box("House01_A", new Vector3(30, 10, 385), new Vector3(20));
        // The target is projected to a pixel and the ray is cast back through that pixel, so the
        // two conversions have to be inverses of each other.
        var screen = cam.GetBehaviour<Camera>()!.WorldToScreenPoint(target.Position);

        Assert.True(m_Engine.Physics.Raycast(cam.GetBehaviour<Camera>()!, new Vector2(screen.X, screen.Y), out var hit));
        Assert.Same(target, hit.Node);
        // The target's centre is at z = 385 and it is 20 deep, so the face towards the camera is
        // at 375.
        Assert.Equal(375f, hit.Point.Z, 1);
        Assert.False(m_Engine.Physics.Raycast(cam.GetBehaviour<Camera>()!, new Vector2(5, 5), out _));
    }

    [Fact]
    public void Moved_scaled_inactive_and_destroyed_nodes_update_their_colliders()
    {
        var n = Box("b", new Vector3(0, 0, 50), new Vector3(10));
        n.LocalPosition = new Vector3(100, 0, 50);
        // The box has left the old line, so a collider still at its former place would be hit
        // here.
        Assert.False(m_Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(m_Engine.Physics.Raycast(new Vector3(100, 0, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(45f, hit.Distance, 2);

        n.LocalScale = new Vector3(2);
        Assert.True(m_Engine.Physics.Raycast(new Vector3(100, 0, 0), Vector3.UnitZ, out hit));
        // Scaled by 2 the box is 20 deep, and its front face moves from 45 to 50 - 10 = 40.
        Assert.Equal(40f, hit.Distance, 2);

        n.SetActive(false);
        // The count falls with the node switched off, without a Step in between.
        Assert.Equal(0, m_Engine.Physics.BodyCount);
        Assert.False(m_Engine.Physics.Raycast(new Vector3(100, 0, 0), Vector3.UnitZ, out _));
        n.SetActive(true);
        Assert.True(m_Engine.Physics.Raycast(new Vector3(100, 0, 0), Vector3.UnitZ, out _));

        m_Engine.Scenes.Destroy(n);
        // Destroy takes effect at the end of a frame, so the checks need this Step before them.
        m_Engine.Step(1f / 60f);
        Assert.Equal(0, m_Engine.Physics.BodyCount);
        Assert.False(m_Engine.Physics.Raycast(new Vector3(100, 0, 0), Vector3.UnitZ, out _));
    }
}

/// <summary>Compares vectors component-wise within a tolerance.</summary>
public sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The tolerance is inclusive and applies to each component on its own. A NaN component makes
    /// the vectors unequal, so a broken result cannot pass.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

    /// <summary>
    /// Vectors within the tolerance count as equal and must share a hash, which one made from their
    /// components could not promise.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
