using Wrecktown.Engine.Collections;

namespace Wrecktown.Engine.Rendering;

/// <summary>The live drawables, kept in lists so the renderer never walks the scene tree.</summary>
public sealed class RenderRegistry
{
    private readonly SlotList<MeshRenderer> m_Meshes = new();
    private readonly List<Camera> m_Cameras = new();
    private readonly SlotList<StaticBatch> m_Batches = new();

    public RenderEnvironment Environment { get; } = new();

    public IReadOnlyList<MeshRenderer> Meshes => m_Meshes;

    public IReadOnlyList<Camera> Cameras => m_Cameras;

    /// <summary>Enabled merged batches.</summary>
    public IReadOnlyList<StaticBatch> Batches => m_Batches;

    /// <summary>The picture behind the world, if a backdrop is enabled.</summary>
    public Backdrop? Backdrop { get; internal set; }

    /// <summary>The enabled camera with the highest depth; the last enabled one wins a tie.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in m_Cameras)
            {
                if (best == null || c.Depth >= best.Depth)
                {
                    best = c;
                }
            }

            return best;
        }
    }

    internal void Add(MeshRenderer m) => m_Meshes.Add(m);

    internal void Remove(MeshRenderer m) => m_Meshes.Remove(m);

    internal void Add(Camera c)
    {
        if (!m_Cameras.Contains(c))
        {
            m_Cameras.Add(c);
        }
    }

    internal void Remove(Camera c) => m_Cameras.Remove(c);

    internal void Add(StaticBatch b) => m_Batches.Add(b);

    internal void Remove(StaticBatch b) => m_Batches.Remove(b);
}
