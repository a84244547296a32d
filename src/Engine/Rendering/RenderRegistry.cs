namespace Wrecktown.Engine.Rendering;

/// <summary>The live drawables, kept in lists so the renderer never walks the scene tree.</summary>
public sealed class RenderRegistry
{
    private readonly List<MeshRenderer> m_Meshes = new();
    private readonly List<Camera> m_Cameras = new();

    public RenderEnvironment Environment { get; } = new();

    public IReadOnlyList<MeshRenderer> Meshes => m_Meshes;

    public IReadOnlyList<Camera> Cameras => m_Cameras;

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

    internal void Add(MeshRenderer m)
    {
        if (m.RegistryIndex >= 0)
        {
            return;
        }

        m.RegistryIndex = m_Meshes.Count;
        m_Meshes.Add(m);
    }

    internal void Remove(MeshRenderer m)
    {
        int i = m.RegistryIndex;
        if (i < 0)
        {
            return;
        }

        int last = m_Meshes.Count - 1;
        if (i != last)
        {
            m_Meshes[i] = m_Meshes[last];
            m_Meshes[i].RegistryIndex = i;
        }

        m_Meshes.RemoveAt(last);
        m.RegistryIndex = -1;
    }

    internal void Add(Camera c)
    {
        if (!m_Cameras.Contains(c))
        {
            m_Cameras.Add(c);
        }
    }

    internal void Remove(Camera c) => m_Cameras.Remove(c);
}
