using Wrecktown.Framework.Base;

namespace Wrecktown.Framework.DataTables;

/// <summary>Filled in by its own change.</summary>
public sealed class DataTableStore : FrameworkModule
{
}
