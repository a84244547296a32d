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
    public void A_body_a_tween_carries_does_not_gather_speed_and_drops_from_rest_when_let_go()
    {
        var (engine, boxes) = Pile(1, 5);
        var box = boxes[0];
        box.LocalPosition = new Vector3(0, 200, 0);
        Wrecktown.Engine.Tweening.TweenExtensions.TweenMove(box, new Vector3(100, 200, 0), 1f);
        engine.StepFrames(61, Dt);
        Assert.Equal(100f, box.Position.X, 0.5f);
        Assert.InRange(box.GetBehaviour<Rigidbody>()!.Velocity.Length(), 0f, 20f);

        // A single jump keeps the speed it had.
        engine.StepFrames(3, Dt);
        box.GetBehaviour<Rigidbody>()!.Velocity = new Vector3(0, 0, 50);
        box.LocalPosition = new Vector3(-100, 300, 0);
        engine.Step(Dt);
        Assert.True(box.GetBehaviour<Rigidbody>()!.Velocity.Z > 40f);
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

    public enum Disturbance
    {
        SupportHidden,
        HitByAFastPiece,
        LowerPieceKnocked,
        LowerPiecePlaced,
        SupportMovedAway,
    }

    /// <summary>
    /// Two boxes stacked on a pedestal settle (static to the solver); whatever disturbs the lower one or the
    /// pedestal makes them fall again instead of hanging in the air.
    /// </summary>
    [Theory]
    [InlineData(Disturbance.SupportHidden)]
    [InlineData(Disturbance.HitByAFastPiece)]
    [InlineData(Disturbance.LowerPieceKnocked)]
    [InlineData(Disturbance.LowerPiecePlaced)]
    [InlineData(Disturbance.SupportMovedAway)]
    public void Settled_pieces_fall_again_when_what_they_rest_on_goes_or_moves(Disturbance what)
    {
        var (engine, _) = Pile(0, 1);
        var scene = engine.Scenes.ActiveScene;
        var pedestal = scene.CreateNode("Pedestal");
        pedestal.LocalPosition = new Vector3(0, 50, 0);
        pedestal.AddBehaviour<BoxCollider>().Size = new Vector3(20, 10, 20);
        SceneNode Box(float y)
        {
            var b = scene.CreateNode("Box");
            b.LocalPosition = new Vector3(0, y, 0);
            b.AddBehaviour<BoxCollider>().Size = new Vector3(6);
            b.AddBehaviour<Rigidbody>().Mass = 2;
            return b;
        }

        var lower = Box(58.5f);
        var upper = Box(65f);
        engine.StepSeconds(3, Dt);
        Assert.True(lower.GetBehaviour<Rigidbody>()!.IsSleeping);
        Assert.True(upper.GetBehaviour<Rigidbody>()!.IsSleeping);
        Assert.Equal(0, engine.Physics.AwakeBodyCount);
        Assert.Equal(2, engine.Physics.SettledBodyCount);
        float restY = upper.Position.Y;

        switch (what)
        {
            case Disturbance.SupportHidden:
                pedestal.SetActive(false);
                break;
            case Disturbance.LowerPieceKnocked:
                lower.GetBehaviour<Rigidbody>()!.Velocity = new Vector3(0, 0, 200);
                break;
            case Disturbance.LowerPiecePlaced:
                lower.Position = new Vector3(300, 10, 0);
                break;
            case Disturbance.HitByAFastPiece:
                var shot = Box(58.5f);
                shot.Position = new Vector3(-40, 58.5f, 0);
                shot.GetBehaviour<Rigidbody>()!.Velocity = new Vector3(400, 0, 0);
                break;
            case Disturbance.SupportMovedAway:
                pedestal.Position = new Vector3(0, 50, 300);
                break;
        }

        engine.StepSeconds(2, Dt);
        Assert.True(upper.Position.Y < restY - 4f, $"the upper box stayed at {upper.Position.Y} (rested at {restY})");
    }

    public enum Motion
    {
        /// <summary>Jolted back and forth faster than the sleeping speed, as a piece trembling in a pile.</summary>
        TremblingInPlace,

        /// <summary>Pushed along the ground at a steady 8 units per second.</summary>
        SlidingOn,

        /// <summary>Spinning at one radian per second where it hangs (no gravity, nothing to rub on).</summary>
        TurningOnTheSpot,

        /// <summary>Thrown straight up.</summary>
        ThrownUp,
    }

    /// <summary>
    /// A piece settles by staying where it is, not by being slow at one instant: trembling in place settles it,
    /// going somewhere (sliding, turning, flying) does not.
    /// </summary>
    [Theory]
    [InlineData(Motion.TremblingInPlace, true)]
    [InlineData(Motion.SlidingOn, false)]
    [InlineData(Motion.TurningOnTheSpot, false)]
    [InlineData(Motion.ThrownUp, false)]
    public void A_piece_settles_when_it_stays_in_place_whatever_its_speed(Motion motion, bool settles)
    {
        var (engine, boxes) = Pile(1, 1);
        var box = boxes[0];
        box.LocalPosition = new Vector3(0, 2.5f, 0);
        box.LocalRotation = Quaternion.Identity;
        var rb = box.GetBehaviour<Rigidbody>()!;
        engine.StepSeconds(1, Dt);
        Assert.True(rb.IsSleeping);

        bool settled = false;
        float highest = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            switch (motion)
            {
                case Motion.TremblingInPlace:
                    rb.Velocity = new Vector3(frame % 2 == 0 ? 12 : -12, 0, 0);
                    break;
                case Motion.SlidingOn:
                    rb.Velocity = new Vector3(8, 0, 0);
                    break;
                case Motion.TurningOnTheSpot when frame == 0:
                    rb.UseGravity = false;
                    rb.AngularDamping = 0;
                    box.Position = new Vector3(0, 30, 0);
                    rb.AngularVelocity = new Vector3(0, 1, 0);
                    break;
                case Motion.ThrownUp when frame == 0:
                    rb.Velocity = new Vector3(0, 200, 0);
                    break;
            }

            engine.Step(Dt);
            highest = MathF.Max(highest, box.Position.Y);
            if (rb.IsSleeping && (motion != Motion.ThrownUp || box.Position.Y > 10))
            {
                settled = true;
                if (!settles)
                {
                    break;
                }
            }
        }

        Assert.True(settled == settles, $"{motion}: settled {settled}, at {box.Position}, highest {highest}");
        if (motion == Motion.ThrownUp)
        {
            // It went up, came down and lay still again.
            Assert.True(highest > 40, $"highest {highest}");
            engine.StepSeconds(2, Dt);
            Assert.True(rb.IsSleeping);
        }
    }

    /// <summary>
    /// Which pairs of overlapping boxes the solver pushes apart: two that code places every frame (pieces a disaster
    /// pulls onto one point) are left where they are put; one placed into a free one still shoves it away.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, false, true)]
    public void Boxes_placed_by_code_every_frame_do_not_collide_with_each_other(bool firstPlaced, bool secondPlaced, bool pushedApart)
    {
        var engine = new GameEngine();
        engine.Physics.MultiThreaded = false;
        var scene = engine.Scenes.CreateScene("Test");
        SceneNode Box(string name, float x)
        {
            var b = scene.CreateNode(name);
            b.LocalPosition = new Vector3(x, 100, 0);
            b.AddBehaviour<BoxCollider>().Size = new Vector3(6);
            var rb = b.AddBehaviour<Rigidbody>();
            rb.Mass = 2;
            rb.UseGravity = false;
            return b;
        }

        // Half inside each other.
        var first = Box("First", 0);
        var second = Box("Second", 3);
        for (int frame = 0; frame < 30; frame++)
        {
            if (firstPlaced)
            {
                first.Position = new Vector3(0, 100, 0);
            }

            if (secondPlaced)
            {
                second.Position = new Vector3(3, 100, 0);
            }

            engine.Step(Dt);
        }

        float gap = Vector3.Distance(first.Position, second.Position);
        Assert.True(pushedApart ? gap > 5.5f : gap < 3.1f, $"centres {gap} apart");
    }

    /// <summary>
    /// A body that code moves every frame (a piece a disaster pulls) is where it was put after each frame, whether its
    /// place is written for the step or set through the solver, with one step a frame, two, or none every other
    /// frame, moving or also turning; once let go it does not fly on at the speed it was pulled with but falls from
    /// where it was.
    /// </summary>
    [Theory]
    [InlineData(true, 1f / 60f, false)]
    [InlineData(true, 1f / 30f, false)]
    [InlineData(true, 1f / 120f, false)]
    [InlineData(true, 1f / 60f, true)]
    [InlineData(false, 1f / 60f, false)]
    public void A_body_moved_by_code_every_frame_follows_it_and_stops_when_let_go(bool inStep, float dt, bool turn)
    {
        var engine = new GameEngine();
        engine.Physics.MultiThreaded = false;
        engine.Physics.PlaceHeldInStep = inStep;
        var scene = engine.Scenes.CreateScene("Test");
        var box = scene.CreateNode("Box");
        box.LocalPosition = new Vector3(0, 200, 0);
        box.AddBehaviour<BoxCollider>().Size = new Vector3(4);
        var rb = box.AddBehaviour<Rigidbody>();
        rb.Mass = 2;
        engine.Step(dt);

        // Pulled sideways and up at 180 units per second for a second.
        var place = box.Position;
        int frames = (int)MathF.Round(1f / dt);
        for (int f = 1; f <= frames; f++)
        {
            place += new Vector3(180f * dt, 30f * dt, 0);
            box.Position = place;
            if (turn)
            {
                box.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, f * 0.05f);
            }

            engine.Step(dt);
            // The first place is a jump: the body keeps its speed through that frame's step, as a portal's would.
            // A body set in place sags by what gravity gives it over the frame's steps.
            float sag = 0.02f + (300f * MathF.Max(dt, 1f / 60f) * MathF.Max(dt, 1f / 60f));
            Assert.True(f == 1 || Vector3.Distance(place, box.Position) < sag, $"frame {f}: at {box.Position}, put at {place}");
        }

        engine.Step(dt);
        engine.Step(dt);
        // Carried at 180 sideways and 30 up; let go, only gravity moves it.
        Assert.True(MathF.Abs(rb.Velocity.X) < 3f && rb.Velocity.Y < 1f, $"let go at {rb.Velocity}");
        float released = box.Position.Y;
        engine.StepSeconds(0.5f, dt);
        Assert.True(box.Position.Y < released - 10f, $"from {released} to {box.Position.Y}");
        Assert.True(MathF.Abs(box.Position.X - place.X) < 6f, $"drifted to x {box.Position.X} from {place.X}");
    }

    public static TheoryData<string, Action<Rigidbody>, bool> SettledSpeeds => new()
    {
        // what code does to a piece lying settled; it moves afterwards
        { "stopped", rb => rb.Velocity = Vector3.Zero, false },
        { "stopped turning", rb => rb.AngularVelocity = Vector3.Zero, false },
        { "thrown", rb => rb.Velocity = new Vector3(0, 120, 0), true },
        { "knocked", rb => rb.AddForce(new Vector3(0, 300, 0), ForceMode.Impulse), true },
        { "kicked", rb => rb.AddForce(new Vector3(0, 150, 0), ForceMode.VelocityChange), true },
        { "pushed", rb => rb.AddForce(new Vector3(0, 90000, 0)), true },
    };

    [Theory]
    [MemberData(nameof(SettledSpeeds))]
    public void Speeds_given_to_a_settled_piece_never_throw_and_move_it_when_not_zero(string name, Action<Rigidbody> give, bool moves)
    {
        var (engine, boxes) = Pile(1, 3);
        var box = boxes[0];
        engine.StepSeconds(3, Dt);
        Assert.True(engine.Physics.SettledBodyCount == 1, name);
        float rest = box.Position.Y;

        give(box.GetBehaviour<Rigidbody>()!);
        engine.StepFrames(10, Dt);
        Assert.True(moves == box.Position.Y > rest + 1f, $"{name}: from {rest} to {box.Position.Y}");
    }
}
