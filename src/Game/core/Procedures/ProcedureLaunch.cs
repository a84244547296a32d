/*
 * Applies the stored settings to the framework once, at the start of the flow. OnEnter runs the
 * steps in a fixed order, because the asset variant is derived from the language chosen just
 * before it. Stored values come from the setting store, with a default for each one that is
 * missing. The first OnUpdate then leaves for the splash without waiting for anything.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Localization;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Core.Procedures;

/// <summary>
/// The entrance: build information, language, the ad component, asset variant, quality, sound settings and the
/// default dictionary, then on to the splash in its first update.
/// </summary>
public sealed class ProcedureLaunch : ProcedureBase
{
    /// <summary>
    /// Paired by index with s_SoundKeys: a group added here needs its keys at the same position
    /// there.
    /// </summary>
    private static readonly string[] s_SoundGroups = ["Music", "Sound", "UISound"];
    private static readonly (string Muted, string Volume, float DefaultVolume)[] s_SoundKeys =
    [
        (Constant.Setting.MusicMuted, Constant.Setting.MusicVolume, 0.3f),
        (Constant.Setting.SoundMuted, Constant.Setting.SoundVolume, 1f),
        (Constant.Setting.UISoundMuted, Constant.Setting.UISoundVolume, 1f),
    ];

    protected override void OnEnter()
    {
        base.OnEnter();
        GameEntry.BuiltinData!.InitBuildInfo();
        InitLanguageSettings();
        InitCurrentVariant();
        InitQualitySettings();
        InitSoundSettings();
        GameEntry.BuiltinData.InitDefaultDictionary();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        ChangeProcedure<ProcedureSplash>();
    }

    /// <summary>The languages the game ships strings for.</summary>
    public static bool IsSupported(Language language) =>
        language is Language.ChineseSimplified or Language.ChineseTraditional or Language.English or Language.Korean;

    /// <summary>The asset variant of a language.</summary>
    public static string VariantOf(Language language) => language switch
    {
        Language.ChineseSimplified => "zh-cn",
        Language.ChineseTraditional => "zh-tw",
        Language.English => "en-us",
        Language.Korean => "ko-kr",
        _ => "zh-cn",
    };

    /// <summary>A stored language: a name of the list, matched exactly, or its number.</summary>
    public static bool TryParseLanguage(string? text, out Language language)
    {
        // Set up front, so each false return hands back Unspecified.
        language = Language.Unspecified;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        // The number is not checked against the enumeration: an undefined one such as 9999 still
        // returns true, and it is IsSupported in InitLanguageSettings that turns it away.
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int number))
        {
            language = (Language)number;
            return true;
        }

        // Comparing whole names is stricter than Enum.Parse alone, which would also accept padded
        // text and comma-separated lists; "english" does not match "English".
        foreach (var name in Enum.GetNames<Language>())
        {
            if (name == text)
            {
                language = Enum.Parse<Language>(name);
                return true;
            }
        }

        return false;
    }

    private static void InitLanguageSettings()
    {
        var baseComponent = GameEntry.Base!;
        // A language picked in the editor wins: the stored setting is not read and
        // Localization.Language is left as it is.
        if (baseComponent.EditorResourceMode && baseComponent.EditorLanguage != (int)Language.Unspecified)
        {
            Log.Info("直接使用编译器语言");
            return;
        }

        var language = GameEntry.Localization!.Language;
        var setting = GameEntry.Setting!;
        // Without a stored value, or with one that cannot be parsed, the language already held by
        // Localization stays the candidate.
        if (setting.HasSetting(Constant.Setting.Language)
            && TryParseLanguage(setting.GetString(Constant.Setting.Language), out var stored))
        {
            language = stored;
        }

        // The fallback is saved by name, in the form TryParseLanguage reads back, so the next
        // launch finds English stored. A supported language is used without being written.
        if (!IsSupported(language))
        {
            language = Language.English;
            setting.SetString(Constant.Setting.Language, Language.English.ToString());
            setting.Save();
        }

        Log.Info("使用非编译器语言:{0}", language.ToString());
        GameEntry.Localization.Language = language;
        GameEntry.Ad!.Init();
        Log.Info("Init language settings complete, current language is '{0}'.", language.ToString());
    }

    private static void InitCurrentVariant()
    {
        if (GameEntry.Base!.EditorResourceMode)
        {
            return;
        }

        // Must follow InitLanguageSettings, since it reads the language set there; Korean, for
        // example, selects "ko-kr".
        GameEntry.Resource!.CurrentVariant = VariantOf(GameEntry.Localization!.Language);
        Log.Info("Init current variant complete.");
    }

    private static void InitQualitySettings()
    {
        // Fantastic applies only while no level is stored; a stored number is passed on without a
        // range check.
        int level = GameEntry.Setting!.GetInt(Constant.Setting.QualityLevel, (int)QualityLevelType.Fantastic);
        GameEntry.Base!.Engine.Settings.SetQualityLevel(level, true);
        Log.Info("Init quality settings complete.");
    }

    private static void InitSoundSettings()
    {
        var setting = GameEntry.Setting!;
        var sound = GameEntry.Sound!;
        for (int i = 0; i < s_SoundGroups.Length; i++)
        {
            // The first pass, for example, takes "Music" with the music keys: unmuted at volume
            // 0.3 unless the player's settings say otherwise, while the other two groups default
            // to 1.
            var keys = s_SoundKeys[i];
            sound.Mute(s_SoundGroups[i], setting.GetBool(keys.Muted, false), true);
            sound.SetVolume(s_SoundGroups[i], setting.GetFloat(keys.Volume, keys.DefaultVolume));
        }

        Log.Info("Init sound settings complete.");
    }
}
