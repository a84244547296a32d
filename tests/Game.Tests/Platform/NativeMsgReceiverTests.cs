/*
 * Checks how a success message from the host becomes a reward. The host posts a method name and a
 * reward name to a node; the receiver's entry point looks up the handler registered under that
 * name, and the handler sets the flag, saves the settings and fires the matching unlock event.
 * HostSends follows that whole path, while other tests call the receiver directly to look at one
 * stage. UnlockRecorder collects the events in Seen, and Saved reads the flags back from disk.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Settings;
using Wrecktown.Game.Content;
using Wrecktown.Game.Core;
using Wrecktown.Game.Platform;
using Wrecktown.Game.Play;
using Wrecktown.Game.Tests.Support;

namespace Wrecktown.Game.Tests.Platform;

public sealed class NativeMsgReceiverTests : IDisposable
{
    private readonly GameTestHost m_Host = new();
    private readonly UnlockRecorder m_Events;
    private readonly NativeMsgReceiver m_Receiver;

    /// <summary>
    /// The order matters: Init provides the receiver, so it must run before the field is filled.
    /// The recorder is attached last and sees only what the test itself causes.
    /// </summary>
    public NativeMsgReceiverTests()
    {
        m_Host.Step();
        GameEntry.Ad!.Init();
        m_Receiver = GameEntry.Ad.NativeMsgReceiver!;
        m_Events = new UnlockRecorder(GameEntry.Event!);
    }

    private string SettingsFile => Path.Combine(m_Host.DataDirectory, "settings.json");

    /// <summary>The flags as a fresh load of the saved file sees them.</summary>
    private SettingStore Saved() => new(SettingsFile);

    /// <summary>
    /// The recorder is released first, while the event component it was given still has its host.
    /// </summary>
    public void Dispose()
    {
        m_Events.Dispose();
        m_Host.Dispose();
    }

    /// <summary>
    /// Two steps are needed: the posted message is handled in one frame and the event it fires
    /// arrives in a later one.
    /// </summary>
    private void HostSends(string method, string text, string node = StartupScene.FrameworkNodeName)
    {
        m_Host.Engine.HostMessages.Post(node, method, text);
        m_Host.Step(2);
    }

    [Fact]
    public void The_receiver_sits_on_the_framework_node_with_the_reward_names_in_order()
    {
        Assert.Same(m_Host.Framework.Node, m_Receiver.Node);
        Assert.Equal(
        [
            "Heidong", "Yunshi", "Hedan", "Cili", "Feiji", "Dizhen", "Chuizi", "Jiguang", "Guaishou", "Shachong",
            "Longjuanfeng", "Shachenbao", "Chuansongmen", "Zhadan", "Suoxiaobaozha",
            "city02", "city03", "city04", "city05", "RainBtn", "SnowBtn", "MountainBtn", "ForestBtn", "NightBtn", "ResetForm",
        ], m_Receiver.EventNames);
    }

    [Fact]
    public void Every_skill_locked_at_the_start_has_a_reward_and_no_other_skill_does()
    {
        var rewarded = NativeMsgReceiver.Rewards.Where(r => r.Value == RewardKind.Skill).Select(r => r.Key);
        var locked = SkillCatalog.Skills.Where(s => !s.UnlockedAtStart).Select(s => s.Identifier);
        // Both sides are sorted, so only the sets of names must agree. A skill locked at the start
        // but missing from the rewards fails here, and so does a reward for a skill that is
        // already open.
        Assert.Equal(locked.Order(), rewarded.Order());
    }

    /// <summary>
    /// The kind of a reward comes from its registration and not from the look of its name: RainBtn
    /// and NightBtn end alike, but one unlocks weather and the other a background.
    /// </summary>
    [Theory]
    [InlineData("city03", "EventUnlockCity:city03")]
    [InlineData("city05", "EventUnlockCity:city05")]
    [InlineData("Heidong", "EventLockedSkill:Heidong")]
    [InlineData("Suoxiaobaozha", "EventLockedSkill:Suoxiaobaozha")]
    [InlineData("RainBtn", "EventUnLockWeather:RainBtn")]
    [InlineData("SnowBtn", "EventUnLockWeather:SnowBtn")]
    [InlineData("NightBtn", "EventUnLockBG:NightBtn")]
    [InlineData("MountainBtn", "EventUnLockBG:MountainBtn")]
    public void A_watched_video_sets_and_saves_the_flag_and_fires_the_unlock(string reward, string expectedEvent)
    {
        using var log = new LogCapture();
        HostSends("OnRewardedVideoAdSuccess", reward);
        Assert.True(GameEntry.Setting!.GetBool(reward));
        Assert.True(Saved().GetBool(reward));
        Assert.Equal([expectedEvent], m_Events.Seen);
        Assert.True(log.Contains(LogLevel.Info, $"视频播放完毕,发放名为{reward}的奖励."));
    }

    [Fact]
    public void The_unlock_event_arrives_in_a_later_frame_than_the_message()
    {
        // The direct call skips the message queue, so the flag is set on return and the single
        // step below is for the event alone.
        m_Receiver.OnRewardedVideoAdSuccess("city03");
        Assert.True(GameEntry.Setting!.GetBool("city03"));
        Assert.Empty(m_Events.Seen);
        m_Host.Step();
        Assert.Equal(["EventUnlockCity:city03"], m_Events.Seen);
    }

    [Fact]
    public void A_reset_reward_writes_no_flag_saves_and_fires_the_reset()
    {
        HostSends("OnRewardedVideoAdSuccess", "ResetForm");
        Assert.False(GameEntry.Setting!.HasSetting("ResetForm"));
        // The file exists although no flag was written, which shows that the reset reward still
        // saves.
        Assert.True(File.Exists(SettingsFile));
        Assert.False(Saved().HasSetting("ResetForm"));
        Assert.Equal(["EventOpenReset"], m_Events.Seen);
    }

    /// <summary>
    /// Names must match exactly: CITY03 is turned down although city03 is registered. An empty name
    /// has its own warning text.
    /// </summary>
    [Theory]
    [InlineData("Daodan", "发放奖励Daodan失败.")]
    [InlineData("Chuxu", "发放奖励Chuxu失败.")]
    [InlineData("city01", "发放奖励city01失败.")]
    [InlineData("CITY03", "发放奖励CITY03失败.")]
    [InlineData("NullBtn", "发放奖励NullBtn失败.")]
    [InlineData("", "发放奖励【null or empty】失败.")]
    public void An_unregistered_name_grants_nothing_and_warns(string reward, string warning)
    {
        using var log = new LogCapture();
        HostSends("OnRewardedVideoAdSuccess", reward);
        Assert.True(log.Contains(LogLevel.Warning, warning));
        Assert.False(GameEntry.Setting!.HasSetting(reward));
        // The host starts without a settings file, so its absence proves that nothing was saved.
        Assert.False(File.Exists(SettingsFile));
        Assert.Empty(m_Events.Seen);
    }

    /// <summary>
    /// Being a method of the receiver is not enough to be called by the host. OnRewardedVideoAd and
    /// MsgProcess can be called from C#, as tests below do, but a message that names them ends in
    /// an error. The last two rows use node names that do not lead to the receiver either.
    /// </summary>
    [Theory]
    [InlineData(StartupScene.FrameworkNodeName, "OnRewardedVideoAd")]
    [InlineData(StartupScene.FrameworkNodeName, "MsgProcess")]
    [InlineData(StartupScene.FrameworkNodeName, "SetBool")]
    [InlineData("GameEntry", "OnRewardedVideoAdSuccess")]
    [InlineData("Ad", "ShowRewardedVideoAd")]
    public void Host_messages_reach_nothing_but_the_entry_points(string node, string method)
    {
        using var log = new LogCapture();
        HostSends(method, "city03", node);
        Assert.False(GameEntry.Setting!.HasSetting("city03"));
        Assert.False(File.Exists(SettingsFile));
        Assert.Empty(m_Events.Seen);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The host sends these method names as text, so they have to stay letter for letter as they
    /// are, OnFullScreeAdSuccess included.
    /// </summary>
    [Theory]
    [InlineData("OnBannerAdSuccess")]
    [InlineData("OnFullScreeAdSuccess")]
    public void The_other_entry_points_route_like_the_video_one(string method)
    {
        HostSends(method, "Yunshi");
        Assert.True(Saved().GetBool("Yunshi"));
        Assert.Equal(["EventLockedSkill:Yunshi"], m_Events.Seen);
    }

    [Fact]
    public void A_skill_rewarded_twice_fires_twice_and_stays_unlocked()
    {
        HostSends("OnRewardedVideoAdSuccess", "Jiguang");
        HostSends("OnRewardedVideoAdSuccess", "Jiguang");
        // A grant does not check whether the flag is already set, so listeners must cope with a
        // repeated unlock.
        Assert.Equal(["EventLockedSkill:Jiguang", "EventLockedSkill:Jiguang"], m_Events.Seen);
        Assert.True(Saved().GetBool("Jiguang"));
    }

    [Fact]
    public void Registering_a_name_twice_keeps_the_first_handler()
    {
        var got = new List<string>();
        Assert.True(m_Receiver.AddEvent("Gift", t => got.Add("first:" + t)));
        Assert.False(m_Receiver.AddEvent("Gift", t => got.Add("second:" + t)));
        Assert.False(m_Receiver.AddEvent(string.Empty, _ => { }));
        // A built-in name cannot be taken over. MsgProcess below still runs the built-in handler,
        // which sets the Heidong flag, and "stolen" never reaches the list.
        Assert.False(m_Receiver.AddEvent("Heidong", _ => got.Add("stolen")));
        Assert.True(m_Receiver.MsgProcess("Gift"));
        Assert.True(m_Receiver.MsgProcess("Heidong"));
        Assert.Equal(["first:Gift"], got);
        Assert.True(GameEntry.Setting!.GetBool("Heidong"));
    }

    [Fact]
    public void Removing_names()
    {
        Assert.True(m_Receiver.HasEvent("city04"));
        Assert.True(m_Receiver.RemoveEvent("city04"));
        Assert.False(m_Receiver.HasEvent("city04"));
        // Removing an absent name reports false and does not throw; the empty name is treated the
        // same way.
        Assert.False(m_Receiver.RemoveEvent("city04"));
        Assert.False(m_Receiver.RemoveEvent(string.Empty));
        Assert.False(m_Receiver.HasEvent(string.Empty));
        using var log = new LogCapture();
        Assert.False(m_Receiver.MsgProcess("city04"));
        Assert.True(log.Contains(LogLevel.Warning, "发放奖励city04失败."));
    }

    [Fact]
    public void The_handler_reached_with_no_name_grants_and_saves_nothing()
    {
        using var log = new LogCapture();
        // Calls the handler itself and so passes by the lookup in MsgProcess, which turns an empty
        // name down with a warning. Here it is only an info line, and no save follows.
        m_Receiver.OnRewardedVideoAd(string.Empty);
        Assert.True(log.Contains(LogLevel.Info, "视频播放完毕,不发放奖励."));
        Assert.False(File.Exists(SettingsFile));
    }

    [Fact]
    public void The_handler_reached_with_a_name_of_no_row_only_saves()
    {
        // With the lookup skipped, an unknown name gets as far as the save: the file appears, but
        // there is no flag and no event.
        m_Receiver.OnRewardedVideoAd("Daodan");
        m_Host.Step();
        Assert.False(GameEntry.Setting!.HasSetting("Daodan"));
        Assert.True(File.Exists(SettingsFile));
        Assert.Empty(m_Events.Seen);
    }

    [Fact]
    public void A_destroyed_receiver_unregisters_its_names()
    {
        var node = m_Host.Engine.Scenes.StartupScene.CreateNode("Extra");
        var extra = node.AddBehaviour<NativeMsgReceiver>();
        // Each receiver has its own list, so a second one registers all 25 names although the
        // first already holds them.
        Assert.Equal(25, extra.EventNames.Count);
        m_Host.Engine.Scenes.Destroy(node);
        m_Host.Step();
        // The object is still referenced here after its node is gone, which lets the test see that
        // the names were cleared.
        Assert.Empty(extra.EventNames);
    }
}
