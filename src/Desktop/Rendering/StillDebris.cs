namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// The baked debris as the still world's picture holds it: whether the chunks since only gained pieces (pieces came
/// to rest, none left), so drawing the chunks that grew into the picture brings it up to date without drawing the
/// whole still world again. Window thread only.
/// </summary>
internal sealed class StillDebris
{
    private int[] m_Vertices = new int[64];
    private int[] m_Erasures = new int[64];
    private int m_Count;
    private bool m_Held;
    private readonly List<DebrisChunk> m_Grown = new();

    /// <summary>The chunks that gained pieces since <see cref="Hold"/>, as the last <see cref="OnlyGrew"/> found them.</summary>
    public IReadOnlyList<DebrisChunk> Grown => m_Grown;

    /// <summary>The picture now holds <paramref name="chunks"/> as they are.</summary>
    public void Hold(IReadOnlyList<DebrisChunk> chunks)
    {
        if (chunks.Count > m_Vertices.Length)
        {
            Array.Resize(ref m_Vertices, chunks.Count * 2);
            Array.Resize(ref m_Erasures, chunks.Count * 2);
        }

        for (int c = 0; c < chunks.Count; c++)
        {
            m_Vertices[c] = chunks[c].VertexCount;
            m_Erasures[c] = chunks[c].Erasures;
        }

        m_Count = chunks.Count;
        m_Held = true;
    }

    /// <summary>Forgets what the picture held: the next check says no.</summary>
    public void Forget() => m_Held = false;

    /// <summary>
    /// True when since <see cref="Hold"/> no chunk lost a piece or went (chunks are only added at the end);
    /// <see cref="Grown"/> then lists those that gained some, new chunks included.
    /// </summary>
    public bool OnlyGrew(IReadOnlyList<DebrisChunk> chunks)
    {
        m_Grown.Clear();
        if (!m_Held || chunks.Count < m_Count)
        {
            return false;
        }

        for (int c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            bool known = c < m_Count;
            if (known && (chunk.Erasures != m_Erasures[c] || chunk.VertexCount < m_Vertices[c]))
            {
                m_Grown.Clear();
                return false;
            }

            if (!known || chunk.VertexCount != m_Vertices[c])
            {
                m_Grown.Add(chunk);
            }
        }

        return true;
    }
}
