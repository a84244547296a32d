using BenchmarkDotNet.Attributes;
using Wrecktown.Engine.Loop;
using Wrecktown.Framework.Base;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Pooling;

namespace Wrecktown.Bench.Events;

/// <summary>
/// One queued event through the hub: acquired from the pool, filled, fired, delivered by the hub's update to its
/// handlers and returned to the pool. Once the pool has grown this allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class EventHubBenchmarks
{
    private const float Dt = 1f / 60f;
    private const int Batch = 100;

    private EventHub m_Hub = null!;

    [Params(1, 4)]
    public int Handlers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var engine = new GameEngine();
        var framework = engine.Scenes.StartupScene.CreateNode("Framework").AddBehaviour<FrameworkBase>();
        m_Hub = framework.AddModule(new EventHub());
        for (int i = 0; i < Handlers; i++)
        {
            m_Hub.Subscribe(CooldownEvent.EventId, new Listener().OnCooldown);
        }

        // Grow the pool and the queue to their working size.
        for (int i = 0; i < Batch; i++)
        {
            m_Hub.Fire(this, RecyclePool.Acquire<CooldownEvent>());
        }

        m_Hub.Update(Dt, Dt);
    }

    [Benchmark(Description = "acquire, fire, update: one event")]
    public void OneEvent()
    {
        var e = RecyclePool.Acquire<CooldownEvent>();
        e.Time = 0.5f;
        m_Hub.Fire(this, e);
        m_Hub.Update(Dt, Dt);
    }

    [Benchmark(Description = "acquire, fire: 100 events, one update", OperationsPerInvoke = Batch)]
    public void HundredEventsPerUpdate()
    {
        for (int i = 0; i < Batch; i++)
        {
            var e = RecyclePool.Acquire<CooldownEvent>();
            e.Time = i;
            m_Hub.Fire(this, e);
        }

        m_Hub.Update(Dt, Dt);
    }

    private sealed class Listener
    {
        private float m_Sum;

        public void OnCooldown(object? sender, GameEventArgs e)
        {
            if (e is CooldownEvent c)
            {
                m_Sum += c.Time;
            }
        }
    }

    private sealed class CooldownEvent : GameEventArgs
    {
        public static readonly int EventId = EventIdAllocator.Next();

        public float Time { get; set; }

        public override int Id => EventId;

        public override void Clear() => Time = 0;
    }
}
