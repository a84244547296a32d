using System.Globalization;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Host;
using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Pooling;
using Wrecktown.Game.Core;
using Wrecktown.Game.Play;
using Wrecktown.Game.Play.Events;

namespace Wrecktown.Game.Platform;

/// <summary>
/// Receives the host layer's messages on the framework's root node and grants watched rewarded videos: sets the
/// item's unlock flag, fires its unlock event (queued) and saves the settings. The host reaches only the three
/// entry points; only registered reward names grant anything. Main thread only.
/// </summary>
public sealed class NativeMsgReceiver : Behaviour
{
    /// <summary>Every reward name with what it unlocks, in registration order.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, RewardKind>> Rewards =
    [
        new(SkillCatalog.Heidong, RewardKind.Skill),
        new(SkillCatalog.Yunshi, RewardKind.Skill),
        new(SkillCatalog.Hedan, RewardKind.Skill),
        new(SkillCatalog.Cili, RewardKind.Skill),
        new(SkillCatalog.Feiji, RewardKind.Skill),
        new(SkillCatalog.Dizhen, RewardKind.Skill),
        new(SkillCatalog.Chuizi, RewardKind.Skill),
        new(SkillCatalog.Jiguang, RewardKind.Skill),
        new(SkillCatalog.Guaishou, RewardKind.Skill),
        new(SkillCatalog.Shachong, RewardKind.Skill),
        new(SkillCatalog.Longjuanfeng, RewardKind.Skill),
        new(SkillCatalog.Shachenbao, RewardKind.Skill),
        new(SkillCatalog.Chuansongmen, RewardKind.Skill),
        new(SkillCatalog.Zhadan, RewardKind.Skill),
        new(SkillCatalog.Suoxiaobaozha, RewardKind.Skill),
        new(UnlockKeys.City02, RewardKind.City),
        new(UnlockKeys.City03, RewardKind.City),
        new(UnlockKeys.City04, RewardKind.City),
        new(UnlockKeys.City05, RewardKind.City),
        new(UnlockKeys.RainBtn, RewardKind.Weather),
        new(UnlockKeys.SnowBtn, RewardKind.Weather),
        new(UnlockKeys.MountainBtn, RewardKind.Backdrop),
        new(UnlockKeys.ForestBtn, RewardKind.Backdrop),
        new(UnlockKeys.NightBtn, RewardKind.Backdrop),
        new(UnlockKeys.ResetForm, RewardKind.Reset),
    ];

    private static readonly Dictionary<string, RewardKind> s_KindByName = Rewards.ToDictionary(r => r.Key, r => r.Value, StringComparer.Ordinal);

    private readonly OrderedDictionary<string, Action<string>> m_MsgDic = new(StringComparer.Ordinal);
    private Action<string>? m_OnRewardedVideoAd;

    /// <summary>The registered names in registration order.</summary>
    public IReadOnlyList<string> EventNames => m_MsgDic.Keys;

    /// <summary>Registers a message name with its handler; false when the name is empty or already registered.</summary>
    public bool AddEvent(string args, Action<string> processEvent)
    {
        if (string.IsNullOrEmpty(args) || processEvent == null || m_MsgDic.ContainsKey(args))
        {
            return false;
        }

        m_MsgDic.Add(args, processEvent);
        return true;
    }

    /// <summary>Removes a message name; false when it is empty or not registered.</summary>
    public bool RemoveEvent(string args) => !string.IsNullOrEmpty(args) && m_MsgDic.Remove(args);

    public bool HasEvent(string args) => !string.IsNullOrEmpty(args) && m_MsgDic.ContainsKey(args);

    /// <summary>Runs the handler registered under the text; true when one ran.</summary>
    public bool MsgProcess(string args)
    {
        if (string.IsNullOrEmpty(args))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "发放奖励【{0}】失败.", "null or empty"));
            return false;
        }

        if (!m_MsgDic.TryGetValue(args, out var handler))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "发放奖励{0}失败.", args));
            return false;
        }

        handler(args);
        return true;
    }

    /// <summary>The host layer: a rewarded video was watched to the end; the text is its reward name.</summary>
    [HostMessageEntry]
    public void OnRewardedVideoAdSuccess(string args) => MsgProcess(args);

    /// <summary>The host layer: a banner advertisement paid out.</summary>
    [HostMessageEntry]
    public void OnBannerAdSuccess(string args) => MsgProcess(args);

    /// <summary>The host layer: a full-screen advertisement paid out.</summary>
    [HostMessageEntry]
    public void OnFullScreeAdSuccess(string args) => MsgProcess(args);

    /// <summary>Grants the reward of that name: flag and event for an item, the event alone for the reset; then saves.</summary>
    public void OnRewardedVideoAd(string args)
    {
        if (string.IsNullOrEmpty(args))
        {
            Log.Info("视频播放完毕,不发放奖励.");
            return;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "视频播放完毕,发放名为{0}的奖励.", args));
        var setting = GameEntry.Setting;
        if (s_KindByName.TryGetValue(args, out var kind))
        {
            if (kind != RewardKind.Reset)
            {
                setting?.SetBool(args, true);
            }

            Fire(kind, args);
        }

        if (setting == null)
        {
            Log.Error($"No settings store: the reward '{args}' is not kept.");
            return;
        }

        setting.Save();
    }

    /// <summary>Kept for the host layer's protocol; there is nothing to clear.</summary>
    public void ClearArgs()
    {
    }

    protected override void Awake()
    {
        m_OnRewardedVideoAd = OnRewardedVideoAd;
        foreach (var r in Rewards)
        {
            AddEvent(r.Key, m_OnRewardedVideoAd);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var r in Rewards)
        {
            RemoveEvent(r.Key);
        }
    }

    private void Fire(RewardKind kind, string name)
    {
        var hub = GameEntry.Event;
        if (hub == null)
        {
            Log.Error($"No event hub: the unlock of '{name}' is not announced.");
            return;
        }

        GameEventArgs e = kind switch
        {
            RewardKind.Skill => RecyclePool.Acquire<EventLockedSkill>().Fill(name),
            RewardKind.City => RecyclePool.Acquire<EventUnlockCity>().Fill(name),
            RewardKind.Weather => RecyclePool.Acquire<EventUnLockWeather>().Fill(name),
            RewardKind.Backdrop => RecyclePool.Acquire<EventUnLockBG>().Fill(name),
            _ => RecyclePool.Acquire<EventOpenReset>(),
        };
        hub.Fire(this, e);
    }
}
