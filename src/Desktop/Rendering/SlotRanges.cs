using System.Numerics;

namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// Where each piece's triangles lie in one merged mesh of a static batch (pieces are added in order, so piece s spans
/// [start s, start s + 1)), and the runs of neighbouring shown pieces a draw covers.
/// </summary>
internal sealed class SlotRanges(int[] indexStart, int[] vertexStart)
{
    /// <summary>Per slot, and one past the last: the first index of the slot's triangles.</summary>
    public int[] IndexStart { get; } = indexStart;

    /// <summary>Per slot, and one past the last: the slot's first vertex.</summary>
    public int[] VertexStart { get; } = vertexStart;

    public int Count => IndexStart.Length - 1;

    /// <summary>
    /// The next run at or after <paramref name="slot"/> and before <paramref name="limit"/> of shown slots (their w above
    /// one half), empty slots inside a run joined to it; false when none is left. <paramref name="slot"/> moves past the run.
    /// </summary>
    public bool NextRun(ref int slot, int limit, ReadOnlySpan<Vector4> slots, out int first, out int end)
    {
        int count = Math.Min(Count, limit);
        while (slot < count && !(Shown(slot, slots) && !Empty(slot)))
        {
            slot++;
        }

        if (slot >= count)
        {
            first = end = 0;
            return false;
        }

        first = slot;
        int last = slot;
        for (slot++; slot < count && (Empty(slot) || Shown(slot, slots)); slot++)
        {
            if (!Empty(slot))
            {
                last = slot;
            }
        }

        end = last + 1;
        return true;
    }

    private bool Empty(int s) => IndexStart[s + 1] == IndexStart[s];

    private static bool Shown(int s, ReadOnlySpan<Vector4> slots) => s < slots.Length && slots[s].W > 0.5f;
}
