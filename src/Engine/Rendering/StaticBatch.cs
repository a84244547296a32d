using Wrecktown.Engine.Collections;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Rendering;

/// <summary>
/// Lets the renderer merge every mesh below this node into a few large meshes. Each direct child is a piece that may
/// still be hidden, shown and moved (buildings, props, cars); parts must not move, turn or change colour relative to
/// their piece. A piece that is turned or scaled falls back to ordinary drawing until it is back. Main thread only.
/// </summary>
public sealed class StaticBatch : Behaviour, ISlotted
{
    internal int RegistryIndex = -1;

    int ISlotted.SlotIndex
    {
        get => RegistryIndex;
        set => RegistryIndex = value;
    }

    /// <summary>Counts changes of which meshes belong to the batch; the renderer rebuilds when it moves.</summary>
    public int Version { get; internal set; }

    /// <summary>Per piece (child index), set by the renderer: the piece is drawn mesh by mesh for now.</summary>
    internal bool[] PieceDetached { get; set; } = [];

    /// <summary>Asks the renderer to rebuild the merged meshes (after parts were added, removed or recoloured).</summary>
    public void MarkChanged() => Version++;

    internal override void OnCloned()
    {
        RegistryIndex = -1;
        PieceDetached = [];
        Version = 0;
    }

    protected internal override void OnEnable() => Engine.Render.Add(this);

    protected internal override void OnDisable() => Engine.Render.Remove(this);

    /// <summary>The batch a node's meshes belong to: the nearest ancestor with one, or null.</summary>
    internal static StaticBatch? Find(SceneNode node)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
        {
            var b = n.GetBehaviour<StaticBatch>();
            if (b != null)
            {
                return b;
            }
        }

        return null;
    }
}
