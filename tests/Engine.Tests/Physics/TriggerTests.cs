/*
 * Checks when trigger contacts are reported and to whom. Nodes with box colliders are placed,
 * moved, tweened or switched on and off between frames, and the probe on each one records the
 * names it was told of. Contacts are found while the engine steps, so each change is followed by
 * some frames before the lists are read. The lists accumulate over a test and are not cleared, so
 * later assertions include the earlier entries.
 */
using System.Numerics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Tweening;

namespace Wrecktown.Engine.Tests.Physics;

public class TriggerTests
{
    private const float Dt = 1f / 60f;
    private readonly GameEngine m_Engine = new();
    private readonly Wrecktown.Engine.Scene.Scene m_Scene;

    public TriggerTests()
    {
        m_Scene = m_Engine.Scenes.CreateScene("Test");
    }

    /// <summary>
    /// The collider is a cube centred on the node, so two of the default size overlap while their
    /// centres are less than 10 apart on every axis. The probe goes on solid nodes too, which lets
    /// a test see both sides of a contact.
    /// </summary>
    private (SceneNode Node, TriggerProbe Probe) Make(string name, Vector3 pos, bool trigger, float size = 10)
    {
        var n = m_Scene.CreateNode(name);
        n.LocalPosition = pos;
        var c = n.AddBehaviour<BoxCollider>();
        c.Size = new Vector3(size);
        c.IsTrigger = trigger;
        return (n, n.AddBehaviour<TriggerProbe>());
    }

    [Fact]
    public void Enter_fires_once_per_contact_on_both_nodes_and_again_after_leaving()
    {
        var (_, zone) = Make("Zone", Vector3.Zero, trigger: true);
        var (house, houseProbe) = Make("House", new Vector3(100, 0, 0), trigger: false);

        m_Engine.StepFrames(3, Dt);
        Assert.Empty(zone.Entered);

        house.LocalPosition = new Vector3(5, 0, 0);
        m_Engine.StepFrames(10, Dt);
        Assert.Equal(["House"], zone.Entered);
        Assert.Equal(["Zone"], houseProbe.Entered);

        // From 5 to 7 apart the cubes still overlap, so this is the same contact and must add no
        // entry.
        house.LocalPosition = new Vector3(7, 0, 0);
        m_Engine.StepFrames(5, Dt);
        Assert.Single(zone.Entered);

        // Frames have to run while the house is away, or the world would not see the contact end
        // and the return would not count as new.
        house.LocalPosition = new Vector3(100, 0, 0);
        m_Engine.StepFrames(2, Dt);
        house.LocalPosition = new Vector3(0, 3, 0);
        m_Engine.StepFrames(2, Dt);
        Assert.Equal(["House", "House"], zone.Entered);
        Assert.Equal(["Zone", "Zone"], houseProbe.Entered);
    }

    [Fact]
    public void Two_triggers_do_not_report_each_other_and_nothing_reports_while_inactive()
    {
        var (_, a) = Make("A", Vector3.Zero, trigger: true);
        var (_, b) = Make("B", new Vector3(2, 0, 0), trigger: true);
        var (c, cProbe) = Make("C", new Vector3(4, 0, 0), trigger: false);
        c.SetActive(false);
        m_Engine.StepFrames(3, Dt);
        Assert.Empty(a.Entered);
        Assert.Empty(b.Entered);

        // C overlaps both triggers at once and is told of each, while A and B, 2 apart, still stay
        // silent about each other.
        c.SetActive(true);
        m_Engine.StepFrames(2, Dt);
        Assert.Equal(["C"], a.Entered);
        Assert.Equal(["C"], b.Entered);
        Assert.Equal(["A", "B"], cProbe.Entered);

        // Off and on again while overlapping counts as a new contact.
        c.SetActive(false);
        m_Engine.StepFrames(1, Dt);
        c.SetActive(true);
        m_Engine.StepFrames(1, Dt);
        Assert.Equal(["C", "C"], a.Entered);
    }

    [Fact]
    public void A_tween_moved_trigger_meets_what_lies_on_its_path_once()
    {
        var (missile, probe) = Make("Missile", new Vector3(-100, 0, 0), trigger: true, size: 4);
        Make("Tower", Vector3.Zero, trigger: false, size: 20);
        Make("Far", new Vector3(0, 200, 0), trigger: false, size: 20);

        // 200 units in one second is about 3.3 a step. The missile touches the tower from x -12
        // (half sizes 2 and 10), around step 27, so 30 frames are enough for the entry.
        missile.TweenMove(new Vector3(100, 0, 0), 1f).SetEase(Ease.Linear);
        m_Engine.StepFrames(30, Dt);
        Assert.Equal(["Tower"], probe.Entered);
        // 70 frames in all outlast the 60 of the tween, so the missile has left the tower and
        // rests exactly on its target.
        m_Engine.StepFrames(40, Dt);
        Assert.Equal(["Tower"], probe.Entered);
        Assert.Equal(new Vector3(100, 0, 0), missile.Position);
    }

    [Fact]
    public void A_hook_that_switches_the_other_node_off_is_safe()
    {
        // Both boxes lie inside the sphere from the start, so the hook switches off one node while
        // the other's contact may still be waiting to be reported; both must end up off.
        var zone = m_Scene.CreateNode("Core");
        zone.AddBehaviour<SphereCollider>().IsTrigger = true;
        zone.GetBehaviour<SphereCollider>()!.Radius = 10;
        zone.AddBehaviour<Swallower>();
        var (a, aProbe) = Make("A", new Vector3(3, 0, 0), trigger: false);
        var (b, _) = Make("B", new Vector3(-3, 0, 0), trigger: false);

        m_Engine.StepFrames(2, Dt);
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);

        // The swallowed node was switched off before its own hook ran, so it heard nothing.
        Assert.Empty(aProbe.Entered);
    }

    private sealed class Swallower : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => other.Node.SetActive(false);
    }
}
