/*
 * Follows the bomb along its two courses. When a body touches it, bodies arriving within 0.1 s are
 * pulled in, the Explode node turns active at 1.2 s and the bomb is destroyed 1 s after that, all
 * timed from first contact. When nothing touches it, two sounds play 1.2 s after the spawn and the
 * bomb stays. The first test moves its bodies in by hand at set times, so the order of steps and
 * moves matters.
 */
using System.Numerics;
using Wrecktown.Game.Content.Disasters;
using Wrecktown.Game.Play;
using Wrecktown.Game.World.Disasters;

namespace Wrecktown.Game.Tests.World.Disasters;

public class XifuzhadanTests
{
    private static readonly Vector3 At = new(0, 80, 385);
    private static readonly Vector3 Away = new(0, 500, 900);

    [Fact]
    public void Bodies_within_0_1_s_of_the_first_are_pulled_the_blast_comes_at_1_2_s_and_the_bomb_goes_1_s_later()
    {
        using var s = new DisasterStage();
        var bomb = s.Spawn(XifuzhadanTemplate.Build(), At);
        var actor = bomb.GetBehaviour<Xifuzhadan>()!;
        var blast = actor.Explode!;
        Assert.Equal(SkillCatalog.Suoxiaobaozha, blast.Tag);
        Assert.False(blast.ActiveSelf);

        var first = s.Building("House01_A", Away);
        var second = s.Building("House01_B", Away + new Vector3(50, 0, 0));
        var late = s.Building("House01_C", Away + new Vector3(100, 0, 0));
        // Enters together with the first body, so it is its "Ground" tag and not its timing that
        // leaves it in place.
        var prop = s.Body("Lamp", Away + new Vector3(150, 0, 0), "Ground");
        s.StepTo(s.Now + 0.5f);

        var a = At + new Vector3(30, 0, 0);
        var b = At + new Vector3(-30, 0, 0);
        var c = At + new Vector3(0, 30, 0);
        first.Position = a;
        prop.Position = At + new Vector3(0, -30, 0);
        s.Host.Step();
        // Read after the step in which the first body arrives; the later times count from here.
        float contact = s.Now;
        s.StepTo(contact + 0.05f);
        // Moved in at 0.05 s, inside the 0.1 s window; the third body follows at 0.2 s, too late
        // to be taken.
        second.Position = b;
        s.StepTo(contact + 0.2f);
        late.Position = c;
        s.StepTo(contact + 1.1f);

        var point = actor.Point!.Position;
        Assert.Equal(point, first.Position);
        Assert.InRange(Vector3.Distance(point, second.Position), 1f, actor.Spread * 1.2f);
        Assert.Equal(c, late.Position);
        Assert.Equal(At + new Vector3(0, -30, 0), prop.Position);

        s.StepTo(contact + 1.15f);
        // About 1.65 s after the spawn the blast is still off, which shows that the 1.2 s run from
        // contact and not from the spawn.
        Assert.False(blast.ActiveSelf);
        s.StepTo(contact + 1.25f);
        Assert.True(blast.ActiveInHierarchy);
        Assert.False(actor.OnceExplode);

        s.StepTo(contact + 2.15f);
        Assert.False(bomb.IsDestroyed);
        s.StepTo(contact + 2.25f);
        Assert.True(bomb.IsDestroyed);
        s.Host.Step();
        Assert.Equal(0, s.Host.Engine.Tweens.ActiveCount);
        Assert.Empty(s.Host.Engine.Particles.Systems);
    }

    [Fact]
    public void A_bomb_nothing_reaches_rumbles_and_bangs_at_1_2_s_and_stays()
    {
        using var s = new DisasterStage();
        var bomb = s.Spawn(XifuzhadanTemplate.Build(), At);
        float t0 = s.Now;
        s.StepTo(t0 + 1.15f);
        Assert.Empty(s.Sounds());
        s.StepTo(t0 + 1.25f);
        Assert.Equal([2, 4], s.Sounds());
        s.StepTo(t0 + 10f);
        Assert.False(bomb.IsDestroyed);
        // The sounds have played, yet the blast node was not left active: without contact there is
        // no blast to see.
        Assert.False(bomb.GetBehaviour<Xifuzhadan>()!.Explode!.ActiveSelf);
    }
}
