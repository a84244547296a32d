/*
 * Redeclares the members of IPlatform as abstract, so a concrete bridge such as PlatformAndroid
 * must override each of them, and a member added to the interface without a body needs a
 * declaration here too.
 */
using Wrecktown.Framework.Localization;

namespace Wrecktown.Game.Platform;

/// <summary>Base of the platform bridges; holds no state.</summary>
public abstract class AppPlatformBase : IPlatform
{
    public abstract bool IsFreeApp { get; }

    public abstract bool AllowEngineQuit { get; }

    /// <summary>
    /// Called without arguments, args is an empty array, not null.
    /// </summary>
    public abstract int GetAppType(params object?[] args);

    public abstract bool ShowBannerAd(params object?[] args);

    public abstract bool ShowFullScreenAd(params object?[] args);

    public abstract bool ShowInterstitialAd(params object?[] args);

    public abstract bool ShowRewardedVideoAd(params object?[] args);

    public abstract bool MoreWonderful(params object?[] args);

    public abstract bool ContactCustomerService(params object?[] args);

    public abstract Language GetAppLanguage(params object?[] args);

    public abstract bool Quit(params object?[] args);
}
