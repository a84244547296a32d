/*
 * Checks what the census reports as left over in a disaster scene: null when nothing remains,
 * otherwise text naming copied nodes or looping sounds. Each test sets up its own stage, and the
 * leftover tests also remove the cause and step a frame, to see the report clear again.
 */
using System.Numerics;
using Wrecktown.Game.Content.Disasters;
using Wrecktown.Game.Core;
using Wrecktown.Game.Screens;
using Wrecktown.Game.World.Disasters;

namespace Wrecktown.Game.Tests.World.Disasters;

public class DisasterCensusTests
{
    [Fact]
    public void A_quiet_scene_is_quiet_and_an_authored_node_named_like_a_copy_is_not_a_leftover()
    {
        using var s = new DisasterStage();
        // Made directly in the scene and not instantiated from a template, so its name alone must
        // not get it reported.
        s.Scene.CreateNode("SkillDock");
        s.Host.Step();
        Assert.Null(DisasterCensus.Describe(s.Host.Engine));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_copy_left_behind_is_named_whether_it_is_active_or_switched_off(bool active)
    {
        using var s = new DisasterStage();
        var portal = s.Spawn(BlueChuansongmenTemplate.Build(), new Vector3(0, 60, 385));
        s.Host.Step();
        // A switched-off copy still exists in the scene, so the census has to find inactive nodes
        // too.
        portal.SetActive(active);
        var left = DisasterCensus.Describe(s.Host.Engine);
        Assert.NotNull(left);
        Assert.Contains(BlueChuansongmenTemplate.Name, left, StringComparison.Ordinal);
        s.Graph.Destroy(portal);
        s.Host.Step();
        Assert.Null(DisasterCensus.Describe(s.Host.Engine));
    }

    [Fact]
    public void A_looping_game_sound_still_playing_is_counted_until_it_stops()
    {
        using var s = new DisasterStage();
        int? id = GameEntry.Sound!.PlaySound(11);
        Assert.NotNull(id);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The sound starts only after its file has loaded in real time, so frames are stepped with
        // short sleeps. After 10 s the loop just gives up and the count below fails.
        while (DisasterCensus.PlayingLoops(GameEntry.Sound) == 0 && clock.Elapsed.TotalSeconds < 10)
        {
            s.Host.Step();
            Thread.Sleep(1);
        }

        Assert.Equal(1, DisasterCensus.PlayingLoops(GameEntry.Sound));
        Assert.Contains("looping sounds", DisasterCensus.Describe(s.Host.Engine), StringComparison.Ordinal);
        GameEntry.Sound!.StopSound(id!.Value);
        s.Host.Step();
        Assert.Equal(0, DisasterCensus.PlayingLoops(GameEntry.Sound));
    }
}
