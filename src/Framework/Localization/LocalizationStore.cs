using Wrecktown.Framework.Base;

namespace Wrecktown.Framework.Localization;

/// <summary>Interim store holding only the current language until the localization store is merged.</summary>
public sealed class LocalizationStore : FrameworkModule
{
    public Language Language { get; set; } = Language.English;
}
