using System.Globalization;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Base;

namespace Wrecktown.Framework.Localization;

/// <summary>
/// The current language and the localized strings by key. Dictionaries are parsed by the helper the game sets
/// (<see cref="SetHelper"/>); the strings stay until removed, also when the language changes. Main thread only.
/// </summary>
public sealed class LocalizationStore : FrameworkModule
{
    private readonly Dictionary<string, string> m_Strings = new(StringComparer.Ordinal);
    private LocalizationHelperBase? m_Helper;

    /// <summary>Starts with <paramref name="language"/>; the desktop passes the operating system's language.</summary>
    public LocalizationStore(Language language = Language.Unspecified)
    {
        Language = language;
    }

    public override int Priority => ModulePriority.Localization;

    /// <summary>The current language.</summary>
    public Language Language { get; set; }

    /// <summary>Number of strings held.</summary>
    public int DictionaryCount => m_Strings.Count;

    /// <summary>The helper that reads dictionary data; null until set.</summary>
    public LocalizationHelperBase? Helper => m_Helper;

    /// <summary>Sets the helper that parses dictionary data into this store.</summary>
    public void SetHelper(LocalizationHelperBase helper)
    {
        ArgumentNullException.ThrowIfNull(helper);
        helper.Store = this;
        m_Helper = helper;
    }

    /// <summary>Hands the data to the helper and returns its result. Throws when no helper is set.</summary>
    public bool ParseDictionary(object dictionaryData, object? userData = null)
    {
        var helper = m_Helper ?? throw new InvalidOperationException("The localization store has no helper to parse dictionaries.");
        return helper.ParseDictionary(dictionaryData, userData);
    }

    /// <summary>Adds a string; false when the key is already held. Throws for an empty key.</summary>
    public bool AddRawString(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(value);
        return m_Strings.TryAdd(key, value);
    }

    public bool HasRawString(string key) => m_Strings.ContainsKey(key);

    /// <summary>The string for the key, or null.</summary>
    public string? GetRawString(string key) => m_Strings.TryGetValue(key, out var v) ? v : null;

    /// <summary>The string for the key; "&lt;NoKey&gt;" and the key when there is none, so a gap shows on screen.</summary>
    public string GetString(string key) => m_Strings.TryGetValue(key, out var v) ? v : "<NoKey>" + key;

    /// <summary>The string for the key formatted with the arguments (current culture); a bad format shows "&lt;Error&gt;" and the key.</summary>
    public string GetString(string key, params object?[] args)
    {
        if (!m_Strings.TryGetValue(key, out var v))
        {
            return "<NoKey>" + key;
        }

        try
        {
            return string.Format(CultureInfo.CurrentCulture, v, args);
        }
        catch (FormatException e)
        {
            Log.Warning($"Localized string '{key}' can not be formatted: {e.Message}");
            return "<Error>" + key;
        }
    }

    public bool RemoveRawString(string key) => m_Strings.Remove(key);

    public void RemoveAllRawStrings() => m_Strings.Clear();

    /// <summary>The language of a culture (its parents are tried in turn); unspecified when none matches.</summary>
    public static Language LanguageOf(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            var hit = ByCultureName(c.Name);
            if (hit != Language.Unspecified)
            {
                return hit;
            }
        }

        return Language.Unspecified;
    }

    protected internal override void Shutdown() => m_Strings.Clear();

    private static Language ByCultureName(string name)
    {
        switch (name.ToLowerInvariant())
        {
            case "zh-hans" or "zh-cn" or "zh-sg" or "zh":
                return Language.ChineseSimplified;
            case "zh-hant" or "zh-tw" or "zh-hk" or "zh-mo":
                return Language.ChineseTraditional;
            case "pt-br":
                return Language.PortugueseBrazil;
            case "pt" or "pt-pt":
                return Language.PortuguesePortugal;
            case "sr-cyrl" or "sr":
                return Language.SerbianCyrillic;
            case "sr-latn":
                return Language.SerbianLatin;
            case "sh":
                return Language.SerboCroatian;
        }

        return name.ToLowerInvariant() switch
        {
            "af" => Language.Afrikaans,
            "sq" => Language.Albanian,
            "ar" => Language.Arabic,
            "eu" => Language.Basque,
            "be" => Language.Belarusian,
            "bg" => Language.Bulgarian,
            "ca" => Language.Catalan,
            "hr" => Language.Croatian,
            "cs" => Language.Czech,
            "da" => Language.Danish,
            "nl" => Language.Dutch,
            "en" => Language.English,
            "et" => Language.Estonian,
            "fo" => Language.Faroese,
            "fi" => Language.Finnish,
            "fr" => Language.French,
            "ka" => Language.Georgian,
            "de" => Language.German,
            "el" => Language.Greek,
            "he" => Language.Hebrew,
            "hu" => Language.Hungarian,
            "is" => Language.Icelandic,
            "id" => Language.Indonesian,
            "it" => Language.Italian,
            "ja" => Language.Japanese,
            "ko" => Language.Korean,
            "lv" => Language.Latvian,
            "lt" => Language.Lithuanian,
            "mk" => Language.Macedonian,
            "ml" => Language.Malayalam,
            "nb" or "nn" or "no" => Language.Norwegian,
            "fa" => Language.Persian,
            "pl" => Language.Polish,
            "ro" => Language.Romanian,
            "ru" => Language.Russian,
            "sk" => Language.Slovak,
            "sl" => Language.Slovenian,
            "es" => Language.Spanish,
            "sv" => Language.Swedish,
            "th" => Language.Thai,
            "tr" => Language.Turkish,
            "uk" => Language.Ukrainian,
            "vi" => Language.Vietnamese,
            _ => Language.Unspecified,
        };
    }
}
