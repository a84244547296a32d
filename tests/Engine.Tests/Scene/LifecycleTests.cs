/*
 * Pins down when behaviour hooks run and when destruction takes effect. The tests build nodes in a
 * fresh engine, advance it with Step, and read the order of events from the journal of a Recorder.
 * Activation changes are seen around a step, while a destroyed node gets its last hooks at the end
 * of the frame. Searches by name and tag, scene unloading and delayed destruction are checked
 * against the same rules.
 */
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Tests.Scene;

public class LifecycleTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void Hooks_run_in_lifecycle_order_and_updates_in_creation_order()
    {
        var engine = new GameEngine();
        var journal = new List<string>();
        var node = engine.Scenes.StartupScene.CreateNode("n");
        var a = node.AddBehaviour<Recorder>();
        a.Label = "a";
        a.Journal = journal;
        var b = engine.Scenes.StartupScene.CreateNode("m").AddBehaviour<Recorder>();
        b.Label = "b";
        b.Journal = journal;

        // Awake and enable happen on creation, before the Label was set: clear and look at frames only.
        journal.Clear();
        // Both Start calls come before the first Update, and the second step adds updates only, so
        // Start runs once per behaviour.
        engine.Step(Dt);
        engine.Step(Dt);
        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update", "a.Update", "b.Update"], journal);

        journal.Clear();
        // OnDisable is logged ahead of b's update in the next step. Waking the node brings
        // OnEnable but no second Start.
        node.SetActive(false);
        engine.Step(Dt);
        node.SetActive(true);
        engine.Step(Dt);
        Assert.Equal(["a.OnDisable", "b.Update", "a.OnEnable", "a.Update", "b.Update"], journal);

        journal.Clear();
        // Destroy makes the node inactive at once, so it misses the next Update, but OnDisable and
        // OnDestroy wait until that step's updates are over.
        engine.Scenes.Destroy(node);
        Assert.False(node.ActiveInHierarchy);
        Assert.Empty(journal);
        engine.Step(Dt);
        Assert.Equal(["b.Update", "a.OnDisable", "a.OnDestroy"], journal);
        Assert.True(a.IsDestroyed);
        Assert.Null(engine.Scenes.Find("n"));
    }

    [Fact]
    public void Behaviour_on_an_inactive_parent_sleeps_until_the_parent_wakes()
    {
        var engine = new GameEngine();
        var parent = engine.Scenes.StartupScene.CreateNode("p");
        parent.SetActive(false);
        var child = parent.CreateChild("c");
        // The child itself is active, yet the inactive parent holds back even Awake. The whole
        // chain from Awake to Update then comes once the parent wakes.
        var r = child.AddBehaviour<Recorder>();
        engine.Step(Dt);
        Assert.Empty(r.Journal);
        Assert.Null(engine.Scenes.Find("c"));
        Assert.NotNull(engine.Scenes.FindIncludingInactive("c"));

        parent.SetActive(true);
        engine.Step(Dt);
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update"], r.Journal);
        Assert.Same(child, engine.Scenes.Find("c"));
    }

    [Fact]
    public void Find_by_tag_sees_active_nodes_only_across_scenes()
    {
        var engine = new GameEngine();
        var game = engine.Scenes.CreateScene("Main");
        var hidden = game.CreateNode("h");
        hidden.Tag = "City";
        hidden.SetActive(false);
        var shown = game.CreateNode("s");
        shown.Tag = "City";
        Assert.Same(shown, engine.Scenes.FindWithTag("City"));
        var all = new List<SceneNode>();
        engine.Scenes.FindAllWithTag("City", all);
        Assert.Equal([shown], all);

        engine.Scenes.UnloadScene(game);
        Assert.Null(engine.Scenes.FindWithTag("City"));
        Assert.Throws<InvalidOperationException>(() => engine.Scenes.UnloadScene(engine.Scenes.StartupScene));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_kills_pending_calls()
    {
        var engine = new GameEngine();
        var node = engine.Scenes.StartupScene.CreateNode("n");
        var r = node.AddBehaviour<Recorder>();
        r.Invoke(nameof(Recorder.Ping), 0.5f);
        engine.Step(Dt);
        // Created after the recorder's node, so it updates second: the recorder has already had
        // its Update when the request to destroy it is made.
        var destroyer = engine.Scenes.StartupScene.CreateNode("d").AddBehaviour<DestroyInUpdate>();
        destroyer.Target = node;
        engine.Step(Dt);

        // Updated earlier in the same frame, destroyed only when the frame ended.
        Assert.Contains("r.Update", r.Journal);
        Assert.Equal("r.OnDestroy", r.Journal[^1]);
        // One second runs past the 0.5 s at which Ping was due, so a call that outlived its node
        // would show up here.
        engine.StepSeconds(1, Dt);
        Assert.DoesNotContain(r.Journal, l => l.StartsWith("r.Ping", StringComparison.Ordinal));
        Assert.Equal(0, engine.DelayedCalls.PendingCount);
    }

    [Fact]
    public void Destroy_with_delay_uses_game_time()
    {
        var engine = new GameEngine();
        var node = engine.Scenes.StartupScene.CreateNode("n");
        engine.Scenes.Destroy(node, 1f);
        engine.Clock.TimeScale = 0;
        // Two seconds of steps at scale 0 add no game time, so the 1 s delay does not advance.
        engine.StepSeconds(2, Dt);
        Assert.False(node.IsDestroyed);
        engine.Clock.TimeScale = 1;
        // The extra 0.05 s is three frames of margin against rounding at the 1 s mark.
        engine.StepSeconds(1.05f, Dt);
        Assert.True(node.IsDestroyed);
    }

    private sealed class DestroyInUpdate : Behaviour
    {
        public SceneNode? Target { get; set; }

        protected internal override void Update()
        {
            if (Target != null)
            {
                Destroy(Target);
                // Cleared so that later updates do not ask for the same node again.
                Target = null;
            }
        }
    }
}
