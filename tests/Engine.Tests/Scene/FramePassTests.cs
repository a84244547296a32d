/*
 * Checks the scene's per-frame bookkeeping from two sides. The first tests change a node tree step
 * by step, or at random, and compare each node's cached active flag with a fresh walk up its
 * ancestors. The others attach small recording behaviours and compare what a frame ran, and in
 * which order, with an expected journal, or read the lengths of the update list and start queue.
 * Starts run before updates within a frame, so where a change is made decides whether its effect
 * shows in the same frame or the next.
 */
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Tests.Scene;

/// <summary>
/// The frame's start and update passes visit only behaviours with work, and the cached active-in-hierarchy flag
/// agrees with the tree whatever is done to it.
/// </summary>
public class FramePassTests
{
    private const float Dt = 1f / 60f;

    /// <summary>The flag by its definition: in a scene, not destroyed, itself and every ancestor active.</summary>
    private static bool ActiveByWalk(SceneNode node)
    {
        // The scene is asked of the node itself: a template outside any scene counts as inactive
        // even when its own switch is on.
        if (node.Scene == null || node.IsDestroyed)
        {
            return false;
        }

        for (var n = node; n != null; n = n.Parent)
        {
            if (!n.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Callers pass inactive and destroyed nodes too, so a flag wrongly left on is caught as well
    /// as one wrongly left off. The step goes into the message to show which change broke it.
    /// </summary>
    private static void AssertFlagsAgree(IEnumerable<SceneNode> nodes, string step)
    {
        foreach (var n in nodes)
        {
            Assert.True(ActiveByWalk(n) == n.ActiveInHierarchy, $"after {step}: '{n.Name}' reads {n.ActiveInHierarchy}");
        }
    }

    /// <summary>
    /// A step is "on x", "off x", "destroy x" or "x&gt;y", which moves x under y, with "none" for
    /// no parent. The expected names are sorted before comparing, so their order here is free.
    /// </summary>
    public static TheoryData<string, string[], string> Trees => new()
    {
        // steps on the tree root/mid/leaf plus a loose "other" root and a template "t"; expected: the active nodes
        { "grandparent off", ["off root"], "other" },
        { "grandparent back on while the middle is off", ["off mid", "off root", "on root"], "root other" },
        { "leaf moved from an inactive parent to an active one", ["off mid", "leaf>other"], "root leaf other" },
        { "leaf moved under an inactive parent", ["leaf>other", "off other"], "root mid" },
        { "middle moved to the top", ["off root", "mid>none"], "mid leaf other" },
        { "middle destroyed", ["destroy mid"], "root other" },
        { "template child comes alive under a scene node", ["t>leaf"], "root mid leaf other t" },
        { "template child stays asleep under an inactive node", ["off leaf", "t>leaf"], "root mid other" },
        { "whole tree switched off and on at the leaf first", ["off leaf", "off root", "on leaf", "on root"], "root mid leaf other" },
    };

    [Theory]
    [MemberData(nameof(Trees))]
    public void Active_in_hierarchy_follows_set_active_reparenting_and_destroy(string name, string[] steps, string expected)
    {
        var engine = new GameEngine();
        var scene = engine.Scenes.CreateScene("Main");
        var root = scene.CreateNode("root");
        var mid = root.CreateChild("mid");
        var leaf = mid.CreateChild("leaf");
        var other = scene.CreateNode("other");
        var template = new SceneNode("t");
        var nodes = new Dictionary<string, SceneNode> { ["root"] = root, ["mid"] = mid, ["leaf"] = leaf, ["other"] = other, ["t"] = template };
        foreach (var step in steps)
        {
            // Both separators are split on, so "off root" gives off and root, and "leaf>other"
            // gives leaf and other; the test for '>' below tells the two forms apart.
            var parts = step.Split(' ', '>');
            if (step.Contains('>'))
            {
                // A null parent makes the node a top one and keeps it in its scene, which is why
                // the moved middle is expected to be active although its old root is off.
                nodes[parts[0]].SetParent(parts[1] == "none" ? null : nodes[parts[1]]);
            }
            else if (parts[0] == "destroy")
            {
                engine.Scenes.Destroy(nodes[parts[1]]);
            }
            else
            {
                nodes[parts[1]].SetActive(parts[0] == "on");
            }

            AssertFlagsAgree(nodes.Values, step);
        }

        // The flags are compared once more after a frame, so that nothing the frame itself does
        // can leave one stale.
        engine.Step(Dt);
        AssertFlagsAgree(nodes.Values, "the frame");
        var active = nodes.Where(p => p.Value.ActiveInHierarchy).Select(p => p.Key).Order();
        Assert.True(string.Join(' ', active) == string.Join(' ', expected.Split(' ').Order()), name);
    }

    [Fact]
    public void Active_in_hierarchy_agrees_with_the_tree_over_many_random_changes()
    {
        var engine = new GameEngine();
        var scenes = new[] { engine.Scenes.CreateScene("A"), engine.Scenes.CreateScene("B") };
        var nodes = new List<SceneNode>();
        // The fixed seed repeats the same sequence of changes, so a failing step can be
        // reproduced.
        var rng = new Random(16);
        for (int i = 0; i < 40; i++)
        {
            var n = new SceneNode("n" + i);
            // Nodes 0 to 3 are tops, shared between the two scenes. Nodes 9, 18, 27 and 36 stay
            // loose, without a scene, and the rest hang under an earlier node, so no loop can
            // form. Whatever hangs under a loose node is inactive until it is moved into a scene.
            if (i < 4)
            {
                scenes[i % 2].Add(n);
            }
            else if (i % 9 != 0)
            {
                n.SetParent(nodes[rng.Next(nodes.Count)], false);
            }

            nodes.Add(n);
        }

        for (int step = 0; step < 2000; step++)
        {
            var n = nodes[rng.Next(nodes.Count)];
            string what;
            // Two in six draws toggle a node, two move it under another, one moves it to the top
            // of a scene and one may destroy it. A continue leaves the whole round, so a skipped
            // change also skips the check and the periodic frame.
            switch (rng.Next(6))
            {
                case 0:
                case 1:
                    n.SetActive(!n.ActiveSelf);
                    what = $"SetActive({n.ActiveSelf}) on {n.Name}";
                    break;
                case 2:
                case 3:
                    var parent = nodes[rng.Next(nodes.Count)];
                    // Moving a node under its own descendant would close a loop in the tree, and
                    // destroyed nodes are left out of moves.
                    if (parent.IsChildOf(n) || parent.IsDestroyed || n.IsDestroyed)
                    {
                        continue;
                    }

                    // The second argument is drawn too, since the flag must come out right with
                    // either value.
                    n.SetParent(parent, rng.Next(2) == 0);
                    what = $"{n.Name} under {parent.Name}";
                    break;
                case 4:
                    if (n.IsDestroyed || n.Parent == null)
                    {
                        continue;
                    }

                    var scene = scenes[rng.Next(2)];
                    scene.Add(n);
                    what = $"{n.Name} to the top of {scene.Name}";
                    break;
                default:
                    // One in eight of these draws goes through, about 42 of the 2000 steps, so
                    // that enough live nodes remain to be changed.
                    if (rng.Next(8) != 0)
                    {
                        continue;
                    }

                    engine.Scenes.Destroy(n);
                    what = $"destroy {n.Name}";
                    break;
            }

            AssertFlagsAgree(nodes, what);
            if (step % 50 == 0)
            {
                engine.Step(Dt);
                AssertFlagsAgree(nodes, "a frame");
            }
        }
    }

    /// <summary>Runs a test's action in its hook, once.</summary>
    private sealed class Hooked : Behaviour
    {
        public string Label = "h";
        public List<string> Journal = new();
        public Action<Hooked>? OnStart;
        public Action<Hooked>? OnUpdate;

        protected internal override void Start()
        {
            // The entry is written before the action runs, so whatever the action causes appears
            // after it in the journal.
            Journal.Add(Label + ".Start");
            var a = OnStart;
            // Cleared before the call, so the action runs once, and one that sets a new action for
            // later does not have it wiped.
            OnStart = null;
            a?.Invoke(this);
        }

        protected internal override void Update()
        {
            Journal.Add(Label + ".Update");
            var a = OnUpdate;
            OnUpdate = null;
            a?.Invoke(this);
        }
    }

    /// <summary>A behaviour with no per-frame work.</summary>
    private sealed class Idle : Behaviour
    {
        public int Awakened;

        /// <summary>
        /// Counts the calls, so a test can show that a behaviour missing from the update list was
        /// still awakened exactly once.
        /// </summary>
        protected internal override void Awake() => Awakened++;
    }

    /// <summary>
    /// The change is written as "hook:what", and "|" in the journal parts the two frames. A
    /// behaviour created in an update has to wait for the next frame to start, while one created in
    /// a start still starts and updates in the same frame. Updates follow the order of creation,
    /// not of starting: b, enabled by s but made before it, updates ahead of s.
    /// </summary>
    public static TheoryData<string, string, string[]> ChangesDuringAPass => new()
    {
        // a, then b, then s exist in that order; a's update or s's first start does something to b; the journal
        // of the two frames after it
        { "update creates b", "update:create", ["a.Update", "|", "b.Start", "a.Update", "b.Update"] },
        { "update disables b", "update:disable", ["a.Update", "|", "a.Update"] },
        { "update destroys b's node", "update:destroy", ["a.Update", "|", "a.Update"] },
        { "update moves b under an inactive node", "update:hide", ["a.Update", "|", "a.Update"] },
        { "update enables b that never started", "update:enable", ["a.Update", "|", "b.Start", "a.Update", "b.Update"] },
        { "start creates b", "start:create", ["s.Start", "b.Start", "a.Update", "s.Update", "b.Update", "|", "a.Update", "s.Update", "b.Update"] },
        { "start enables b that never started", "start:enable", ["s.Start", "b.Start", "a.Update", "b.Update", "s.Update", "|", "a.Update", "b.Update", "s.Update"] },
        { "start disables b", "start:disable", ["s.Start", "a.Update", "s.Update", "|", "a.Update", "s.Update"] },
    };

    [Theory]
    [MemberData(nameof(ChangesDuringAPass))]
    public void Behaviours_added_or_removed_during_a_pass(string name, string change, string[] expected)
    {
        var engine = new GameEngine();
        var scene = engine.Scenes.CreateScene("Main");
        var journal = new List<string>();
        var hidden = scene.CreateNode("hidden");
        hidden.SetActive(false);
        // All behaviours write to one journal, which is what makes the order between them visible.
        // The label is set after the behaviour is added, which works because Start waits for a
        // frame.
        Hooked Create(string label)
        {
            var made = scene.CreateNode(label).AddBehaviour<Hooked>();
            made.Label = label;
            made.Journal = journal;
            return made;
        }

        var (hook, what) = (change.Split(':')[0], change.Split(':')[1]);
        var a = Create("a");
        Hooked? b = null;
        if (what != "create")
        {
            b = Create("b");
            // For "enable" b is off from the beginning, so the warm-up frames below pass without
            // starting it.
            b.Enabled = what != "enable";
        }

        // Gets the starts of a and of an enabled b out of the way, so a start in the journal later
        // comes from the change under test.
        engine.StepFrames(2, Dt);
        // The lambdas read b when the hook runs, not here, and "create" assigns it only then. The
        // last arm serves "enable".
        Action<Hooked> act = what switch
        {
            "create" => _ => b = Create("b"),
            "disable" => _ => b!.Enabled = false,
            "destroy" => _ => engine.Scenes.Destroy(b!.Node),
            "hide" => _ => b!.Node.SetParent(hidden),
            _ => _ => b!.Enabled = true,
        };

        if (hook == "start")
        {
            // Made after the warm-up, so that its first start falls into the first recorded frame.
            Create("s").OnStart = act;
        }
        else
        {
            a.OnUpdate = act;
        }

        journal.Clear();
        engine.Step(Dt);
        journal.Add("|");
        engine.Step(Dt);
        Assert.True(expected.SequenceEqual(journal), $"{name}: {string.Join(", ", journal)}");
    }

    [Fact]
    public void Only_types_with_an_update_are_listed_and_the_list_shrinks_when_they_go()
    {
        var engine = new GameEngine();
        var scene = engine.Scenes.CreateScene("Main");
        engine.Step(Dt);
        // Counted after a frame and used as the zero point, so the test does not depend on what
        // the engine lists on its own.
        int baseline = engine.Scenes.UpdateListCount;
        var idle = new List<Idle>();
        for (int i = 0; i < 500; i++)
        {
            idle.Add(scene.CreateNode("idle" + i).AddBehaviour<Idle>());
        }

        var busy = new List<Hooked>();
        for (int i = 0; i < 3; i++)
        {
            busy.Add(scene.CreateNode("busy" + i).AddBehaviour<Hooked>());
        }

        // The 500 idle behaviours add nothing, and the three busy ones are listed as soon as they
        // are added, before any frame.
        Assert.Equal(baseline + 3, engine.Scenes.UpdateListCount);
        engine.Step(Dt);
        // One frame empties the start queue, idle behaviours included.
        Assert.Equal(0, engine.Scenes.StartQueueCount);
        Assert.All(idle, x => Assert.Equal(1, x.Awakened));
        Assert.All(busy, x => Assert.Equal(["h.Start", "h.Update"], x.Journal));

        foreach (var b in busy)
        {
            engine.Scenes.Destroy(b.Node);
        }

        // The list is read after a frame has passed since the destroys. The journals must not have
        // grown in it: a destroyed behaviour gets no further update.
        engine.Step(Dt);
        Assert.Equal(baseline, engine.Scenes.UpdateListCount);
        Assert.All(busy, x => Assert.Equal(["h.Start", "h.Update"], x.Journal));
    }

    [Fact]
    public void A_behaviour_waiting_on_an_inactive_node_starts_once_when_the_node_wakes()
    {
        var engine = new GameEngine();
        var scene = engine.Scenes.CreateScene("Main");
        var node = scene.CreateNode("n");
        node.SetActive(false);
        var h = node.AddBehaviour<Hooked>();
        engine.StepFrames(3, Dt);
        Assert.Empty(h.Journal);
        // Waiting on a sleeping node takes no place in the start queue, so such behaviours cost
        // the frames nothing there.
        Assert.Equal(0, engine.Scenes.StartQueueCount);

        // Woken and put to sleep again before a frame: nothing; woken for good: one start.
        node.SetActive(true);
        node.SetActive(false);
        engine.Step(Dt);
        Assert.Empty(h.Journal);
        node.SetActive(true);
        // Switching the behaviour off and on before its first frame must not queue it twice: the
        // journal shows one start, then one update for each of the two frames.
        h.Enabled = false;
        h.Enabled = true;
        engine.StepFrames(2, Dt);
        Assert.Equal(["h.Start", "h.Update", "h.Update"], h.Journal);
    }
}
