/*
 * Checks how long disaster copies live on a DisasterStage and what they leave behind. Two data
 * sets split templates into those that end by themselves at a known time and those that stay until
 * destroyed. Both theories count the particle systems before the spawn and compare again after the
 * end, so the first count has to be taken before Spawn. Two further tests cover the names and tags
 * of the templates and a tornado destroyed in the middle of its camera shake.
 */
using System.Numerics;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.Content.Disasters;

namespace Wrecktown.Game.Tests.World.Disasters;

public class LifetimeTests
{
    public static TheoryData<string, float> SelfEnding => new()
    {
        { "Longjuanfeng", 7f },
        { "FeijiAttack", 4.5f },
    };

    public static TheoryData<string> Lasting => new() { "BlueChuansongmen", "RedChuansongmen", "Xifuzhadan", "Feiji", "Guaishou", "Jiguang" };

    /// <summary>
    /// Single throws when a name is missing or listed twice, so a mistyped data row fails instead
    /// of testing nothing.
    /// </summary>
    private static SceneNode Template(string name) => ActiveDisasterTemplates.All.Single(t => t.Name == name).Build();

    [Theory]
    [MemberData(nameof(SelfEnding))]
    public void A_disaster_that_ends_itself_lives_exactly_its_time_and_takes_its_effects_along(string name, float lifetime)
    {
        using var s = new DisasterStage();
        int systemsBefore = s.Host.Engine.Particles.Systems.Count;
        var copy = s.Spawn(Template(name), new Vector3(0, 40, 385), underSpace: name != "FeijiAttack");
        float t0 = s.Now;
        // Two samples bracket the end: with a lifetime of 4.5 s the copy must still live at 4.4 s
        // and be gone at 4.55 s.
        s.StepTo(t0 + lifetime - 0.1f);
        Assert.False(copy.IsDestroyed);
        Assert.True(s.Host.Engine.Particles.Systems.Count > systemsBefore);
        s.StepTo(t0 + lifetime + 0.05f);
        Assert.True(copy.IsDestroyed);
        // The effects get one more step after the copy is gone before the systems and tweens are
        // counted.
        s.Host.Step();
        Assert.Equal(systemsBefore, s.Host.Engine.Particles.Systems.Count);
        Assert.Equal(0, s.Host.Engine.Tweens.ActiveCount);
    }

    [Theory]
    [MemberData(nameof(Lasting))]
    public void A_disaster_that_waits_for_the_play_screen_or_an_event_lasts_untouched_and_goes_cleanly(string name)
    {
        using var s = new DisasterStage();
        int systemsBefore = s.Host.Engine.Particles.Systems.Count;
        var copy = s.Spawn(Template(name), new Vector3(0, 276, 385));
        s.StepTo(s.Now + 15f);
        Assert.False(copy.IsDestroyed);
        s.Graph.Destroy(copy);
        s.Host.Step(2);
        Assert.Equal(systemsBefore, s.Host.Engine.Particles.Systems.Count);
        Assert.Equal(0, s.Host.Engine.Tweens.ActiveCount);
        // A handler left on EventFly would keep this count above the stage's base number even
        // though the copy's node is gone.
        Assert.Equal(s.BaseFlySubscribers, Wrecktown.Game.Core.GameEntry.Event!.Count(Wrecktown.Game.Play.Events.EventFly.EventId));
    }

    [Fact]
    public void Every_template_is_named_so_the_shutdown_finds_its_copies_and_carries_its_tag()
    {
        foreach (var (name, build) in ActiveDisasterTemplates.All)
        {
            var t = build();
            Assert.StartsWith("Skill", t.Name, StringComparison.Ordinal);
            Assert.NotEqual(SceneNode.Untagged, t.Tag);
            Assert.Contains(name, t.Name, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_disaster_gone_while_its_camera_shake_runs_still_brings_the_camera_back_without_an_error()
    {
        using var s = new DisasterStage();
        using var log = new Wrecktown.Engine.Diagnostics.LogCapture();
        var camera = s.Graph.Find("Main Camera")!;
        s.Building("House01_Tower1", new Vector3(0, 10, 385));
        var tornado = s.Spawn(Template("Longjuanfeng"), new Vector3(0, 40, 385));
        s.StepTo(s.Now + 0.3f);
        // The camera being off zero proves that the shake is running when the tornado is
        // destroyed; without this the last check could pass on a camera that never moved.
        Assert.NotEqual(Vector3.Zero, camera.LocalPosition);
        s.Graph.Destroy(tornado);
        s.StepTo(s.Now + 2f);
        Assert.DoesNotContain(log.Entries, e => e.Level == Wrecktown.Engine.Diagnostics.LogLevel.Error);
        Assert.Equal(Vector3.Zero, camera.LocalPosition);
    }
}
