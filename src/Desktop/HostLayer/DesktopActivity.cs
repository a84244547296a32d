using System.Globalization;
using Wrecktown.Desktop.Hosting;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Host;
using Wrecktown.Engine.Loop;
using Wrecktown.Framework.Localization;
using Wrecktown.Game.Content;

namespace Wrecktown.Desktop.HostLayer;

/// <summary>
/// The desktop's stand-in for the phone's host layer. The game's bridge calls its public methods by name, exactly
/// as it calls the phone's activity; any other name fails there as an unknown method. Advertisements show as
/// overlays: an interstitial card, and a rewarded video whose countdown runs on the engine's real clock (a paused
/// game still counts). A completed video sends "OnRewardedVideoAdSuccess" with its reward name to the receiver's
/// node through the engine's host messages, delivered between frames. Main thread only.
/// </summary>
internal sealed class DesktopActivity : IHostActivity
{
    /// <summary>Length of a rewarded video.</summary>
    public const float VideoSeconds = 5f;

    /// <summary>When interstitial cards close by themselves, in every mode: a desktop player is not kept waiting.</summary>
    public const float InterstitialSeconds = 2f;

    /// <summary>The receiver's entry point for a watched video.</summary>
    public const string RewardMessage = "OnRewardedVideoAdSuccess";

    private readonly GameEngine m_Engine;
    private float m_ShownAt;

    public DesktopActivity(GameEngine engine, AdsMode mode)
    {
        m_Engine = engine;
        Mode = mode;
    }

    /// <summary>Raised when an overlay opens or closes.</summary>
    internal event Action? OverlayChanged;

    internal AdsMode Mode { get; }

    internal AdOverlayKind Showing { get; private set; }

    /// <summary>The reward name of the video on screen; empty otherwise.</summary>
    internal string RewardName { get; private set; } = string.Empty;

    /// <summary>Real seconds the overlay has been up.</summary>
    internal float Elapsed => Showing == AdOverlayKind.None ? 0 : m_Engine.Clock.UnscaledTime - m_ShownAt;

    /// <summary>Real seconds left of the video's countdown.</summary>
    internal float Remaining => Showing == AdOverlayKind.RewardedVideo ? MathF.Max(0, VideoSeconds - Elapsed) : 0;

    /// <summary>True when the video has run out and waits for the player to claim it (interactive mode).</summary>
    internal bool CanClaim => Showing == AdOverlayKind.RewardedVideo && Mode == AdsMode.Interactive && Elapsed >= VideoSeconds;

    /// <summary>The free app.</summary>
    public string GetAppType() => "0";

    /// <summary>The game may end the desktop process by itself.</summary>
    public int AllowEngineQuit() => 0;

    public void Quit() => m_Engine.Quit();

    /// <summary>Quits; the language only matters to the phone's host.</summary>
    public void Quit(int _) => m_Engine.Quit();

    /// <summary>The operating system's language as a value of the framework's language list.</summary>
    public int GetAppLanguage() => (int)LocalizationStore.LanguageOf(CultureInfo.CurrentUICulture);

    public void ShowInterstitialAd()
    {
        if (Busy("ShowInterstitialAd", null))
        {
            return;
        }

        Open(AdOverlayKind.Interstitial, string.Empty);
        Log.Info("Desktop host: interstitial advertisement shown.");
    }

    public void ShowRewardedVideoAd(string rewardName)
    {
        rewardName ??= string.Empty;
        if (Busy("ShowRewardedVideoAd", rewardName))
        {
            return;
        }

        Open(AdOverlayKind.RewardedVideo, rewardName);
        Log.Info($"Desktop host: rewarded video '{rewardName}' started.");
    }

    /// <summary>Runs the overlay's clock: closes cards and completes or drops videos as the mode says.</summary>
    internal void Tick()
    {
        switch (Showing)
        {
            case AdOverlayKind.Interstitial when Elapsed >= InterstitialSeconds:
                Log.Info("Desktop host: interstitial advertisement closed by itself.");
                Hide();
                break;
            case AdOverlayKind.RewardedVideo when Elapsed >= VideoSeconds && Mode == AdsMode.Reward:
                Complete();
                break;
            case AdOverlayKind.RewardedVideo when Elapsed >= VideoSeconds && Mode == AdsMode.Decline:
                Log.Info($"Desktop host: rewarded video '{RewardName}' did not complete.");
                Hide();
                break;
        }
    }

    /// <summary>The player closed the overlay (its button or Esc): a video closed this way earns nothing.</summary>
    internal void Close()
    {
        switch (Showing)
        {
            case AdOverlayKind.Interstitial:
                Log.Info("Desktop host: interstitial advertisement closed.");
                break;
            case AdOverlayKind.RewardedVideo:
                Log.Info($"Desktop host: rewarded video '{RewardName}' closed without reward.");
                break;
            default:
                return;
        }

        Hide();
    }

    /// <summary>The player claimed the watched video's reward; ignored before the countdown has run out.</summary>
    internal void Claim()
    {
        if (CanClaim)
        {
            Complete();
        }
    }

    private void Complete()
    {
        string name = RewardName;
        Log.Info($"Desktop host: rewarded video '{name}' completed.");
        Hide();
        m_Engine.HostMessages.Post(StartupScene.FrameworkNodeName, RewardMessage, name);
    }

    private bool Busy(string method, string? rewardName)
    {
        if (Showing == AdOverlayKind.None)
        {
            return false;
        }

        // One advertisement at a time, as the phone's ad services do.
        Log.Info($"Desktop host: an advertisement is already showing; {method}{(rewardName == null ? string.Empty : $" '{rewardName}'")} ignored.");
        return true;
    }

    private void Open(AdOverlayKind kind, string rewardName)
    {
        Showing = kind;
        RewardName = rewardName;
        m_ShownAt = m_Engine.Clock.UnscaledTime;
        OverlayChanged?.Invoke();
    }

    private void Hide()
    {
        Showing = AdOverlayKind.None;
        RewardName = string.Empty;
        OverlayChanged?.Invoke();
    }
}
