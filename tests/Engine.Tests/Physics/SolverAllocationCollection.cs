namespace Wrecktown.Engine.Tests.Physics;

/// <summary>
/// Tests that count the bytes the physics library allocates run alone: beside other worlds stepping on other
/// threads the count picked up 144 B now and then that were none of the reserve's.
/// </summary>
[CollectionDefinition(nameof(SolverAllocationCollection), DisableParallelization = true)]
public sealed class SolverAllocationCollection;
