/*
 * Takes portals and a magnet off the play screen by selecting, tapping and releasing, then samples
 * the scene as time advances. Driver supplies a screen with these skills unlocked and their
 * templates set, and TwoPortals places the pair that two of the tests start from. AssertLeaving
 * describes a node between the start of its departure and its destruction, so it has to run within
 * a few frames of the removal. Named finds what is active in the scenes, while the tests keep
 * their own node references to follow one object until it is destroyed.
 */
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.Content.Disasters;
using Wrecktown.Game.Play;
using Wrecktown.Game.World.Disasters;

namespace Wrecktown.Game.Tests.Play;

/// <summary>
/// What the play screen takes away leaves with an effect: a closed or replaced portal flares and shrinks shut, a
/// magnet let go vanishes in a spark. Each is gone after its departure, stops acting the moment it starts, and the
/// portals' alternation and counts are those of the play screen. Nothing departs when the scene itself goes.
/// </summary>
public class DepartureTests
{
    private const string Unlocked = """{ "Chuansongmen": true, "Cili": true }""";

    private static PlayScreenDriver Driver()
    {
        var d = new PlayScreenDriver(Unlocked);
        d.Form.BlueChuansongmen = BlueChuansongmenTemplate.Build();
        d.Form.RedChuansongmen = RedChuansongmenTemplate.Build();
        // Single throws unless exactly one template carries the magnet's name, so a missing or
        // doubled entry stops the setup here.
        d.Form.Cili = DisasterTemplates.All.Single(t => t.Name == CiliTemplate.AssetName).Build();
        return d;
    }

    /// <summary>
    /// Searches the full tree of every scene but keeps only nodes active in the hierarchy. ToList
    /// fixes the result at the moment of the call, so later steps cannot alter it.
    /// </summary>
    private static List<SceneNode> Named(PlayScreenDriver d, string name) =>
        d.Flow.Scenes.Scenes.SelectMany(s => s.Roots).SelectMany(Walk).Where(n => n.Name == name && n.ActiveInHierarchy).ToList();

    private static IEnumerable<SceneNode> Walk(SceneNode n) => n.Children.SelectMany(Walk).Prepend(n);

    /// <summary>
    /// Valid only while a departure runs: the node still exists, yet has lost its tag and has its
    /// colliders switched off.
    /// </summary>
    private static void AssertLeaving(SceneNode node)
    {
        Assert.False(node.IsDestroyed);
        Assert.True(node.GetBehaviour<Departure>()!.Leaving);
        Assert.Equal(SceneNode.Untagged, node.Tag);
        var colliders = new List<Collider>();
        node.GetBehavioursInChildren(colliders, includeInactive: true);
        // Assert.All passes on an empty list, so the node must first prove that it has colliders
        // at all.
        Assert.NotEmpty(colliders);
        Assert.All(colliders, c => Assert.False(c.Enabled));
    }

    /// <summary>Places a blue and a red portal through the play screen.</summary>
    private static (SceneNode Blue, SceneNode Red) TwoPortals(PlayScreenDriver d)
    {
        // One selection serves both taps, since the screen alternates by itself: the first tap
        // places blue, the second red. Assert.Single fails at once if either is missing or
        // doubled.
        d.Select(SkillCatalog.Chuansongmen);
        d.Tap();
        d.Flow.StepSeconds(0.6f);
        d.Tap();
        d.Flow.StepSeconds(0.6f);
        return (Assert.Single(Named(d, "SkillBlueChuansongmen")), Assert.Single(Named(d, "SkillRedChuansongmen")));
    }

    [Theory]
    [InlineData("a third portal replaces the blue one", false)]
    [InlineData("another skill closes both", true)]
    public void Portals_taken_away_shrink_shut_and_are_gone_after_it(string name, bool otherSkill)
    {
        using var d = Driver();
        var (blue, red) = TwoPortals(d);
        // The size before removal is the baseline for the shrink check below.
        var full = blue.LocalScale;
        if (otherSkill)
        {
            d.Select(SkillCatalog.Daodan);
        }

        // Without the other skill this tap places a third portal, blue again because the
        // alternation has come round, and that pushes out the first blue one.
        d.Tap();
        d.Flow.Step(3);
        AssertLeaving(blue);
        if (otherSkill)
        {
            AssertLeaving(red);
            // The counts are already zero although both nodes still exist, so a leaving portal no
            // longer counts.
            Assert.Equal(0, d.Count(SkillCatalog.BlueTrans) + d.Count(SkillCatalog.RedTrans));
        }
        else
        {
            // The play screen's counts hold at once: one blue (the new one) and the red one.
            Assert.False(red.GetBehaviour<Departure>()!.Leaving);
            Assert.Equal(1, d.Count(SkillCatalog.BlueTrans));
            Assert.Equal(1, d.Count(SkillCatalog.RedTrans));
            // The newest portal is blue, so red is next.
            Assert.False(d.Form.NextPortalIsBlue);
        }

        Assert.NotEmpty(Named(d, "DepartureSparks"));
        // Three frames plus 0.3 s into the departure the width must be below 60 % of the baseline;
        // 0.2 s later the node must be destroyed.
        d.Flow.StepSeconds(0.3f);
        Assert.True(blue.LocalScale.X < full.X * 0.6f, name);

        d.Flow.StepSeconds(0.2f);
        Assert.True(blue.IsDestroyed, name);
        Assert.Equal(otherSkill, red.IsDestroyed);
        // After a replacement the new blue portal and the untouched red one remain, hence 2.
        Assert.Equal(otherSkill ? 0 : 2, Named(d, "SkillBlueChuansongmen").Count + Named(d, "SkillRedChuansongmen").Count);

        // The sparks go once they are out.
        d.Flow.StepSeconds(1.5f);
        Assert.Empty(Named(d, "DepartureSparks"));
    }

    [Fact]
    public void A_magnet_let_go_vanishes_in_a_spark_and_is_gone_after_it()
    {
        using var d = Driver();
        d.Select(SkillCatalog.Cili);
        // The pointer stays down: the magnet exists while it is held, and ten frames of holding
        // must give no sparks.
        d.Input.Press(PlayScreenDriver.CityPoint);
        d.Flow.Step(10);
        var magnet = d.Form.magnet;
        Assert.NotNull(magnet);
        Assert.Empty(Named(d, "DepartureSparks"));

        d.Input.Release();
        d.Flow.Step(2);
        // The form drops its reference at release while the node is still leaving, which is why
        // the test kept its own.
        Assert.Null(d.Form.magnet);
        AssertLeaving(magnet!);
        var sparks = Assert.Single(Named(d, "DepartureSparks"));
        // The sparks hang beside the magnet, not under it, so they can outlast its destruction.
        Assert.Same(magnet!.Parent, sparks.Parent);
        Assert.True(sparks.GetBehaviour<Wrecktown.Engine.Particles.ParticleSystem>()!.ParticleCount > 0);

        d.Flow.StepSeconds(0.3f);
        Assert.True(magnet.IsDestroyed);
        d.Flow.StepSeconds(1.5f);
        Assert.Empty(Named(d, "DepartureSparks"));
        Assert.Equal(0, d.Count(SkillCatalog.Cili));
    }

    [Fact]
    public void Nothing_departs_when_the_scene_with_the_portals_and_the_magnet_goes()
    {
        using var d = Driver();
        var (blue, _) = TwoPortals(d);
        d.Select(SkillCatalog.Cili);
        d.Input.Press(PlayScreenDriver.CityPoint);
        d.Flow.Step(10);
        var magnet = d.Form.magnet!;
        var scene = blue.Scene!;
        // Both must sit in the same scene, or unloading the portals' scene would say nothing about
        // the magnet.
        Assert.Same(scene, magnet.Scene);

        d.Flow.Scenes.UnloadScene(scene);
        // Three further frames give a wrongly started departure time to show its sparks or flash.
        d.Flow.Step(3);
        Assert.True(blue.IsDestroyed);
        Assert.True(magnet.IsDestroyed);
        Assert.Empty(Named(d, "DepartureSparks"));
        Assert.Empty(Named(d, "DepartureFlash"));
        Assert.DoesNotContain(d.Flow.Log.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
    }
}
