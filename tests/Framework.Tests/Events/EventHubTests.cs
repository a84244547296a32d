/*
 * Checks how the event hub queues, orders and delivers events, and what happens to their arguments
 * afterwards. The constructor hands a fresh hub to an EngineHarness; handlers append to m_Calls,
 * Fire puts an event in the queue, and m_Harness.Step() runs the frame in which the queue is
 * delivered, so assertions placed before and after Step show when a handler ran. FireNow skips the
 * queue. The nested event types take their ids from EventIdAllocator and their instances from the
 * static RecyclePool, so pool counts are compared with a count read earlier in the same test, not
 * with fixed numbers.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Base;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Pooling;
using Wrecktown.Framework.Tests.Support;

namespace Wrecktown.Framework.Tests.Events;

public sealed class EventHubTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test, so subscriptions, queued events and
    /// recorded calls do not carry over. The recycle pools are static and can.
    /// </summary>
    private readonly EventHub m_Hub = new();
    private readonly EngineHarness m_Harness;
    private readonly List<string> m_Calls = new();

    public EventHubTests()
    {
        m_Harness = new EngineHarness(m_Hub);
    }

    public void Dispose() => m_Harness.Dispose();

    [Fact]
    public void Queued_event_is_delivered_in_the_next_update_not_inside_fire()
    {
        m_Hub.Subscribe(NameEvent.EventId, (_, e) => m_Calls.Add(((NameEvent)e).Name));

        m_Hub.Fire(this, NameEvent.Create("Daodan"));
        Assert.Empty(m_Calls);
        Assert.Equal(1, m_Hub.QueuedCount);

        m_Harness.Step();
        Assert.Equal(["Daodan"], m_Calls);
        Assert.Equal(0, m_Hub.QueuedCount);

        // A second frame shows that delivery took the event off the queue; a repeated delivery
        // would leave two entries.
        m_Harness.Step();
        Assert.Single(m_Calls);
    }

    [Fact]
    public void Handlers_run_in_subscription_order_with_the_sender()
    {
        object? seenSender = null;
        m_Hub.Subscribe(NameEvent.EventId, (s, _) => { seenSender = s; m_Calls.Add("first"); });
        m_Hub.Subscribe(NameEvent.EventId, (_, _) => m_Calls.Add("second"));
        m_Hub.Subscribe(NameEvent.EventId, (_, _) => m_Calls.Add("third"));
        // Subscribed under a different id, so it must stay silent and must not be counted: the
        // list ends with three entries and Count gives 3.
        m_Hub.Subscribe(OtherEvent.EventId, (_, _) => m_Calls.Add("other"));

        m_Hub.Fire(this, NameEvent.Create("a"));
        m_Harness.Step();

        Assert.Equal(["first", "second", "third"], m_Calls);
        Assert.Same(this, seenSender);
        Assert.Equal(3, m_Hub.Count(NameEvent.EventId));
    }

    [Fact]
    public void Events_are_delivered_in_the_order_raised()
    {
        m_Hub.Subscribe(NameEvent.EventId, (_, e) => m_Calls.Add(((NameEvent)e).Name));
        m_Hub.Subscribe(OtherEvent.EventId, (_, _) => m_Calls.Add("other"));
        // The two ids alternate on purpose. Delivery grouped by id would give 1, 2, other and fail
        // here.
        m_Hub.Fire(this, NameEvent.Create("1"));
        m_Hub.Fire(this, RecyclePool.Acquire<OtherEvent>());
        m_Hub.Fire(this, NameEvent.Create("2"));
        m_Harness.Step();
        Assert.Equal(["1", "other", "2"], m_Calls);
    }

    [Fact]
    public void An_id_without_handlers_is_allowed_and_the_argument_still_recycles()
    {
        using var capture = new LogCapture();
        var e = RecyclePool.Acquire<UnheardEvent>();
        e.Payload = 7;
        // Read after Acquire, when the instance is already out of the pool, so its return raises
        // the count by exactly one.
        int freeBefore = RecyclePool.FreeCount<UnheardEvent>();

        m_Hub.Fire(this, e);
        m_Harness.Step();

        // The test still holds the reference, so it can see that Clear ran although no handler was
        // there to receive the event.
        Assert.Equal(0, e.Payload);
        Assert.Equal(freeBefore + 1, RecyclePool.FreeCount<UnheardEvent>());
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void The_same_handler_twice_under_one_id_throws()
    {
        // Kept in a variable because the check goes by delegate equality; writing the lambda out
        // twice would give two different delegates and no exception.
        EventHandler<GameEventArgs> handler = (_, _) => m_Calls.Add("x");
        m_Hub.Subscribe(NameEvent.EventId, handler);
        Assert.Throws<InvalidOperationException>(() => m_Hub.Subscribe(NameEvent.EventId, handler));

        // Under another id it is a separate subscription.
        m_Hub.Subscribe(OtherEvent.EventId, handler);
        Assert.True(m_Hub.Check(NameEvent.EventId, handler));
        Assert.Equal(1, m_Hub.Count(NameEvent.EventId));
    }

    [Fact]
    public void Unsubscribe_pairs_with_subscribe()
    {
        EventHandler<GameEventArgs> first = (_, _) => m_Calls.Add("first");
        EventHandler<GameEventArgs> second = (_, _) => m_Calls.Add("second");
        m_Hub.Subscribe(NameEvent.EventId, first);
        m_Hub.Subscribe(NameEvent.EventId, second);
        m_Hub.Unsubscribe(NameEvent.EventId, first);
        // The first removal already took the handler out, so a repeated one throws instead of
        // passing silently. Each Unsubscribe needs a Subscribe before it.
        Assert.Throws<InvalidOperationException>(() => m_Hub.Unsubscribe(NameEvent.EventId, first));
        Assert.False(m_Hub.Check(NameEvent.EventId, first));

        m_Hub.Fire(this, NameEvent.Create("a"));
        m_Harness.Step();
        Assert.Equal(["second"], m_Calls);

        m_Hub.Unsubscribe(NameEvent.EventId, second);
        Assert.Equal(0, m_Hub.Count(NameEvent.EventId));
    }

    [Fact]
    public void Argument_is_cleared_and_back_in_the_pool_after_its_last_handler()
    {
        ClearedEvent? seen = null;
        int freeWhileHandling = -1;
        m_Hub.Subscribe(ClearedEvent.EventId, (_, e) => m_Calls.Add(((ClearedEvent)e).Name));
        m_Hub.Subscribe(ClearedEvent.EventId, (_, e) =>
        {
            seen = (ClearedEvent)e;
            m_Calls.Add(seen.Name);
            // Runs in the last handler, so a free count equal to freeBefore shows that the
            // argument is still out of the pool while handlers use it.
            freeWhileHandling = RecyclePool.FreeCount<ClearedEvent>();
        });

        var arg = RecyclePool.Acquire<ClearedEvent>();
        arg.Name = "Shandian";
        int freeBefore = RecyclePool.FreeCount<ClearedEvent>();
        m_Hub.Fire(this, arg);
        m_Harness.Step();

        Assert.Equal(["Shandian", "Shandian"], m_Calls);
        Assert.Equal(freeBefore, freeWhileHandling);
        Assert.Same(arg, seen);
        // Handlers saw the name, yet it is gone now: the hub clears the argument once delivery
        // ends, so a handler that needs the data later must copy it.
        Assert.Equal("", arg.Name);
        Assert.Equal(1, arg.ClearCount);
        Assert.Equal(freeBefore + 1, RecyclePool.FreeCount<ClearedEvent>());
        Assert.Same(arg, RecyclePool.Acquire<ClearedEvent>());
    }

    [Fact]
    public void Events_raised_by_handlers_are_delivered_in_the_same_update()
    {
        m_Hub.Subscribe(NameEvent.EventId, (_, e) =>
        {
            m_Calls.Add("name " + ((NameEvent)e).Name);
            // Raised during delivery, so it goes behind what is already queued. With a and b
            // waiting, the order is name a, name b, then one other for each of them, all within
            // one Step.
            m_Hub.Fire(this, RecyclePool.Acquire<OtherEvent>());
        });
        m_Hub.Subscribe(OtherEvent.EventId, (_, _) => m_Calls.Add("other"));

        m_Hub.Fire(this, NameEvent.Create("a"));
        m_Hub.Fire(this, NameEvent.Create("b"));
        m_Harness.Step();

        Assert.Equal(["name a", "name b", "other", "other"], m_Calls);
        Assert.Equal(0, m_Hub.QueuedCount);
    }

    [Fact]
    public void Handlers_that_keep_raising_events_do_not_hang_the_frame()
    {
        int delivered = 0;
        m_Hub.Subscribe(OtherEvent.EventId, (_, _) =>
        {
            delivered++;
            // Each delivery queues another event, so the queue never runs empty and only the hub's
            // limit ends the update.
            m_Hub.Fire(this, RecyclePool.Acquire<OtherEvent>());
        });
        using var capture = new LogCapture();

        m_Hub.Fire(this, RecyclePool.Acquire<OtherEvent>());
        m_Harness.Step();

        // The event fired by the test does not count towards the limit; MaxChainedPerUpdate
        // chained ones follow it. The last of these deliveries raises one more, which stays queued
        // and is the 1 in the log message.
        Assert.Equal(1 + EventHub.MaxChainedPerUpdate, delivered);
        Assert.Equal(1, m_Hub.QueuedCount);
        Assert.True(capture.Contains(LogLevel.Error, "Event handlers kept raising events; 1 wait for the next update."));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        // The throwing handler is subscribed first, so "after" is recorded only if the hub goes on
        // past the exception.
        m_Hub.Subscribe(NameEvent.EventId, (_, _) => throw new InvalidOperationException("boom"));
        m_Hub.Subscribe(NameEvent.EventId, (_, _) => m_Calls.Add("after"));
        using var capture = new LogCapture();

        m_Hub.Fire(this, NameEvent.Create("a"));
        m_Harness.Step();

        Assert.Equal(["after"], m_Calls);
        var error = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        // Only the beginning is compared, since more text may follow the exception message.
        Assert.StartsWith("Event 'NameEvent' handler failed: System.InvalidOperationException: boom", error.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Events_are_dispatched_before_every_other_module_of_the_frame()
    {
        // The probe writes to the same list as the handler, so one list shows which of the two ran
        // first in the frame.
        var probe = m_Harness.Add(new ProbeModule(m_Calls));
        m_Hub.Subscribe(NameEvent.EventId, (_, _) => m_Calls.Add("handler"));

        m_Hub.Fire(this, NameEvent.Create("a"));
        m_Harness.Step();

        Assert.Equal(["handler", "probe update"], m_Calls);
        Assert.Equal(ModulePriority.EventHub, m_Harness.Framework.Modules[0].Priority);
        Assert.Same(m_Hub, m_Harness.Framework.Modules[0]);
        Assert.Same(probe, m_Harness.Framework.Modules[1]);
    }

    [Fact]
    public void Fire_from_another_thread_is_delivered_on_the_next_update()
    {
        // Step is called on this thread, so this is where the handler is expected to run,
        // whichever thread fired the event.
        int mainThread = Environment.CurrentManagedThreadId;
        int handlerThread = -1;
        m_Hub.Subscribe(NameEvent.EventId, (_, _) => handlerThread = Environment.CurrentManagedThreadId);

        var worker = new Thread(() => m_Hub.Fire(null, NameEvent.Create("worker")));
        worker.Start();
        // Joining first makes the next check meaningful: Fire has returned by then, so -1 means
        // the handler did not run on the worker, not that it was merely late.
        worker.Join();
        Assert.Equal(-1, handlerThread);

        m_Harness.Step();
        Assert.Equal(mainThread, handlerThread);
    }

    [Fact]
    public void Fire_now_runs_the_handlers_inside_the_call_and_recycles()
    {
        m_Hub.Subscribe(NameEvent.EventId, (_, e) => m_Calls.Add(((NameEvent)e).Name));
        var arg = NameEvent.Create("now");
        m_Hub.FireNow(this, arg);
        Assert.Equal(["now"], m_Calls);
        // No Step is needed: the argument was delivered and cleared before FireNow returned.
        Assert.Equal("", arg.Name);
    }

    [Fact]
    public void Shutdown_drops_queued_events_and_handlers()
    {
        m_Hub.Subscribe(NameEvent.EventId, (_, _) => m_Calls.Add("x"));
        m_Hub.Fire(this, NameEvent.Create("a"));
        // No frame has run since Fire, so the event is still queued and the shutdown itself has to
        // drop it.
        m_Harness.Framework.Shutdown();
        Assert.Equal(0, m_Hub.QueuedCount);
        Assert.Equal(0, m_Hub.Count(NameEvent.EventId));
    }

    private sealed class NameEvent : GameEventArgs
    {
        /// <summary>
        /// Drawn once per type and shared by its instances; handlers subscribe with this number and
        /// the hub finds them through Id.
        /// </summary>
        public static readonly int EventId = EventIdAllocator.Next();

        public string Name { get; set; } = "";

        public override int Id => EventId;

        /// <summary>
        /// Acquire may return an instance that was used before, so the name is set on each call.
        /// </summary>
        public static NameEvent Create(string name)
        {
            var e = RecyclePool.Acquire<NameEvent>();
            e.Name = name;
            return e;
        }

        /// <summary>
        /// Without this reset a recycled instance would carry the previous event's name to its next
        /// user.
        /// </summary>
        public override void Clear() => Name = "";
    }

    private sealed class OtherEvent : GameEventArgs
    {
        public static readonly int EventId = EventIdAllocator.Next();

        public override int Id => EventId;

        public override void Clear()
        {
        }
    }

    /// <summary>
    /// No test subscribes to this id, and a single test uses the type, so nothing else moves its
    /// pool count.
    /// </summary>
    private sealed class UnheardEvent : GameEventArgs
    {
        public static readonly int EventId = EventIdAllocator.Next();

        public int Payload { get; set; }

        public override int Id => EventId;

        public override void Clear() => Payload = 0;
    }

    private sealed class ClearedEvent : GameEventArgs
    {
        public static readonly int EventId = EventIdAllocator.Next();

        public string Name { get; set; } = "";

        /// <summary>
        /// Clear raises this and does not reset it, so it counts over the whole life of the
        /// instance. The expected value of 1 holds because one test releases this type, and does so
        /// once.
        /// </summary>
        public int ClearCount { get; private set; }

        public override int Id => EventId;

        public override void Clear()
        {
            Name = "";
            ClearCount++;
        }
    }

    private sealed class ProbeModule(List<string> calls) : FrameworkModule
    {
        public override int Priority => ModulePriority.Procedure;

        protected internal override void Update(float elapseSeconds, float realElapseSeconds) => calls.Add("probe update");
    }
}
