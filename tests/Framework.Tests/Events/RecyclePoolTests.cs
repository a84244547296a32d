/*
 * Checks that RecyclePool clears what is released, hands it out again and keeps a separate pool
 * for each type, also under many threads. The pools are static and outlive a test, so tests that
 * depend on pool contents use nested types that no other test releases. A new test that releases
 * an instance should bring its own type, or it may upset the counts expected here.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Pooling;

namespace Wrecktown.Framework.Tests.Events;

public sealed class RecyclePoolTests
{
    [Fact]
    public void Released_instance_is_cleared_and_handed_out_again()
    {
        var first = RecyclePool.Acquire<Item>();
        first.Value = 5;
        // Taken while first is out, so releasing it gives free + 1 and acquiring it again brings
        // the count back to free.
        int free = RecyclePool.FreeCount<Item>();

        RecyclePool.Release(first);
        Assert.Equal(0, first.Value);
        Assert.Equal(1, first.Clears);
        Assert.Equal(free + 1, RecyclePool.FreeCount<Item>());

        Assert.Same(first, RecyclePool.Acquire<Item>());
        Assert.Equal(free, RecyclePool.FreeCount<Item>());
    }

    [Fact]
    public void An_empty_pool_gives_new_instances()
    {
        var a = RecyclePool.Acquire<Fresh>();
        var b = RecyclePool.Acquire<Fresh>();
        Assert.NotSame(a, b);
        Assert.Equal(0, RecyclePool.FreeCount<Fresh>());
    }

    [Fact]
    public void Types_have_pools_of_their_own()
    {
        var item = RecyclePool.Acquire<Other>();
        RecyclePool.Release(item);
        // A released Other is free at this moment; a pool shared between types could offer it
        // here.
        Assert.IsType<Fresh>(RecyclePool.Acquire<Fresh>());
        Assert.Same(item, RecyclePool.Acquire<Other>());
    }

    [Fact]
    public void A_second_release_of_one_instance_is_ignored()
    {
        var item = RecyclePool.Acquire<Twice>();
        RecyclePool.Release(item);
        using var capture = new LogCapture();
        RecyclePool.Release(item);

        Assert.True(capture.Contains(LogLevel.Warning, "A Twice was released to the recycle pool twice; the second release is ignored."));
        var a = RecyclePool.Acquire<Twice>();
        // Had the second release stored the instance again, both acquires would return the same
        // object.
        var b = RecyclePool.Acquire<Twice>();
        Assert.NotSame(a, b);
    }

    [Fact]
    public void Many_threads_never_share_an_instance()
    {
        var seen = new System.Collections.Concurrent.ConcurrentDictionary<Threaded, int>(ReferenceEqualityComparer.Instance);
        Parallel.For(0, 8, _ =>
        {
            for (int i = 0; i < 2000; i++)
            {
                var item = RecyclePool.Acquire<Threaded>();
                // The dictionary holds the instances in use at this moment; a failed add means
                // another thread still has this one.
                if (!seen.TryAdd(item, 0))
                {
                    throw new InvalidOperationException("An instance was handed out twice.");
                }

                // Must come before Release. Afterwards another thread may acquire the item at
                // once, and its TryAdd would fail although nothing was shared.
                seen.TryRemove(item, out int _);
                RecyclePool.Release(item);
            }
        });
        // Each of the 8 bodies holds one item at a time, so 16000 rounds never need more than 8
        // instances.
        Assert.InRange(RecyclePool.FreeCount<Threaded>(), 1, 8);
    }

    private sealed class Item : IRecyclable
    {
        public int Value { get; set; }

        public int Clears { get; private set; }

        public void Clear()
        {
            Value = 0;
            Clears++;
        }
    }

    /// <summary>
    /// Used by two tests, neither of which releases one, so its pool stays empty and the expected
    /// free count of 0 holds in whichever order they run.
    /// </summary>
    private sealed class Fresh : IRecyclable
    {
        public void Clear()
        {
        }
    }

    private sealed class Other : IRecyclable
    {
        public void Clear()
        {
        }
    }

    private sealed class Twice : IRecyclable
    {
        public void Clear()
        {
        }
    }

    private sealed class Threaded : IRecyclable
    {
        public void Clear()
        {
        }
    }
}
