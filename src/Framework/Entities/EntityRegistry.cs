using Wrecktown.Framework.Base;

namespace Wrecktown.Framework.Entities;

/// <summary>Filled in by its own change.</summary>
public sealed class EntityRegistry : FrameworkModule
{
}
