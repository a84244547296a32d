/*
 * Checks calls scheduled by method name through Invoke and InvokeRepeating, which come due in game
 * time. Make gives a fresh engine and a Recorder whose Ping lines carry the time of the call, and
 * Pings filters those lines out of the journal. Quiet and Loud count touches instead, so that
 * nothing but the scheduler itself can allocate or decide which method runs.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Tests.Scene;

namespace Wrecktown.Engine.Tests.Scheduling;

public class DelayedCallTests
{
    private const float Dt = 0.1f;

    private static (GameEngine Engine, Recorder Rec) Make()
    {
        var engine = new GameEngine();
        var rec = engine.Scenes.StartupScene.CreateNode("n").AddBehaviour<Recorder>();
        // Drops the Awake and OnEnable lines written when the behaviour was added.
        rec.Journal.Clear();
        return (engine, rec);
    }

    private static List<string> Pings(Recorder r) => r.Journal.Where(l => l.StartsWith("r.Ping", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Each row gives the frame in which the call must fire. At speed 2 a frame is worth 0.2 s: two
    /// frames reach 0.4 s, short of 0.42, and the third reaches 0.6 s. At speed 0.5 eight frames
    /// give 0.40 s and the ninth 0.45 s. At speed 0 it does not fire in 100 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.42f, 5, 1)]
    [InlineData(2f, 0.42f, 3, 1)]
    [InlineData(0.5f, 0.42f, 9, 1)]
    [InlineData(0f, 0.42f, 100, 0)]
    public void Once_fires_after_game_time_at_any_speed(float speed, float delay, int frames, int expected)
    {
        var (engine, rec) = Make();
        engine.Clock.TimeScale = speed;
        rec.Invoke(nameof(Recorder.Ping), delay);
        engine.StepFrames(frames - 1, Dt);
        Assert.Empty(Pings(rec));
        engine.Step(Dt);
        Assert.Equal(expected, Pings(rec).Count);
    }

    [Fact]
    public void Repeating_fires_at_its_period_until_cancelled()
    {
        var (engine, rec) = Make();
        rec.InvokeRepeating(nameof(Recorder.Ping), 0.2f, 0.3f);
        // Nine frames reach 0.9 s: calls at 0.2, 0.5 and 0.8, with the next due at 1.1. Without
        // the cancel, the ten further frames would bring more.
        engine.StepFrames(9, Dt);
        Assert.Equal(["r.Ping@0.2", "r.Ping@0.5", "r.Ping@0.8"], Pings(rec));
        Assert.True(rec.IsInvoking(nameof(Recorder.Ping)));
        rec.CancelInvoke(nameof(Recorder.Ping));
        engine.StepFrames(10, Dt);
        Assert.Equal(3, Pings(rec).Count);
        Assert.False(rec.IsInvoking(nameof(Recorder.Ping)));
    }

    /// <summary>A disaster's trigger schedules a call at every touch: once warm, scheduling and running make nothing.</summary>
    [Fact]
    public void Calls_scheduled_and_run_again_and_again_allocate_nothing()
    {
        // No recorder: it writes a line a frame.
        var engine = new GameEngine();
        var other = engine.Scenes.StartupScene.CreateNode("m").AddBehaviour<Quiet>();
        // Three rounds before measuring let the JIT and any growing storage settle. Four frames
        // per round, 0.4 s, are enough for both calls to run.
        for (int round = 0; round < 3; round++)
        {
            other.Invoke(nameof(Quiet.Touch), 0.1f);
            other.Invoke(nameof(Quiet.Touch), 0.2f);
            engine.StepFrames(4, Dt);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 20; round++)
        {
            other.Invoke(nameof(Quiet.Touch), 0.1f);
            other.Invoke(nameof(Quiet.Touch), 0.2f);
            engine.StepFrames(4, Dt);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 3 warm-up rounds and 20 measured ones with two calls each: 23 * 2 = 46. No call was lost
        // to get the zero.
        Assert.Equal(46, other.Touches);
    }

    /// <summary>Of two behaviours, the call finds each one's own operation (an override on the derived one).</summary>
    [Fact]
    public void A_call_runs_the_operation_of_the_target_s_own_type()
    {
        var (engine, _) = Make();
        var plain = engine.Scenes.StartupScene.CreateNode("a").AddBehaviour<Quiet>();
        var loud = engine.Scenes.StartupScene.CreateNode("b").AddBehaviour<Loud>();
        // Both calls pass the same name, so the differing counts, 1 and 10, come from the type of
        // the target alone.
        plain.Invoke(nameof(Quiet.Touch), 0.1f);
        loud.Invoke(nameof(Quiet.Touch), 0.1f);
        engine.StepFrames(2, Dt);
        Assert.Equal(1, plain.Touches);
        Assert.Equal(10, loud.Touches);
    }

    private class Quiet : Wrecktown.Engine.Scene.Behaviour
    {
        public int Touches { get; protected set; }

        public virtual void Touch() => Touches++;
    }

    private sealed class Loud : Quiet
    {
        public override void Touch() => Touches += 10;
    }

    [Fact]
    public void Unknown_name_logs_an_error_and_schedules_nothing()
    {
        var (engine, rec) = Make();
        using var log = new LogCapture();
        // A wrong name does not throw; it shows as an error in the log that quotes the name.
        rec.Invoke("NoSuchThing", 0.1f);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("'NoSuchThing'", StringComparison.Ordinal));
        Assert.Equal(0, engine.DelayedCalls.PendingCount);
    }
}
