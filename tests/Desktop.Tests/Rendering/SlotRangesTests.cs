using System.Numerics;
using Wrecktown.Desktop.Rendering;

namespace Wrecktown.Desktop.Tests.Rendering;

/// <summary>Which index ranges of a merged city mesh are drawn: only shown pieces, neighbours in one draw.</summary>
public class SlotRangesTests
{
    /// <summary>
    /// One letter per slot: 's' shown, 'h' hidden, 'e' shown but with nothing in this mesh, 'x' hidden with nothing.
    /// Each slot that holds anything holds 6 indices and 4 vertices.
    /// </summary>
    [Theory]
    [InlineData("sss", "0-3")]
    [InlineData("ssss", "0-2", 2)] // a limit ends the run: the flat pieces after it are drawn on their own
    [InlineData("shss", "0-1 2-3", 3)]
    [InlineData("ssee", "0-2", 3)]
    [InlineData("hhh", "")]
    [InlineData("", "")]
    [InlineData("shs", "0-1 2-3")]
    [InlineData("hsh", "1-2")]
    [InlineData("sshhss", "0-2 4-6")]
    [InlineData("sexs", "0-4")] // empty slots inside a run do not split it, whether shown or not
    [InlineData("esse", "1-3")] // nor start or end one
    [InlineData("shes", "0-1 3-4")] // a hidden piece with triangles does split it
    [InlineData("eeee", "")]
    public void Only_the_shown_pieces_are_drawn_and_neighbours_share_a_draw(string pattern, string expected, int limit = int.MaxValue)
    {
        var index = new int[pattern.Length + 1];
        var vertex = new int[pattern.Length + 1];
        var slots = new Vector4[128];
        for (int s = 0; s < pattern.Length; s++)
        {
            bool holds = pattern[s] is 's' or 'h';
            index[s + 1] = index[s] + (holds ? 6 : 0);
            vertex[s + 1] = vertex[s] + (holds ? 4 : 0);
            slots[s] = new Vector4(0, 0, 0, pattern[s] is 's' or 'e' ? 1f : 0f);
        }

        var ranges = new SlotRanges(index, vertex);
        var runs = new List<string>();
        int slot = 0;
        int drawnIndices = 0;
        while (ranges.NextRun(ref slot, limit, slots, out int first, out int end))
        {
            runs.Add($"{first}-{end}");
            drawnIndices += index[end] - index[first];
            Assert.True(slot >= end, "the cursor must move past the run");
        }

        Assert.Equal(expected, string.Join(' ', runs));

        // Every triangle of a shown piece before the limit is drawn, none of a hidden one.
        Assert.Equal(6 * pattern.Take(limit).Count(c => c == 's'), drawnIndices);
    }

    [Fact]
    public void A_slot_past_the_uniform_array_counts_as_hidden()
    {
        var ranges = new SlotRanges([0, 6, 12], [0, 4, 8]);
        var slots = new[] { new Vector4(0, 0, 0, 1) };
        int slot = 0;
        Assert.True(ranges.NextRun(ref slot, int.MaxValue, slots, out int first, out int end));
        Assert.Equal((0, 1), (first, end));
        Assert.False(ranges.NextRun(ref slot, int.MaxValue, slots, out _, out _));
    }
}
