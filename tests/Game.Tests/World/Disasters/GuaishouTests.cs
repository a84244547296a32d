/*
 * Follows the monster through its walk in, fire attack, walk off and removal, on a timeline
 * counted from the spawn. WalkIn raises the monster event when its 4 s tween completes, and that
 * event starts the attack, so the tests only step the clock and read the animation flag, the
 * breath object, the rig and the sounds.
 */
using System.Numerics;
using Wrecktown.Engine.Animation;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Tweening;
using Wrecktown.Framework.Pooling;
using Wrecktown.Game.Content.Disasters;
using Wrecktown.Game.Core;
using Wrecktown.Game.Play.Events;
using Wrecktown.Game.World.Disasters;

namespace Wrecktown.Game.Tests.World.Disasters;

public class GuaishouTests
{
    private static readonly Vector3 Start = new(475, 295, 385);

    /// <summary>Walks a monster in as the play screen does and raises the monster event when the walk ends.</summary>
    private static SceneNode WalkIn(DisasterStage s, float tapX)
    {
        var monster = s.Spawn(GuaishouTemplate.Build(), Start);
        monster.TweenLocalMove(new Vector3(tapX, 276, 385), 4f).OnComplete(() => s.Raise(RecyclePool.Acquire<EventMonster>()));
        return monster;
    }

    private static bool Fire(SceneNode monster) => monster.GetBehaviour<AnimationController>()!.GetBool(Guaishou.FireFlag);

    [Fact]
    public void The_monster_attacks_at_4_s_stops_at_7_s_walks_off_to_x_minus_400_and_is_gone_at_11_s()
    {
        using var s = new DisasterStage();
        float t0 = s.Now;
        var monster = WalkIn(s, 50f);
        var actor = monster.GetBehaviour<Guaishou>()!;
        var breath = actor.AttackObj!;
        Assert.Equal(Wrecktown.Game.Play.SkillCatalog.Guaishou, breath.Tag);

        s.StepTo(t0 + 3.9f);
        Assert.False(Fire(monster));
        Assert.False(breath.ActiveSelf);
        // Sounds itself steps at least two frames, so the clock moves from 3.9 s to about 3.93 s,
        // still short of the attack at 4 s.
        Assert.Empty(s.Sounds());

        s.StepTo(t0 + 4.1f);
        Assert.Equal(new Vector3(50, 276, 385), monster.LocalPosition);
        Assert.True(Fire(monster));
        Assert.True(breath.ActiveInHierarchy);
        Assert.Equal([17, 2], s.Sounds());

        s.StepTo(t0 + 6.9f);
        Assert.True(breath.ActiveSelf);
        s.StepTo(t0 + 7.2f);
        Assert.False(Fire(monster));
        Assert.False(breath.ActiveSelf);
        // The list is cumulative and in order of asking: the first two ids belong to the attack's
        // start, and 16 joins once it has ended.
        Assert.Equal([17, 2, 16], s.Sounds());

        s.StepTo(t0 + 10.9f);
        Assert.False(monster.IsDestroyed);
        Assert.InRange(monster.LocalPosition.X, -400f, -380f);
        s.StepTo(t0 + 11.3f);
        Assert.True(monster.IsDestroyed);
        Assert.True(actor.isDes);
        Assert.Equal(s.BaseFlySubscribers, GameEntry.Event!.Count(EventMonster.EventId));
        s.Host.Step();
        Assert.Equal(0, s.Host.Engine.Tweens.ActiveCount);
        Assert.Empty(s.Host.Engine.Particles.Systems);
    }

    [Fact]
    public void A_fly_event_during_the_attack_restarts_it_and_an_event_after_the_end_is_ignored()
    {
        using var s = new DisasterStage();
        float t0 = s.Now;
        var monster = WalkIn(s, 0f);
        var actor = monster.GetBehaviour<Guaishou>()!;
        s.StepTo(t0 + 6f);
        // Raised 2 s into the 3 s attack, so a second attack runs from 6 s to 9 s over the first.
        s.Raise(RecyclePool.Acquire<EventFly>());
        s.StepTo(t0 + 7.2f);

        // The first attack's end still comes at 7 s and sets off the walk; the second attack's end follows at 9 s.
        Assert.False(Fire(monster));
        s.StepTo(t0 + 9.2f);
        Assert.False(actor.AttackObj!.ActiveSelf);
        // The exit is timed from the first attack's end: 7 s plus a 4 s walk gives 11 s. Timed
        // from the second end it would be 13 s and the monster would still be here.
        s.StepTo(t0 + 11.3f);
        Assert.True(monster.IsDestroyed);

        using var capture = new Wrecktown.Engine.Diagnostics.LogCapture();
        // Calls the handler directly on the destroyed monster; the capture opens just before, so
        // lines logged by the real attacks cannot count.
        actor.Attack(null, RecyclePool.Acquire<EventMonster>());
        Assert.DoesNotContain(capture.Lines, l => l.Contains("Attack", StringComparison.Ordinal));
    }

    [Fact]
    public void The_monster_walks_with_its_legs_and_breathes_fire_with_its_jaw_open()
    {
        using var s = new DisasterStage();
        float t0 = s.Now;
        var monster = WalkIn(s, 0f);
        var rig = monster.GetBehaviour<MonsterRig>()!;
        var swings = new HashSet<int>();
        while (s.Now < t0 + 3.5f)
        {
            s.Host.Step();
            // Rounding to two places turns a leg near rest into 0, so 0.004 counts as no swing and
            // 0.12 as a forward sign; both signs must turn up during the walk.
            swings.Add(Math.Sign(MathF.Round(rig.LegLeft!.LocalRotation.X, 2)));
        }

        Assert.Contains(1, swings);
        Assert.Contains(-1, swings);
        Assert.Equal(System.Numerics.Quaternion.Identity, rig.Jaw!.LocalRotation);
        s.StepTo(t0 + 5f);
        // For a turn about x alone, a quaternion X of -0.2 is about 23 degrees, so the jaw must be
        // open wider than that.
        Assert.True(rig.Jaw.LocalRotation.X < -0.2f);
        Assert.True(s.Host.Engine.Particles.ParticleCount > 0);
    }
}
