using Wrecktown.Framework.Base;

namespace Wrecktown.Framework.Settings;

/// <summary>Filled in by its own change.</summary>
public sealed class SettingStore : FrameworkModule
{
}
