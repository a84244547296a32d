/*
 * Presses the play screen's buttons through simulated input and reads back what they change:
 * highlights, covers, transparency, weather, backdrop, music, ad requests and cooldown sweeps.
 * PlayScreenDriver is given the unlock flags as JSON, and each test builds its own screen from
 * them. Input and events take effect when the flow is stepped, so a press or a fired event is
 * followed by at least one frame before its result is read. Timed effects are sampled by stepping
 * a known number of seconds.
 */
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Pooling;
using Wrecktown.Framework.Sound;
using Wrecktown.Game.Content.World;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.Procedures;
using Wrecktown.Game.Play;
using Wrecktown.Game.Play.Events;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Tests.Play;

/// <summary>The right-hand panel, weather and backdrops, and the buttons' own behaviour: looks, locks and sweeps.</summary>
public class PanelAndButtonTests
{
    /// <summary>
    /// CityBtn and NullBtn are not listed, yet the tests below use them as available: they need no
    /// unlock flag.
    /// </summary>
    private const string PanelUnlocked = """{ "RainBtn": true, "SnowBtn": true, "NightBtn": true, "ForestBtn": true, "MountainBtn": true }""";

    private static int Interstitials(PlayScreenDriver d) => d.Calls.Count(c => c == "ShowInterstitialAd()");

    [Fact]
    public void The_panel_toggle_shows_an_interstitial_on_every_opening_and_none_on_closing()
    {
        using var d = new PlayScreenDriver();
        // Calls made before the first press are counted as the baseline. Opening, closing and
        // opening again must then add exactly two.
        int before = Interstitials(d);
        d.Press("RightPanelButton");
        Assert.True(d.Form.IsOpenRightPanel);
        Assert.True(d.Form.RightButtonPanel!.ActiveSelf);
        d.Flow.StepSeconds(2.5f);
        d.Press("RightPanelButton");
        Assert.False(d.Form.RightButtonPanel.ActiveSelf);
        d.Flow.StepSeconds(0.5f);
        d.Press("RightPanelButton");
        Assert.True(d.Form.RightButtonPanel.ActiveSelf);
        Assert.Equal(before + 2, Interstitials(d));
    }

    [Fact]
    public void A_play_screen_reopened_with_the_panel_open_shows_it_closed_and_one_press_opens_it()
    {
        using var d = new PlayScreenDriver();
        d.Form.OpenRightPanel();
        d.Form.Close(true);
        GameEntry.UI!.OpenUIForm(UIFormId.GameForm, d.Flow.Procedure<ProcedureMain>());
        // No frame runs between OpenUIForm and this check, so the panel must be hidden by the
        // opening itself.
        Assert.False(d.Form.RightButtonPanel!.ActiveSelf);
        d.Flow.StepSeconds(0.5f);
        d.Press("RightPanelButton");
        // One press is enough only if the open state was reset along with the panel; a stale open
        // state would make this press close it.
        Assert.True(d.Form.RightButtonPanel.ActiveSelf);
    }

    /// <summary>
    /// The rows trace the switching: rain alone brings its own music, snow after rain turns the
    /// rain off and returns to the city theme, and NullBtn clears either weather.
    /// </summary>
    [Theory]
    [InlineData(new[] { "RainBtn" }, true, false, "RainTheme")]
    [InlineData(new[] { "RainBtn", "SnowBtn" }, false, true, "CityTheme")]
    [InlineData(new[] { "SnowBtn", "NullBtn" }, false, false, "CityTheme")]
    [InlineData(new[] { "RainBtn", "NullBtn" }, false, false, "CityTheme")]
    public void Weather_buttons_leave_one_weather_and_its_music(string[] presses, bool rain, bool snow, string music)
    {
        using var d = new PlayScreenDriver(PanelUnlocked);
        d.Form.OpenRightPanel();
        foreach (var p in presses)
        {
            d.Press(p);
            d.Flow.StepSeconds(0.1f);
        }

        var weather = d.Flow.Scenes.Find(GameForm.WeatherName)!;
        Assert.Equal(rain, weather.FindChild("Rain")!.ActiveSelf);
        Assert.Equal(snow, weather.FindChild("Snow")!.ActiveSelf);
        Assert.Equal($"Assets/GameMain/Music/{music}.ogg", d.Music);
        // The last button pressed carries the highlight, and the next line makes sure no other
        // weather button has kept it.
        Assert.Same(UiStyle.SkillSlotSelected, d.Background(presses[^1]));
        Assert.Single(UnlockKeys.Weathers, k => ReferenceEquals(d.Background(k), UiStyle.SkillSlotSelected));
    }

    /// <summary>
    /// The number is an index into both the form's pictures and Backdrops.All, so the two have to
    /// stay in the same order.
    /// </summary>
    [Theory]
    [InlineData("NightBtn", 0)]
    [InlineData("ForestBtn", 1)]
    [InlineData("CityBtn", 2)]
    [InlineData("MountainBtn", 3)]
    public void A_backdrop_button_shows_its_picture_and_changes_nothing_else(string button, int picture)
    {
        using var d = new PlayScreenDriver(PanelUnlocked);
        d.Form.OpenRightPanel();
        // Moves to the night picture first, so that pressing the city button has a change to make.
        if (button == "CityBtn")
        {
            d.Press("NightBtn");
        }

        string? music = d.Music;
        d.Press(button);
        var image = d.Flow.Scenes.Find(GameForm.BackdropName)!.GetBehaviour<Wrecktown.Engine.UI.Image>()!;
        Assert.Same(d.Form.BackGroud[picture], image.Sprite);
        Assert.Equal(Backdrops.All[picture], image.Sprite!.AssetPath);
        Assert.Equal(music, d.Music);
        Assert.Single(UnlockKeys.Backdrops, k => ReferenceEquals(d.Background(k), UiStyle.SkillSlotSelected));
        Assert.Same(UiStyle.SkillSlotSelected, d.Background(button));
    }

    /// <summary>
    /// The first item sits among the skills and the other two on the right-hand panel, which has to
    /// be visible before they can be pressed.
    /// </summary>
    [Theory]
    [InlineData("Yunshi", false)]
    [InlineData("RainBtn", true)]
    [InlineData("MountainBtn", true)]
    public void A_press_on_a_locked_item_asks_for_its_video_and_changes_nothing_else(string item, bool onPanel)
    {
        using var d = new PlayScreenDriver();
        if (onPanel)
        {
            // Shown without its toggle: the toggle's interstitial would silence the game's sounds meanwhile.
            d.Form.RightButtonPanel!.SetActive(true);
        }

        int selecting = 0;
        // The handlers are kept in variables because unsubscribing needs the same delegate that
        // was subscribed.
        EventHandler<GameEventArgs> onSelecting = (_, _) => selecting++;
        GameEntry.Event!.Subscribe(EventSelecting.EventId, onSelecting);
        var played = new List<string>();
        EventHandler<GameEventArgs> onPlayed = (_, e) => played.Add(((PlaySoundSuccessEventArgs)e).SoundAssetName);
        GameEntry.Event.Subscribe(PlaySoundSuccessEventArgs.EventId, onPlayed);
        var weather = d.Flow.Scenes.Find(GameForm.WeatherName)!;
        var bg = d.Flow.Scenes.Find(GameForm.BackdropName)!.GetBehaviour<Wrecktown.Engine.UI.Image>()!.Sprite;

        // The press frame: an unlocked item would drop to 0.6 at once; this one only starts its hover fade.
        d.Input.Press(d.PointOf(item));
        d.Flow.Step();
        Assert.True(d.Alpha(item) > 0.9f, $"alpha {d.Alpha(item)}");
        d.Input.Release();
        d.Flow.Step(2);
        Assert.Equal($"ShowRewardedVideoAd({item})", d.Calls[^1]);
        // The selecting event is raised once even for a locked item; only the selection itself is
        // withheld, so the missile stays current and highlighted.
        Assert.Equal(1, selecting);
        Assert.Equal("Daodan", d.CurrentSkill);
        Assert.Same(UiStyle.SkillSlot, d.Background(item));
        Assert.Same(UiStyle.SkillSlotSelected, d.Background("Daodan"));
        Assert.False(weather.FindChild("Rain")!.ActiveSelf);
        Assert.Same(bg, d.Flow.Scenes.Find(GameForm.BackdropName)!.GetBehaviour<Wrecktown.Engine.UI.Image>()!.Sprite);
        Assert.True(d.Covered(item));
        // The sound starts some time after the press, so the test waits for it. The exact list
        // then shows that nothing else was played.
        d.Flow.RunUntil(() => played.Count > 0, "the click sound");
        Assert.Equal(["Assets/GameMain/Sounds/ButtonClick.ogg"], played);
        GameEntry.Event.Unsubscribe(EventSelecting.EventId, onSelecting);
        GameEntry.Event.Unsubscribe(PlaySoundSuccessEventArgs.EventId, onPlayed);
    }

    [Fact]
    public void Pressing_the_lightning_after_the_missile_shows_only_the_lightning_selected()
    {
        using var d = new PlayScreenDriver();
        Assert.Same(UiStyle.SkillSlotSelected, d.Background("Daodan"));
        d.Input.Press(d.PointOf("Shandian"));
        d.Flow.Step();
        // Checked with the pointer still down: a press sets 0.6 at once, with no fade.
        Assert.Equal(0.6f, d.Alpha("Shandian"), 3);
        d.Input.Release();
        d.Flow.StepSeconds(0.1f);
        // Goes through the whole catalogue, so the missile must have lost its highlight, not just
        // the lightning gained one.
        foreach (var skill in SkillCatalog.Skills)
        {
            Assert.Same(skill.Identifier == "Shandian" ? UiStyle.SkillSlotSelected : UiStyle.SkillSlot, d.Background(skill.Identifier));
        }
    }

    [Fact]
    public void A_game_button_press_blocks_taps_dims_runs_its_action_and_selects_nothing()
    {
        using var d = new PlayScreenDriver();
        d.Input.Press(d.PointOf("ResetButton"));
        d.Flow.Step();
        // Everything up to the release is checked one frame after the press, so the flag that
        // blocks city taps and the video request must both come with the press itself.
        Assert.True(d.Form.Selecting);
        Assert.Equal(0.6f, d.Alpha("ResetButton"), 3);
        Assert.Equal("ShowRewardedVideoAd(ResetForm)", d.Calls[^1]);
        Assert.Equal("Daodan", d.CurrentSkill);
        Assert.Same(UiStyle.SkillSlotSelected, d.Background("Daodan"));

        // The release shows the hover look while the pointer stays on the button.
        d.Input.Release();
        d.Flow.Step();
        Assert.Equal(0.7f, d.Alpha("ResetButton"), 3);
    }

    [Fact]
    public void Hovering_fades_a_button_to_seven_tenths_and_leaving_fades_it_back_in_three_tenths_of_a_second()
    {
        using var d = new PlayScreenDriver();
        d.Input.Move(d.PointOf("Chuxu"));
        d.Flow.Step();
        // Slightly longer than the 0.3 s fade, so the value has settled when it is read.
        d.Flow.StepSeconds(0.35f);
        Assert.Equal(0.7f, d.Alpha("Chuxu"), 3);

        d.Input.Move(PlayScreenDriver.CityPoint);
        d.Flow.Step();
        d.Flow.StepSeconds(0.15f);
        float halfway = d.Alpha("Chuxu");
        // Half of the fade back from 0.7 to 1 would be 0.85 if linear; the wide range allows for a
        // frame more or less. A further 0.2 s takes it past the end.
        Assert.InRange(halfway, 0.75f, 0.95f);
        d.Flow.StepSeconds(0.2f);
        Assert.Equal(1f, d.Alpha("Chuxu"), 3);
    }

    /// <summary>
    /// One use of the black hole puts every unlocked skill on the same twelve-second cooldown,
    /// including those that were not used.
    /// </summary>
    [Fact]
    public void After_a_black_hole_every_unlocked_sweep_is_full_half_at_six_seconds_and_empty_at_twelve()
    {
        using var d = new PlayScreenDriver("""{ "Heidong": true }""");
        d.Select("Heidong");
        d.Tap();
        d.Flow.Step();
        foreach (var skill in new[] { "Daodan", "Chuxu", "Shandian", "Heidong" })
        {
            Assert.True(d.Sweep(skill).InCooldown, skill);
            // Two frames of a twelve-second cooldown take away only about 0.003, so 0.98 leaves
            // ample room.
            Assert.True(d.Sweep(skill).Fill > 0.98f, skill);
        }

        // A locked skill shows no sweep at all; its node is inactive.
        Assert.False(d.Sweep("Yunshi").Node.ActiveSelf);
        Assert.Contains("[Info] --skill:Heidong显示", d.Flow.Log.Lines);
        Assert.Contains("[Info] --skill:Yunshi不显示", d.Flow.Log.Lines);

        // Takes off the two frames already spent, so the reading falls at six seconds, where 6 of
        // 12 leaves 0.5. The next 6.1 s pass the end, and the fill must be exactly zero.
        d.Flow.StepSeconds(6f - (2 / 60f));
        Assert.Equal(0.5f, d.Sweep("Daodan").Fill, 1);
        d.Flow.StepSeconds(6.1f);
        Assert.Equal(0f, d.Sweep("Daodan").Fill);
        Assert.False(d.Sweep("Daodan").InCooldown);
    }

    [Fact]
    public void A_city_reset_freezes_the_sweeps_at_once_and_clears_them_half_a_second_later()
    {
        using var d = new PlayScreenDriver("""{ "Heidong": true }""");
        d.Select("Heidong");
        d.Tap();
        d.Flow.StepSeconds(3f);
        // Fire only queues the reset; the step below delivers it.
        GameEntry.Event!.Fire(null, RecyclePool.Acquire<EventHouseReset>());
        d.Flow.Step();
        float frozen = d.Sweep("Chuxu").Fill;
        // Three of twelve seconds have passed, so about 0.75 is left. The cooldown is already off
        // while the fill still shows, which is the frozen state.
        Assert.InRange(frozen, 0.6f, 0.8f);
        Assert.False(d.Sweep("Chuxu").InCooldown);
        d.Flow.StepSeconds(0.4f);
        // Exact equality is meant: a sweep that still ran would have lost about 0.03 in this time.
        // The next 0.15 s cross the half second, after which the fill is zero.
        Assert.Equal(frozen, d.Sweep("Chuxu").Fill);
        d.Flow.StepSeconds(0.15f);
        Assert.Equal(0f, d.Sweep("Chuxu").Fill);
        Assert.Contains("[Info] Chuxu", d.Flow.Log.Lines);
    }

    [Fact]
    public void Each_sweep_logs_its_skill_and_lock_state_when_created()
    {
        using var d = new PlayScreenDriver("""{ "Heidong": true }""");
        // In this log lockState is True for the unlocked skill and False for the locked one, the
        // reverse of what the word suggests.
        Assert.Contains("[Info] skill:Heidong,lockState:True", d.Flow.Log.Lines);
        Assert.Contains("[Info] skill:Yunshi,lockState:False", d.Flow.Log.Lines);
    }

    [Fact]
    public void A_selected_skill_keeps_its_cover_hidden()
    {
        using var d = new PlayScreenDriver();

        // An unlock that arrives while the screen is closed leaves the cover; selecting the skill takes it off.
        GameEntry.Setting!.SetBool("Heidong", true);
        // Storing the flag raises nothing the button reacts to, so the cover is still there. The
        // select event then makes the stored flag count.
        Assert.True(d.Covered("Heidong"));
        GameEntry.Event!.Fire(null, RecyclePool.Acquire<EventSelectSkill>().Fill("Heidong"));
        d.Flow.Step();
        Assert.False(d.Covered("Heidong"));

        // A select event for a locked skill leaves its cover.
        GameEntry.Event.Fire(null, RecyclePool.Acquire<EventSelectSkill>().Fill("Yunshi"));
        d.Flow.Step();
        Assert.True(d.Covered("Yunshi"));
    }

    [Fact]
    public void A_locked_button_still_shows_its_own_icon_under_the_cover()
    {
        using var d = new PlayScreenDriver();
        var button = d.Flow.Scenes.Find("Yunshi")!;
        // Icon and lock badge are separate child nodes with their own images, so locking never
        // replaces the skill's picture.
        Assert.Same(UiStyle.Tile("Yunshi"), button.FindChild("Icon")!.GetBehaviour<Wrecktown.Engine.UI.Image>()!.Sprite);
        Assert.True(button.FindChild("Icon")!.ActiveSelf);
        Assert.Same(UiStyle.LockBadge, button.FindChild(GameForm.LockName)!.GetBehaviour<Wrecktown.Engine.UI.Image>()!.Sprite);
        Assert.True(d.Covered("Yunshi"));
    }
}
