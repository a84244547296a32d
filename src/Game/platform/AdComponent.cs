using System.Globalization;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Localization;
using Wrecktown.Game.Content;
using Wrecktown.Game.Core;

namespace Wrecktown.Game.Platform;

/// <summary>
/// The one place through which screens request advertisements and platform services: creates the platform bridge
/// and the host-message receiver at start-up and forwards each request. With simulated rewards a rewarded request is
/// granted at once, right after the bridge call, whether or not the call worked. Main thread only.
/// </summary>
public sealed class AdComponent : Behaviour
{
    private bool m_IsWhitePackage = true;
    private AppPlatform m_CurrentPlatformType = AppPlatform.Android;
    private GamePlatform m_CurrentGamePlatformType = GamePlatform.Hw;
    private bool m_SimulatedRewards;
    private bool m_RewardIconEnable;
    private bool m_IsNeedMuteSound;
    private IPlatform? m_CurrentGamePlatform;
    private NativeMsgReceiver? m_NativeMsgReceiver;

    /// <summary>Build flavour flag; logged at start-up.</summary>
    public bool IsWhitePackage
    {
        get => m_IsWhitePackage;
        set => m_IsWhitePackage = value;
    }

    /// <summary>Grant rewarded videos at once, without waiting for the host layer.</summary>
    public bool SimulatedRewards
    {
        get => m_SimulatedRewards;
        set => m_SimulatedRewards = value;
    }

    /// <summary>Show the watch-a-video icons of buttons (read once by each icon when it is created).</summary>
    public bool RewardIconEnable
    {
        get => m_RewardIconEnable;
        set => m_RewardIconEnable = value;
    }

    /// <summary>The distribution channel of the build; logged at start-up.</summary>
    public GamePlatform CurrentGamePlatformType
    {
        get => m_CurrentGamePlatformType;
        set => m_CurrentGamePlatformType = value;
    }

    /// <summary>Which bridge <see cref="Init"/> creates.</summary>
    public AppPlatform CurrentAppPlatform
    {
        get => m_CurrentPlatformType;
        set
        {
            m_CurrentPlatformType = value;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "设置当前发布平台为：{0}", value));
        }
    }

    /// <summary>Whether advertisements should mute the game's sound; nothing in the game sets it.</summary>
    public bool IsNeedMuteSound
    {
        get
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "NeedMute:{0}", m_IsNeedMuteSound));
            return m_IsNeedMuteSound;
        }

        set => m_IsNeedMuteSound = value;
    }

    /// <summary>The platform bridge; none before <see cref="Init"/> and on iOS.</summary>
    public IPlatform? CurrentGamePlatform => m_CurrentGamePlatform;

    /// <summary>The host-message receiver; looked up again when the stored one no longer exists.</summary>
    public NativeMsgReceiver? NativeMsgReceiver
    {
        get
        {
            if (m_NativeMsgReceiver == null || m_NativeMsgReceiver.IsDestroyed)
            {
                m_NativeMsgReceiver = FindReceiver();
            }

            return m_NativeMsgReceiver;
        }
    }

    public bool IsFreeApp => m_CurrentGamePlatform?.IsFreeApp ?? false;

    public bool AllowEngineQuit => m_CurrentGamePlatform?.AllowEngineQuit ?? false;

    /// <summary>Start-up, called once by the launch procedure after the language is set.</summary>
    public void Init()
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "白包：{0}", m_IsWhitePackage));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "模拟发送奖励：{0}", m_SimulatedRewards));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "当前游戏发布平台：{0}", EnumUtility<AppPlatform>.EnumConvertToString(m_CurrentPlatformType)));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "当前游戏运营平台：{0}", EnumUtility<GamePlatform>.EnumConvertToString(m_CurrentGamePlatformType)));
        InitCurrentPlatform();
        GetAppType();
    }

    /// <summary>Scene configuration of the start-up scene: sets the fields without the setters' logs.</summary>
    internal void Configure(bool isWhitePackage, AppPlatform appPlatform, GamePlatform gamePlatform, bool simulatedRewards, bool rewardIconEnable)
    {
        m_IsWhitePackage = isWhitePackage;
        m_CurrentPlatformType = appPlatform;
        m_CurrentGamePlatformType = gamePlatform;
        m_SimulatedRewards = simulatedRewards;
        m_RewardIconEnable = rewardIconEnable;
    }

    public bool ShowInterstitialAd(params object?[] args) => m_CurrentGamePlatform?.ShowInterstitialAd(args) ?? false;

    /// <summary>Asks for a rewarded video; the first value is the reward name.</summary>
    public bool ShowRewardedVideoAd(params object?[] args)
    {
        bool result = m_CurrentGamePlatform?.ShowRewardedVideoAd(args) ?? false;
        if (m_SimulatedRewards)
        {
            NativeMsgReceiver?.OnRewardedVideoAdSuccess(FirstText(args));
        }

        return result;
    }

    public bool ShowBannerAd(params object?[] args)
    {
        bool result = m_CurrentGamePlatform?.ShowBannerAd(args) ?? false;
        if (m_SimulatedRewards)
        {
            NativeMsgReceiver?.OnBannerAdSuccess(FirstText(args));
        }

        return result;
    }

    public bool ShowFullScreenAd(params object?[] args)
    {
        bool result = m_CurrentGamePlatform?.ShowFullScreenAd(args) ?? false;
        if (m_SimulatedRewards)
        {
            NativeMsgReceiver?.OnFullScreeAdSuccess(FirstText(args));
        }

        return result;
    }

    public bool MoreWonderful(params object?[] args) => m_CurrentGamePlatform?.MoreWonderful(args) ?? false;

    public bool ContactCustomerService(params object?[] args) => m_CurrentGamePlatform?.ContactCustomerService(args) ?? false;

    public int GetAppType() => m_CurrentGamePlatform?.GetAppType() ?? 0;

    public bool IsSea() => GetAppType() == -1;

    public bool IsOverseas() => GetAppType() == -1;

    public Language GetAppLanguage() => m_CurrentGamePlatform?.GetAppLanguage() ?? Language.Unspecified;

    /// <summary>Quits the app, telling the host the current language.</summary>
    public bool Quit()
    {
        int language = EnumUtility<Language>.EnumConvertToInt(GameEntry.Localization?.Language ?? Language.Unspecified);
        if (m_CurrentGamePlatform == null)
        {
            // No bridge (iOS): nothing to ask, the engine ends the run.
            Engine.Quit();
            return true;
        }

        return m_CurrentGamePlatform.Quit(language);
    }

    /// <summary>Store reviews are not asked for.</summary>
    public void ShowGameComment()
    {
    }

    /// <summary>Creates the bridge (none on iOS) and makes sure the receiver sits on the framework's root node.</summary>
    private void InitCurrentPlatform()
    {
        m_CurrentGamePlatform = m_CurrentPlatformType == AppPlatform.Ios ? null : new PlatformAndroid(Engine);

        var receiver = FindReceiver();
        if (receiver == null)
        {
            var root = Engine.Scenes.Find(StartupScene.FrameworkNodeName);
            if (root == null)
            {
                Log.Warning($"No node '{StartupScene.FrameworkNodeName}' to carry the {nameof(Platform.NativeMsgReceiver)}; rewards can not arrive.");
            }
            else
            {
                receiver = root.AddBehaviour<NativeMsgReceiver>();
                Log.Info($"Added {nameof(Platform.NativeMsgReceiver)} to the node '{root.Name}'.");
            }
        }
        else
        {
            Log.Info($"{nameof(Platform.NativeMsgReceiver)} already exists; no need to add one.");
        }

        m_NativeMsgReceiver = receiver;
    }

    private NativeMsgReceiver? FindReceiver()
    {
        foreach (var scene in Engine.Scenes.Scenes)
        {
            foreach (var root in scene.Roots)
            {
                var hit = root.GetBehaviourInChildren<NativeMsgReceiver>(true);
                if (hit != null)
                {
                    return hit;
                }
            }
        }

        return null;
    }

    private static string FirstText(object?[]? args) =>
        args == null || args.Length == 0 ? string.Empty : Convert.ToString(args[0], CultureInfo.InvariantCulture) ?? string.Empty;
}
