using Wrecktown.Engine.Collections;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Rendering;

/// <summary>
/// Lets the renderer merge every mesh below this node into a few large meshes. Each direct child is a piece that may
/// still be hidden, shown and moved (buildings, props, cars); parts must not move, turn or change colour relative to
/// their piece. A piece that is turned or scaled falls back to ordinary drawing until it is back. Main thread only.
/// A render back-end merges the meshes with <see cref="BeginPieces"/> and <see cref="Claim"/> when
/// <see cref="Version"/> moves, marks turned pieces with <see cref="SetPieceDetached"/> each frame, and skips the
/// meshes whose <see cref="MeshRenderer.DrawnByBatch"/> holds.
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

    private bool[] m_PieceDetached = [];

    /// <summary>Pieces of the last merge (the node's children then).</summary>
    public int PieceCount => m_PieceDetached.Length;

    /// <summary>Asks the renderer to rebuild the merged meshes (after parts were added, removed or recoloured).</summary>
    public void MarkChanged() => Version++;

    /// <summary>A render back-end starts a merge of <paramref name="pieces"/> pieces, none detached.</summary>
    public void BeginPieces(int pieces)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pieces);
        m_PieceDetached = new bool[pieces];
    }

    /// <summary>A render back-end has merged <paramref name="mesh"/> into <paramref name="piece"/> of this batch.</summary>
    public void Claim(MeshRenderer mesh, int piece)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.ClaimedBy = this;
        mesh.BatchPiece = piece;
    }

    /// <summary>The piece is drawn mesh by mesh for now (it is turned or scaled away from its merged pose).</summary>
    public bool IsPieceDetached(int piece) => (uint)piece < (uint)m_PieceDetached.Length && m_PieceDetached[piece];

    /// <summary>A render back-end detaches a turned or scaled piece, or takes it back; pieces out of range are ignored.</summary>
    public void SetPieceDetached(int piece, bool detached)
    {
        if ((uint)piece < (uint)m_PieceDetached.Length)
        {
            m_PieceDetached[piece] = detached;
        }
    }

    internal override void OnCloned()
    {
        RegistryIndex = -1;
        m_PieceDetached = [];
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
