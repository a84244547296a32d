using System.Globalization;
using Wrecktown.Framework.Localization;

namespace Wrecktown.Desktop.HostLayer;

/// <summary>The operating system's language as a value of the framework's language list.</summary>
internal static class SystemLanguage
{
    /// <summary>The language of the culture; the unspecified language when the list has none for it.</summary>
    public static Language FromCulture(CultureInfo culture)
    {
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            switch (c.Name)
            {
                case "zh-Hans":
                case "zh-CN":
                case "zh-SG":
                    return Language.ChineseSimplified;
                case "zh-Hant":
                case "zh-TW":
                case "zh-HK":
                case "zh-MO":
                    return Language.ChineseTraditional;
            }

            if (c.IsNeutralCulture)
            {
                // The list names languages by their English names: "English", "Korean", "French", ...
                string name = c.EnglishName.Split(' ', '(')[0];
                return Enum.TryParse<Language>(name, ignoreCase: false, out var language) && Enum.IsDefined(language)
                    ? language
                    : Language.Unspecified;
            }
        }

        return Language.Unspecified;
    }

    /// <summary>The language of the user's interface culture.</summary>
    public static Language Current => FromCulture(CultureInfo.CurrentUICulture);
}
