using Wrecktown.Framework.Base;

namespace Wrecktown.Framework.Localization;

/// <summary>Filled in by its own change.</summary>
public sealed class LocalizationStore : FrameworkModule
{
}
