using Wrecktown.Framework.Localization;

namespace Wrecktown.Game.Platform;

/// <summary>
/// Everything the game may ask of the host platform. Each <c>args</c> is handed on to the host as the method's
/// arguments, one value per argument, in order (texts and ints). Main thread only.
/// </summary>
public interface IPlatform
{
    /// <summary>True for the free app (app type 0).</summary>
    bool IsFreeApp { get; }

    /// <summary>True when the game may quit the app by itself.</summary>
    bool AllowEngineQuit { get; }

    int GetAppType(params object?[] args);

    bool ShowRewardedVideoAd(params object?[] args);

    bool ShowBannerAd(params object?[] args);

    bool ShowInterstitialAd(params object?[] args);

    bool ShowFullScreenAd(params object?[] args);

    bool MoreWonderful(params object?[] args);

    bool ContactCustomerService(params object?[] args);

    Language GetAppLanguage(params object?[] args);

    bool Quit(params object?[] args);
}
