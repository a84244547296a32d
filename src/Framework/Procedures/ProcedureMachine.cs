using Wrecktown.Framework.Base;

namespace Wrecktown.Framework.Procedures;

/// <summary>Filled in by its own change.</summary>
public sealed class ProcedureMachine : FrameworkModule
{
}
