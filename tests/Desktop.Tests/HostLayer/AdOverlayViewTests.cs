/*
 * Drives the advertisement overlays through the scene as a player would, in a game without a
 * window. A test asks for an advertisement through GameEntry.Ad, steps the game, then finds nodes
 * by name to read their labels or click their buttons. Results are read from the activity, which
 * knows what is showing, and from the settings, where rewards are stored. The game is held in a
 * field that Use can replace, so Use has to come before anything is asked of GameEntry.
 */
using System.Numerics;
using Wrecktown.Desktop.Hosting;
using Wrecktown.Desktop.HostLayer;
using Wrecktown.Desktop.Tests.Support;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;
using Wrecktown.Game.Core;

namespace Wrecktown.Desktop.Tests.HostLayer;

/// <summary>The overlays as UI nodes: shown and hidden with the activity, pressed by their names, blocking the game.</summary>
public sealed class AdOverlayViewTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a test starts with its own
    /// game, in interactive mode.
    /// </summary>
    private HeadlessGame m_Game = new(AdsMode.Interactive);

    public void Dispose() => m_Game.Dispose();

    /// <summary>
    /// The old game is disposed before the new one is made, because both are reached through the
    /// static GameEntry and must not overlap.
    /// </summary>
    private void Use(AdsMode mode)
    {
        m_Game.Dispose();
        m_Game = new HeadlessGame(mode);
    }

    /// <summary>
    /// Null means that no such node is showing. The tests rely on it to see that a card or a button
    /// is hidden.
    /// </summary>
    private SceneNode? Active(string name) => m_Game.Engine.Scenes.Find(name);

    private void ClickNode(string name) => m_Game.ClickNode(name);

    /// <summary>
    /// Throws when the node is not showing or has no label, so reading a text also checks that it
    /// is on display.
    /// </summary>
    private string Text(string name) => Active(name)!.GetBehaviour<TextLabel>()!.Text;

    [Fact]
    public void Nothing_shows_until_an_advertisement_is_asked_for()
    {
        // The root of the overlays is there from the start. It is the cards and buttons under it
        // that come and go.
        Assert.NotNull(Active("AdOverlay"));
        Assert.Null(Active("AdInterstitial"));
        Assert.Null(Active("AdRewardedVideo"));
        Assert.Null(Active(AdOverlayView.CloseButtonName));
    }

    [Theory]
    [InlineData("Interactive")]
    [InlineData("Reward")]
    [InlineData("Decline")]
    public void The_interstitial_card_closes_with_its_close_button_from_its_first_frame(string mode)
    {
        Use(Enum.Parse<AdsMode>(mode));
        GameEntry.Ad!.ShowInterstitialAd();
        Assert.NotNull(Active("AdInterstitial"));

        // Still popping in, nearly transparent: the button already takes the click.
        ClickNode(AdOverlayView.CloseButtonName);
        Assert.Equal(AdOverlayKind.None, m_Game.Activity.Showing);
        Assert.Null(Active("AdInterstitial"));
    }

    [Fact]
    public void The_video_counts_down_and_then_offers_the_claim()
    {
        GameEntry.Ad!.ShowRewardedVideoAd("Heidong");
        m_Game.Step();
        Assert.Equal("Black hole", Text("RewardName"));
        Assert.Equal("Reward in 5 s", Text("Countdown"));
        Assert.Null(Active(AdOverlayView.ClaimButtonName));
        // About 3.5 of the 5 seconds are left, which the label rounds up to 4. The bar stands at
        // 1.5 / 5 = 0.3, plus a little for the frame stepped earlier.
        m_Game.StepSeconds(1.5f);
        Assert.Equal("Reward in 4 s", Text("Countdown"));
        Assert.InRange(Active("Progress")!.GetBehaviour<Slider>()!.Value, 0.3f, 0.34f);
        // Brings the total to just over 5.1 s, past the end of the countdown, so the claim button
        // takes the place of the label.
        m_Game.StepSeconds(3.6f);
        Assert.NotNull(Active(AdOverlayView.ClaimButtonName));
        Assert.Null(Active("Countdown"));

        ClickNode(AdOverlayView.ClaimButtonName);
        // The reward gets two frames to reach the settings, where it is stored under its own name.
        m_Game.Step(2);
        Assert.Null(Active("AdRewardedVideo"));
        Assert.True(GameEntry.Setting!.GetBool("Heidong"));
    }

    [Theory]
    [InlineData("city02", "Harbour", RewardLabels.UnlockHeading)]
    [InlineData("city05", "Neon city", RewardLabels.UnlockHeading)]
    [InlineData("Heidong", "Black hole", RewardLabels.UnlockHeading)]
    [InlineData("RainBtn", "Rain", RewardLabels.UnlockHeading)]
    [InlineData("NightBtn", "Night", RewardLabels.UnlockHeading)]
    [InlineData("ResetForm", "Reset the city", RewardLabels.ResetHeading)]
    public void The_video_card_names_the_item_as_the_player_knows_it(string reward, string name, string heading)
    {
        GameEntry.Ad!.ShowRewardedVideoAd(reward);
        m_Game.Step();
        Assert.Equal(name, Text("RewardName"));
        Assert.Equal(heading, Text("Watch"));
        // The card has to be closed first, since a request made while one is showing is ignored.
        // The ResetForm row gives the check below its point: its heading must go back to the usual
        // one.
        m_Game.Activity.Close();

        // The next card does not keep the last one's heading.
        GameEntry.Ad!.ShowRewardedVideoAd("Zhadan");
        m_Game.Step();
        Assert.Equal(RewardLabels.UnlockHeading, Text("Watch"));
    }

    [Fact]
    public void Closing_the_video_by_its_button_forfeits_the_reward()
    {
        GameEntry.Ad!.ShowRewardedVideoAd("city02");
        // Past the 5 seconds, so the reward could have been claimed. Closing must still not grant
        // it.
        m_Game.StepSeconds(5.5f);
        ClickNode(AdOverlayView.CloseButtonName);
        m_Game.Step(3);
        Assert.Null(Active("AdRewardedVideo"));
        Assert.False(GameEntry.Setting!.HasSetting("city02"));
    }

    [Theory]
    [InlineData("Interactive")]
    [InlineData("Reward")]
    public void An_interstitial_says_when_it_closes(string mode)
    {
        Use(Enum.Parse<AdsMode>(mode));
        GameEntry.Ad!.ShowInterstitialAd();
        m_Game.Step();
        Assert.Equal("Closes in 2 s", Text("Hint"));
        // After one frame nearly 2 s are left and round up to 2. Another 1.2 s leave about 0.8,
        // which rounds up to 1.
        m_Game.StepSeconds(1.2f);
        Assert.Equal("Closes in 1 s", Text("Hint"));
    }

    [Fact]
    public void Neither_the_forms_nor_the_city_see_the_pointer_behind_an_overlay()
    {
        // Two witnesses wait behind the overlay: a probe that counts the pointer input reaching
        // the game, and a large button on a form.
        var probe = m_Game.Engine.Scenes.StartupScene.CreateNode("Probe").AddBehaviour<PointerProbe>();
        var form = UiNode.CreateCanvas(m_Game.Engine.Scenes.StartupScene.CreateNode("Form"), "FormCanvas", 20000);
        var under = UiNode.Create(form, "Under", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720));
        under.AddBehaviour<Image>();
        int clicks = 0;
        under.AddBehaviour<Button>().Clicked += _ => clicks++;

        GameEntry.Ad!.ShowRewardedVideoAd("city05");
        m_Game.Step();
        m_Game.Click(new Vector2(100, 600));
        m_Game.Click(new Vector2(640, 360));
        // This click also takes the overlay away, and must not fall through to what lies beneath.
        ClickNode(AdOverlayView.CloseButtonName);
        Assert.Equal(0, clicks);
        Assert.Equal((0, 0, 0), (probe.Presses, probe.HeldFrames, probe.Releases));

        // The same point now reaches both witnesses, so the zeros above come from the overlay and
        // not from a button or probe that never works.
        m_Game.Click(new Vector2(640, 360));
        Assert.Equal(1, clicks);
        Assert.Equal(1, probe.Presses);
    }

    [Fact]
    public void A_running_video_refreshes_without_allocating()
    {
        GameEntry.Ad!.ShowRewardedVideoAd("Yunshi");
        m_Game.StepSeconds(0.5f);
        var view = m_Game.View;
        // One refresh outside the measurement, so that work done the first time is not counted.
        // The game is not stepped after this, so the countdown stands still while measuring.
        view.Refresh();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            view.Refresh();
        }

        // The counter covers this thread alone, so other threads can not disturb it and the two
        // values can be compared exactly.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
