namespace Wrecktown.Desktop.Hosting;

/// <summary>How the desktop stand-in for the host layer plays advertisements.</summary>
internal enum AdsMode
{
    /// <summary>The player watches a countdown and may close early, forfeiting the reward.</summary>
    Interactive,

    /// <summary>Every video completes by itself after its countdown.</summary>
    Reward,

    /// <summary>No video completes.</summary>
    Decline,
}
