using System.Numerics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Tests.Physics;

public class DynamicsTests
{
    private const float Dt = 1f / 60f;

    private static (GameEngine Engine, List<SceneNode> Boxes) Pile(int count, int seed)
    {
        var engine = new GameEngine();
        engine.Physics.MultiThreaded = false;
        var scene = engine.Scenes.CreateScene("Test");
        var ground = scene.CreateNode("Ground");
        ground.LocalPosition = new Vector3(0, -5, 0);
        ground.AddBehaviour<BoxCollider>().Size = new Vector3(1000, 10, 1000);

        var rng = new Random(seed);
        var boxes = new List<SceneNode>();
        for (int i = 0; i < count; i++)
        {
            var b = scene.CreateNode("Box" + i);
            b.LocalPosition = new Vector3(rng.NextSingle() * 60 - 30, 20 + (i * 6), rng.NextSingle() * 60 - 30);
            b.LocalRotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 3, rng.NextSingle() * 3, 0);
            b.AddBehaviour<BoxCollider>().Size = new Vector3(5);
            b.AddBehaviour<Rigidbody>().Mass = 2;
            boxes.Add(b);
        }

        return (engine, boxes);
    }

    [Fact]
    public void A_dropped_box_lands_on_the_ground_and_falls_asleep()
    {
        var (engine, boxes) = Pile(1, 1);
        var box = boxes[0];
        box.LocalRotation = Quaternion.Identity;
        engine.StepSeconds(4, Dt);

        Assert.Equal(2.5f, box.Position.Y, 0.2f);
        Assert.True(box.GetBehaviour<Rigidbody>()!.IsSleeping);
        Assert.Equal(0, engine.Physics.AwakeBodyCount);
    }

    [Fact]
    public void Impulses_and_velocity_changes_respect_the_mass()
    {
        var engine = new GameEngine();
        engine.Physics.Gravity = Vector3.Zero;
        var scene = engine.Scenes.CreateScene("Test");
        var a = scene.CreateNode("A");
        a.AddBehaviour<SphereCollider>();
        var rb = a.AddBehaviour<Rigidbody>();
        rb.Mass = 4;
        rb.LinearDamping = 0;
        rb.AddForce(new Vector3(80, 0, 0), ForceMode.Impulse);
        Assert.Equal(20f, rb.Velocity.X, 3);
        rb.AddForce(new Vector3(0, 30, 0), ForceMode.VelocityChange);
        engine.StepSeconds(1, Dt);
        Assert.Equal(20f, a.Position.X, 0.2f);
        Assert.Equal(30f, a.Position.Y, 0.2f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_node_and_pushes_dynamic_ones()
    {
        var (engine, boxes) = Pile(1, 3);
        var box = boxes[0];
        box.LocalPosition = new Vector3(0, 2.5f, 0);
        box.LocalRotation = Quaternion.Identity;
        var scene = engine.Scenes.Scenes[^1];
        var pusher = scene.CreateNode("Pusher");
        pusher.LocalPosition = new Vector3(-20, 5, 0);
        pusher.AddBehaviour<BoxCollider>().Size = new Vector3(4, 10, 20);
        pusher.AddBehaviour<Rigidbody>().IsKinematic = true;
        engine.StepSeconds(1, Dt);
        for (int i = 0; i < 120; i++)
        {
            pusher.LocalPosition += new Vector3(0.25f, 0, 0);
            engine.Step(Dt);
        }

        Assert.Equal(10f, pusher.Position.X, 0.01f);
        Assert.True(box.Position.X > 11f, $"box at {box.Position}");
    }

    [Fact]
    public void The_same_seeded_run_twice_gives_the_same_state()
    {
        static string Run()
        {
            var (engine, boxes) = Pile(40, 7);
            engine.StepSeconds(3, Dt);
            return string.Join(";", boxes.Select(b => $"{b.Position.X:R},{b.Position.Y:R},{b.Position.Z:R},{b.Rotation.W:R}"));
        }

        Assert.Equal(Run(), Run());
    }
}
