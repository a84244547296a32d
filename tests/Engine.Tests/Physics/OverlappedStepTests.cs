/*
 * Checks a physics step that runs beside the drawing by comparing it with a world that steps in
 * the usual way, or by poking at the world while its step is in flight. Pile builds a seeded scene
 * of boxes over a ground slab, and two piles with the same seed start alike, so their results can
 * be compared frame by frame. DrawProbe takes the renderer's place and is the way into the middle
 * of a frame: its Render runs while the step is still pending. Each test disposes the worlds it
 * made, in one case from inside Render.
 */
using System.Numerics;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Tests.Physics;

/// <summary>
/// The physics step running beside the drawing: what the frame does meanwhile must wait for it, its results land
/// one frame later and nothing is lost, triggers still fire once, and deterministic runs do not overlap at all.
/// </summary>
public class OverlappedStepTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Runs a frame's code while the step is in flight, as a renderer that strayed into the world would.</summary>
    private sealed class DrawProbe : IRenderBackend
    {
        /// <summary>
        /// One-shot: Render clears it before calling it, so an action set before a Step runs in
        /// that frame's drawing and not in the frames after it.
        /// </summary>
        public Action<GameEngine>? During { get; set; }

        /// <summary>
        /// One entry per Render call, taken before the action runs, so an action that joins the
        /// step does not change what is recorded for its own frame.
        /// </summary>
        public List<bool> InFlight { get; } = new();

        public void Render(GameEngine engine)
        {
            InFlight.Add(engine.Physics.StepInFlight);
            var action = During;
            During = null;
            action?.Invoke(engine);
        }
    }

    /// <summary>
    /// Builds the same layout for the same seed and count, whatever the overlap setting, which is
    /// what lets two piles be compared. The caller owns the engine and has to dispose its physics.
    /// </summary>
    private static (GameEngine Engine, DrawProbe Draw, List<SceneNode> Boxes) Pile(int count, bool overlapped, int seed = 7)
    {
        var draw = new DrawProbe();
        var engine = new GameEngine(renderer: draw);
        engine.Physics.MultiThreaded = false;
        engine.Physics.Overlapped = overlapped;
        var scene = engine.Scenes.CreateScene("Test");
        var ground = scene.CreateNode("Ground");
        ground.LocalPosition = new Vector3(0, -5, 0);
        // The slab is 10 high and centred at -5, so its top lies at y = 0 and the heights in the
        // tests read as heights above the ground.
        ground.AddBehaviour<BoxCollider>().Size = new Vector3(1000, 10, 1000);

        var rng = new Random(seed);
        var boxes = new List<SceneNode>();
        for (int i = 0; i < count; i++)
        {
            var b = scene.CreateNode("Box" + i);
            // Twenty boxes to a row, five rows to a layer, 8 apart. Box 123 gets x = 3 * 8 - 80 =
            // -56, z = 1 * 8 - 20 = -12 and y = 20 + 8 plus a random 0 to 2. The random calls here
            // and in the rotation must keep their order, or every later box changes.
            b.LocalPosition = new Vector3(((i % 20) * 8) - 80, 20 + ((i / 100) * 8) + (rng.NextSingle() * 2), (((i / 20) % 5) * 8) - 20);
            b.LocalRotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 3, rng.NextSingle() * 3, 0);
            b.AddBehaviour<BoxCollider>().Size = new Vector3(5);
            b.AddBehaviour<Rigidbody>().Mass = 2;
            boxes.Add(b);
        }

        return (engine, draw, boxes);
    }

    /// <summary>
    /// Of the 301 bodies, switching a node off or destroying it takes one away, and a new body adds
    /// one. A collider switched off alone leaves the count as it was.
    /// </summary>
    public static TheoryData<string, Action<GameEngine, List<SceneNode>>, int, int> InFlightCalls => new()
    {
        // what the frame does while the step runs; joins expected; bodies in the world afterwards (ground + 300 boxes)
        {
            "a ray cast", (e, b) => Assert.True(e.Physics.Raycast(new Vector3(0, 2000, 0), -Vector3.UnitY, out RaycastHit _)), 1, 301
        },
        { "a velocity change", (_, b) => b[0].GetBehaviour<Rigidbody>()!.Velocity = new Vector3(0, 50, 0), 1, 301 },
        { "an impulse", (_, b) => b[1].GetBehaviour<Rigidbody>()!.AddForce(new Vector3(0, 400, 0), ForceMode.Impulse), 1, 301 },
        { "a velocity read", (_, b) => Assert.True(float.IsFinite(b[2].GetBehaviour<Rigidbody>()!.Velocity.Y)), 1, 301 },
        { "a body switched off with its node", (_, b) => b[3].SetActive(false), 1, 300 },
        { "a collider switched off", (_, b) => b[4].GetBehaviour<BoxCollider>()!.Enabled = false, 1, 301 },
        { "a body made kinematic", (_, b) => b[5].GetBehaviour<Rigidbody>()!.IsKinematic = true, 1, 301 },
        { "a collider resized", (_, b) => b[6].GetBehaviour<BoxCollider>()!.Size = new Vector3(9), 1, 301 },
        { "gravity turned off", (e, _) => e.Physics.Gravity = Vector3.Zero, 1, 301 },
        {
            "a new body", (e, b) =>
            {
                var n = b[0].Scene!.CreateNode("Late");
                n.LocalPosition = new Vector3(0, 400, 0);
                n.AddBehaviour<BoxCollider>();
                n.AddBehaviour<Rigidbody>();
            }, 1, 302
        },

        // Destruction waits for the end of the frame, after the join: the call itself touches nothing.
        { "a node destroyed", (e, b) => e.Scenes.Destroy(b[7]), 0, 300 },
    };

    [Theory]
    [MemberData(nameof(InFlightCalls))]
    public void Calls_into_the_world_while_a_step_runs_wait_for_it(string name, Action<GameEngine, List<SceneNode>> call, int joins, int bodies)
    {
        using var log = new LogCapture();
        var (engine, draw, boxes) = Pile(300, overlapped: true);
        engine.StepFrames(40, Dt);

        // The call has to find the step running and, where a join is expected, leave it finished.
        // For the row with no joins nothing is asked after the call, as the step may still be
        // running or not.
        draw.During = e =>
        {
            Assert.True(e.Physics.StepInFlight, name);
            call(e, boxes);
            Assert.False(joins > 0 && e.Physics.StepInFlight, name);
        };
        engine.Step(Dt);
        // Compared for equality, so a call that waited twice fails just as one that did not wait
        // at all.
        Assert.True(joins == engine.Physics.StepJoins, $"{name}: {engine.Physics.StepJoins} joins");

        engine.StepFrames(60, Dt);
        Assert.True(bodies == engine.Physics.BodyCount, $"{name}: {engine.Physics.BodyCount} bodies");
        Assert.DoesNotContain(log.Entries, l => l.Level == LogLevel.Error);
        // Boxes that are inactive or have their collider off are left out, since nothing holds
        // them above the ground. The rest may not have their centre more than 1 below its top.
        var solid = boxes.Where(b => b.ActiveInHierarchy && b.GetBehaviour<BoxCollider>()!.Enabled);
        Assert.All(solid, b => Assert.True(b.Position.Y > -1f, $"{name}: {b.Name} at {b.Position}"));
        // The test runs 40 + 1 + 60 = 101 frames, so the bound leaves room for a single one
        // without an overlapped step.
        Assert.True(engine.Physics.OverlappedSteps >= 100, name);
        engine.Physics.Dispose();
    }

    [Fact]
    public void Results_land_one_frame_later_with_nothing_lost_or_doubled()
    {
        var (sync, _, syncBoxes) = Pile(1, overlapped: false);
        var (over, draw, overBoxes) = Pile(1, overlapped: true);
        float start = overBoxes[0].Position.Y;

        var syncY = new List<float>();
        var overY = new List<float>();
        for (int f = 0; f < 90; f++)
        {
            sync.Step(Dt);
            over.Step(Dt);
            syncY.Add(syncBoxes[0].Position.Y);
            overY.Add(overBoxes[0].Position.Y);
        }

        // After the first frame the overlapped box has not moved: its step was computed, but its
        // pose is not yet on the node.
        Assert.Equal(start, overY[0]);
        for (int f = 1; f < 90; f++)
        {
            // Frame 1 of the overlapped world is held against frame 0 of the other, and so on up
            // to 89 against 88. A lost or doubled step would shift the rest of the list and fail
            // here.
            Assert.True(MathF.Abs(overY[f] - syncY[f - 1]) < 1e-4f, $"frame {f}: {overY[f]} against {syncY[f - 1]}");
        }

        Assert.All(draw.InFlight, Assert.True);

        // Back in step with the frame: the step still pending is applied at once.
        over.Physics.Overlapped = false;
        // Until the switch the box stood at syncY[88]. Changing the setting, with no further Step,
        // has to bring it to syncY[89].
        Assert.Equal(syncY[^1], overBoxes[0].Position.Y, 4);
        sync.StepFrames(30, Dt);
        over.StepFrames(30, Dt);
        // Both worlds have now run 120 frames, and with the lag gone they are compared at the same
        // frame.
        Assert.Equal(syncBoxes[0].Position.Y, overBoxes[0].Position.Y, 4);
        sync.Physics.Dispose();
        over.Physics.Dispose();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    public void Bodies_settle_and_wake_in_the_same_frames_as_without_the_overlap(int count)
    {
        // Settling is part of the step beside the drawing: the solver settles the same bodies in the same frames
        // (neither lost, counted twice nor put off), and a settled box pushed between frames wakes as it does in
        // step with the frame. Only the nodes' poses come a frame later.
        var (sync, _, syncBoxes) = Pile(count, overlapped: false);
        var (over, _, overBoxes) = Pile(count, overlapped: true);
        var syncSettled = new List<int>();
        var overSettled = new List<int>();
        for (int f = 0; f < 240; f++)
        {
            // The push comes before the Step of frame 150, so entry 149 is the last count before
            // it and entry 150 the first that can show the wake.
            if (f == 150)
            {
                syncBoxes[0].GetBehaviour<Rigidbody>()!.AddForce(new Vector3(0, 600, 0), ForceMode.Impulse);
                overBoxes[0].GetBehaviour<Rigidbody>()!.AddForce(new Vector3(0, 600, 0), ForceMode.Impulse);
            }

            sync.Step(Dt);
            over.Step(Dt);
            syncSettled.Add(sync.Physics.SettledBodyCount);
            overSettled.Add(over.Physics.SettledBodyCount);
        }

        Assert.Equal(count, syncSettled[149]);
        Assert.True(syncSettled[150] < count, "the impulse woke the box");
        // Whole lists are compared, so a body that settles even one frame early or late fails,
        // though the final counts agree.
        Assert.Equal(syncSettled, overSettled);
        sync.Physics.Dispose();
        over.Physics.Dispose();
    }

    [Fact]
    public void A_body_placed_by_code_while_its_step_is_pending_keeps_its_new_place()
    {
        var (engine, _, boxes) = Pile(1, overlapped: true);
        var box = boxes[0];
        engine.StepFrames(20, Dt);

        // Between frames the step is joined but not yet applied.
        box.Position = new Vector3(10, 150, 10);
        // This Step applies the pending result, which was computed from the old place. The exact
        // 150 shows that it did not overwrite the position set by code.
        engine.Step(Dt);
        Assert.Equal(150f, box.Position.Y);
        engine.Step(Dt);
        // One frame later the box has fallen a little from 150, so the step that followed did
        // start from the new place.
        Assert.InRange(box.Position.Y, 140f, 149.99f);
        Assert.Equal(10f, box.Position.X, 2);
        engine.Physics.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_reports_each_contact_once_whether_the_step_overlaps_or_not(bool overlapped)
    {
        var (engine, _, boxes) = Pile(1, overlapped);
        var zone = boxes[0].Scene!.CreateNode("Zone");
        zone.LocalPosition = new Vector3(0, 60, 0);
        var volume = zone.AddBehaviour<BoxCollider>();
        // With its centre at 60 and a height of 12 the zone spans y = 54 to 66, so a box dropped
        // from 200 passes right through it and comes to rest below.
        volume.Size = new Vector3(200, 12, 200);
        volume.IsTrigger = true;
        var zoneProbe = zone.AddBehaviour<TriggerProbe>();
        var box = boxes[0];
        var boxProbe = box.AddBehaviour<TriggerProbe>();
        // Moved before the first step, because Pile puts the box near y = 20, already under the
        // zone.
        box.Position = new Vector3(0, 200, 0);

        engine.StepSeconds(3, Dt);
        // The list is compared as a whole, so a contact reported twice fails as well as one that
        // was missed.
        Assert.Equal(["Box0"], zoneProbe.Entered);
        Assert.Equal(["Zone"], boxProbe.Entered);

        // Lifted and dropped again: a second contact.
        box.Position = new Vector3(0, 200, 0);
        // Without this the second drop would start with whatever speed the box had left from the
        // first.
        box.GetBehaviour<Rigidbody>()!.Velocity = Vector3.Zero;
        engine.StepSeconds(3, Dt);
        Assert.Equal(["Box0", "Box0"], zoneProbe.Entered);
        Assert.Equal(["Zone", "Zone"], boxProbe.Entered);
        engine.Physics.Dispose();
    }

    [Fact]
    public void A_deterministic_world_never_overlaps_and_steps_exactly_as_without_the_request()
    {
        var (plain, _, plainBoxes) = Pile(40, overlapped: false);
        var (asked, draw, askedBoxes) = Pile(40, overlapped: true);
        // Set after Pile has already asked for the overlap, so the later setting has to win over
        // the earlier one.
        plain.Physics.Deterministic = true;
        asked.Physics.Deterministic = true;
        for (int f = 0; f < 150; f++)
        {
            plain.Step(Dt);
            asked.Step(Dt);
        }

        Assert.All(draw.InFlight, Assert.False);
        Assert.Equal(0, asked.Physics.OverlappedSteps);
        for (int i = 0; i < plainBoxes.Count; i++)
        {
            // No tolerance and no shift of a frame: the poses must be equal in each component
            // after the same number of steps.
            Assert.Equal(plainBoxes[i].Position, askedBoxes[i].Position);
            Assert.Equal(plainBoxes[i].Rotation, askedBoxes[i].Rotation);
        }

        plain.Physics.Dispose();
        asked.Physics.Dispose();
    }

    [Fact]
    public void A_world_disposed_while_its_step_runs_waits_for_the_step_first()
    {
        var (engine, draw, _) = Pile(300, overlapped: true);
        engine.StepFrames(30, Dt);
        int released = PhysicsWorld.ReleasedSolvers;
        // Disposes the world from within Render, while its step is running; the rest of the frame
        // then has to finish on a disposed world.
        draw.During = e => e.Physics.Dispose();
        engine.Step(Dt);
        Assert.Equal(1, engine.Physics.StepJoins);
        // Only a lower bound, as the counter is static and other worlds in the process may be
        // released meanwhile.
        Assert.True(PhysicsWorld.ReleasedSolvers > released);
    }
}
