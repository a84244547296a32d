/*
 * Releases a disaster through GameForm, steps the game by hand and checks position, scale, active
 * state, sounds and destruction at chosen moments. Tests that follow one copy mostly get it from
 * SpawnOne and keep the node reference, which still answers IsDestroyed once the copy is gone. The
 * steps within a test add up, so changing one StepSeconds moves the later checks too. Moments lie
 * a few frames either side of an expected event, so that the one frame of start delay does not
 * decide the result.
 */
using System.Numerics;
using Wrecktown.Engine.Destruction;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Tweening;
using Wrecktown.Game.Play;
using Wrecktown.Game.World;

namespace Wrecktown.Game.Tests.Play;

/// <summary>
/// The timed disasters with their real templates in city 1, stepped at 1/60 s: each one's timeline, its end,
/// and what it leaves behind. An actor starts on the frame after its copy is made, so times carry one frame.
/// </summary>
public sealed class TimedActorTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no world or running disaster
    /// carries over from one case to the next.
    /// </summary>
    private readonly DisasterFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>A tap over the open street in front of the first row: nothing stands at depth 385 above it.</summary>
    private static readonly Vector3 Street = new(-330, 0, 300);

    /// <summary>
    /// Calls the operation by name, so that theory rows can carry it as a string, and returns the
    /// copy it made. Exactly one copy must exist: a second release of the same disaster while the
    /// first is still in the scene would fail here.
    /// </summary>
    private SceneNode SpawnOne(string operation, Vector3 point)
    {
        typeof(GameForm).GetMethod(operation)!.Invoke(f.Form, [point]);
        // Cuts the first five characters and puts Skill back, so SkillDaodan stays SkillDaodan:
        // the copy is looked up under its operation's own name.
        var name = "Skill" + operation["Skill".Length..];
        return Assert.Single(f.Copies(name));
    }

    /// <summary>
    /// Operation name and expected life in seconds. One test checks each time, another uses only
    /// the names to release the disasters together, so a new row is covered by both.
    /// </summary>
    public static TheoryData<string, float> Lifetimes => new()
    {
        { nameof(GameForm.SkillDaodan), 1f },
        { nameof(GameForm.SkillShandian), 0.5f },
        { nameof(GameForm.SkillChuizi), 1f },
        { nameof(GameForm.SkillYunshi), 2f },
        { nameof(GameForm.SkillZhadan), 3f },
        { nameof(GameForm.SkillDizhen), 5f },
        { nameof(GameForm.SkillChuxu), 5f },
        { nameof(GameForm.SkillShachong), 5f },
        { nameof(GameForm.SkillShachenbao), 7f },
        { nameof(GameForm.SkillHeidong), 7f },
        { nameof(GameForm.SkillHedan), 8.8f },
    };

    [Theory]
    [MemberData(nameof(Lifetimes))]
    public void Each_actor_lives_exactly_its_time(string operation, float lifetime)
    {
        var copy = SpawnOne(operation, Street);
        // Brackets the end: three frames early the copy must exist, five frames later, two past
        // the nominal end, it must be gone. For 0.5 s, which is 30 frames, the checks fall on
        // frames 27 and 32.
        f.StepSeconds(lifetime - (3 * Frame));
        Assert.False(copy.IsDestroyed, $"gone before {lifetime} s");
        f.StepSeconds(5 * Frame);
        Assert.True(copy.IsDestroyed, $"still there after {lifetime} s");
    }

    [Fact]
    public void After_every_timed_disaster_has_run_nothing_is_left_and_no_tween_or_loop_runs()
    {
        foreach (var (operation, _) in Lifetimes.Select(r => ((string)r[0], (float)r[1])))
        {
            // No frame is stepped between the calls, so the disasters overlap at one point and run
            // side by side.
            typeof(GameForm).GetMethod(operation)!.Invoke(f.Form, [new Vector3(40, 60, 400)]);
        }

        // The magnet has no row in Lifetimes; it is ended here by destroying its node after half a
        // second.
        f.Form.SkillCili(new Vector3(0, 50, 400));
        f.StepSeconds(0.5f);
        f.Graph.Destroy(f.Form.magnet!);
        // Has to outlast the longest row, 8.8 s, and the blasts and fires that follow. A longer
        // life in the table needs a longer wait here.
        f.StepSeconds(12f);

        var left = f.Graph.Scenes.SelectMany(s => s.Roots).Where(n => n.Template != null || n.Name.StartsWith("Skill", StringComparison.Ordinal)).Select(n => n.Name);
        Assert.Empty(left);
        Assert.Empty(f.Space.Children);
        var service = TweenService.Of(f.Host.Engine);
        // The running tweens are read by reflection from the private field m_Active, and each
        // one's node from a field called Node. Renaming either breaks this test at run time, not
        // at compile time.
        var active = (System.Collections.IEnumerable)typeof(TweenService).GetField("m_Active", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(service)!;
        // The cars drive on; nothing else may.
        var targets = active.Cast<object>().Select(t => (SceneNode?)t.GetType().GetField("Node")!.GetValue(t)).ToList();
        // A tween with no node or a destroyed one fails too, because the pattern asks for a live
        // node before the name is compared.
        Assert.All(targets, n => Assert.True(n is { IsDestroyed: false } && n.Name.StartsWith("Car", StringComparison.Ordinal), n?.Name));
        Assert.Empty(f.LiveLoops());
    }

    [Fact]
    public void A_missile_over_open_ground_reaches_the_tapped_point_in_a_second_and_bursts_there()
    {
        var missile = SpawnOne(nameof(GameForm.SkillDaodan), new Vector3(-330, 0, 300));
        f.StepSeconds(1f - Frame);
        // Over the tapped point and one frame of its plunge above it: the dive is fastest at its end.
        var p = missile.Position;
        // Height must still be above 0 here: at one frame short of a second the missile has not
        // yet arrived.
        Assert.True(MathF.Abs(p.X + 330) < 0.5f && MathF.Abs(p.Z - 300) < 0.5f && p.Y is > 0 and < 20, p.ToString());
        f.StepSeconds(6 * Frame);
        Assert.True(missile.IsDestroyed);
        var blast = Assert.Single(f.Copies("DaodanExplosion"));
        // The blast is expected at -100 plus GroundBlastLift, not at the tapped height 0. The lift
        // is read from the game code, so changing it there does not break the test.
        Assert.True(Vector3.Distance(new Vector3(-330, -100 + Wrecktown.Game.World.Disasters.MissileLanding.GroundBlastLift, 300), blast.Position) < 1f, $"at {blast.Position.X} {blast.Position.Y} {blast.Position.Z}");
        Assert.True(f.StartedIds.Contains(4), string.Join(",", f.StartedIds));
        f.StepSeconds(3f);
        Assert.True(blast.IsDestroyed);
    }

    [Fact]
    public void A_missile_that_breaks_a_building_is_switched_off_then_cleaned_up_and_its_blast_ends()
    {
        // Takes whichever active destructible node comes first in city 1, so the test is not tied
        // to one building.
        var house = f.World.City(1).Children.First(c => c.Tag == DestructionService.DestructibleTag && c.ActiveSelf);
        var top = house.Position + new Vector3(0, 30, 0);
        var missile = SpawnOne(nameof(GameForm.SkillDaodan), top);
        Assert.True(f.Host.StepUntil(() => !missile.ActiveSelf, 70), "the missile never hit the building");
        // Switched off is not yet destroyed: the node must survive the hit and be gone 1.1 s
        // later. The blast is a separate copy whose end is checked after that.
        Assert.False(missile.IsDestroyed);
        Assert.Single(f.Copies("DaodanExplosion"));
        f.StepSeconds(1.1f);
        Assert.True(missile.IsDestroyed);
        f.StepSeconds(3f);
        Assert.Empty(f.Copies("DaodanExplosion"));
    }

    [Fact]
    public void The_hammer_reaches_fifty_below_the_tapped_point_in_a_second()
    {
        var hammer = SpawnOne(nameof(GameForm.SkillChuizi), new Vector3(120, 15, 300));
        f.StepSeconds(1f - Frame);
        Assert.False(hammer.IsDestroyed);
        // The target keeps the tap's x and z, while y is expected at -50, which is 65 below the
        // tapped 15.
        Assert.True(Vector3.Distance(new Vector3(120, -50, 300), hammer.Position) < 0.5f, hammer.Position.ToString());
    }

    [Fact]
    public void The_cloud_drops_to_276_hangs_and_rises_back_to_600()
    {
        var cloud = SpawnOne(nameof(GameForm.SkillChuxu), new Vector3(20, 40, 420));
        Assert.Equal(600f, cloud.Position.Y);
        // In total time the checks fall three frames after 1 s, three frames before 3 s and six
        // frames before 5 s, which keeps them clear of the moments where the motion changes.
        f.StepSeconds(1f + (3 * Frame));
        Assert.Equal(276f, cloud.Position.Y, 1);
        f.StepSeconds(2f - (6 * Frame));
        Assert.Equal(276f, cloud.Position.Y, 1);
        f.StepSeconds(2f - (3 * Frame));
        Assert.InRange(cloud.Position.Y, 590f, 600f);
        var at = f.Time;
        Assert.False(cloud.IsDestroyed);
        // The x follows the tap but the depth does not: tapped at 420, the cloud is at 385.
        Assert.Equal(new Vector2(20, 385), new Vector2(cloud.Position.X, cloud.Position.Z));
        Assert.True(f.Host.StepUntil(() => cloud.IsDestroyed, 30));
        // Six frames remain to the 5 s mark and three either way are allowed, so the end must come
        // three to nine frames after the last check.
        Assert.Equal(6 * Frame, f.Time - at, 3 * Frame);
    }

    [Fact]
    public void The_sandworm_stays_up_three_seconds_then_sinks_to_minus_400()
    {
        var worm = SpawnOne(nameof(GameForm.SkillShachong), new Vector3(-40, 0, 400));
        f.StepSeconds(3f - Frame);
        Assert.Equal(50f, worm.LocalPosition.Y);
        f.StepSeconds(1f);
        Assert.InRange(worm.LocalPosition.Y, -399f, 49f);
        f.StepSeconds(1f - (3 * Frame));
        // This is 5 s less four frames. A steady sink of 450 units from 3 s to 5 s would still be
        // 15 short (450 * 4 / 120), so the limit of 5 rules that motion out.
        Assert.InRange(worm.LocalPosition.Y, -400f, -395f);
        Assert.False(worm.IsDestroyed);
        f.StepSeconds(6 * Frame);
        Assert.True(worm.IsDestroyed);
    }

    [Fact]
    public void The_black_hole_holds_five_seconds_shrinks_for_two_and_is_gone_at_seven()
    {
        var hole = SpawnOne(nameof(GameForm.SkillHeidong), new Vector3(0, 150, 400));
        f.StepSeconds(5f - Frame);
        Assert.Equal(Vector3.One, hole.LocalScale);
        f.StepSeconds(1f);
        Assert.InRange(hole.LocalScale.X, 0.01f, 0.99f);
        f.StepSeconds(1f - (2 * Frame));
        Assert.False(hole.IsDestroyed);
        // Three frames before 7 s, a steady shrink begun at 5 s would still stand at 3 / 120 =
        // 0.025, so this limit rules out linear motion.
        Assert.True(hole.LocalScale.X < 0.01f);
        f.StepSeconds(5 * Frame);
        Assert.True(hole.IsDestroyed);
    }

    [Theory]
    [InlineData(DestructionService.DestructibleTag, false)]
    [InlineData("Ground", true)]
    [InlineData(SceneNode.Untagged, true)]
    public void The_black_holes_core_switches_off_destructible_bodies_only(string tag, bool staysActive)
    {
        var hole = SpawnOne(nameof(GameForm.SkillHeidong), new Vector3(-300, 200, 400));
        // The core alone: the disc's own contact rules are tested with the contact explosion.
        hole.GetBehaviour<ContactExplosion>()!.Enabled = false;
        f.Step();
        var body = f.World.Scene.CreateNode("Body");
        body.Tag = tag;
        // The tap is at depth 400 but the body goes at 385, and the core has to catch it there.
        body.LocalPosition = new Vector3(-300, 200, 385);
        body.AddBehaviour<BoxCollider>().Size = new Vector3(6);
        f.Step(3);
        Assert.Equal(staysActive, body.ActiveSelf);
        // The body must survive in each row; ActiveSelf alone tells the cases apart.
        Assert.False(body.IsDestroyed);
    }

    [Fact]
    public void The_warhead_blasts_at_0_8_s_with_sounds_5_then_2_and_its_fire_lasts_to_8_8_s()
    {
        var warhead = SpawnOne(nameof(GameForm.SkillHedan), Street);
        var fire = warhead.FindChild("Fire")!;
        var missle = warhead.FindChild("Missle")!;
        f.StepSeconds(0.8f - Frame);
        Assert.False(fire.ActiveSelf);
        Assert.True(missle.ActiveSelf);
        Assert.DoesNotContain(5, f.StartedIds);
        f.StepSeconds(3 * Frame);
        Assert.True(fire.ActiveSelf);
        Assert.False(missle.ActiveSelf);
        f.Step();
        // Other ids are filtered out, so this fixes the order of 5 and 2 and that each started
        // once, whatever else sounded.
        Assert.Equal([5, 2], f.StartedIds.Where(id => id is 5 or 2));
        // Seven seconds on from 0.8 s plus three frames reach just past 7.8 s; the final second
        // then passes 8.8 s by three frames.
        for (int i = 0; i < 7; i++)
        {
            f.StepSeconds(1f);
            Assert.False(missle.ActiveSelf);
            Assert.True(fire.ActiveSelf);
        }

        f.StepSeconds(1f);
        Assert.True(warhead.IsDestroyed);
    }

    [Theory]
    [InlineData(3.5f, 4)]
    [InlineData(0.2f, 1)]
    public void A_held_magnet_keeps_one_hum_going_and_it_ends_with_the_magnet(float held, int calls)
    {
        // A flag, not a count: it tells that sound 6 started bound to the magnet's own node.
        var hum = 0;
        f.Form.SkillCili(new Vector3(0, 60, 400));
        var magnet = f.Form.magnet!;
        var cili = magnet.GetBehaviour<Wrecktown.Game.World.Disasters.Cili>()!;
        for (float t = 0; t < held; t += Frame)
        {
            f.Step();
            if (f.Started.Any(s => s.Id == 6 && s.Node == magnet))
            {
                hum = 1;
            }
        }

        Assert.Equal(1, hum);
        Assert.Single(f.Started, s => s.Id == 6);
        // Four calls in 3.5 s and one in 0.2 s fit a call at the start and one per second after it
        // (0, 1, 2, 3). Sound 6 has still started only once, so repeated calls must not add a
        // second hum.
        Assert.Equal(calls, cili.SoundCalls);
        Assert.Single(f.LiveLoops());

        f.Graph.Destroy(magnet);
        f.StepSeconds(1f);
        Assert.Empty(f.LiveLoops());
    }

    [Theory]
    [InlineData(nameof(GameForm.SkillDizhen), 100f, 0f, 274f)]
    [InlineData(nameof(GameForm.SkillShachenbao), -256f, 144f, 385f)]
    public void The_earthquake_and_the_sandstorm_stand_where_they_always_do(string operation, float x, float y, float z)
    {
        // The tap lies away from both expected places, so a copy that followed it would fail. At 2
        // s both are still within their lives of 5 s and 7 s.
        var copy = SpawnOne(operation, new Vector3(300, 90, 470));
        f.StepSeconds(2f);
        Assert.Equal(new Vector3(x, y, z), copy.Position);
    }
}
