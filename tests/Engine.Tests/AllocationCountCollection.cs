namespace Wrecktown.Engine.Tests;

/// <summary>
/// Tests that count the bytes a frame allocates run alone: beside other tests' engines (stepping, copying, pooling on
/// other threads) the count picked up bytes now and then that were none of the code under test's. A game has one
/// engine, so nothing of the kind happens in play.
/// </summary>
[CollectionDefinition(nameof(AllocationCountCollection), DisableParallelization = true)]
public sealed class AllocationCountCollection;
