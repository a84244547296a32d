using System.Numerics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Physics;

namespace Wrecktown.Engine.Tests.Physics;

public class BoxContactTests
{
    private const float Dt = 1f / 60f;

    public enum Pair
    {
        /// <summary>A slab lying flat on a bigger one, 0.3 units into it.</summary>
        FlatOnFlat,

        /// <summary>The same with the slab below: the normal flips.</summary>
        FlatUnderFlat,

        /// <summary>A slab a little above another.</summary>
        Apart,

        /// <summary>Two boxes turned 45° about crossing axes whose nearest edges are a little apart (only an edge axis separates them).</summary>
        EdgesApart,

        /// <summary>The same, edges pressed 0.2 into each other.</summary>
        EdgesCrossing,

        /// <summary>A box on the ground tilted 30° about its long side, resting on one edge.</summary>
        OnAnEdge,

        /// <summary>A small box turned 30° on a big one, 0.1 into it (the small one's face clipped by the big one's).</summary>
        TurnedOnTop,

        /// <summary>A box half sunk into the side of a wall (deep overlap): pushed out sideways, the shortest way.</summary>
        DeepInAWall,
    }

    /// <summary>
    /// Each case: the number of points, the normal (from A to B) and the overlap; every point pair must overlap along
    /// the normal by about the case's overlap and lie on or inside both boxes.
    /// </summary>
    [Theory]
    [InlineData(Pair.FlatOnFlat, 4, 0f, 1f, 0f, 0.3f)]
    [InlineData(Pair.FlatUnderFlat, 4, 0f, -1f, 0f, 0.3f)]
    [InlineData(Pair.Apart, 0, 0f, 0f, 0f, 0f)]
    [InlineData(Pair.EdgesApart, 0, 0f, 0f, 0f, 0f)]
    [InlineData(Pair.EdgesCrossing, 1, 0f, 1f, 0f, 0.2f)]
    [InlineData(Pair.OnAnEdge, 2, 0f, 1f, 0f, 0.05f)]
    [InlineData(Pair.TurnedOnTop, 4, 0f, 1f, 0f, 0.1f)]
    [InlineData(Pair.DeepInAWall, 4, 1f, 0f, 0f, 2f)]
    public void Boxes_give_the_points_of_their_touching_faces_or_edges(Pair pair, int points, float nx, float ny, float nz, float overlap)
    {
        var (a, b) = Make(pair);
        Span<Vector3> onA = stackalloc Vector3[BoxContact.MaxPoints];
        Span<Vector3> onB = stackalloc Vector3[BoxContact.MaxPoints];
        int count = BoxContact.Collide(a, b, onA, onB, out var normal, out bool apart);

        Assert.Equal(points, count);

        // Only a separating axis may say "apart": a pair said apart is left alone, without the solver's own test.
        Assert.Equal(pair is Pair.Apart or Pair.EdgesApart, apart);
        if (count == 0)
        {
            return;
        }

        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), normal) < 1e-3f, $"normal {normal}");
        for (int i = 0; i < count; i++)
        {
            float depth = Vector3.Dot(onA[i] - onB[i], normal);
            Assert.InRange(depth, overlap - 0.02f, overlap + 0.02f);
            Assert.True(Inside(a, onB[i]) && Inside(b, onA[i]), $"point {i}: {onA[i]} / {onB[i]} not in the overlap");
        }
    }

    /// <summary>
    /// Boxes dropped on a pile: with the box contacts and with the solver's own method alike, none sinks into the
    /// ground or into another, and the pile comes to rest.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pile_of_boxes_rests_on_the_ground_without_sinking(bool boxContacts)
    {
        var (engine, boxes) = Pile(boxContacts, quickPairs: true);
        engine.StepSeconds(10, Dt);

        Assert.All(boxes, b => Assert.True(b.Position.Y > 0.5f, $"a box sank to {b.Position.Y}"));
        Assert.True(engine.Physics.AwakeBodyCount <= 6, $"{engine.Physics.AwakeBodyCount} of 120 still awake");
    }

    /// <summary>
    /// The quick way through a step's pairs (each box's pose worked out once a step, pairs an edge separates left
    /// alone) only saves work: a falling, tumbling pile ends where it ends the old way, to the bit. A box pose kept
    /// from an earlier step, or a touching pair taken for apart, would show as a different pile.
    /// </summary>
    [Fact]
    public void Quick_pairs_give_the_same_pile_as_testing_each_pair_afresh()
    {
        var (quick, quickBoxes) = Pile(boxContacts: true, quickPairs: true);
        var (old, oldBoxes) = Pile(boxContacts: true, quickPairs: false);
        for (int frame = 0; frame < 180; frame++)
        {
            quick.Step(Dt);
            old.Step(Dt);
        }

        for (int i = 0; i < quickBoxes.Count; i++)
        {
            Assert.Equal(oldBoxes[i].Position, quickBoxes[i].Position);
            Assert.Equal(oldBoxes[i].Rotation, quickBoxes[i].Rotation);
        }
    }

    private static (GameEngine Engine, List<Wrecktown.Engine.Scene.SceneNode> Boxes) Pile(bool boxContacts, bool quickPairs)
    {
        var engine = new GameEngine();
        engine.Physics.MultiThreaded = false;

        // The same pile every run: the solver's default order of contacts changes from process to process.
        engine.Physics.Deterministic = true;
        engine.Physics.BoxContacts = boxContacts;
        engine.Physics.QuickPairs = quickPairs;
        var scene = engine.Scenes.CreateScene("Test");
        var ground = scene.CreateNode("Ground");
        ground.LocalPosition = new Vector3(0, -5, 0);
        ground.AddBehaviour<BoxCollider>().Size = new Vector3(1000, 10, 1000);
        var rng = new Random(7);
        var boxes = new List<Wrecktown.Engine.Scene.SceneNode>();
        for (int i = 0; i < 120; i++)
        {
            var n = scene.CreateNode("Box");
            n.LocalPosition = new Vector3((rng.NextSingle() * 30) - 15, 10 + (i * 2.5f), (rng.NextSingle() * 30) - 15);
            n.LocalRotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 3, rng.NextSingle() * 3, 0);
            n.AddBehaviour<BoxCollider>().Size = new Vector3(3 + (rng.NextSingle() * 8), 3 + (rng.NextSingle() * 4), 3 + (rng.NextSingle() * 8));
            n.AddBehaviour<Rigidbody>().Mass = 2 + (rng.NextSingle() * 10);
            boxes.Add(n);
        }

        return (engine, boxes);
    }

    private static (OrientedBox A, OrientedBox B) Make(Pair pair)
    {
        var q0 = Quaternion.Identity;
        switch (pair)
        {
            case Pair.FlatOnFlat:
                return (OrientedBox.From(Vector3.Zero, q0, new Vector3(10, 2, 10)), OrientedBox.From(new Vector3(1, 3.7f, -1), q0, new Vector3(4, 2, 3)));
            case Pair.FlatUnderFlat:
                return (OrientedBox.From(Vector3.Zero, q0, new Vector3(10, 2, 10)), OrientedBox.From(new Vector3(1, -3.7f, -1), q0, new Vector3(4, 2, 3)));
            case Pair.Apart:
                return (OrientedBox.From(Vector3.Zero, q0, new Vector3(10, 2, 10)), OrientedBox.From(new Vector3(1, 4.1f, -1), q0, new Vector3(4, 2, 3)));
            case Pair.EdgesApart:
            case Pair.EdgesCrossing:
            {
                // Edge half-diagonal: 2·√2 for a box of half size 2 turned 45°.
                float reach = 2f * MathF.Sqrt(2f);
                float gap = pair == Pair.EdgesApart ? 0.2f : -0.2f;
                var a = OrientedBox.From(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4), new Vector3(6, 2, 2));
                var b = OrientedBox.From(new Vector3(0, (2 * reach) + gap, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4), new Vector3(2, 2, 6));
                return (a, b);
            }

            case Pair.OnAnEdge:
            {
                var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 6);
                var half = new Vector3(4, 1, 2);

                // Height of the lowest edge below the centre after the tilt.
                float low = (half.Y * MathF.Cos(MathF.PI / 6)) + (half.Z * MathF.Sin(MathF.PI / 6));
                var ground = OrientedBox.From(new Vector3(0, -5, 0), q0, new Vector3(100, 5, 100));
                return (ground, OrientedBox.From(new Vector3(0, low - 0.05f, 0), tilt, half));
            }

            case Pair.TurnedOnTop:
                return (OrientedBox.From(Vector3.Zero, q0, new Vector3(10, 2, 10)), OrientedBox.From(new Vector3(0, 2.9f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6), new Vector3(3, 1, 2)));
            default:
                return (OrientedBox.From(Vector3.Zero, q0, new Vector3(3, 3, 3)), OrientedBox.From(new Vector3(4, 0, 0), q0, new Vector3(3, 20, 20)));
        }
    }

    private static bool Inside(in OrientedBox box, Vector3 p)
    {
        var d = p - box.Centre;
        const float Slack = 0.03f;
        return MathF.Abs(Vector3.Dot(d, box.AxisX)) <= box.Half.X + Slack
            && MathF.Abs(Vector3.Dot(d, box.AxisY)) <= box.Half.Y + Slack
            && MathF.Abs(Vector3.Dot(d, box.AxisZ)) <= box.Half.Z + Slack;
    }
}
