/*
 * Tests the desktop's answers to the calls the game makes to its host platform, and the
 * advertisements it plays there. Calls go in through the game's AdComponent, whose PlatformAndroid
 * bridge looks up methods on the current activity by name. The tests then move time on by stepping
 * the game and check the activity's state, the captured log and the stored settings. Use swaps in
 * a game with another advertisement mode and has to be called before the rest of a test.
 */
using System.Globalization;
using System.Numerics;
using Wrecktown.Desktop.Hosting;
using Wrecktown.Desktop.HostLayer;
using Wrecktown.Desktop.Tests.Support;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Localization;
using Wrecktown.Game.Core;
using Wrecktown.Game.Platform;

namespace Wrecktown.Desktop.Tests.HostLayer;

public sealed class DesktopActivityTests : IDisposable
{
    /// <summary>
    /// Replaced by Use when a test needs another mode. Dispose then ends whichever game is current.
    /// </summary>
    private HeadlessGame m_Game = new(AdsMode.Interactive);

    public void Dispose() => m_Game.Dispose();

    /// <summary>
    /// Disposes the old game first, so that the static GameEntry does not have to serve two games
    /// at once.
    /// </summary>
    private void Use(AdsMode mode)
    {
        m_Game.Dispose();
        m_Game = new HeadlessGame(mode);
    }

    /// <summary>
    /// Looked up on each use and not kept, since a component stored before Use would belong to a
    /// disposed game.
    /// </summary>
    private AdComponent Ad => GameEntry.Ad!;

    [Fact]
    public void The_session_makes_the_activity_the_engines_current_one()
    {
        Assert.Same(m_Game.Activity, m_Game.Engine.HostBridge.CurrentActivity);
        Assert.IsType<PlatformAndroid>(Ad.CurrentGamePlatform);
    }

    [Fact]
    public void Platform_questions_get_the_desktop_answers()
    {
        using var log = new LogCapture();
        Assert.Equal(0, Ad.GetAppType());
        Assert.True(Ad.IsFreeApp);
        Assert.False(Ad.IsOverseas());
        Assert.True(Ad.AllowEngineQuit);
        // The expected language comes from this machine's own culture, so the test passes wherever
        // it is run.
        Assert.Equal(LocalizationStore.LanguageOf(CultureInfo.CurrentUICulture), Ad.GetAppLanguage());
        // A call the host can not answer leaves a warning, so a log of nothing but Info entries
        // shows that all the questions were understood.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Quit_closes_the_game()
    {
        Assert.True(Ad.Quit());
        Assert.True(m_Game.Engine.QuitRequested);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_hosts_quit_method_closes_the_game_with_or_without_a_language(int arguments)
    {
        var bridge = (PlatformAndroid)Ad.CurrentGamePlatform!;
        // Methods are matched by their arguments as well as their name, so Quit has to be found
        // both with none and with one number.
        Assert.True(arguments == 0 ? bridge.Call("Quit") : bridge.Call("Quit", 14));
        Assert.True(m_Game.Engine.QuitRequested);
    }

    [Theory]
    [InlineData("ShowBannerAd")]
    [InlineData("ShowFullScreenAd")]
    [InlineData("MoreWonderful")]
    [InlineData("ShowContact")]
    public void Methods_the_desktop_does_not_know_fail_as_unknown(string method)
    {
        using var log = new LogCapture();
        // The names are those the host is asked for, which can differ from the method called here:
        // ContactCustomerService asks for 'ShowContact', and that is the name the warning carries.
        bool result = method switch
        {
            "ShowBannerAd" => Ad.ShowBannerAd("x"),
            "ShowFullScreenAd" => Ad.ShowFullScreenAd("x"),
            "MoreWonderful" => Ad.MoreWonderful(),
            _ => Ad.ContactCustomerService(),
        };
        Assert.False(result);
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        // The Chinese text says that an error occurred in the named method. The check starts in
        // mid-sentence, so the words before it are left open.
        Assert.Contains($"的方法【{method}】时发生错误：The activity DesktopActivity has no method '{method}'.", warning.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_video_request_with_other_arguments_fails_like_a_wrong_signature()
    {
        using var log = new LogCapture();
        // The name is known but the arguments do not fit: a number too many here, a text where
        // none is taken below. Both calls return false, log one warning and show nothing.
        Assert.False(Ad.ShowRewardedVideoAd("city03", 2));
        Assert.False(Ad.ShowInterstitialAd("now"));
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.Equal(AdOverlayKind.None, m_Game.Activity.Showing);
    }

    [Theory]
    [InlineData("Interactive")]
    [InlineData("Reward")]
    [InlineData("Decline")]
    public void Interstitial_cards_close_by_themselves_after_two_seconds_in_every_mode(string mode)
    {
        Use(Enum.Parse<AdsMode>(mode));
        using var log = new LogCapture();
        Assert.True(Ad.ShowInterstitialAd());
        // 1.9 s is just before the end and 2.1 s just after it, which pins the closing time at
        // about two seconds.
        m_Game.StepSeconds(1.9f);
        Assert.Equal(AdOverlayKind.Interstitial, m_Game.Activity.Showing);
        m_Game.StepSeconds(0.2f);
        Assert.Equal(AdOverlayKind.None, m_Game.Activity.Showing);
        Assert.True(log.Contains(LogLevel.Info, "Desktop host: interstitial advertisement closed by itself."));
    }

    [Fact]
    public void Rewarded_videos_still_wait_for_the_claim_in_interactive_mode()
    {
        Ad.ShowRewardedVideoAd("Zhadan");
        // Six times the length of the countdown, to show that in this mode time alone never grants
        // the reward.
        m_Game.StepSeconds(30);
        Assert.Equal(AdOverlayKind.RewardedVideo, m_Game.Activity.Showing);
        Assert.True(m_Game.Activity.CanClaim);
        Assert.False(GameEntry.Setting!.HasSetting("Zhadan"));
    }

    [Fact]
    public void The_countdown_runs_on_real_time_while_the_game_is_paused()
    {
        // In this mode the reward is granted without a click once the countdown ends, so the
        // stored setting shows that time did run.
        Use(AdsMode.Reward);
        m_Game.Framework.PauseGame();
        Ad.ShowRewardedVideoAd("Zhadan");
        m_Game.StepSeconds(DesktopActivity.VideoSeconds + 0.1f);
        // Two more frames for the reward to reach the settings.
        m_Game.Step(2);
        Assert.True(GameEntry.Setting!.GetBool("Zhadan"));
    }

    [Fact]
    public void The_countdown_counts_down_from_five_seconds()
    {
        Ad.ShowRewardedVideoAd("city02");
        // The last argument is the number of decimals compared. It is 3 before any step and 2
        // after stepping, where small errors of the added frame times may show.
        Assert.Equal(5f, m_Game.Activity.Remaining, 3);
        m_Game.StepSeconds(2);
        Assert.Equal(3f, m_Game.Activity.Remaining, 2);
        Assert.False(m_Game.Activity.CanClaim);
        m_Game.StepSeconds(3);
        // Compared without a tolerance: the remaining time has to stop at exactly zero and not go
        // below it.
        Assert.Equal(0f, m_Game.Activity.Remaining);
        Assert.True(m_Game.Activity.CanClaim);
    }

    [Fact]
    public void A_claim_before_the_countdown_has_run_out_is_ignored()
    {
        Ad.ShowRewardedVideoAd("city02");
        m_Game.StepSeconds(4.5f);
        // Half a second is still missing, so the claim must neither close the video nor store
        // anything.
        m_Game.Activity.Claim();
        m_Game.Step(3);
        Assert.Equal(AdOverlayKind.RewardedVideo, m_Game.Activity.Showing);
        Assert.False(GameEntry.Setting!.HasSetting("city02"));
    }

    [Fact]
    public void Closing_a_video_early_sends_nothing()
    {
        using var log = new LogCapture();
        Ad.ShowRewardedVideoAd("city04");
        m_Game.StepSeconds(2);
        m_Game.Activity.Close();
        // 2 + 6 s is well past the 5 s countdown, so a countdown still running after the close
        // would have given itself away by now.
        m_Game.StepSeconds(6);
        Assert.Equal(AdOverlayKind.None, m_Game.Activity.Showing);
        Assert.False(GameEntry.Setting!.HasSetting("city04"));
        // An empty queue shows that no message to the game is waiting, which the missing setting
        // alone would not prove.
        Assert.Equal(0, m_Game.Engine.HostMessages.PendingCount);
        Assert.True(log.Contains(LogLevel.Info, "Desktop host: rewarded video 'city04' closed without reward."));
    }

    [Fact]
    public void One_advertisement_at_a_time()
    {
        using var log = new LogCapture();
        Ad.ShowRewardedVideoAd("city02");
        // An ignored request still returns true, because the host knew the method and took the
        // call. That it was ignored shows in the log and in the unchanged reward name.
        Assert.True(Ad.ShowRewardedVideoAd("city05"));
        Assert.True(Ad.ShowInterstitialAd());
        Assert.Equal("city02", m_Game.Activity.RewardName);
        Assert.True(log.Contains(LogLevel.Info, "Desktop host: an advertisement is already showing; ShowRewardedVideoAd 'city05' ignored."));
        Assert.True(log.Contains(LogLevel.Info, "Desktop host: an advertisement is already showing; ShowInterstitialAd ignored."));
    }

    [Fact]
    public void The_game_behind_an_overlay_sees_no_pointer()
    {
        var probe = m_Game.Engine.Scenes.StartupScene.CreateNode("Probe").AddBehaviour<PointerProbe>();
        Ad.ShowInterstitialAd();
        m_Game.Click(new Vector2(640, 360));
        // Pressed and not released: the pointer stays down while the overlay closes, up to the
        // Release further on.
        m_Game.Input.Press(new Vector2(100, 100));
        m_Game.Step(10);
        Assert.Equal((0, 0, 0), (probe.Presses, probe.HeldFrames, probe.Releases));
        Assert.True(m_Game.Engine.Input.PointerOverUI);

        // The press that closes the overlay is the overlay's to its release.
        m_Game.Activity.Close();
        // The pointer is still down in these frames with no overlay above the game, yet the probe
        // must not count them as held.
        m_Game.Step(5);
        m_Game.Input.Release();
        m_Game.Step(2);
        Assert.Equal((0, 0, 0), (probe.Presses, probe.HeldFrames, probe.Releases));

        m_Game.Click(new Vector2(640, 360));
        // A full click now gives one press, one held frame and one release, so the probe does work
        // when nothing covers the game.
        Assert.Equal((1, 1, 1), (probe.Presses, probe.HeldFrames, probe.Releases));
    }
}
