using Wrecktown.Engine.Host;

namespace Wrecktown.Game.Tests.Flow;

/// <summary>
/// The host activity as the flow tests see it: records the advertisement requests as "Method(arg)" and lets a
/// test look at the game at the moment of each request.
/// </summary>
public sealed class FlowActivity : IHostActivity
{
    public List<string> Calls { get; } = new();

    /// <summary>Runs inside each advertisement request, after it is recorded.</summary>
    public Action<string>? OnRequest { get; set; }

    public string GetAppType() => "0";

    public int AllowEngineQuit() => 0;

    public int GetAppLanguage() => 14;

    public void ShowInterstitialAd() => Record("ShowInterstitialAd()");

    public void ShowRewardedVideoAd(string rewardName) => Record($"ShowRewardedVideoAd({rewardName})");

    private void Record(string call)
    {
        Calls.Add(call);
        OnRequest?.Invoke(call);
    }
}
