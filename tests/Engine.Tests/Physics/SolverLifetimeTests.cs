/*
 * Checks that a physics world's solver is released once by Dispose, however often that is called,
 * and by finalisation when an engine is dropped undisposed. Both tests measure the change in a
 * static counter.
 */
using System.Runtime.CompilerServices;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Physics;

namespace Wrecktown.Engine.Tests.Physics;

/// <summary>Runs alone: it counts solvers freed in the whole process.</summary>
[CollectionDefinition(nameof(SolverLifetimeTests), DisableParallelization = true)]
public sealed class SolverLifetimeCollection;

[Collection(nameof(SolverLifetimeTests))]
public class SolverLifetimeTests
{
    [Fact]
    public void A_disposed_world_frees_its_solver_once()
    {
        // Worlds the other tests dropped are freed by their finalisers first, not in the middle of the count.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int before = PhysicsWorld.ReleasedSolvers;
        var world = new PhysicsWorld();
        world.Dispose();
        world.Dispose();
        Assert.Equal(before + 1, PhysicsWorld.ReleasedSolvers);
    }

    [Fact]
    public void Dropped_engines_free_their_solver()
    {
        const int Engines = 3;
        int before = PhysicsWorld.ReleasedSolvers;
        var dropped = new List<WeakReference>();
        // The engines are made and dropped in Drop, and only weak references to their worlds come
        // back.
        for (int i = 0; i < Engines; i++)
        {
            dropped.Add(Drop());
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(dropped, w => Assert.False(w.IsAlive));
        // At least, not exactly: worlds dropped elsewhere may be finalised in the same collection.
        Assert.True(PhysicsWorld.ReleasedSolvers - before >= Engines, $"{PhysicsWorld.ReleasedSolvers - before} of {Engines} solvers were freed.");
    }

    /// <summary>
    /// Kept out of line so the engine's local goes with this stack frame; inlined, it could stay
    /// reachable during the caller's collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Drop()
    {
        var engine = new GameEngine();
        engine.Physics.MultiThreaded = false;
        engine.Scenes.CreateScene("Test").CreateNode("Box").AddBehaviour<BoxCollider>();
        engine.Step(1f / 60f);
        return new WeakReference(engine.Physics);
    }
}
