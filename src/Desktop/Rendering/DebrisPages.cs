namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// Fixed-size pages of vertices and indices the debris chunks are made of, kept for reuse: small enough to stay off
/// the large-object heap, and made while loading so a heap settling allocates nothing. Window thread only.
/// </summary>
internal sealed class DebrisPages
{
    /// <summary>Vertices per page (32 KiB): small, so the many small chunks at the edge of a heap waste little.</summary>
    public const int VertexPage = 1024;

    /// <summary>Indices per page (4 KiB); a box or a row takes one and a half per vertex.</summary>
    public const int IndexPage = 2048;

    private readonly Stack<DebrisVertex[]> m_Vertices = new();
    private readonly Stack<ushort[]> m_Indices = new();

    /// <summary>Pages made so far (taken or waiting).</summary>
    public int Made { get; private set; }

    /// <summary>Makes room for about <paramref name="vertices"/> vertices up front.</summary>
    public void Reserve(int vertices)
    {
        int pages = (vertices + VertexPage - 1) / VertexPage;
        for (int i = m_Vertices.Count; i < pages; i++)
        {
            m_Vertices.Push(new DebrisVertex[VertexPage]);
            Made++;
        }

        for (int i = m_Indices.Count; i < pages + (pages / 2); i++)
        {
            m_Indices.Push(new ushort[IndexPage]);
        }
    }

    public DebrisVertex[] TakeVertices()
    {
        if (m_Vertices.Count > 0)
        {
            return m_Vertices.Pop();
        }

        Made++;
        return new DebrisVertex[VertexPage];
    }

    public ushort[] TakeIndices() => m_Indices.Count > 0 ? m_Indices.Pop() : new ushort[IndexPage];

    public void Give(DebrisVertex[] page) => m_Vertices.Push(page);

    public void Give(ushort[] page) => m_Indices.Push(page);
}
