using System.Numerics;
using Wrecktown.Engine.Destruction;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.World;

namespace Wrecktown.Game.Tests.World;

/// <summary>Debris on the real city ground: nothing falls through it, and a wrecked city comes to rest.</summary>
public class DebrisPhysicsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Four_thousand_boxes_dropped_from_height_all_stay_above_the_ground(bool multiThreaded)
    {
        using var w = new WorldFixture();
        w.ShowCity(1);
        w.Host.Step();
        w.Host.Engine.Physics.MultiThreaded = multiThreaded;
        var rng = new Random(4000);
        var scene = w.Host.Engine.Scenes.CreateScene("Boxes");
        var boxes = new List<SceneNode>();
        for (int i = 0; i < 4000; i++)
        {
            // Dense columns over the streets and the roofs, the lowest layers crushed by everything above.
            var b = scene.CreateNode("Box");
            b.LocalPosition = new Vector3(-300 + (rng.NextSingle() * 600), 300 + ((i / 200) * 12), 280 + (rng.NextSingle() * 120));
            b.LocalRotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6, rng.NextSingle() * 6, 0);
            // Sized like fragments: slabs and rubble, none thinner than the facility cuts.
            b.LocalScale = new Vector3(3 + (rng.NextSingle() * 9), 3 + (rng.NextSingle() * 5), 3 + (rng.NextSingle() * 9));
            b.AddBehaviour<BoxCollider>();
            b.AddBehaviour<Rigidbody>().Mass = 2;
            boxes.Add(b);
        }

        w.Host.StepSeconds(5f);

        // Under the ground means wholly below its surface: a piece at the bottom of a crushed pile may press into
        // it a little, but none goes through.
        // A few are flung past the edge of the ground and fall off the world; those are not what this is about.
        var onGround = boxes.Where(b => b.Position.Z is > -150 and < 720).ToList();
        Assert.True(onGround.Count > 3900);
        var lost = onGround.Where(b => Top(b) < 0).Select(b => b.Position).ToList();
        Assert.True(lost.Count == 0, $"{lost.Count} boxes under the ground: {string.Join(" ", lost.Take(8))}");
        float deepest = onGround.Min(b => b.Position.Y);
        Assert.True(deepest > -3f, $"a box's centre {-deepest} under the ground");
    }

    /// <summary>Height of the highest corner of a unit box scaled and turned like the node.</summary>
    private static float Top(SceneNode b)
    {
        var half = b.LocalScale / 2;
        var q = b.Rotation;
        float up = 0;
        foreach (var (axis, h) in new[] { (Vector3.UnitX, half.X), (Vector3.UnitY, half.Y), (Vector3.UnitZ, half.Z) })
        {
            up += MathF.Abs(Vector3.Transform(axis, q).Y) * h;
        }

        return b.Position.Y + up;
    }

    [Fact]
    public void Ten_seconds_after_the_last_break_of_a_whole_city_almost_every_piece_sleeps()
    {
        using var w = new WorldFixture();
        w.ShowCity(1);
        w.Host.Step();
        var service = DestructionService.Instance!;
        var buildings = FindTool.FindAllChild(w.City(1), "House01").Where(b => b.Tag == DestructionService.DestructibleTag).ToList();
        Assert.True(buildings.Count > 10);
        foreach (var b in buildings)
        {
            service.Explode(b);
        }

        w.Host.StepUntil(() => service.PendingCount == 0);
        int fragments = service.ActiveFragmentCount;
        Assert.True(fragments > 500, $"{fragments} fragments");
        w.Host.StepSeconds(10f);

        // A piece knocked by a neighbour wakes and settles again within half a second, so which pieces are awake at
        // one instant varies from run to run; a piece that never comes to rest stays awake through a whole second.
        var container = service.FragmentContainer;
        var restless = container.Children.Where(f => f.ActiveSelf && !f.GetBehaviour<Rigidbody>()!.IsSleeping).ToHashSet();
        for (int frame = 0; frame < 60 && restless.Count > 0; frame++)
        {
            w.Host.Step();
            restless.RemoveWhere(f => !f.ActiveSelf || f.GetBehaviour<Rigidbody>()!.IsSleeping);
        }

        var moving = restless.Select(f => $"{f.GetBehaviour<Rigidbody>()!.Velocity.Length():0.0}@{f.Position.Y:0}").Take(30);
        Assert.True(restless.Count <= fragments * 0.05f, $"{restless.Count} of {fragments} awake through a whole second: {string.Join(" ", moving)}");
        // None went through the ground; a thin piece under a heap may be pressed a little into it.
        Assert.All(container.Children.Where(f => f.ActiveSelf), f => Assert.True(f.Position.Y > -3f, $"fragment at {f.Position}"));
    }
}
