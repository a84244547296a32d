using Wrecktown.Engine.Collections;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Rendering;

/// <summary>Draws a primitive mesh with the node's world transform in a flat colour, lit by the scene's sun.</summary>
public sealed class MeshRenderer : Behaviour, ISlotted
{
    internal int RegistryIndex = -1;

    int ISlotted.SlotIndex
    {
        get => RegistryIndex;
        set => RegistryIndex = value;
    }

    /// <summary>The merged batch that draws this mesh; a render back-end sets it through <see cref="StaticBatch.Claim"/>.</summary>
    public StaticBatch? ClaimedBy { get; internal set; }

    /// <summary>The piece (child index) of <see cref="ClaimedBy"/> the mesh belongs to, or -1.</summary>
    public int BatchPiece { get; internal set; } = -1;

    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    public Color Color { get; set; } = Color.White;

    /// <summary>Light it gives off on its own, added to the lit colour (windows at night, neon).</summary>
    public Color Emission { get; set; } = Color.Black;

    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// True while the mesh is known to stay where it is (a settled piece of debris): its shadow may come from a map
    /// the renderer refreshes now and then instead of every frame.
    /// </summary>
    public bool Resting { get; set; }

    private MeshDecal[] m_Decals = [];

    /// <summary>Flat patterns drawn on this mesh, in its node's space; the renderer draws them with it.</summary>
    public ReadOnlySpan<MeshDecal> Decals => m_Decals.AsSpan(0, DecalCount);

    public int DecalCount { get; private set; }

    /// <summary>Adds a pattern; the room it takes is kept when cleared, so a reused mesh allocates nothing.</summary>
    public void AddDecal(in MeshDecal decal)
    {
        if (DecalCount == m_Decals.Length)
        {
            Array.Resize(ref m_Decals, Math.Max(4, m_Decals.Length * 2));
        }

        m_Decals[DecalCount++] = decal;
    }

    public void ClearDecals() => DecalCount = 0;

    /// <summary>Makes room for that many patterns up front, so a mesh pooled while loading never grows it.</summary>
    public void ReserveDecals(int count)
    {
        if (m_Decals.Length < count)
        {
            Array.Resize(ref m_Decals, count);
        }
    }

    internal override void OnCloned()
    {
        OnRefilled();
        m_Decals = m_Decals.AsSpan(0, DecalCount).ToArray();
    }

    internal override void OnRefilled()
    {
        RegistryIndex = -1;
        ClaimedBy = null;
        BatchPiece = -1;
    }

    /// <summary>
    /// True while a live merged batch draws this mesh, so a render back-end skips it on the per-mesh path. Main
    /// thread, during the render.
    /// </summary>
    public bool DrawnByBatch => ClaimedBy is { IsDestroyed: false } b && b.IsActiveAndEnabled && BatchPiece >= 0
        && BatchPiece < b.PieceCount && !b.IsPieceDetached(BatchPiece);

    protected internal override void OnEnable()
    {
        Engine.Render.Add(this);
        if (ClaimedBy == null)
        {
            // A mesh new to a batch's subtree makes the batch rebuild.
            var batch = StaticBatch.Find(Node);
            if (batch != null)
            {
                batch.Version++;
            }
        }
    }

    protected internal override void OnDisable()
    {
        Engine.Render.Remove(this);

        // A part switched off or destroyed on its own, while its piece stays, must leave the merged mesh.
        if (ClaimedBy is { IsDestroyed: false } batch)
        {
            var piece = Node;
            while (piece.Parent != null && !ReferenceEquals(piece.Parent, batch.NodeOrNull))
            {
                piece = piece.Parent;
            }

            if (!ReferenceEquals(piece, Node) && !piece.IsDestroyed && piece.ActiveInHierarchy)
            {
                batch.Version++;
            }
        }
    }
}
