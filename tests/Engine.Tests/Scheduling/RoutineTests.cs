/*
 * Checks when routines, written as iterators, resume and what ends them. StartRoutine runs the
 * body at once up to its first yield, and the yielded value decides when it goes on: a later
 * frame, the end of the frame, a span of game time, or the end of a nested routine. Host logs its
 * updates so that the order within a frame can be read. The host's own state also matters, as
 * deactivating or destroying it ends its routines.
 */
using System.Collections;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Scheduling;

namespace Wrecktown.Engine.Tests.Scheduling;

public class RoutineTests
{
    private const float Dt = 0.1f;

    [Fact]
    public void Waits_resume_at_the_right_point_of_the_frame()
    {
        var engine = new GameEngine();
        var host = engine.Scenes.StartupScene.CreateNode("n").AddBehaviour<Host>();
        var log = host.Log;
        host.StartRoutine(Body(log));
        Assert.Equal(["start"], log);
        // In one frame the order is Update, then routines waiting on null, then those waiting for
        // the end of the frame.
        engine.Step(Dt);
        Assert.Equal(["start", "update1", "next-frame", "end-of-frame"], log);
        // The timed wait began at 0.1 s and is due at 0.45 s. Three more frames reach 0.4 s, and
        // the next one, at 0.5 s, resumes the routine.
        engine.StepFrames(3, Dt);
        Assert.DoesNotContain("after-seconds", log);
        engine.Step(Dt);
        Assert.Contains("after-seconds", log);
        engine.StepFrames(2, Dt);
        // Host logs an update in each frame, so "done" can be last only if the routine finished in
        // the second of these frames, after that frame's Update.
        Assert.Equal("done", log[^1]);
        Assert.Equal(0, engine.Routines.Count);

        static IEnumerator Body(List<string> log)
        {
            log.Add("start");
            yield return null;
            log.Add("next-frame");
            yield return WaitForEndOfFrame.Instance;
            log.Add("end-of-frame");
            yield return new WaitForSeconds(0.35f);
            log.Add("after-seconds");
            yield return Nested(log);
            log.Add("done");
        }

        static IEnumerator Nested(List<string> log)
        {
            log.Add("nested");
            yield return null;
        }
    }

    [Fact]
    public void Paused_game_holds_timed_waits_but_not_frame_waits()
    {
        var engine = new GameEngine();
        var host = engine.Scenes.StartupScene.CreateNode("n").AddBehaviour<Host>();
        int frames = 0;
        bool timed = false;
        host.StartRoutine(Count());
        host.StartRoutine(Timed());
        // Set after both routines have started, so the 0.2 s wait is already pending when the game
        // time stops.
        engine.Clock.TimeScale = 0;
        engine.StepFrames(30, Dt);
        Assert.Equal(30, frames);
        Assert.False(timed);
        engine.Clock.TimeScale = 1;
        // 0.3 s of running time covers the whole 0.2 s wait, none of which passed during the
        // pause.
        engine.StepFrames(3, Dt);
        Assert.True(timed);

        IEnumerator Count()
        {
            while (true)
            {
                yield return null;
                frames++;
            }
        }

        IEnumerator Timed()
        {
            yield return new WaitForSeconds(0.2f);
            timed = true;
        }
    }

    [Fact]
    public void Routines_stop_with_stop_all_with_deactivation_and_with_destruction()
    {
        var engine = new GameEngine();
        var node = engine.Scenes.StartupScene.CreateNode("n");
        var host = node.AddBehaviour<Host>();
        int ticks = 0;
        host.StartRoutine(Forever());
        engine.StepFrames(2, Dt);
        host.StopAllRoutines();
        engine.StepFrames(2, Dt);
        Assert.Equal(2, ticks);

        host.StartRoutine(Forever());
        // The new routine has only run to its first yield, so it adds no tick. Waking the node
        // does not resume it, and ticks stays at 2.
        node.SetActive(false);
        engine.StepFrames(2, Dt);
        node.SetActive(true);
        engine.StepFrames(2, Dt);
        Assert.Equal(2, ticks);

        host.StartRoutine(Forever());
        engine.Scenes.Destroy(node);
        engine.StepFrames(3, Dt);
        // Stopped routines must also leave the scheduler's list, not merely stay silent in it.
        Assert.Equal(0, engine.Routines.Count);

        IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
                ticks++;
            }
        }
    }

    private sealed class Host : Behaviour
    {
        public List<string> Log { get; } = new();

        private int m_Updates;

        protected internal override void Update() => Log.Add("update" + ++m_Updates);
    }
}
