/*
 * Exercises the ad component that game code calls for ads, rewards, app type and quitting, with a
 * recording activity in place of the Android host. Init creates the platform bridge and finds or
 * adds the message receiver; requests then pass through the bridge to the activity, whose Calls
 * list shows what arrived. Rewards come either from a host message or, with SimulatedRewards on,
 * straight from the request. Options such as SimulatedRewards or the platform are set before Init,
 * and the activity is attached only where a test wants bridge calls to succeed.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Localization;
using Wrecktown.Game.Content;
using Wrecktown.Game.Core;
using Wrecktown.Game.Platform;
using Wrecktown.Game.Tests.Support;

namespace Wrecktown.Game.Tests.Platform;

public sealed class AdComponentTests : IDisposable
{
    private readonly GameTestHost m_Host = new();
    private readonly RecordingActivity m_Activity = new();

    /// <summary>
    /// The test framework builds a new instance for each test, so each has its own host and
    /// activity. The step comes first because the tests go straight to the components in GameEntry.
    /// </summary>
    public AdComponentTests() => m_Host.Step();

    private AdComponent Ad => GameEntry.Ad!;

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// A test that leaves this out has no activity, so its bridge calls fail and return false.
    /// </summary>
    private void UseActivity() => m_Host.Engine.HostBridge.CurrentActivity = m_Activity;

    [Fact]
    public void Start_up_logs_the_configuration_creates_the_bridge_and_asks_the_app_type()
    {
        UseActivity();
        m_Activity.AppType = "-1";
        using var log = new LogCapture();
        Ad.Init();
        Assert.Equal(
        [
            "[Info] 白包：True",
            "[Info] 模拟发送奖励：False",
            "[Info] 当前游戏发布平台：Pc",
            "[Info] 当前游戏运营平台：Hw",
            $"[Info] Added NativeMsgReceiver to the node '{StartupScene.FrameworkNodeName}'.",
        ], log.Lines);
        Assert.IsType<PlatformAndroid>(Ad.CurrentGamePlatform);
        // Init itself asks for the app type once, which is why other tests skip or clear the first
        // recorded call.
        Assert.Equal(["GetAppType()"], m_Activity.Calls);
        Assert.True(Ad.IsOverseas());
        Assert.True(Ad.IsSea());
        // Just app type 0 counts as free, so "-1" gives false.
        Assert.False(Ad.IsFreeApp);
    }

    [Fact]
    public void A_second_start_up_finds_the_receiver_already_there()
    {
        Ad.Init();
        var first = Ad.NativeMsgReceiver;
        using var log = new LogCapture();
        Ad.Init();
        Assert.True(log.Contains(LogLevel.Info, "NativeMsgReceiver already exists; no need to add one."));
        Assert.Same(first, Ad.NativeMsgReceiver);
        // Counting on the node catches a second receiver that the property alone would not reveal.
        var all = new List<NativeMsgReceiver>();
        m_Host.Framework.Node.GetBehaviours(all);
        Assert.Single(all);
    }

    [Fact]
    public void A_lost_receiver_is_looked_up_again()
    {
        // This receiver exists before Init and sits on another node, so Init has to find it by
        // search and not add its own.
        var node = m_Host.Engine.Scenes.StartupScene.CreateNode("Receiver A");
        var a = node.AddBehaviour<NativeMsgReceiver>();
        Ad.Init();
        Assert.Same(a, Ad.NativeMsgReceiver);
        m_Host.Engine.Scenes.Destroy(node);
        var b = m_Host.Engine.Scenes.StartupScene.CreateNode("Receiver B").AddBehaviour<NativeMsgReceiver>();
        m_Host.Step();
        Assert.Same(b, Ad.NativeMsgReceiver);
    }

    [Fact]
    public void Rewarded_requests_without_simulation_wait_for_the_host()
    {
        UseActivity();
        Ad.Init();
        // True means only that the host took the request. The reward needs a later success
        // message, so two more steps leave the flag unset.
        Assert.True(Ad.ShowRewardedVideoAd("city03"));
        Assert.Equal("ShowRewardedVideoAd(city03)", m_Activity.Calls[^1]);
        m_Host.Step(2);
        Assert.False(GameEntry.Setting!.HasSetting("city03"));
    }

    [Fact]
    public void Simulated_rewards_unlock_at_once_even_when_the_bridge_call_fails()
    {
        Ad.SimulatedRewards = true;
        Ad.Init();
        using var events = new UnlockRecorder(GameEntry.Event!);
        using var log = new LogCapture();
        // No activity is attached, so the bridge call fails and the result is false, yet the
        // reward is granted all the same. The return value says nothing about the grant.
        Assert.False(Ad.ShowRewardedVideoAd("city03"));
        Assert.True(GameEntry.Setting!.GetBool("city03"));
        // A second store loaded from the same file proves that the flag reached the disk and not
        // just memory.
        Assert.True(new Framework.Settings.SettingStore(GameEntry.Setting.FilePath).GetBool("city03"));
        // Being the first entry, the bridge warning shows that the call is tried before the reward
        // is granted.
        Assert.StartsWith("调用Android层参数为【city03;】的方法【ShowRewardedVideoAd】时发生错误：", log.Entries[0].Text, StringComparison.Ordinal);
        m_Host.Step();
        Assert.Equal(["EventUnlockCity:city03"], events.Seen);
    }

    [Fact]
    public void Simulated_rewards_come_from_the_command_line_option()
    {
        using var host = new GameTestHost(simulatedRewards: true);
        host.Step();
        Assert.True(GameEntry.Ad!.SimulatedRewards);
    }

    [Fact]
    public void A_simulated_reward_the_host_also_sends_is_granted_twice()
    {
        UseActivity();
        Ad.SimulatedRewards = true;
        Ad.Init();
        using var events = new UnlockRecorder(GameEntry.Event!);
        Ad.ShowRewardedVideoAd("Cili");
        m_Host.Engine.HostMessages.Post(StartupScene.FrameworkNodeName, "OnRewardedVideoAdSuccess", "Cili");
        m_Host.Step(2);
        // One event comes from the simulation and one from the posted message; the two grants are
        // not merged.
        Assert.Equal(["EventLockedSkill:Cili", "EventLockedSkill:Cili"], events.Seen);
    }

    [Fact]
    public void A_simulated_request_without_a_name_grants_nothing()
    {
        Ad.SimulatedRewards = true;
        Ad.Init();
        using var log = new LogCapture();
        Ad.ShowRewardedVideoAd();
        Assert.True(log.Contains(LogLevel.Warning, "发放奖励【null or empty】失败."));
    }

    [Fact]
    public void Banner_and_full_screen_requests_simulate_through_their_own_entry_points()
    {
        UseActivity();
        Ad.SimulatedRewards = true;
        Ad.Init();
        Ad.ShowBannerAd("SnowBtn");
        Ad.ShowFullScreenAd("ForestBtn");
        Assert.True(GameEntry.Setting!.GetBool("SnowBtn"));
        Assert.True(GameEntry.Setting.GetBool("ForestBtn"));
        // The skipped entry is the GetAppType call made by Init.
        Assert.Equal(["ShowBannerAd(SnowBtn)", "ShowFullScreenAd(ForestBtn)"], m_Activity.Calls.Skip(1));
    }

    [Fact]
    public void Plain_requests_forward_to_the_bridge()
    {
        UseActivity();
        Ad.Init();
        m_Activity.Calls.Clear();
        Assert.True(Ad.ShowInterstitialAd());
        Assert.True(Ad.MoreWonderful());
        Assert.True(Ad.ContactCustomerService());
        Assert.Equal(Language.English, Ad.GetAppLanguage());
        Assert.Equal(0, Ad.GetAppType());
        Assert.True(Ad.IsFreeApp);
        // GetAppType appears twice because IsFreeApp asks the host again; the answer is not yet
        // served from the cache this early.
        Assert.Equal(
            ["ShowInterstitialAd()", "MoreWonderful()", "ShowContact()", "GetAppLanguage()", "GetAppType()", "GetAppType()"],
            m_Activity.Calls);
    }

    [Fact]
    public void Quit_tells_the_host_the_current_language()
    {
        UseActivity();
        // An answer of 1 denies the engine's own quit, so the request goes to the host with the
        // language as a number: Korean is sent as 28.
        m_Activity.AllowQuit = 1;
        Ad.Init();
        GameEntry.Localization!.Language = Language.Korean;
        Assert.True(Ad.Quit());
        Assert.Equal(["AllowEngineQuit()", "Quit(28)"], m_Activity.Calls.Skip(1));
        Assert.False(m_Host.Engine.QuitRequested);
    }

    [Fact]
    public void Quit_ends_the_game_when_the_host_allows_it()
    {
        UseActivity();
        Ad.Init();
        Assert.True(Ad.AllowEngineQuit);
        Assert.True(Ad.Quit());
        Assert.True(m_Host.Engine.QuitRequested);
    }

    [Fact]
    public void On_ios_there_is_no_bridge_and_requests_fail_quietly()
    {
        // The platform has to be configured before Init, which decides there whether to create a
        // bridge. The activity is attached as well, so the empty call list is due to the platform
        // and not to a missing host.
        Ad.Configure(true, AppPlatform.Ios, GamePlatform.Hw, false, false);
        UseActivity();
        using var log = new LogCapture();
        Ad.Init();
        Assert.Null(Ad.CurrentGamePlatform);
        Assert.False(Ad.ShowInterstitialAd());
        Assert.Equal(0, Ad.GetAppType());
        Assert.Empty(m_Activity.Calls);
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Property_logs()
    {
        using var log = new LogCapture();
        Ad.IsNeedMuteSound = true;
        Assert.True(Ad.IsNeedMuteSound);
        Ad.CurrentAppPlatform = AppPlatform.Android;
        Assert.Equal(["[Info] NeedMute:True", "[Info] 设置当前发布平台为：Android"], log.Lines);
        // Called after the log has been compared, so the only demand on it is that it does not
        // throw.
        Ad.ShowGameComment();
    }
}
