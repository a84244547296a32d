/*
 * Drives the settings screen inside a whole simulated game and checks its sound switch, its close
 * button and its way back to the menu. A test builds a FlowHost, brings it to play, opens the
 * screen through the button or the game form, and reads the outcome from the form, from GameEntry
 * or from the saved settings. The restart test runs two hosts in turn on one data directory, so
 * the second starts with whatever the first left on disk.
 */
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.Procedures;
using Wrecktown.Game.Play;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Tests.Flow;

public class SettingsTests
{
    private static readonly string[] s_Groups = ["Music", "Sound", "UISound"];

    /// <summary>
    /// Needs the game in play, where the button is. The click only begins the opening, so the host
    /// is run until the form can be found, which is why the last lookup cannot give null.
    /// </summary>
    private static SettingForm OpenSettings(FlowHost flow)
    {
        flow.ClickNode("SettingButton");
        flow.RunUntil(() => flow.Form<SettingForm>(UIFormId.SettingForm) != null, "the settings screen");
        return flow.Form<SettingForm>(UIFormId.SettingForm)!;
    }

    [Fact]
    public void The_settings_button_opens_the_screen_for_the_play_procedure_then_asks_for_an_interstitial()
    {
        using var flow = new FlowHost();
        var game = flow.RunToPlay();
        bool openedFirst = false;
        // The callback runs while the ad request is being made, so it records whether the form was
        // already opening at that moment. A check after the call could not tell the order.
        flow.Activity.OnRequest = _ => openedFirst = flow.IsOpenOrLoading(UIFormId.SettingForm);
        game.OpenSettingForm();
        Assert.True(openedFirst);
        Assert.Equal("ShowInterstitialAd()", flow.Activity.Calls[^1]);

        flow.RunUntil(() => flow.Form<SettingForm>(UIFormId.SettingForm) != null, "the settings screen");
        Assert.Same(flow.Procedure<ProcedureMain>(), flow.Form<SettingForm>(UIFormId.SettingForm)!.ProcedureMain);
    }

    [Fact]
    public void The_switch_silences_every_group_without_saving_and_brings_them_back()
    {
        using var flow = new FlowHost();
        flow.RunToPlay();
        var form = OpenSettings(flow);
        var sound = GameEntry.Sound!;
        Assert.Same(form.sounds[0], form.sound!.Sprite);

        flow.ClickNode("SoundButton");
        Assert.False(form.IsMusic);
        Assert.All(s_Groups, g => Assert.True(sound.IsMuted(g)));
        Assert.Same(form.sounds[1], form.sound.Sprite);
        // The groups are muted only in the running game; the stored flag stays false.
        Assert.False(flow.SavedSettings().GetProperty("Setting.MusicMuted").GetBoolean());

        // The instance keeps its switch between openings.
        form.CloseBtn();
        Assert.False(form.Available);
        OpenSettings(flow);
        Assert.False(form.IsMusic);
        Assert.Same(form.sounds[1], form.sound.Sprite);

        flow.ClickNode("SoundButton");
        Assert.True(form.IsMusic);
        Assert.All(s_Groups, g => Assert.False(sound.IsMuted(g)));
    }

    [Fact]
    public void Sound_is_on_again_after_a_restart()
    {
        // The random part of the name keeps test runs apart, while both hosts below share the one
        // directory.
        string dir = Path.Combine(Path.GetTempPath(), "wrecktown-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the first host before the second opens the same directory.
            using (var first = new FlowHost(dataDirectory: dir))
            {
                first.RunToPlay();
                OpenSettings(first).MusicSwitch();
                Assert.True(GameEntry.Sound!.IsMuted("Music"));
            }

            // This host is disposed when the try block ends, so before the finally part deletes
            // its directory.
            using var second = new FlowHost(dataDirectory: dir);
            second.RunToMenu();
            Assert.All(s_Groups, g => Assert.False(GameEntry.Sound!.IsMuted(g)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Back_to_menu_closes_both_screens_in_the_same_frame_and_the_menu_scene_follows()
    {
        using var flow = new FlowHost();
        var game = flow.RunToPlay();
        var form = OpenSettings(flow);

        form.BackToMenuBtn();
        // No step lies between the click handler and these checks: the forms close at once, while
        // the procedure changes only in the next step.
        Assert.False(form.Available);
        Assert.False(game.Available);
        Assert.IsType<ProcedureMain>(flow.Current);

        flow.Step();
        Assert.IsType<ProcedureChangeScene>(flow.Current);
        flow.RunToMenu();
    }

    [Fact]
    public void The_buttons_carry_the_handlers()
    {
        using var flow = new FlowHost();
        flow.RunToPlay();
        var form = OpenSettings(flow);
        flow.ClickNode("SettingCloseButton");
        Assert.False(form.Available);
        Assert.NotNull(flow.Form<GameForm>(UIFormId.GameForm));

        // The earlier form reference is used again below, which relies on the screen being
        // reopened as the same instance.
        OpenSettings(flow);
        flow.ClickNode("MenuButton");
        Assert.False(form.Available);
        Assert.Null(flow.Form<GameForm>(UIFormId.GameForm));
        flow.RunToMenu();
    }
}
