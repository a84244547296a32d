using System.Numerics;
using Wrecktown.Desktop.Rendering;

namespace Wrecktown.Desktop.Tests.Rendering;

/// <summary>A merged city's piece counted as still or on the move, and when what the still view shows changes.</summary>
public class SlotMotionTests
{
    /// <summary>
    /// Each frame a piece's slot, as "x" (shown at offset x) or "-" (hidden); the expected still-view changes as "c"
    /// (changed) or "." and the view the piece is drawn in as "S" (still), "M" (moving) or " " (not drawn).
    /// </summary>
    [Theory]
    [InlineData("0 0 0", "c..", "SSS")] // standing still: the still view takes it once
    [InlineData("0 1 2 3", "cc..", "SMMM")] // a car starting off leaves the still view once, then drives in the other
    [InlineData("0 - 0", "ccc", "S S")] // hidden and shown in place (a building broken, the city set up again)
    [InlineData("0 1 - 2", "cc..", "SM M")] // hidden while moving: the still view does not notice
    public void A_piece_leaves_the_still_view_once_as_it_starts_moving_and_its_travels_change_nothing_there(string slots, string changes, string views)
    {
        Vector4 all = default, still = default, moving = default;
        int moved = int.MinValue;
        var got = new System.Text.StringBuilder();
        var drawn = new System.Text.StringBuilder();
        var frames = slots.Split(' ');
        for (int f = 0; f < frames.Length; f++)
        {
            var slot = frames[f] == "-" ? new Vector4(all.X, all.Y, all.Z, 0f) : new Vector4(float.Parse(frames[f], System.Globalization.CultureInfo.InvariantCulture), 0, 0, 1f);
            got.Append(StaticBatchRenderer.Track(slot, f, ref all, ref still, ref moving, ref moved) ? 'c' : '.');
            drawn.Append(still.W > 0.5f ? 'S' : moving.W > 0.5f ? 'M' : ' ');
            Assert.False(still.W > 0.5f && moving.W > 0.5f, "drawn in both views");
        }

        Assert.Equal(changes, got.ToString());
        Assert.Equal(views, drawn.ToString());
    }

    [Fact]
    public void A_piece_that_stopped_comes_back_to_the_still_view_only_after_keeping_its_place_a_while()
    {
        Vector4 all = default, still = default, moving = default;
        int moved = int.MinValue;
        StaticBatchRenderer.Track(new Vector4(0, 0, 0, 1), 0, ref all, ref still, ref moving, ref moved);
        StaticBatchRenderer.Track(new Vector4(5, 0, 0, 1), 1, ref all, ref still, ref moving, ref moved);
        for (int f = 2; f < 1 + StaticBatchRenderer.StillAfterFrames; f++)
        {
            Assert.False(StaticBatchRenderer.Track(new Vector4(5, 0, 0, 1), f, ref all, ref still, ref moving, ref moved));
            Assert.Equal(1f, moving.W);
        }

        Assert.True(StaticBatchRenderer.Track(new Vector4(5, 0, 0, 1), 1 + StaticBatchRenderer.StillAfterFrames, ref all, ref still, ref moving, ref moved));
        Assert.Equal(new Vector4(5, 0, 0, 1), still);
        Assert.Equal(0f, moving.W);
    }
}
