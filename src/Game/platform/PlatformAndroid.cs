using System.Globalization;
using System.Text;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Host;
using Wrecktown.Engine.Loop;
using Wrecktown.Framework.Localization;
using Wrecktown.Game.Core;

namespace Wrecktown.Game.Platform;

/// <summary>
/// The bridge to the host layer's activity: every operation calls an activity method by name through the
/// engine's host bridge, and a failed call is a logged warning, never an error that stops the game. Main thread only.
/// </summary>
public sealed class PlatformAndroid : AppPlatformBase
{
    /// <summary>After this much real time since start the app type is no longer asked for.</summary>
    public const float AppTypeRefreshSeconds = 30f;

    private static readonly CompositeFormat CallFailed = CompositeFormat.Parse("调用Android层参数为【{0}】的方法【{1}】时发生错误：{2}");

    private readonly GameEngine m_Engine;
    private int m_AppType;

    public PlatformAndroid(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        m_Engine = engine;
    }

    /// <summary>The app type last obtained from the host layer (0 until then).</summary>
    public int CachedAppType => m_AppType;

    public override bool IsFreeApp => GetAppType() != -1 && m_AppType == 0;

    public override bool AllowEngineQuit
    {
        get
        {
            int returned = Call<int>(Constant.AdMethodName.AllowEngineQuit);
            bool allow = returned == 0;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "允许Engine退出？：{0}，返回值为：{1}", allow, returned));
            return allow;
        }
    }

    /// <summary>The app type: asked from the host during the first 30 s of real time, the cached value after.</summary>
    public override int GetAppType(params object?[] args)
    {
        if (m_Engine.Clock.UnscaledTime > AppTypeRefreshSeconds)
        {
            return m_AppType;
        }

        string? text = Call<string>(Constant.AdMethodName.GetAppType);
        m_AppType = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int type) ? type : 0;
        return m_AppType;
    }

    public override bool ShowRewardedVideoAd(params object?[] args) => Call(Constant.AdMethodName.ShowRewardedVideoAd, args);

    public override bool ShowBannerAd(params object?[] args) => Call(Constant.AdMethodName.ShowBannerAd, args);

    public override bool ShowInterstitialAd(params object?[] args) => Call(Constant.AdMethodName.ShowInterstitialAd, args);

    public override bool ShowFullScreenAd(params object?[] args) => Call(Constant.AdMethodName.ShowFullScreenAd, args);

    public override bool MoreWonderful(params object?[] args) => Call(Constant.AdMethodName.MoreWonderful, args);

    public override bool ContactCustomerService(params object?[] args) => Call(Constant.AdMethodName.ContactCustomerService, args);

    /// <summary>The host's language as a value of the language list; the unspecified language when it names none.</summary>
    public override Language GetAppLanguage(params object?[] args)
    {
        return EnumUtility<Language>.IntConvertToEnum(Call<int>(Constant.AdMethodName.GetAppLanguage, args));
    }

    /// <summary>
    /// Quits through the engine when the host allows it; otherwise asks the host to quit, with no argument or with
    /// the first value (an int, the current language). True when the app quit itself or the call was made.
    /// </summary>
    public override bool Quit(params object?[] args)
    {
        if (AllowEngineQuit)
        {
            m_Engine.Quit();
            return true;
        }

        if (args == null || args.Length == 0)
        {
            return Call(Constant.AdMethodName.Quit);
        }

        if (args[0] is int language)
        {
            return Call(Constant.AdMethodName.Quit, language);
        }

        // The host takes only an int; quitting matters more than the language it would be told.
        Log.Warning($"Quit: the first argument '{ArgText(args[0])}' is not an int; asking the host to quit without it.");
        return Call(Constant.AdMethodName.Quit);
    }

    /// <summary>The host's current activity, fetched anew from the engine's bridge; null when there is none.</summary>
    public IHostActivity? GetAndroidJavaObject() => m_Engine.HostBridge.CurrentActivity;

    /// <summary>Calls the activity's method, ignoring its result; false (with a warning) when the call failed.</summary>
    public bool Call(string method, params object?[] args)
    {
        args ??= [];
        try
        {
            m_Engine.HostBridge.Call(method, args);
            return true;
        }
        catch (Exception e)
        {
            WarnFailed(method, args, e);
            return false;
        }
    }

    /// <summary>Calls the activity's method for an int or text result; the type's default when the call failed.</summary>
    public T? Call<T>(string method, params object?[] args)
    {
        args ??= [];
        try
        {
            return m_Engine.HostBridge.Call<T>(method, args);
        }
        catch (Exception e)
        {
            WarnFailed(method, args, e);
            return default;
        }
    }

    /// <summary>Calls a static method of the activity's class; false (with a warning) when the call failed.</summary>
    public bool CallStatic(string method, params object?[] args)
    {
        args ??= [];
        try
        {
            m_Engine.HostBridge.CallStatic(method, args);
            return true;
        }
        catch (Exception e)
        {
            WarnFailed(method, args, e);
            return false;
        }
    }

    /// <summary>Calls a static method of the activity's class for a result; the type's default when it failed.</summary>
    public T? CallStatic<T>(string method, params object?[] args)
    {
        args ??= [];
        try
        {
            return m_Engine.HostBridge.CallStatic<T>(method, args);
        }
        catch (Exception e)
        {
            WarnFailed(method, args, e);
            return default;
        }
    }

    /// <summary>The arguments as log text: "空" for none, else each value followed by a semicolon.</summary>
    public static string GetArgsStr(params object?[] args)
    {
        if (args == null || args.Length == 0)
        {
            return "空";
        }

        var sb = new StringBuilder();
        foreach (var a in args)
        {
            sb.Append(ArgText(a)).Append(';');
        }

        return sb.ToString();
    }

    private static string ArgText(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;

    private static void WarnFailed(string method, object?[] args, Exception e) =>
        Log.Warning(string.Format(CultureInfo.InvariantCulture, CallFailed, GetArgsStr(args), method, e.Message));
}
