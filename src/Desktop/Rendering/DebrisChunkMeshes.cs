using System.Numerics;
using Raylib_cs;

namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// The GPU side of <see cref="DebrisChunks"/>: one vertex array per chunk, sent again in full only when the chunk's
/// arrays grew and otherwise only in the ranges that changed; drawn lit (culled per chunk) and into the shadow map.
/// Window thread only.
/// </summary>
internal sealed class DebrisChunkMeshes : IDisposable
{
    private readonly List<Gpu> m_Gpu = new();
    private readonly List<(float Distance, DebrisChunk Chunk)> m_Visible = new();
    private readonly List<DebrisChunk> m_Drawn = new();
    private Shader m_Lit;
    private Shader m_Depth;
    private int m_LitMvp;
    private int m_DepthMvp;
    private bool m_Loaded;

    /// <summary>Lit uniforms of the chunks' shader, applied with the others each frame.</summary>
    public LitUniforms? Uniforms { get; private set; }

    /// <summary>Chunks drawn lit last frame.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Vertices and triangles of the chunks drawn lit last frame.</summary>
    public int LastVertexCount { get; private set; }

    public int LastTriangleCount { get; private set; }

    /// <summary>Changes whenever a chunk's GPU copy changed.</summary>
    public int Version { get; private set; }

    /// <summary>Bytes sent to the GPU last frame.</summary>
    public int LastBytesSent { get; private set; }

    /// <summary>Sends what changed since the last frame.</summary>
    public unsafe void Sync(IReadOnlyList<DebrisChunk> chunks)
    {
        EnsureLoaded();
        int sent = 0;
        bool changed = false;
        for (int c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            while (m_Gpu.Count <= chunk.Slot)
            {
                m_Gpu.Add(default);
            }

            var gpu = m_Gpu[chunk.Slot];
            if (chunk.Resized || gpu.Vao == 0)
            {
                changed |= gpu.Vao != 0;
                gpu.Unload();
                m_Gpu[chunk.Slot] = default;
                if (chunk.IndexCount == 0)
                {
                    // Emptied: nothing to draw until pieces come back (then it is made again).
                    chunk.Sent();
                    continue;
                }

                gpu = Load(chunk);
                m_Gpu[chunk.Slot] = gpu;
                sent += (chunk.VertexCount * DebrisVertex.Stride) + (chunk.IndexCount * sizeof(ushort));
                chunk.Sent();
                continue;
            }

            if (chunk.DirtyVertexEnd <= chunk.DirtyVertexStart && chunk.DirtyIndexEnd <= chunk.DirtyIndexStart)
            {
                continue;
            }

            Rlgl.EnableVertexArray(gpu.Vao);
            sent += SendVertices(gpu.Vbo, chunk, chunk.DirtyVertexStart, chunk.DirtyVertexEnd);
            sent += SendIndices(gpu.Ebo, chunk, chunk.DirtyIndexStart, chunk.DirtyIndexEnd);
            Rlgl.DisableVertexArray();
            chunk.Sent();
        }

        LastBytesSent = sent;
        if (sent > 0 || changed || chunks.Count != m_LastChunkCount)
        {
            Version++;
            m_LastChunkCount = chunks.Count;
        }
    }

    private int m_LastChunkCount;

    /// <summary>The chunks the camera sees, nearest first; call inside the 3D pass after the lit uniforms.</summary>
    public void DrawLit(IReadOnlyList<DebrisChunk> chunks, in ViewFrustum view, Vector3 viewPosition)
    {
        m_Visible.Clear();
        for (int c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            if (chunk.IndexCount == 0 || chunk.LiveVertices == 0)
            {
                continue;
            }

            var centre = (chunk.BoundsMin + chunk.BoundsMax) * 0.5f;
            if (view.Sees(centre, Vector3.Distance(chunk.BoundsMax, centre)))
            {
                m_Visible.Add((Distance(chunk, viewPosition), chunk));
            }
        }

        // Nearest first: the depth test then spares the shading of what lies behind.
        m_Visible.Sort(s_Nearest);
        m_Drawn.Clear();
        foreach (var (_, chunk) in m_Visible)
        {
            m_Drawn.Add(chunk);
        }

        Draw(m_Drawn, m_Lit, m_LitMvp, castersOnly: false, DrawSwitches.AllFaces ? null : viewPosition);
        LastDrawCount = m_Drawn.Count;
        int vertices = 0, triangles = 0;
        foreach (var chunk in m_Drawn)
        {
            vertices += chunk.LiveVertices;
            triangles += (DrawSwitches.AllFaces ? chunk.IndexCount : chunk.LitIndexCount(viewPosition)) / 3;
        }

        LastVertexCount = vertices;
        LastTriangleCount = triangles;
    }

    /// <summary>The chunks that cast shadows, depth only; call inside the shadow pass.</summary>
    public void DrawDepth(IReadOnlyList<DebrisChunk> chunks) => Draw(chunks, m_Depth, m_DepthMvp, castersOnly: true, null);

    public void Dispose()
    {
        if (!m_Loaded)
        {
            return;
        }

        foreach (var g in m_Gpu)
        {
            g.Unload();
        }

        m_Gpu.Clear();
        Raylib.UnloadShader(m_Lit);
        Raylib.UnloadShader(m_Depth);
        m_Loaded = false;
    }

    /// <param name="eye">The lit pass's eye (game space): a still chunk leaves out what faces away from it; null draws every triangle (the sun's view).</param>
    private unsafe void Draw(IReadOnlyList<DebrisChunk> chunks, Shader shader, int mvpLocation, bool castersOnly, Vector3? eye)
    {
        bool any = false;
        for (int c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            if (chunk.IndexCount == 0 || chunk.LiveVertices == 0 || (castersOnly && !chunk.CastsShadows) || chunk.Slot >= m_Gpu.Count || m_Gpu[chunk.Slot].Vao == 0)
            {
                continue;
            }

            if (!any)
            {
                any = true;
                Rlgl.EnableShader(shader.Id);
                Rlgl.SetUniformMatrix(mvpLocation, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
            }

            Rlgl.EnableVertexArray(m_Gpu[chunk.Slot].Vao);
            Rlgl.DrawVertexArrayElements(0, eye is { } e ? chunk.LitIndexCount(e) : chunk.IndexCount, null);
        }

        if (any)
        {
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
        }
    }

    private static readonly Comparison<(float Distance, DebrisChunk Chunk)> s_Nearest = static (a, b) => a.Distance.CompareTo(b.Distance);

    private static float Distance(DebrisChunk chunk, Vector3 from)
    {
        var nearest = Vector3.Clamp(from, chunk.BoundsMin, chunk.BoundsMax);
        return Vector3.DistanceSquared(nearest, from);
    }

    private static unsafe Gpu Load(DebrisChunk chunk)
    {
        var gpu = new Gpu { Vao = Rlgl.LoadVertexArray() };
        Rlgl.EnableVertexArray(gpu.Vao);
        gpu.Vbo = Rlgl.LoadVertexBuffer(null, chunk.VertexCapacity * DebrisVertex.Stride, true);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, DebrisVertex.Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 3, Rlgl.FLOAT, false, DebrisVertex.Stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 4, Rlgl.UNSIGNED_BYTE, true, DebrisVertex.Stride, 24);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, DebrisVertex.Stride, 28);
        Rlgl.EnableVertexAttribute(3);
        gpu.Ebo = Rlgl.LoadVertexBufferElement(null, chunk.IndexCapacity * sizeof(ushort), true);
        SendVertices(gpu.Vbo, chunk, 0, chunk.VertexCount);
        SendIndices(gpu.Ebo, chunk, 0, chunk.IndexCount);
        Rlgl.DisableVertexArray();
        return gpu;
    }

    /// <summary>Vertices [start, end) page by page; the chunk's vertex array is bound.</summary>
    private static unsafe int SendVertices(uint vbo, DebrisChunk chunk, int start, int end)
    {
        int sent = 0;
        const int page = DebrisPages.VertexPage;
        for (int at = start; at < end;)
        {
            int p = at / page;
            int within = at - (p * page);
            int count = Math.Min(end - at, page - within);
            fixed (DebrisVertex* v = &chunk.VertexPages[p][within])
            {
                Rlgl.UpdateVertexBuffer(vbo, v, count * DebrisVertex.Stride, at * DebrisVertex.Stride);
            }

            sent += count * DebrisVertex.Stride;
            at += count;
        }

        return sent;
    }

    /// <summary>Indices [start, end) page by page; the chunk's vertex array is bound, so its element buffer is the one written.</summary>
    private static unsafe int SendIndices(uint ebo, DebrisChunk chunk, int start, int end)
    {
        int sent = 0;
        const int page = DebrisPages.IndexPage;
        for (int at = start; at < end;)
        {
            int p = at / page;
            int within = at - (p * page);
            int count = Math.Min(end - at, page - within);
            fixed (ushort* i = &chunk.IndexPages[p][within])
            {
                Rlgl.UpdateVertexBufferElements(ebo, i, count * sizeof(ushort), at * sizeof(ushort));
            }

            sent += count * sizeof(ushort);
            at += count;
        }

        return sent;
    }

    private unsafe void EnsureLoaded()
    {
        if (m_Loaded)
        {
            return;
        }

        m_Lit = Raylib.LoadShaderFromMemory(LitShaderSource.DebrisVertex, LitShaderSource.MergedFragment);
        m_Depth = Raylib.LoadShaderFromMemory(LitShaderSource.DebrisDepthVertex, LitShaderSource.DepthFragment);
        m_LitMvp = Raylib.GetShaderLocation(m_Lit, "mvp");
        m_DepthMvp = Raylib.GetShaderLocation(m_Depth, "mvp");
        Uniforms = new LitUniforms(m_Lit);
        m_Loaded = true;
    }

    private struct Gpu
    {
        public uint Vao;
        public uint Vbo;
        public uint Ebo;

        public readonly void Unload()
        {
            if (Vao == 0)
            {
                return;
            }

            Rlgl.UnloadVertexArray(Vao);
            Rlgl.UnloadVertexBuffer(Vbo);
            Rlgl.UnloadVertexBuffer(Ebo);
        }
    }
}
