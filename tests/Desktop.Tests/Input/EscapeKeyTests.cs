/*
 * Drives the real flow to a chosen screen, presses Esc and checks that it went back one step and
 * no further. ToPlay builds on ToCities, and both close the advert that a click brings up, so that
 * the next key meets the screen itself. Results are read from the nodes in the scene, the advert
 * the activity is showing and the captured log, where a line starting with "Esc:" means a screen
 * acted on the key.
 */
using Wrecktown.Desktop.Hosting;
using Wrecktown.Desktop.HostLayer;
using Wrecktown.Desktop.Tests.Support;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Input;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.Procedures;
using Wrecktown.Game.Screens;

namespace Wrecktown.Desktop.Tests.Input;

/// <summary>Esc goes back one step on every screen of the real flow, and never through a cover.</summary>
public sealed class EscapeKeyTests : IDisposable
{
    private readonly HeadlessGame m_Game = new(AdsMode.Reward, flow: true);
    private readonly LogCapture m_Log = new();

    /// <summary>
    /// The capture ends before the game is torn down, the reverse of the order in which the two
    /// were created.
    /// </summary>
    public void Dispose()
    {
        m_Log.Dispose();
        m_Game.Dispose();
    }

    private bool Shown(string node) => m_Game.Engine.Scenes.Find(node) != null;

    /// <summary>
    /// Steps two frames after the key, so that its effect is in place when the caller checks.
    /// </summary>
    private void Press(Key key)
    {
        m_Game.Input.PressKey(key);
        m_Game.Step(2);
    }

    private void Escape() => Press(Key.Escape);

    private void ToCities()
    {
        Assert.True(m_Game.StepUntilNode("StartButton"));
        m_Game.ClickNode("StartButton");
        // The start button brings an interstitial, which would otherwise take the first Esc meant
        // for the city selection.
        m_Game.Activity.Close();
        Assert.True(m_Game.StepUntilNode(SelectCityForm.PanelName));
    }

    private void ToPlay()
    {
        ToCities();
        m_Game.ClickNode("city01");
        m_Game.Activity.Close();
        Assert.True(m_Game.StepUntilNode("GameForm"));
        // GameForm exists while the loading screen still covers it, and keys do nothing through a
        // cover. The loop gives up after 900 frames and leaves the failure to the assertion below.
        for (int i = 0; i < 900 && Shown("LoadForm"); i++)
        {
            m_Game.Step();
        }

        Assert.False(Shown("LoadForm"));
    }

    [Fact]
    public void On_the_menu_it_does_nothing()
    {
        Assert.True(m_Game.StepUntilNode("StartButton"));
        Escape();
        Assert.True(Shown("StartButton"));
        Assert.Equal(AdOverlayKind.None, m_Game.Activity.Showing);
        // The absence of an "Esc:" line shows that the key was ignored, which an unchanged screen
        // alone would not prove.
        Assert.DoesNotContain(m_Log.Entries, e => e.Text.StartsWith("Esc:", StringComparison.Ordinal));
    }

    [Fact]
    public void On_the_city_selection_it_goes_back_to_the_menu()
    {
        ToCities();
        Escape();
        Assert.False(Shown(SelectCityForm.PanelName));
        Assert.True(m_Game.StepUntilNode("StartButton"));
        Assert.True(m_Log.Contains(LogLevel.Info, "Esc: back to the menu."));
    }

    [Fact]
    public void On_the_play_screen_it_opens_the_settings_and_then_closes_the_advert_and_the_settings_one_at_a_time()
    {
        ToPlay();
        Escape();
        Assert.True(m_Game.StepUntilNode("SettingForm"));

        // The settings button's interstitial came with it: the first Esc closes that, early.
        Assert.Equal(AdOverlayKind.Interstitial, m_Game.Activity.Showing);
        Escape();
        Assert.Equal(AdOverlayKind.None, m_Game.Activity.Showing);
        Assert.True(Shown("SettingForm"));
        Assert.True(m_Log.Contains(LogLevel.Info, "Desktop host: interstitial advertisement closed."));

        // With the advert gone, the same key now reaches the settings form beneath it.
        Escape();
        Assert.False(Shown("SettingForm"));
        Assert.True(Shown("GameForm"));
        // The procedure is checked as well as the form, so that closing the settings cannot also
        // have left the play state.
        Assert.IsType<ProcedureMain>(m_Game.Framework.GetModule<Wrecktown.Framework.Procedures.ProcedureMachine>()!.CurrentProcedure);
    }

    [Fact]
    public void It_closes_the_new_skill_offer_through_its_close_path()
    {
        ToPlay();
        // Opens the offer directly, so the test need not play until one comes up.
        GameEntry.UI!.OpenUIForm(UIFormId.NewSkillForm, null);
        Assert.True(m_Game.StepUntilNode("NewSkillForm"));
        Escape();
        Assert.False(Shown("NewSkillForm"));
        Assert.True(Shown("GameForm"));
        Assert.True(m_Log.Contains(LogLevel.Info, "Esc: closed the new-skill offer."));
    }

    [Fact]
    public void A_rewarded_video_closed_with_it_counts_as_closed_early_and_earns_nothing()
    {
        ToCities();
        m_Game.ClickNode("city03");
        Assert.Equal(AdOverlayKind.RewardedVideo, m_Game.Activity.Showing);
        m_Game.StepSeconds(2);
        Escape();
        Assert.Equal(AdOverlayKind.None, m_Game.Activity.Showing);
        // Reward mode completes a video by itself, so time is let run on to show that the closed
        // one does not pay out late.
        m_Game.StepSeconds(5);
        Assert.False(GameEntry.Setting!.GetBool("city03", false));
        Assert.True(m_Log.Contains(LogLevel.Info, "Desktop host: rewarded video 'city03' closed without reward."));

        // The city selection stays: Esc took one step only.
        Assert.True(Shown(SelectCityForm.PanelName));
    }

    [Theory]
    [InlineData("LoadForm")]
    [InlineData("FakeLoadForm")]
    public void Keys_never_act_through_a_cover(string cover)
    {
        // The two covers are reached differently: LoadForm appears on the way into a city, while
        // FakeLoadForm is opened over a running one.
        if (cover == "LoadForm")
        {
            ToCities();
            m_Game.ClickNode("city01");
            Assert.True(m_Game.StepUntilNode("LoadForm"));
        }
        else
        {
            ToPlay();
            GameEntry.UI!.OpenUIForm(UIFormId.FakeLoadForm, null);
            Assert.True(m_Game.StepUntilNode("FakeLoadForm"));
        }

        // The city click may have left an advert up behind the cover, so the state is compared
        // with what it was before the keys, not with None.
        var showing = m_Game.Activity.Showing;
        Press(Key.Escape);
        Press(Key.F12);
        Assert.Equal(showing, m_Game.Activity.Showing);
        Assert.True(Shown(cover));
        Assert.False(Shown("SettingForm"));
        // Neither key may leave its trace in the log: "Esc:" for going back, "Photo" for F12.
        Assert.DoesNotContain(m_Log.Entries, e => e.Text.StartsWith("Esc:", StringComparison.Ordinal) || e.Text.StartsWith("Photo", StringComparison.Ordinal));
    }
}
