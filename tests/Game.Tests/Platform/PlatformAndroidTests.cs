/*
 * Tests the bridge that turns calls on PlatformAndroid into method calls on the host's current
 * activity. A call that cannot be made does not throw: it logs a warning and gives false or the
 * default value of the wanted type. The app type, engine quit and language are built on those
 * calls, so their results on failure follow from that default. WithActivity supplies a bridge with
 * a recording activity, and a bridge made without it shows the failing side. The engine is stepped
 * by hand where the app type cache depends on time.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Loop;
using Wrecktown.Framework.Localization;
using Wrecktown.Game.Platform;
using Wrecktown.Game.Tests.Support;

namespace Wrecktown.Game.Tests.Platform;

public class PlatformAndroidTests
{
    private readonly GameEngine m_Engine = new();
    private readonly RecordingActivity m_Activity = new();

    /// <summary>
    /// The activity belongs to the engine's host bridge and is looked up again for each call, so a
    /// test can change or remove it after the bridge object has been made.
    /// </summary>
    private PlatformAndroid WithActivity()
    {
        m_Engine.HostBridge.CurrentActivity = m_Activity;
        return new PlatformAndroid(m_Engine);
    }

    /// <summary>
    /// Each value is followed by a semicolon, the last one too: -1 and an empty string give "-1;"
    /// and then ";", so "-1;;". No values at all give a fixed word instead.
    /// </summary>
    public static TheoryData<object?[], string> ArgTexts => new()
    {
        { [], "空" },
        { ["Heidong", 3], "Heidong;3;" },
        { ["city03"], "city03;" },
        { [-1, string.Empty], "-1;;" },
    };

    [Theory]
    [MemberData(nameof(ArgTexts))]
    public void Argument_text_ends_every_value_with_a_semicolon(object?[] args, string expected) =>
        Assert.Equal(expected, PlatformAndroid.GetArgsStr(args));

    /// <summary>
    /// Holds the bridge method, the host method it must reach and the values to pass. The names
    /// agree except for ContactCustomerService, which calls ShowContact.
    /// </summary>
    public static TheoryData<string, string, object?[]> Requests => new()
    {
        { nameof(PlatformAndroid.ShowRewardedVideoAd), "ShowRewardedVideoAd", ["city03"] },
        { nameof(PlatformAndroid.ShowInterstitialAd), "ShowInterstitialAd", [] },
        { nameof(PlatformAndroid.ShowBannerAd), "ShowBannerAd", ["top"] },
        { nameof(PlatformAndroid.ShowFullScreenAd), "ShowFullScreenAd", ["x"] },
        { nameof(PlatformAndroid.MoreWonderful), "MoreWonderful", [] },
        { nameof(PlatformAndroid.ContactCustomerService), "ShowContact", [] },
    };

    /// <summary>
    /// The last arm takes whatever is not named above, which for the present rows is
    /// ContactCustomerService alone. A new row in Requests needs its own arm, or it would call that
    /// method.
    /// </summary>
    private static bool Request(PlatformAndroid p, string operation, object?[] args) => operation switch
    {
        nameof(PlatformAndroid.ShowRewardedVideoAd) => p.ShowRewardedVideoAd(args),
        nameof(PlatformAndroid.ShowInterstitialAd) => p.ShowInterstitialAd(args),
        nameof(PlatformAndroid.ShowBannerAd) => p.ShowBannerAd(args),
        nameof(PlatformAndroid.ShowFullScreenAd) => p.ShowFullScreenAd(args),
        nameof(PlatformAndroid.MoreWonderful) => p.MoreWonderful(args),
        _ => p.ContactCustomerService(args),
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Requests_call_the_host_method_of_their_name_with_the_callers_values(string operation, string method, object?[] args)
    {
        var p = WithActivity();
        using var log = new LogCapture();
        Assert.True(Request(p, operation, args));
        // For example, the values ["city03"] are recorded as "ShowRewardedVideoAd(city03)", and an
        // empty list leaves the brackets empty.
        Assert.Equal([$"{method}({string.Join(",", args)})"], m_Activity.Calls);
        Assert.Empty(log.Entries);
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void Without_a_host_every_request_warns_once_and_returns_false(string operation, string method, object?[] args)
    {
        var p = new PlatformAndroid(m_Engine);
        using var log = new LogCapture();
        Assert.False(Request(p, operation, args));
        // Exactly one entry is allowed, so a failure must not be reported a second time further
        // up.
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Equal(
            $"调用Android层参数为【{PlatformAndroid.GetArgsStr(args)}】的方法【{method}】时发生错误：There is no current activity to call '{method}' on.",
            entry.Text);
    }

    [Fact]
    public void A_host_lacking_the_method_or_taking_other_arguments_is_a_warned_failure()
    {
        var p = WithActivity();
        using var log = new LogCapture();
        Assert.False(p.ShowInterstitialAd("unexpected"));
        Assert.False(p.Call("Vibrate"));
        Assert.Null(p.Call<string>("Vibrate"));
        // The host gives its app type as text, so asking for an int fails and yields the default
        // 0.
        Assert.Equal(0, p.Call<int>("GetAppType"));
        // One warning for each of the four calls above. The empty call list below shows that the
        // mismatch was found before any host method ran.
        Assert.Equal(4, log.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.Contains(log.Entries, e => e.Text.StartsWith("调用Android层参数为【unexpected;】的方法【ShowInterstitialAd】时发生错误：", StringComparison.Ordinal));
        Assert.Empty(m_Activity.Calls);
    }

    [Fact]
    public void Static_calls_reach_the_activity_class()
    {
        var p = WithActivity();
        Assert.True(p.CallStatic("Version"));
        Assert.Equal("1", p.CallStatic<string>("Version"));
        using var log = new LogCapture();
        // GetAppType is an instance method of the activity, so a static call does not find it.
        Assert.False(p.CallStatic("GetAppType"));
        Assert.Single(log.Entries);
    }

    /// <summary>
    /// Surrounding spaces and a minus sign are accepted. Text that is not a whole number gives 0,
    /// and this is not logged as a failure.
    /// </summary>
    [Theory]
    [InlineData("7", 7)]
    [InlineData("-1", -1)]
    [InlineData(" 12 ", 12)]
    [InlineData("free", 0)]
    [InlineData("", 0)]
    [InlineData("3.5", 0)]
    public void App_type_is_the_hosts_text_as_a_decimal_int(string text, int expected)
    {
        var p = WithActivity();
        m_Activity.AppType = text;
        using var log = new LogCapture();
        Assert.Equal(expected, p.GetAppType());
        Assert.Equal(expected, p.CachedAppType);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Traced: the first question comes at about 0.02 s and the second at about 29.02 s, and both
    /// reach the host. At about 30.02 s the host would say 9, but the cached 5 is returned and the
    /// call count stays at 2. The limit is not measured from the latest call, which was only one
    /// second earlier.
    /// </summary>
    [Fact]
    public void App_type_is_cached_after_thirty_seconds_of_real_time()
    {
        var p = WithActivity();
        m_Activity.AppType = "2";
        m_Engine.Step(1f / 60f);
        Assert.Equal(2, p.GetAppType());
        m_Engine.Step(29f);
        m_Activity.AppType = "5";
        Assert.Equal(5, p.GetAppType());
        m_Engine.Step(1f);
        m_Activity.AppType = "9";
        Assert.Equal(5, p.GetAppType());
        Assert.Equal(2, m_Activity.Calls.Count);
    }

    [Fact]
    public void App_type_cache_counts_real_time_even_while_the_game_is_paused()
    {
        var p = WithActivity();
        m_Activity.AppType = "3";
        Assert.Equal(3, p.GetAppType());
        // With a scale of 0 game time stands still, so only real time can carry the 31 seconds
        // past the limit.
        m_Engine.Clock.TimeScale = 0;
        m_Engine.Step(31f);
        m_Activity.AppType = "4";
        Assert.Equal(3, p.GetAppType());
    }

    [Fact]
    public void A_failed_app_type_call_stores_zero()
    {
        var p = WithActivity();
        m_Activity.AppType = "6";
        Assert.Equal(6, p.GetAppType());
        // No time has passed, so the host is asked again and the failure replaces the stored 6
        // with 0; the last good answer is not kept.
        m_Engine.HostBridge.CurrentActivity = null;
        using var log = new LogCapture();
        Assert.Equal(0, p.GetAppType());
        Assert.Equal(0, p.CachedAppType);
        Assert.Single(log.Entries);
    }

    [Theory]
    [InlineData("0", true)]
    [InlineData("-1", false)]
    [InlineData("2", false)]
    public void Free_app_means_app_type_zero(string type, bool free)
    {
        var p = WithActivity();
        m_Activity.AppType = type;
        Assert.Equal(free, p.IsFreeApp);
    }

    /// <summary>
    /// Only 0 allows it; other numbers, negative ones included, refuse.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-3, false)]
    public void Engine_quit_is_allowed_when_the_host_answers_zero(int answer, bool allowed)
    {
        var p = WithActivity();
        m_Activity.AllowQuit = answer;
        using var log = new LogCapture();
        Assert.Equal(allowed, p.AllowEngineQuit);
        Assert.True(log.Contains(LogLevel.Info, $"允许Engine退出？：{(allowed ? "True" : "False")}，返回值为：{answer}"));
    }

    [Fact]
    public void Quit_through_the_engine_when_allowed()
    {
        var p = WithActivity();
        Assert.True(p.Quit(2, "x"));
        Assert.True(m_Engine.QuitRequested);
        // The host is asked for permission but its Quit is not called, and the arguments play no
        // part.
        Assert.Equal(["AllowEngineQuit()"], m_Activity.Calls);
    }

    /// <summary>
    /// Only the first value is handed on, so [2, "x"] becomes Quit(2). With no values the host's
    /// Quit is called without any.
    /// </summary>
    public static TheoryData<object?[], string> HostQuits => new()
    {
        { [2, "x"], "Quit(2)" },
        { [28], "Quit(28)" },
        { [], "Quit()" },
    };

    [Theory]
    [MemberData(nameof(HostQuits))]
    public void Quit_through_the_host_when_the_engine_may_not(object?[] args, string expected)
    {
        var p = WithActivity();
        m_Activity.AllowQuit = 1;
        Assert.True(p.Quit(args));
        Assert.False(m_Engine.QuitRequested);
        Assert.Equal(["AllowEngineQuit()", expected], m_Activity.Calls);
    }

    [Fact]
    public void Quit_with_a_text_first_still_quits_through_the_host()
    {
        var p = WithActivity();
        m_Activity.AllowQuit = 1;
        using var log = new LogCapture();
        // A first value that is not an int is dropped with a warning, and the host's Quit is still
        // called, without a value.
        Assert.True(p.Quit("English"));
        Assert.Equal(["AllowEngineQuit()", "Quit()"], m_Activity.Calls);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("'English' is not an int", StringComparison.Ordinal));
    }

    [Fact]
    public void Quit_without_a_host_quits_through_the_engine()
    {
        // A failed "AllowEngineQuit" reads as 0: the game may end itself.
        var p = new PlatformAndroid(m_Engine);
        Assert.True(p.Quit(14));
        Assert.True(m_Engine.QuitRequested);
    }

    /// <summary>
    /// The number is taken only if the Language enum defines it: 14 is English and 28 is Korean,
    /// while 100000 and -1 name nothing and become Unspecified.
    /// </summary>
    [Theory]
    [InlineData(14, Language.English)]
    [InlineData(28, Language.Korean)]
    [InlineData(0, Language.Unspecified)]
    [InlineData(100000, Language.Unspecified)]
    [InlineData(-1, Language.Unspecified)]
    public void App_language_is_the_hosts_value_when_it_names_a_language(int value, Language expected)
    {
        var p = WithActivity();
        m_Activity.Language = value;
        Assert.Equal(expected, p.GetAppLanguage());
    }
}
