using Wrecktown.Framework.Base;

namespace Wrecktown.Framework.Configs;

/// <summary>Filled in by its own change.</summary>
public sealed class ConfigTable : FrameworkModule
{
}
