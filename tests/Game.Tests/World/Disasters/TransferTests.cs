/*
 * Checks when a portal passes a body on to the portal of the other colour, what it refuses and how
 * its window opens and shuts. The tests keep a body far away, step to a chosen moment and then set
 * it on the entry portal, so the moment of contact is exact. Passing needs three things at once:
 * an open window, a partner portal and a body that is not refused by name or tag.
 */
using System.Numerics;
using Wrecktown.Game.Content.Disasters;
using Wrecktown.Game.World.Disasters;

namespace Wrecktown.Game.Tests.World.Disasters;

public class TransferTests
{
    private static readonly Vector3 BlueAt = new(-100, 60, 385);
    private static readonly Vector3 RedAt = new(150, 60, 200);
    private static readonly Vector3 Away = new(0, 500, 900);

    /// <summary>
    /// Times count from the entry's spawn: 1.2 s is 0.2 s into the second cycle and passes, 1.5 s
    /// is 0.5 s into it and does not. Rows without a partner use an open moment, so only the
    /// missing exit can stop the body.
    /// </summary>
    [Theory]
    [InlineData(true, 0.2f, true, true)]
    [InlineData(true, 0.5f, true, false)]
    [InlineData(true, 1.2f, true, true)]
    [InlineData(true, 1.5f, true, false)]
    [InlineData(true, 0.2f, false, false)]
    [InlineData(false, 0.2f, true, true)]
    [InlineData(false, 0.5f, true, false)]
    [InlineData(false, 0.2f, false, false)]
    public void A_body_is_sent_to_the_other_portal_only_in_the_open_window_and_only_if_there_is_one(bool intoBlue, float enterAt, bool partner, bool teleported)
    {
        using var s = new DisasterStage();
        // The exit portal came half a second earlier: its own window is shut whenever the entry's is open, so the
        // body stays where it came out instead of being sent straight back.
        var exit = partner ? s.Spawn(intoBlue ? RedChuansongmenTemplate.Build() : BlueChuansongmenTemplate.Build(), intoBlue ? RedAt : BlueAt) : null;
        // Gives the exit its head start: when the body enters at 0.2 s the exit is 0.7 s old and
        // shut.
        s.StepTo(s.Now + 0.5f);
        var entry = s.Spawn(intoBlue ? BlueChuansongmenTemplate.Build() : RedChuansongmenTemplate.Build(), intoBlue ? BlueAt : RedAt);
        var body = s.Body("Fragment", Away);
        float t0 = s.Now;
        s.StepTo(t0 + enterAt);
        body.Position = entry.Position;
        s.Host.Step(2);

        if (teleported)
        {
            // The exit is not null here, since no row expects a teleport without a partner.
            Assert.Equal(exit!.Position, body.Position);
            Assert.Equal([Transfer.WarpSound], s.Sounds());
        }
        else
        {
            Assert.Equal(entry.Position, body.Position);
            Assert.Empty(s.Sounds());
        }
    }

    [Theory]
    [InlineData("House", "Untagged")]
    [InlineData("Road", "Ground")]
    public void Houses_by_name_and_the_ground_never_pass(string name, string tag)
    {
        using var s = new DisasterStage();
        var blue = s.Spawn(BlueChuansongmenTemplate.Build(), BlueAt);
        s.Spawn(RedChuansongmenTemplate.Build(), RedAt);
        var body = s.Body(name, Away, tag);
        // At 0.1 s the window is open and the red partner stands, so only the name or the tag can
        // hold the body back.
        s.StepTo(s.Now + 0.1f);
        body.Position = blue.Position;
        s.Host.Step(2);
        Assert.Equal(BlueAt, body.Position);
    }

    [Fact]
    public void A_portal_is_open_for_the_first_0_3_s_of_every_second_and_never_ends_itself()
    {
        using var s = new DisasterStage();
        int pendingBefore = s.Host.Engine.DelayedCalls.PendingCount;
        var blue = s.Spawn(BlueChuansongmenTemplate.Build(), BlueAt);
        var portal = blue.GetBehaviour<Transfer>()!;
        float t0 = s.Now;
        // The late samples catch drift: 5.2 s is 0.2 s into the sixth cycle and open, 5.6 s is
        // shut.
        foreach (var (t, open) in new[] { (0.1f, true), (0.25f, true), (0.4f, false), (0.9f, false), (1.1f, true), (1.45f, false), (5.2f, true), (5.6f, false) })
        {
            s.StepTo(t0 + t);
            Assert.True(open == portal.isCanTrans, $"at {t} s");
        }

        s.StepTo(t0 + 30f);
        Assert.False(blue.IsDestroyed);
        s.Graph.Destroy(blue);
        s.Host.Step(2);
        // The count was taken before the spawn, so a delayed call that outlived the destroyed
        // portal would show here.
        Assert.Equal(pendingBefore, s.Host.Engine.DelayedCalls.PendingCount);
    }
}
