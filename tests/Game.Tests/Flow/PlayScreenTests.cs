/*
 * Checks the play screen itself: its layout and button bindings, the state it opens in, and its
 * answer to events. Each test runs a fresh FlowHost to play. Those on events fire one through
 * GameEntry.Event, or report a reward, and step before they look, so that the handlers have run.
 * Results are read from the form, the current skill in the data node, the settings and the lock
 * covers. Covers and settings are separate: a key can be unlocked while its button on the closed
 * right-hand panel is still covered.
 */
using System.Reflection;
using Wrecktown.Engine.UI;
using Wrecktown.Framework.Pooling;
using Wrecktown.Game.Content.Forms;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.Procedures;
using Wrecktown.Game.Play;
using Wrecktown.Game.Play.Events;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Tests.Flow;

public class PlayScreenTests
{
    /// <summary>
    /// The right-hand panel starts closed, so its buttons are found only by a search that includes
    /// inactive nodes. ActiveSelf is the cover's own flag, which holds even while the panel above
    /// it is hidden.
    /// </summary>
    private static bool Covered(FlowHost flow, string name) =>
        flow.Scenes.FindIncludingInactive(name)!.FindChild("Lock")!.ActiveSelf;

    [Fact]
    public void The_layout_holds_the_skill_panel_in_catalogue_order_and_the_right_hand_panel()
    {
        using var flow = new FlowHost();
        var form = flow.RunToPlay();

        var content = form.SkillPanel!;
        Assert.Equal(GameForm.SkillPanelName, content.Name);
        Assert.Equal(SkillCatalog.Skills.Select(s => s.Identifier), content.Children.Select(c => c.Name));
        // Written out as literals, since the comparison above would still pass if the catalogue
        // and the panel changed order together.
        Assert.Equal(["Daodan", "Chuxu", "Shandian"], content.Children.Take(3).Select(c => c.Name));
        foreach (var button in content.Children)
        {
            Assert.Equal("Skill", button.Tag);
            Assert.Same(UiStyle.Tile(button.Name), button.FindChild("Icon")!.GetBehaviour<Image>()!.Sprite);
            var sweep = button.FindChild(GameFormLayout.CooldownName)!.GetBehaviour<Image>()!;
            Assert.Equal(ImageType.Filled, sweep.Type);
            Assert.Equal(FillMethod.Radial360, sweep.FillMethod);
            Assert.Same(UiStyle.CooldownMask, sweep.Sprite);
            // Zero means that the radial sweep covers nothing: no skill starts in cooldown.
            Assert.Equal(0f, sweep.FillAmount);
            Assert.Same(UiStyle.LockBadge, button.FindChild("Lock")!.GetBehaviour<Image>()!.Sprite);
        }

        var right = form.RightButtonPanel!;
        Assert.Equal(["NullBtn", "RainBtn", "SnowBtn", "CityBtn", "NightBtn", "ForestBtn", "MountainBtn"], right.Children.Select(c => c.Name));
        // Goes by position with the names above: the first three buttons are weather, the other
        // four are backdrops.
        Assert.Equal(["Weather", "Weather", "Weather", "BGbutton", "BGbutton", "BGbutton", "BGbutton"], right.Children.Select(c => c.Tag));
        Assert.All(right.Children, c => Assert.NotNull(c.FindChild("Lock")));
        foreach (var name in new[] { "RightPanelButton", "SettingButton", "ResetButton" })
        {
            Assert.Equal("GameButton", flow.Scenes.Find(name)!.Tag);
        }

        // The buttons' components are placed in the layout, each skill button with its own three.
        foreach (var button in content.Children)
        {
            var common = button.GetBehaviour<CommonButton>()!;
            Assert.Equal([UiStyle.SkillSlot, UiStyle.SkillSlotSelected], common.SkillBg);
            // Skill buttons carry no click action in the layout, unlike the ten buttons bound
            // below, which have one each.
            Assert.Equal(0, common.m_OnClick.Count);
            Assert.NotNull(button.FindChild(GameFormLayout.CooldownName)!.GetBehaviour<Skillcd>());
            Assert.Same(button.FindChild("Lock"), button.GetBehaviour<LockSkill>()!.Lock);
        }

        (string Button, string Action)[] bindings =
        [
            ("NullBtn", "WeatherNull"), ("RainBtn", "WeatherRain"), ("SnowBtn", "WeatherSnow"), ("CityBtn", "CityBg"),
            ("NightBtn", "NightBg"), ("ForestBtn", "ForestBg"), ("MountainBtn", "MountainBg"),
            ("RightPanelButton", "OpenRightPanel"), ("SettingButton", "OpenSettingForm"), ("ResetButton", "ResetFormBtn"),
        ];
        foreach (var (button, action) in bindings)
        {
            // An action is a target and a method name held as text, so renaming one of these
            // GameForm methods has to be followed in the layout and in the table above.
            var actions = flow.Scenes.FindIncludingInactive(button)!.GetBehaviour<CommonButton>()!.m_OnClick;
            Assert.Equal(1, actions.Count);
            Assert.Same(form, actions[0].Target);
            Assert.Equal(action, actions[0].Method);
        }

        Assert.All(right.Children, c => Assert.Equal([UiStyle.SkillSlot, UiStyle.SkillSlotSelected], c.GetBehaviour<CommonButton>()!.BackgroundBg));
    }

    [Fact]
    public void Opening_selects_the_missile_unlocks_the_starting_items_and_uncovers_what_is_unlocked()
    {
        // Adds one skill and one backdrop to what the screen unlocks by itself, so both sources
        // are seen in one opening.
        using var flow = new FlowHost("""{ "Heidong": true, "ForestBtn": true }""");
        var form = flow.RunToPlay();

        Assert.Equal("Daodan", GameEntry.DataNode!.Get(Constant.DataNode.CurrentSkill, string.Empty));
        Assert.All(UnlockKeys.UnlockedOnPlayScreenOpen, k => Assert.True(GameEntry.Setting!.GetBool(k)));
        // Daodan is uncovered below although the saved settings hold no entry for it.
        Assert.False(flow.SavedSettings().TryGetProperty("Daodan", out _));
        Assert.False(form.RightButtonPanel!.ActiveSelf);
        Assert.False(form.IsOpenRightPanel);
        Assert.True(form.NextPortalIsBlue);
        Assert.True(form.CanUseSkill);

        // Heidong and ForestBtn come from the settings given to the host; the other five are open
        // without them. The name is passed along so that a failure tells which button it was.
        foreach (var name in new[] { "Daodan", "Chuxu", "Shandian", "Heidong", "NullBtn", "CityBtn", "ForestBtn" })
        {
            Assert.False(Covered(flow, name), name);
        }

        foreach (var name in new[] { "Yunshi", "Suoxiaobaozha", "Cili", "RainBtn", "SnowBtn", "NightBtn", "MountainBtn" })
        {
            Assert.True(Covered(flow, name), name);
        }
    }

    [Fact]
    public void A_selected_skill_becomes_the_current_one()
    {
        using var flow = new FlowHost();
        flow.RunToPlay();
        // The event is filled before it is fired, and the step afterwards lets the screen take it
        // up.
        GameEntry.Event!.Fire(null, RecyclePool.Acquire<EventSelectSkill>().Fill("Heidong"));
        flow.Step();
        Assert.Equal("Heidong", GameEntry.DataNode!.Get(Constant.DataNode.CurrentSkill, string.Empty));
        Assert.Contains("[Info] Heidong", flow.Log.Lines);
    }

    [Fact]
    public void A_panel_press_blocks_skill_use_for_a_twentieth_of_a_second()
    {
        using var flow = new FlowHost();
        var form = flow.RunToPlay();
        GameEntry.Event!.Fire(null, RecyclePool.Acquire<EventSelecting>());
        flow.Step();
        Assert.True(form.Selecting);
        // The two steps lie on either side of the 0.05 s limit: after 0.03 s the block still
        // holds, and after 0.03 + 0.04 = 0.07 s it is over.
        flow.StepSeconds(0.03f);
        Assert.True(form.Selecting);
        flow.StepSeconds(0.04f);
        Assert.False(form.Selecting);
    }

    [Fact]
    public void Skill_use_is_allowed_again_when_the_play_procedure_says_so()
    {
        using var flow = new FlowHost();
        var form = flow.RunToPlay();
        // Sets the private flag by reflection to put the screen in the blocked state. The field is
        // looked up by name, so renaming it makes this line throw.
        typeof(GameForm).GetField("canChange", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(form, false);
        GameEntry.Event!.Fire(null, RecyclePool.Acquire<EventCanChange>());
        flow.Step();
        Assert.True(form.CanUseSkill);
    }

    [Theory]
    [InlineData("Heidong")]
    [InlineData("Suoxiaobaozha")]
    public void A_watched_skill_video_uncovers_the_skill_at_once(string skill)
    {
        using var flow = new FlowHost();
        flow.RunToPlay();
        flow.Reward(skill);
        flow.Step(3);
        Assert.False(Covered(flow, skill));
        // Another locked skill keeps its cover, so the reward touches just the skill it names.
        Assert.True(Covered(flow, "Yunshi"));
    }

    [Theory]
    [InlineData("RainBtn")]
    [InlineData("MountainBtn")]
    public void Weather_and_backdrop_unlocks_show_at_once_on_an_open_panel_and_otherwise_at_the_next_opening(string key)
    {
        using var flow = new FlowHost();
        var form = flow.RunToPlay();

        // The panel is closed: its buttons are not among the active nodes.
        flow.Reward(key);
        flow.Step(3);
        // The unlock is stored at once, but the hidden button keeps its cover until the screen
        // opens again.
        Assert.True(Covered(flow, key));
        Assert.True(GameEntry.Setting!.GetBool(key));

        form.Close(true);
        // Passes the procedure as the form's user data. No step follows, so the covers have to be
        // set from the settings during the opening itself.
        GameEntry.UI!.OpenUIForm(UIFormId.GameForm, flow.Procedure<ProcedureMain>());
        Assert.False(Covered(flow, key));

        // With the panel shown the next unlock takes its cover off straight away.
        form.RightButtonPanel!.SetActive(true);
        // Picks a second key of the same kind: RainBtn goes with SnowBtn and MountainBtn with
        // NightBtn. Each kind of unlock is thus tried with the panel closed and with it open.
        string other = key == "RainBtn" ? "SnowBtn" : "NightBtn";
        flow.Reward(other);
        flow.Step(3);
        Assert.False(Covered(flow, other));
    }

    [Fact]
    public void Lock_events_for_unknown_names_change_nothing()
    {
        using var flow = new FlowHost();
        flow.RunToPlay();
        // Differs from the real identifier only in its first letter, so names are matched by case.
        // The next two events carry a name that is no backdrop button and an empty one.
        GameEntry.Event!.Fire(null, RecyclePool.Acquire<EventLockedSkill>().Fill("heidong"));
        GameEntry.Event.Fire(null, RecyclePool.Acquire<EventUnLockBG>().Fill("Content"));
        GameEntry.Event.Fire(null, RecyclePool.Acquire<EventUnLockWeather>().Fill(string.Empty));
        flow.Step(2);
        Assert.True(Covered(flow, "Heidong"));
        Assert.DoesNotContain(flow.Log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void The_reset_button_asks_for_the_reset_video()
    {
        using var flow = new FlowHost();
        var form = flow.RunToPlay();
        form.ResetFormBtn();
        Assert.Equal("ShowRewardedVideoAd(ResetForm)", flow.Activity.Calls[^1]);
    }

    /// <summary>An argument of another type routed under a play-screen event's id, as a shared id would route it.</summary>
    private sealed class ForeignEvent(int id) : Framework.Events.GameEventArgs
    {
        public override int Id => id;

        /// <summary>
        /// The id is fixed at construction and there is no other state, so there is nothing to
        /// reset.
        /// </summary>
        public override void Clear()
        {
        }
    }

    /// <summary>
    /// These events carry a name that their handlers read, so a handler has to check the argument's
    /// type before using it. EventSelecting and EventCanChange are fired without one and are not
    /// listed.
    /// </summary>
    public static TheoryData<string> FieldReadingEvents => new() { nameof(EventSelectSkill), nameof(EventLockedSkill), nameof(EventUnLockWeather), nameof(EventUnLockBG) };

    [Theory]
    [MemberData(nameof(FieldReadingEvents))]
    public void A_foreign_argument_under_a_field_reading_event_id_is_ignored(string eventName)
    {
        using var flow = new FlowHost();
        flow.RunToPlay();
        // The last arm takes whatever is not named before it. A name added to the list above needs
        // its own arm, or it would be tested under the backdrop event's id.
        int id = eventName switch
        {
            nameof(EventSelectSkill) => EventSelectSkill.EventId,
            nameof(EventLockedSkill) => EventLockedSkill.EventId,
            nameof(EventUnLockWeather) => EventUnLockWeather.EventId,
            _ => EventUnLockBG.EventId,
        };

        GameEntry.Event!.Fire(null, new ForeignEvent(id));
        flow.Step(2);

        Assert.DoesNotContain(flow.Log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Error);
        // Daodan is the skill selected on opening, so finding it here shows that the foreign
        // selection event changed nothing.
        Assert.Equal("Daodan", GameEntry.DataNode!.Get(Constant.DataNode.CurrentSkill, string.Empty));
        Assert.True(Covered(flow, "Heidong"));
    }
}
