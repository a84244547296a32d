namespace Wrecktown.Desktop.HostLayer;

/// <summary>Which advertisement overlay the desktop host layer shows.</summary>
internal enum AdOverlayKind
{
    None,
    Interstitial,
    RewardedVideo,
}
