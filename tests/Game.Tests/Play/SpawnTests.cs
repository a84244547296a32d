/*
 * Calls the spawn operations of the play form directly, without pointer, ray or cooldown, and
 * checks place, parent, movement and sounds of the copies. Most tests first run BareTemplates,
 * which swaps the form's templates for plain nodes, then call an operation with a tap point, step
 * the fixture and look the copies up by template name. Operations listed as table rows go through
 * Call by name. The fixture holds the form, the scene and a running list of started sounds, so
 * sound checks see what has started since the test began.
 */
using System.Numerics;
using System.Reflection;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.Core;
using Wrecktown.Game.Play;
using Wrecktown.Game.Play.Events;

namespace Wrecktown.Game.Tests.Play;

/// <summary>
/// The spawn operations on bare templates (no actor, so nothing moves or ends on its own): where each copy is
/// placed, under which parent, where its move ends, and which sounds follow.
/// </summary>
public sealed class SpawnTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so no
    /// copies or sounds carry over from one case to the next.
    /// </summary>
    private readonly DisasterFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// A turn that differs from the default, so a copy that lost its template's rotation would be
    /// noticed.
    /// </summary>
    private static readonly Quaternion Tilt = MathUtil.Euler(new Vector3(0, 30, 0));

    /// <summary>Replaces every template field with a bare node named like a real template, slightly turned.</summary>
    private void BareTemplates()
    {
        foreach (var field in typeof(GameForm).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // The excluded names are nodes too, but not templates: magnet, laser and ufo are set
            // by the spawns themselves, and RightButtonPanel belongs to the interface.
            if (field.FieldType == typeof(SceneNode) && field.Name is not (nameof(GameForm.magnet) or nameof(GameForm.laser) or nameof(GameForm.ufo) or nameof(GameForm.RightButtonPanel)))
            {
                // The prefix makes the node's name equal to the operation's, so the copies of
                // Daodan are found as SkillDaodan.
                var t = new SceneNode("Skill" + field.Name) { LocalRotation = Tilt };
                t.Tag = field.Name switch
                {
                    nameof(GameForm.BlueChuansongmen) => SkillCatalog.BlueTrans,
                    nameof(GameForm.RedChuansongmen) => SkillCatalog.RedTrans,
                    _ => field.Name,
                };
                field.SetValue(f.Form, t);
            }
        }
    }

    /// <summary>
    /// Finds a public method by its name; it must take a single Vector3. An exception inside the
    /// operation arrives wrapped in a TargetInvocationException.
    /// </summary>
    private void Call(string operation, Vector3 point) =>
        typeof(GameForm).GetMethod(operation)!.Invoke(f.Form, [point]);

    /// <summary>
    /// The tap decides only part of each place. SkillShachong tapped at height 30 appears at 50 and
    /// SkillLongjuanfeng at 40, both at depth 385 whatever the tap's depth; SkillDizhen and
    /// SkillShachenbao have two rows with different taps and one result, as their place is fixed.
    /// Where the start and the end are equal, the copy must stay put. A new operation needs a row
    /// here and a template field named like it without the prefix.
    /// </summary>
    public static TheoryData<string, float[], float[], bool, float[], float, int[]> Placements => new()
    {
        // operation, tap, copied at, under "Space", end of the move (local), after seconds, sounds
        { nameof(GameForm.SkillDaodan), [120, 15, 300], [120, 326, 385], false, [120, 0, 300], 1f, [] },
        { nameof(GameForm.SkillChuizi), [120, 15, 300], [120, 326, 385], false, [120, -50, 300], 1f, [2, 4] },
        { nameof(GameForm.SkillYunshi), [-60, 90, 410], [-60, 326, 385], false, [-60, 0, 410], 2f, [12, 2] },
        { nameof(GameForm.SkillHedan), [10, 40, 350], [10, 326, 200], true, [10, 0, 350], 1f, [] },
        { nameof(GameForm.SkillChuxu), [30, 5, 420], [30, 600, 385], false, [30, 600, 385], 1f, [15, 2] },
        { nameof(GameForm.SkillShandian), [30, 5, 420], [30, 276, 385], false, [30, 276, 385], 1f, [7, 2] },
        { nameof(GameForm.SkillHeidong), [30, 88, 420], [30, 88, 385], true, [30, 88, 385], 1f, [3, 2] },
        { nameof(GameForm.SkillDizhen), [120, 15, 300], [100, 0, 274], false, [100, 0, 274], 1f, [10, 2] },
        { nameof(GameForm.SkillDizhen), [-300, 200, 475], [100, 0, 274], false, [100, 0, 274], 1f, [10, 2] },
        { nameof(GameForm.SkillShachenbao), [120, 15, 300], [-256, 144, 385], true, [-256, 144, 385], 1f, [19, 2] },
        { nameof(GameForm.SkillShachenbao), [400, 0, 500], [-256, 144, 385], true, [-256, 144, 385], 1f, [19, 2] },
        { nameof(GameForm.SkillShachong), [70, 30, 350], [70, 50, 385], true, [70, 50, 385], 1f, [20, 2] },
        { nameof(GameForm.SkillLongjuanfeng), [70, 30, 350], [70, 40, 385], true, [70, 40, 385], 1f, [11, 2] },
        { nameof(GameForm.SkillZhadan), [70, 30, 350], [70, 30, 385], false, [70, 30, 385], 1f, [4, 2] },
        { nameof(GameForm.SkillXifuzhadan), [70, 30, 350], [70, 30, 385], true, [70, 30, 385], 1f, [3] },
        { nameof(GameForm.SkillFeiji), [70, 30, 350], [475, 295, 385], true, [-400, 276, 385], 8f, [8] },
        { nameof(GameForm.SkillGuaishou), [50, 30, 350], [475, 295, 385], true, [50, 276, 385], 4f, [16] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Each_skill_is_copied_where_its_rule_says_moves_there_and_sounds(string operation, float[] tap, float[] at, bool underSpace, float[] end, float seconds, int[] sounds)
    {
        BareTemplates();
        Call(operation, V(tap));

        // Cuts off the prefix to get the field name: SkillDaodan gives Daodan.
        var template = (SceneNode)typeof(GameForm).GetField(operation["Skill".Length..])!.GetValue(f.Form)!;
        var copy = Assert.Single(f.Copies(template.Name));
        Assert.Same(template, copy.Template);
        Assert.Equal(V(at), copy.Position);
        // The template itself is left at the spawn point too, so code that reads a template's
        // position after a spawn sees the latest place.
        Assert.Equal(V(at), template.LocalPosition);
        // The dot product of two equal unit quaternions is 1; the threshold leaves room for
        // rounding.
        Assert.True(Quaternion.Dot(Tilt, copy.Rotation) > 0.99999f);
        Assert.Same(underSpace ? f.Space : null, copy.Parent);

        f.Step();
        // Compared in order and after a single frame, so a sound that started later, during the
        // move, would be missing here.
        Assert.Equal(sounds, f.StartedIds);
        f.StepSeconds(seconds);
        // The end is a local position while the start above is a world one, which matters for the
        // copies placed under Space.
        AssertNear(V(end), copy.LocalPosition);
    }

    [Fact]
    public void The_missile_is_on_its_way_at_half_time_and_not_yet_down()
    {
        BareTemplates();
        f.Form.SkillDaodan(new Vector3(120, 15, 300));
        var copy = Assert.Single(f.Copies("SkillDaodan"));
        f.StepSeconds(0.5f);
        // Strictly between the start height of 326 and the ground at 0: this rules out both a copy
        // that has not moved and one that jumps to its end.
        Assert.InRange(copy.Position.Y, 1f, 325f);
    }

    [Fact]
    public void Portals_alternate_blue_red_blue_and_each_replaces_the_older_of_its_colour()
    {
        BareTemplates();
        Assert.True(f.Form.NextPortalIsBlue);
        f.Form.SkillChuansongmen(new Vector3(-50, 20, 400));
        f.Step();
        var firstBlue = Assert.Single(f.Copies("SkillBlueChuansongmen"));
        Assert.Equal(new Vector3(-50, 20, 385), firstBlue.Position);
        Assert.Same(f.Space, firstBlue.Parent);

        f.Form.SkillChuansongmen(new Vector3(60, 30, 400));
        f.Step();
        var red = Assert.Single(f.Copies("SkillRedChuansongmen"));
        // Red stands at depth 200 and blue at 385, although both taps had depth 400.
        Assert.Equal(new Vector3(60, 30, 200), red.Position);
        Assert.Equal("RedTrans", red.Tag);

        f.Form.SkillChuansongmen(new Vector3(10, 5, 400));
        f.Step();
        // The third portal is blue again and removes the first blue one only; the red one stays,
        // so there are never more than two here.
        Assert.True(firstBlue.IsDestroyed);
        var secondBlue = Assert.Single(f.Copies("SkillBlueChuansongmen"));
        Assert.Equal(new Vector3(10, 5, 385), secondBlue.Position);
        Assert.False(red.IsDestroyed);
        Assert.Equal(2, f.Copies("SkillBlueChuansongmen").Count + f.Copies("SkillRedChuansongmen").Count);
        // Three spawns flip the flag three times, from blue first to red next.
        Assert.False(f.Form.NextPortalIsBlue);
        // The list covers the whole test: each of the three portals starts sounds 2 and 4.
        Assert.Equal([2, 4, 2, 4, 2, 4], f.StartedIds);
    }

    [Fact]
    public void The_monster_event_is_raised_when_the_approach_ends_and_not_before()
    {
        BareTemplates();
        int raised = 0;
        void OnMonster(object? s, Wrecktown.Framework.Events.GameEventArgs e) => raised++;
        GameEntry.Event!.Subscribe(EventMonster.EventId, OnMonster);
        try
        {
            f.Form.SkillGuaishou(new Vector3(50, 10, 400));
            var copy = Assert.Single(f.Copies("SkillGuaishou"));
            // The approach takes 4 s, so the checks at 3.9 s and 4.1 s bracket its end, and the
            // one at 6.1 s shows that the event does not repeat.
            f.StepSeconds(3.9f);
            Assert.Equal(0, raised);
            f.StepSeconds(0.2f);
            Assert.Equal(1, raised);
            AssertNear(new Vector3(50, 276, 385), copy.LocalPosition);
            f.StepSeconds(2f);
            Assert.Equal(1, raised);
        }
        finally
        {
            // Runs even when an assertion fails, as GameEntry is static and the handler should not
            // outlast the test.
            GameEntry.Event!.Unsubscribe(EventMonster.EventId, OnMonster);
        }
    }

    [Fact]
    public void The_lightning_flash_is_half_opaque_at_a_tenth_of_a_second_and_clear_at_two_tenths()
    {
        BareTemplates();
        var flash = f.Form.ShandianImg!;
        Assert.Equal(0f, flash.Color.A);
        // The flash must not take pointer hits, or it could cover the city for the interface's
        // ray.
        Assert.False(flash.RaycastTarget);
        f.Form.SkillShandian(new Vector3(0, 0, 400));
        f.StepSeconds(0.1f);
        Assert.Equal(0.5f, flash.Color.A, 2);
        f.StepSeconds(0.1f);
        Assert.Equal(0f, flash.Color.A, 2);
        f.StepSeconds(0.5f);
        Assert.Equal(0f, flash.Color.A);
    }

    [Theory]
    [InlineData(nameof(GameForm.SkillCili), true)]
    [InlineData(nameof(GameForm.SkillJiguang), false)]
    public void A_hold_makes_one_copy_over_ten_frames_which_follows_the_point(string operation, bool followsHeight)
    {
        BareTemplates();
        for (int i = 0; i < 10; i++)
        {
            // Each frame gets a new point, as a moving pointer would give: X runs from -100 to -10
            // and Y from 40 to 49.
            Call(operation, new Vector3(-100 + (i * 10), 40 + i, 420));
            f.Step();
        }

        var name = operation == nameof(GameForm.SkillCili) ? "SkillCili" : "SkillJiguang";
        var copy = Assert.Single(f.Copies(name));
        Assert.Same(copy, operation == nameof(GameForm.SkillCili) ? f.Form.magnet : f.Form.laser);
        // The flag stays set because nothing here releases the hold; it is what keeps the later
        // calls from making a second copy.
        Assert.True(operation == nameof(GameForm.SkillCili) ? f.Form.CiliOnceIns : f.Form.JiguangOnceIns);
        f.Step(2);
        // The last point was (-10, 49, 420). The magnet takes its height, the laser stays at 276,
        // and both keep depth 385.
        AssertNear(new Vector3(-10, followsHeight ? 49 : 276, 385), copy.Position);
    }

    [Fact]
    public void The_first_frame_of_a_hold_places_the_magnet_at_hold_height_above_the_point()
    {
        BareTemplates();
        f.Form.SkillCili(new Vector3(33, 12, 470));
        // Only X comes from the point: height 12 and depth 470 are replaced by 276 and 385.
        Assert.Equal(new Vector3(33, 276, 385), f.Form.magnet!.Position);
        Assert.Null(f.Form.magnet.Parent);
    }

    [Fact]
    public void A_new_ufo_replaces_the_watched_one_and_the_old_one_flies_on()
    {
        BareTemplates();
        f.Form.SkillFeiji(Vector3.Zero);
        var first = f.Form.ufo!;
        f.StepSeconds(1f);
        f.Form.SkillFeiji(Vector3.Zero);
        Assert.NotSame(first, f.Form.ufo);
        f.StepSeconds(1f);
        Assert.False(first.IsDestroyed);
        // Both fly the same path towards smaller X, and the first left a second earlier, so it
        // must be further along. A first UFO that stopped when it was replaced would soon lose
        // that lead.
        Assert.True(first.Position.X < f.Form.ufo!.Position.X);
    }

    [Fact]
    public void A_missing_template_warns_and_spawns_nothing()
    {
        using var log = new LogCapture();
        // Only this field is emptied, so the other templates do not matter and BareTemplates is
        // not needed.
        f.Form.Zhadan = null;
        f.Form.SkillZhadan(new Vector3(0, 0, 400));
        f.Step();
        Assert.Contains("[Warning] GameForm has no template 'Zhadan'.", log.Lines);
        // The missing template ends the operation before its sounds, so nothing is heard for a
        // disaster that does not appear.
        Assert.Empty(f.StartedIds);
    }

    [Fact]
    public void Looping_sounds_of_the_spawns_follow_their_copy_and_are_gone_a_second_after_it()
    {
        BareTemplates();
        f.Form.SkillFeiji(Vector3.Zero);
        f.Form.SkillLongjuanfeng(new Vector3(0, 0, 400));
        f.Form.SkillShachenbao(Vector3.Zero);
        f.Step();
        // Picks out the looping sounds of the UFO (8), the tornado (11) and the sandstorm (19);
        // the one-shot sounds started along with them are left aside.
        var loops = f.Started.Where(s => s.Id is 8 or 11 or 19).ToList();
        Assert.Equal([8, 11, 19], loops.Select(s => s.Id));
        Assert.All(loops, s => Assert.NotNull(s.Node));
        Assert.Equal(3, f.LiveLoops().Count());

        foreach (var s in loops)
        {
            // Destroys the node each loop is tied to, as the end of a disaster would, without
            // stopping the sounds directly.
            f.Graph.Destroy(s.Node!);
        }

        f.StepSeconds(1f);
        Assert.Empty(f.LiveLoops());
    }

    /// <summary>
    /// Theory rows hold plain arrays; each must have at least three numbers, in the order X, Y, Z.
    /// </summary>
    private static Vector3 V(float[] v) => new(v[0], v[1], v[2]);

    /// <summary>
    /// Measures the straight distance between the points, not each axis, which absorbs rounding
    /// left at the end of a move.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
