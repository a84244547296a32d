using Wrecktown.Framework.Base;

namespace Wrecktown.Framework.DataNodes;

/// <summary>Filled in by its own change.</summary>
public sealed class DataNodeTree : FrameworkModule
{
}
