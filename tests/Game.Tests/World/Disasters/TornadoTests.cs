/*
 * Runs the tornado template against single bodies, a real city building and a crowd of sixty
 * fragments. Each test spawns the tornado, steps the clock past the one-second pull and compares
 * positions with the behaviour's Into node, which is a descendant of the tornado copy. One test
 * instead follows the tornado to its end at 7 s and looks for leftovers. Most use the small
 * DisasterStage; the city test needs a WorldFixture.
 */
using System.Numerics;
using Wrecktown.Engine.Destruction;
using Wrecktown.Game.Content.Disasters;
using Wrecktown.Game.World.Disasters;

namespace Wrecktown.Game.Tests.World.Disasters;

public class TornadoTests
{
    private static readonly Vector3 Origin = new(100, 40, 385);

    /// <summary>
    /// The rows pin down the filter: "House" is refused in spite of its destructible tag while
    /// "House01_Tower3" goes, so the name is not refused by prefix, and the untagged car shows that
    /// no special tag is needed to be pulled.
    /// </summary>
    [Theory]
    [InlineData("House01_Tower3", DestructionService.DestructibleTag, true)]
    [InlineData("Fragment", DestructionService.DestructibleTag, true)]
    [InlineData("CarLeft", Wrecktown.Engine.Scene.SceneNode.Untagged, true)]
    [InlineData("House", DestructionService.DestructibleTag, false)]
    [InlineData("Street", "Ground", false)]
    public void A_body_in_the_funnel_is_pulled_into_it_within_a_second_unless_named_House_or_tagged_Ground(string name, string tag, bool pulled)
    {
        using var s = new DisasterStage();
        var start = new Vector3(130, 10, 400);
        var body = s.Body(name, start, tag);
        var tornado = s.Spawn(LongjuanfengTemplate.Build(), Origin);
        float t0 = s.Now;
        s.StepTo(t0 + 1.1f);

        var into = tornado.GetBehaviour<Tornado>()!.Into!;
        Assert.True(into.IsChildOf(tornado));
        if (pulled)
        {
            // The first body pulled goes to the pull point itself.
            Assert.Equal(into.Position, body.Position);
        }
        else
        {
            // Exact equality: a refused body may not move at all, not even by gravity or a push.
            Assert.Equal(start, body.Position);
        }
    }

    [Fact]
    public void The_tornado_is_gone_at_7_s_and_leaves_no_tween_behind()
    {
        using var s = new DisasterStage();
        s.Building("House01_Block1", new Vector3(90, 20, 380));
        var tornado = s.Spawn(LongjuanfengTemplate.Build(), Origin);
        float t0 = s.Now;
        s.StepTo(t0 + 6.9f);
        Assert.False(tornado.IsDestroyed);
        s.StepTo(t0 + 7.05f);
        Assert.True(tornado.IsDestroyed);
        s.Host.Step();
        Assert.Equal(0, s.Host.Engine.Tweens.ActiveCount);
        // Asks for no particle system on the whole stage, not just none of the tornado's, so an
        // effect added to the stage itself would fail here.
        Assert.Empty(s.Host.Engine.Particles.Systems);
    }

    [Fact]
    public void A_building_of_the_city_under_the_funnel_is_pulled_and_the_ground_stays()
    {
        using var w = new WorldFixture();
        w.ShowCity(1);
        w.Host.Step();
        var building = Wrecktown.Game.World.FindTool.FindAllChild(w.City(1), "House01_").First(h => h.Name != "House01");
        var ground = w.City(1).FindChild("Ground")!;
        var groundAt = ground.Position;
        // Both places are read before the tornado spawns, because the building's position changes
        // once the pull begins.
        var at = building.Position;
        var tornado = w.Graph.Instantiate(LongjuanfengTemplate.Build(), new Vector3(at.X, 40, at.Z), System.Numerics.Quaternion.Identity, w.Graph.Find("Space"));
        w.Host.StepSeconds(1.2f);
        Assert.Equal(tornado.GetBehaviour<Tornado>()!.Into!.Position, building.Position);
        Assert.Equal(groundAt, ground.Position);
    }

    [Fact]
    public void Many_bodies_pulled_at_once_are_shared_out_in_the_funnel_instead_of_piled_on_one_point()
    {
        using var s = new DisasterStage();
        // Ten columns by six rows, 6 apart: x runs from 60 to 114 and y from 5 to 35, all at z
        // 400.
        var bodies = Enumerable.Range(0, 60).Select(i => s.Body("Fragment", new Vector3(60 + (i % 10 * 6), 5 + (i / 10 * 6), 400), DestructionService.DestructibleTag, 2f)).ToList();
        var tornado = s.Spawn(LongjuanfengTemplate.Build(), Origin);
        s.StepTo(s.Now + 1.1f);
        var into = tornado.GetBehaviour<Tornado>()!.Into!.Position;
        float spread = tornado.GetBehaviour<Tornado>()!.Spread;
        // An offset as wide as the spread and 0.81 of it high, the bounds PullSpreadTests uses, is
        // about 1.29 spreads long, just under the 1.3 allowed here.
        Assert.All(bodies, b => Assert.InRange(Vector3.Distance(b.Position, into), 0f, spread * 1.3f));

        // No two bodies end closer than a fragment's size.
        var places = bodies.Select(b => b.Position).ToList();
        for (int i = 0; i < places.Count; i++)
        {
            for (int j = i + 1; j < places.Count; j++)
            {
                Assert.True(Vector3.Distance(places[i], places[j]) > 2f, $"bodies {i} and {j} ended on top of each other");
            }
        }
    }
}
