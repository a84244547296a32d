/*
 * Drives the play screen with scripted clicks and checks what a press on the city leads to: a
 * spawned copy, an armed cooldown, a step towards the new-skill offer, or nothing. Each test
 * builds its own PlayScreenDriver, usually picks a skill with Select, clicks with Tap or holds
 * with Input.Press, steps the flow, then reads the form's state, the log and the number of active
 * nodes with the skill's tag. The driver's templates are plain nodes, so spawned copies pile up
 * until the screen removes them. A frame lasts a sixtieth of a second and a Tap already runs two,
 * which the waits allow for.
 */
using System.Numerics;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Events;
using Wrecktown.Game.Core;
using Wrecktown.Game.Play;
using Wrecktown.Game.Play.Events;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Tests.Play;

/// <summary>Taps on the city: the shared cooldown and its notice, the new-skill cycle, hold skills, portals and the UFO.</summary>
public class SkillUseTests
{
    /// <summary>
    /// Daodan, Chuxu and Shandian have no key here, yet the tap-skill theory below selects them
    /// with these settings: they can be used without an entry.
    /// </summary>
    private const string AllUnlocked = """
        { "Heidong": true, "Yunshi": true, "Hedan": true, "Cili": true, "Feiji": true, "Dizhen": true, "Chuizi": true,
          "Jiguang": true, "Guaishou": true, "Shachong": true, "Longjuanfeng": true, "Shachenbao": true,
          "Chuansongmen": true, "Zhadan": true, "Suoxiaobaozha": true }
        """;

    /// <summary>
    /// Three taps on one clock: the first at 0 s is used, the second at 0.5 s is refused, and the
    /// third at 1.4 s is used because the one-second cooldown is over.
    /// </summary>
    [Fact]
    public void A_missile_blocks_tap_skills_for_a_second_and_a_tap_meanwhile_shows_the_notice_and_spawns_nothing()
    {
        using var d = new PlayScreenDriver();
        var used = new List<float>();
        // Holds one entry per use, with the cooldown length the event carries. A refused tap must
        // leave it unchanged, which shows that the event is tied to the use and not to the press.
        EventHandler<GameEventArgs> onUse = (_, e) => used.Add(((EventUsingSkill)e).m_time);
        GameEntry.Event!.Subscribe(EventUsingSkill.EventId, onUse);

        d.Tap();
        Assert.Equal(1, d.Count("Daodan"));
        Assert.False(d.Form.CanUseSkill);
        Assert.Equal(1f, d.Form.CoolingTime);
        Assert.Equal([1f], used);
        Assert.Contains(d.Flow.Log.Lines, l => l.StartsWith("[Info] Daodan (", StringComparison.Ordinal));

        // The first Tap has already run two frames, so they come off the wait and the second tap
        // lands half a second after the first, midway through the cooldown.
        d.Flow.StepSeconds(0.5f - (2 / 60f));
        d.Tap();
        Assert.Equal(1, d.Count("Daodan"));
        d.Flow.StepSeconds(0.3f);
        // A third of a second of the one-second fade has passed since the refused tap (two frames
        // plus 0.3 s), so 0.2 leaves some margin.
        Assert.True(d.Form.CDtext!.Alpha > 0.2f, "the notice fades in");
        Assert.Equal([1f], used);

        // The refused tap's two frames come off again: 0.5 + 0.3 + 0.6 puts the clock at 1.4 s.
        // The refused tap must not have restarted the cooldown, or it would run until 1.5 s.
        d.Flow.StepSeconds(0.6f - (2 / 60f));
        Assert.True(d.Form.CanUseSkill);
        d.Tap();
        Assert.Equal(2, d.Count("Daodan"));
        Assert.Equal([1f, 1f], used);

        // The notice fades in over a second, then out over the next one.
        d.Flow.StepSeconds(2.5f);
        Assert.Equal(0f, d.Form.CDtext.Alpha);
        GameEntry.Event.Unsubscribe(EventUsingSkill.EventId, onUse);
    }

    /// <summary>
    /// The expected cooldown is in seconds and is compared exactly with CoolingTime, then measured
    /// by stepping. A changed cooldown in the game needs the same change in its row here.
    /// </summary>
    [Theory]
    [InlineData("Daodan", 1f)]
    [InlineData("Chuxu", 9f)]
    [InlineData("Shandian", 1f)]
    [InlineData("Heidong", 12f)]
    [InlineData("Yunshi", 3f)]
    [InlineData("Hedan", 11f)]
    [InlineData("Feiji", 8f)]
    [InlineData("Dizhen", 8f)]
    [InlineData("Chuizi", 3f)]
    [InlineData("Guaishou", 8f)]
    [InlineData("Shachong", 8f)]
    [InlineData("Longjuanfeng", 8f)]
    [InlineData("Shachenbao", 8f)]
    [InlineData("Chuansongmen", 0.5f)]
    [InlineData("Zhadan", 5f)]
    [InlineData("Suoxiaobaozha", 5f)]
    public void Every_tap_skill_spawns_its_disaster_and_arms_its_cooldown(string skill, float cooldown)
    {
        using var d = new PlayScreenDriver(AllUnlocked);
        d.Select(skill);
        d.Tap();
        // The portal skill spawns under the tag of a colour, not its own name, and the first
        // portal of a fresh screen is blue.
        string tag = skill == SkillCatalog.Chuansongmen ? SkillCatalog.BlueTrans : skill;
        Assert.Equal(1, d.Count(tag));
        Assert.Equal(cooldown, d.Form.CoolingTime);
        Assert.False(d.Form.CanUseSkill);

        // Brackets the end of the cooldown from both sides. For Chuansongmen (0.5 s) the two
        // frames of the tap plus 0.4 s give 0.43 s, still blocked; another 0.15 s gives 0.58 s,
        // free.
        d.Flow.StepSeconds(cooldown - 0.1f);
        Assert.False(d.Form.CanUseSkill);
        d.Flow.StepSeconds(0.15f);
        Assert.True(d.Form.CanUseSkill);
    }

    [Fact]
    public void The_fifth_accepted_tap_offers_the_first_locked_skill_and_spawns_nothing_and_the_sixth_is_used_again()
    {
        using var d = new PlayScreenDriver();
        for (int i = 0; i < 4; i++)
        {
            d.Tap();
            // Longer than the missile's one-second cooldown, so the next tap is accepted. A
            // refused tap would spawn nothing and spoil the count of four.
            d.Flow.StepSeconds(1.1f);
        }

        Assert.Equal(4, d.Count("Daodan"));
        Assert.Equal(4, d.Form.AcceptedTaps);
        d.Tap();
        // Still four: the fifth tap is spent on the offer. It arms no cooldown either, and the
        // counter starts over at zero.
        Assert.Equal(4, d.Count("Daodan"));
        Assert.True(d.Form.CanUseSkill);
        Assert.Equal(0, d.Form.AcceptedTaps);
        Assert.Equal("Heidong", GameEntry.DataNode!.Get(Constant.DataNode.NextSkill, string.Empty));
        Assert.Contains("[Info] Heidong", d.Flow.Log.Lines);
        // The form is waited for, not expected at once, since opening it may take some frames.
        d.Flow.RunUntil(() => d.Flow.Form<NewSkillForm>(UIFormId.NewSkillForm) != null, "the offer");

        d.Press("NewSkillCloseButton");
        Assert.Null(d.Flow.Form<NewSkillForm>(UIFormId.NewSkillForm));
        // Lets the block left by the press on the close button run out; otherwise the next tap
        // might not reach the city.
        d.Flow.StepSeconds(0.1f);
        d.Tap();
        Assert.Equal(5, d.Count("Daodan"));
        Assert.Equal(1, d.Form.AcceptedTaps);
    }

    /// <summary>
    /// The pointer stays down for 30 frames after the offer is triggered. A hold skill acts while
    /// the pointer is held, so the later frames of the same press must not make the magnet that the
    /// first one was denied.
    /// </summary>
    [Fact]
    public void A_held_fifth_tap_that_opens_the_offer_makes_no_magnet()
    {
        using var d = new PlayScreenDriver("""{ "Cili": true }""");
        d.Select("Cili");
        for (int i = 0; i < 4; i++)
        {
            // No wait between these taps: releasing a hold skill leaves the screen ready at once.
            d.Tap();
        }

        Assert.Equal(4, d.Form.AcceptedTaps);
        d.Input.Press(PlayScreenDriver.CityPoint);
        d.Flow.Step(30);
        Assert.Equal(0, d.Form.AcceptedTaps);
        Assert.Null(d.Form.magnet);
        Assert.Equal(0, d.Count("Cili"));
        d.Input.Release();
        d.Flow.Step(2);
        Assert.True(d.Flow.IsOpenOrLoading(UIFormId.NewSkillForm));
    }

    [Fact]
    public void With_every_skill_unlocked_the_fifth_tap_is_used_normally()
    {
        using var d = new PlayScreenDriver(AllUnlocked);
        for (int i = 0; i < 5; i++)
        {
            d.Tap();
            d.Flow.StepSeconds(1.1f);
        }

        // Five copies and a counter at zero: the cycle still wraps on the fifth tap, but with
        // nothing left to offer the tap goes on to its skill.
        Assert.Equal(5, d.Count("Daodan"));
        Assert.Equal(0, d.Form.AcceptedTaps);
        Assert.False(d.Flow.IsOpenOrLoading(UIFormId.NewSkillForm));
    }

    [Fact]
    public void Without_the_skill_panel_the_cycle_warns_and_the_tap_is_used()
    {
        using var d = new PlayScreenDriver();
        // AllSkill is a private field, reached by its name as a string, so renaming it breaks this
        // test at run time and not at compile time.
        typeof(GameForm).GetField("AllSkill", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(d.Form, null);
        for (int i = 0; i < 5; i++)
        {
            d.Tap();
            d.Flow.StepSeconds(1.1f);
        }

        Assert.Contains("[Warning] all skill is null.", d.Flow.Log.Lines);
        // The fifth copy proves that the failed lookup gives the tap back to the selected skill
        // and does not swallow it.
        Assert.Equal(5, d.Count("Daodan"));
    }

    [Fact]
    public void A_press_on_a_skill_button_selects_it_and_is_not_also_a_tap_on_the_city()
    {
        using var d = new PlayScreenDriver("""{ "Heidong": true }""");
        // Taken before the press because the same window point serves both the physics ray and the
        // click.
        var point = d.PointOf("Heidong");

        // The city lies behind the button: a ray through it hits the scene.
        Assert.True(d.Flow.Host.Engine.Physics.Raycast(d.Camera, point, out _, float.MaxValue));

        d.Input.Press(point);
        d.Flow.Step();

        // The press frame: the UI's step raised the selection, the hub delivered it before the play screen looked.
        Assert.True(d.Form.Selecting);
        // Neither the cooldown nor the tap counter has moved, so the press was turned away before
        // it was counted.
        Assert.True(d.Form.CanUseSkill);
        Assert.Equal(0, d.Form.AcceptedTaps);
        d.Input.Release();
        d.Flow.StepSeconds(0.1f);
        Assert.Equal("Heidong", d.CurrentSkill);
        // Adds up both tags, since a leaking press could have used either the old selection or the
        // new one.
        Assert.Equal(0, d.Count("Heidong") + d.Count("Daodan"));

        d.Tap();
        Assert.Equal(1, d.Count("Heidong"));
    }

    /// <summary>
    /// The counter is checked beside the spawn count because a press could spawn nothing and still
    /// bring the offer one tap closer.
    /// </summary>
    [Theory]
    [InlineData("RightPanelButton")]
    [InlineData("SettingButton")]
    [InlineData("ResetButton")]
    public void A_press_on_a_game_button_uses_no_skill(string button)
    {
        using var d = new PlayScreenDriver();
        d.Press(button);
        d.Flow.StepSeconds(0.1f);
        Assert.Equal(0, d.Count("Daodan"));
        Assert.Equal(0, d.Form.AcceptedTaps);
        Assert.True(d.Form.CanUseSkill);
    }

    [Fact]
    public void A_press_on_a_popup_over_the_play_screen_is_not_a_tap_on_the_city()
    {
        using var d = new PlayScreenDriver();
        d.Press("SettingButton");
        d.Flow.RunUntil(() => d.Flow.Form<SettingForm>(UIFormId.SettingForm) != null, "the settings");
        // Gives the opened panel time to settle before the click on the city point.
        d.Flow.StepSeconds(0.5f);

        // The dimming around the settings panel covers the city.
        d.Tap(PlayScreenDriver.CityPoint);
        Assert.Equal(0, d.Count("Daodan"));
        Assert.Equal(0, d.Form.AcceptedTaps);
    }

    [Fact]
    public void A_tap_on_the_sky_is_taken_where_its_ray_crosses_the_city_middle()
    {
        using var d = new PlayScreenDriver();
        var sky = new Vector2(640, 20);
        // Makes sure the interface does not cover this point; otherwise the tap would be refused
        // for another reason than the one under test.
        Assert.Null(d.Ui.Raycast(sky));
        var (origin, direction) = d.Camera.ScreenPointToRay(sky);

        d.Tap(sky);
        Assert.Equal(1, d.Count("Daodan"));
        var point = d.Form.LastHitPoint;
        Assert.Equal(GameForm.SkyDepth, point.Z, 2);
        // On the ray, so the disaster comes down under the tapped spot.
        var along = origin + (direction * ((point.Z - origin.Z) / direction.Z));
        // The ray is solved for the hit's own depth: the factor (point.Z - origin.Z) / direction.Z
        // is how far along the ray that depth lies, and X and Y there must match to two decimals.
        Assert.Equal(along.X, point.X, 2);
        Assert.Equal(along.Y, point.Y, 2);
    }

    [Fact]
    public void A_tap_whose_ray_meets_nothing_counts_but_uses_nothing_and_leaves_the_game_ready()
    {
        using var d = new PlayScreenDriver();
        // The city stands in front of a backstop that takes every ray; without it the ray meets nothing.
        var city = d.Flow.Scenes.Find("City")!;
        city.SetActive(false);
        Assert.False(d.Flow.Host.Engine.Physics.Raycast(d.Camera, PlayScreenDriver.CityPoint, out _, float.MaxValue));
        d.Tap();
        city.SetActive(true);
        Assert.Equal(0, d.Count("Daodan"));
        // The counter goes up before the ray is judged, so a tap that meets nothing still brings
        // the offer nearer, while the cooldown stays unarmed and the next tap works without a
        // wait.
        Assert.Equal(1, d.Form.AcceptedTaps);
        Assert.True(d.Form.CanUseSkill);
        d.Tap();
        Assert.Equal(1, d.Count("Daodan"));
    }

    [Theory]
    [InlineData("Cili", true)]
    [InlineData("Jiguang", false)]
    public void A_held_skill_is_made_once_follows_the_pointer_and_goes_on_release_with_tap_skills_free_at_once(string skill, bool followsHeight)
    {
        // With two dollar signs only double braces are filled in and single ones stay literal,
        // giving { "Cili": true } for the first row.
        using var d = new PlayScreenDriver($$"""{ "{{skill}}": true }""");
        d.Select(skill);
        d.Input.Press(PlayScreenDriver.CityPoint);
        d.Flow.Step();
        var copy = skill == "Cili" ? d.Form.magnet : d.Form.laser;
        Assert.NotNull(copy);
        // On its first frame either copy hangs at height 276, whatever height was touched; only
        // afterwards do the two skills differ.
        Assert.Equal(276f, copy!.Position.Y, 2);
        Assert.Equal(1, d.Count(skill));
        Assert.False(d.Form.CanUseSkill);
        float startX = copy.Position.X;

        for (int i = 0; i < 60; i++)
        {
            // The offset grows by 4 pixels a frame, up to 236 to the right of the start, so the
            // copy has to be moved in many small steps without being made again.
            d.Input.Move(PlayScreenDriver.CityPoint + new Vector2(i * 4, 0));
            d.Flow.Step();
        }

        Assert.Same(copy, skill == "Cili" ? d.Form.magnet : d.Form.laser);
        Assert.Equal(1, d.Count(skill));
        Assert.True(copy.Position.X > startX + 50f, "it followed the pointer to the right");
        if (followsHeight)
        {
            Assert.True(copy.Position.Y < 200f, $"it came down to the touched point: {copy.Position}");
        }
        else
        {
            Assert.Equal(276f, copy.Position.Y, 2);
        }

        d.Input.Release();
        d.Flow.Step(2);
        Assert.True(copy.IsDestroyed);
        Assert.Null(d.Form.magnet);
        Assert.Null(d.Form.laser);
        // Both flags must be cleared with the copies, because they mark that this hold has already
        // made its copy.
        Assert.False(d.Form.CiliOnceIns || d.Form.JiguangOnceIns);
        Assert.True(d.Form.CanUseSkill);

        // No sweep for a hold skill, and a tap skill works straight away.
        Assert.False(d.Sweep("Daodan").InCooldown);
        d.Select("Daodan");
        d.Tap();
        Assert.Equal(1, d.Count("Daodan"));
    }

    [Fact]
    public void A_press_on_a_panel_button_during_a_cooldown_also_shows_the_notice()
    {
        using var d = new PlayScreenDriver();
        d.Tap();
        d.Press("Chuxu");
        d.Flow.StepSeconds(0.5f);
        Assert.True(d.Form.CDtext!.Alpha > 0.2f);
        // One copy, the one from the first tap: the press on the button brings up the notice but
        // uses no skill.
        Assert.Equal(1, d.Count("Daodan"));
    }

    /// <summary>
    /// The black hole's cooldown is 12 s, and the release comes about half a second into it. The
    /// release therefore ends a cooldown that still had most of its time to run.
    /// </summary>
    [Fact]
    public void A_magnet_held_during_a_long_cooldown_is_still_made_and_its_release_frees_tap_skills()
    {
        using var d = new PlayScreenDriver("""{ "Cili": true, "Heidong": true }""");
        d.Select("Heidong");
        d.Tap();
        d.Select("Cili");
        d.Input.Press(PlayScreenDriver.CityPoint);
        d.Flow.Step();
        Assert.NotNull(d.Form.magnet);
        d.Flow.StepSeconds(0.3f);
        Assert.True(d.Form.CDtext!.Alpha > 0f, "the press shows the notice");
        d.Input.Release();
        d.Flow.Step(2);
        Assert.True(d.Form.CanUseSkill);
    }

    [Fact]
    public void Another_skill_removes_both_portals_and_the_portal_skill_does_not()
    {
        using var d = new PlayScreenDriver("""{ "Chuansongmen": true, "Zhadan": true }""");
        d.Select("Chuansongmen");
        d.Tap();
        // Just over the portals' cooldown of half a second. The second portal is the red one and
        // leaves the blue one standing, so both counts are one.
        d.Flow.StepSeconds(0.6f);
        d.Tap();
        d.Flow.StepSeconds(0.6f);
        Assert.Equal(1, d.Count(SkillCatalog.BlueTrans));
        Assert.Equal(1, d.Count(SkillCatalog.RedTrans));

        d.Select("Zhadan");
        d.Tap();
        // Checked only after the tap, so the test does not say whether the selection or the use
        // clears the portals.
        Assert.Equal(0, d.Count(SkillCatalog.BlueTrans));
        Assert.Equal(0, d.Count(SkillCatalog.RedTrans));
        Assert.Equal(1, d.Count("Zhadan"));
    }

    [Fact]
    public void The_ufo_raises_the_fly_event_once_when_it_reaches_the_tapped_x()
    {
        using var d = new PlayScreenDriver("""{ "Feiji": true }""");
        int flies = 0;
        float ufoXAtFly = float.NaN;
        EventHandler<GameEventArgs> onFly = (_, e) =>
        {
            if (e is EventFly)
            {
                flies++;
                // The position is read inside the handler, as the UFO keeps moving and would be
                // elsewhere by the time the wait ends.
                ufoXAtFly = d.Form.ufo!.Position.X;
            }
        };
        GameEntry.Event!.Subscribe(EventFly.EventId, onFly);
        d.Select("Feiji");
        d.Tap();
        float target = d.Form.LastHitPoint.X;
        Assert.False(d.Form.FlyRaised);

        // Longer than the whole flight of 8 s, so a second event after the first would be caught
        // too.
        d.Flow.StepSeconds(9f);
        Assert.Equal(1, flies);
        Assert.True(d.Form.FlyRaised);

        // Raised in the first frame the UFO was at or past the tapped x, delivered a frame later.
        Assert.True(ufoXAtFly <= target && ufoXAtFly > target - 10f, $"UFO at {ufoXAtFly}, tap at {target}");
        GameEntry.Event.Unsubscribe(EventFly.EventId, onFly);
    }

    [Fact]
    public void The_fly_check_stops_when_another_skill_is_selected_and_a_missing_ufo_is_reported_once()
    {
        using var d = new PlayScreenDriver("""{ "Feiji": true }""");
        int flies = 0;
        EventHandler<GameEventArgs> onFly = (_, _) => flies++;
        GameEntry.Event!.Subscribe(EventFly.EventId, onFly);

        d.Select("Feiji");
        d.Flow.StepSeconds(0.5f);
        // Half a second is about thirty frames with Feiji selected and no UFO, yet only one
        // warning may appear.
        Assert.Single(d.Flow.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("Fly check", StringComparison.Ordinal));

        d.Tap();
        d.Select("Daodan");
        // Enough time for the UFO's whole flight, so the silence comes from the changed selection
        // and not from a wait that was too short.
        d.Flow.StepSeconds(9f);
        Assert.Equal(0, flies);
        GameEntry.Event.Unsubscribe(EventFly.EventId, onFly);
    }

    [Fact]
    public void A_reopened_play_screen_selects_the_missile_again()
    {
        using var d = new PlayScreenDriver("""{ "Heidong": true }""");
        d.Select("Heidong");
        Assert.Same(UiStyle.SkillSlotSelected, d.Background("Heidong"));
        d.Form.Close(true);
        GameEntry.UI!.OpenUIForm(UIFormId.GameForm, d.Flow.Procedure<Wrecktown.Game.Core.Procedures.ProcedureMain>());
        // Read straight after opening, without stepping a frame: the stored skill, still Heidong
        // from before, must be reset while the form opens, together with both slot backgrounds.
        Assert.Equal("Daodan", d.CurrentSkill);
        Assert.Same(UiStyle.SkillSlotSelected, d.Background("Daodan"));
        Assert.Same(UiStyle.SkillSlot, d.Background("Heidong"));
    }
}
