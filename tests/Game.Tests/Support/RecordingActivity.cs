/*
 * Lets tests watch what the game asks of its host: the instance methods pass their name, arguments
 * and answer to one generic helper, which appends a line to a shared list and hands the answer
 * back. Answers are set beforehand and the list is read afterwards, in call order.
 */
using System.Globalization;
using Wrecktown.Engine.Host;

namespace Wrecktown.Game.Tests.Support;

/// <summary>A host activity that records every call as "Method(arg,arg)" and answers as configured.</summary>
public sealed class RecordingActivity : IHostActivity
{
    public List<string> Calls { get; } = new();

    public string AppType { get; set; } = "0";

    public int AllowQuit { get; set; }

    public int Language { get; set; } = 14;

    public static string Version() => "1";

    public string GetAppType() => Record("GetAppType", AppType);

    public int AllowEngineQuit() => Record("AllowEngineQuit", AllowQuit);

    public int GetAppLanguage() => Record("GetAppLanguage", Language);

    /// <summary>
    /// The 0 only satisfies the generic helper; a void method drops it.
    /// </summary>
    public void Quit() => Record("Quit", 0);

    public void Quit(int language) => Record("Quit", 0, language);

    public void ShowInterstitialAd() => Record("ShowInterstitialAd", 0);

    public void ShowRewardedVideoAd(string rewardName) => Record("ShowRewardedVideoAd", 0, rewardName);

    public void ShowBannerAd(string name) => Record("ShowBannerAd", 0, name);

    public void ShowFullScreenAd(string name) => Record("ShowFullScreenAd", 0, name);

    public void MoreWonderful() => Record("MoreWonderful", 0);

    public void ShowContact() => Record("ShowContact", 0);

    private T Record<T>(string method, T result, params object[] args)
    {
        // Invariant culture keeps numbers alike on every machine: Quit(14) is recorded as
        // "Quit(14)", a call without arguments as "Quit()".
        Calls.Add($"{method}({string.Join(",", args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture)))})");
        return result;
    }
}
