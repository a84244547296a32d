using Wrecktown.Framework.Base;

namespace Wrecktown.Framework.Resources;

/// <summary>Filled in by its own change.</summary>
public sealed class AssetLoader : FrameworkModule
{
}
