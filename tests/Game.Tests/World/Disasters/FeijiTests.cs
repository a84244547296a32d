/*
 * Flies the UFO along its path with a tween and checks the pods it drops in answer to fly and
 * monster events. FlyOver brings the UFO to a chosen x, raises the event and returns the drop
 * time, from which the tests measure the pod's fall and end. The later tests cover the UFO parked
 * at the end of its path and one interrupted in flight.
 */
using System.Numerics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Tweening;
using Wrecktown.Framework.Pooling;
using Wrecktown.Game.Content.Disasters;
using Wrecktown.Game.Play.Events;
using Wrecktown.Game.World.Disasters;

namespace Wrecktown.Game.Tests.World.Disasters;

public class FeijiTests
{
    private static readonly Vector3 Start = new(475, 295, 385);
    private static readonly Vector3 End = new(-400, 276, 385);

    /// <summary>
    /// Looks at scene roots only, so a pod hung under another node would not be counted.
    /// </summary>
    private static List<SceneNode> Drops(DisasterStage s) =>
        s.Scene.Roots.Where(r => r.Name == FeijiAttackTemplate.Name && !r.IsDestroyed).ToList();

    /// <summary>Flies a UFO as the play screen does and fires the fly event once when it reaches <paramref name="tapX"/>.</summary>
    private static SceneNode FlyOver(DisasterStage s, float tapX, out float dropTime)
    {
        var ufo = s.Spawn(FeijiTemplate.Build(), Start);
        ufo.TweenLocalMove(End, 8f);
        dropTime = float.NaN;
        // The tapped x must lie above the path's end at -400; otherwise the loop runs on until the
        // clock reads 20 s.
        while (s.Now < 20f && ufo.Position.X > tapX)
        {
            s.Host.Step();
        }

        dropTime = s.Now;
        s.Raise(RecyclePool.Acquire<EventFly>());
        s.Host.Step();
        return ufo;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(300f)]
    [InlineData(-250f)]
    public void The_UFO_drops_one_pod_where_it_passes_the_tapped_x_and_the_pod_falls_to_the_ground_in_3_s(float tapX)
    {
        using var s = new DisasterStage();
        var ufo = FlyOver(s, tapX, out float dropTime);
        var drops = Drops(s);
        var pod = Assert.Single(drops);
        // The loop stops on the first frame at or past the tapped x, so the pod lands on the low
        // side. The flight covers 875 units in 8 s, on average about 1.8 a frame, and 6 leaves
        // room for a few frames.
        Assert.InRange(pod.Position.X, tapX - 6f, tapX + 0.1f);
        Assert.Null(pod.Parent);
        Assert.False(ufo.IsDestroyed);

        s.StepTo(dropTime + 3.02f);
        Assert.Equal(0f, pod.Position.Y, 3);
        Assert.InRange(pod.Position.X, tapX - 6f, tapX + 0.1f);
        Assert.True(pod.GetBehaviour<FeijiAttack>()!.Blast!.ActiveInHierarchy);
        Assert.False(pod.GetBehaviour<FeijiAttack>()!.Pod!.ActiveSelf);
        Assert.Single(Drops(s));
    }

    [Fact]
    public void A_dropped_pod_ends_its_own_life_4_5_s_after_the_drop_even_when_the_UFO_is_gone()
    {
        using var s = new DisasterStage();
        var ufo = FlyOver(s, 100f, out float dropTime);
        var pod = Assert.Single(Drops(s));
        // With the UFO gone before the pod lands, only the pod itself can end its life.
        s.Graph.Destroy(ufo);
        s.StepTo(dropTime + 4.4f);
        Assert.False(pod.IsDestroyed);
        s.StepTo(dropTime + 4.55f);
        Assert.True(pod.IsDestroyed);
    }

    [Fact]
    public void Parked_at_the_end_the_UFO_drops_one_more_pod_and_vanishes_at_the_next_fly_or_monster_event()
    {
        using var s = new DisasterStage();
        var ufo = FlyOver(s, 0f, out _);
        s.StepTo(12f);
        Assert.False(ufo.IsDestroyed);
        Assert.Equal(End, ufo.Position);
        // The parked UFO still listens for the fly event although it has already answered one;
        // that accounts for the one handler above the base count.
        Assert.Equal(s.BaseFlySubscribers + 1, Wrecktown.Game.Core.GameEntry.Event!.Count(EventFly.EventId));

        // Counted first, so the check below holds whether or not the earlier pod is still there.
        int before = Drops(s).Count;
        s.Raise(RecyclePool.Acquire<EventMonster>());
        s.Host.Step(2);
        Assert.True(ufo.IsDestroyed);
        var last = Drops(s);
        Assert.Equal(before + 1, last.Count);
        Assert.Equal(-400f, last[^1].Position.X);
        Assert.Equal(385f, last[^1].Position.Z);
        // The parked UFO hangs at 276, so the new pod must be 10 to 26 below it after these two
        // frames.
        Assert.InRange(last[^1].Position.Y, 250f, 266f);

        // Nothing is left a few seconds on: the pods end themselves, no tween holds a destroyed node.
        s.StepTo(s.Now + 5f);
        Assert.DoesNotContain(s.Scene.Roots, r => r.Name == FeijiAttackTemplate.Name && !r.IsDestroyed);
        Assert.Equal(0, s.Host.Engine.Tweens.ActiveCount);
        Assert.Empty(s.Host.Engine.Particles.Systems);
        Assert.Equal(s.BaseFlySubscribers, Wrecktown.Game.Core.GameEntry.Event!.Count(EventFly.EventId));
    }

    [Fact]
    public void A_UFO_in_flight_drops_an_extra_pod_on_a_monster_event_and_flies_on()
    {
        using var s = new DisasterStage();
        var ufo = s.Spawn(FeijiTemplate.Build(), Start);
        ufo.TweenLocalMove(End, 8f);
        // Two seconds into an eight-second flight the UFO is not parked yet, which is why the same
        // event must leave it alive here.
        s.StepTo(s.Now + 2f);
        s.Raise(RecyclePool.Acquire<EventMonster>());
        s.Host.Step();
        Assert.Single(Drops(s));
        Assert.False(ufo.IsDestroyed);
    }
}
