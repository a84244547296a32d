using System.Numerics;
using Raylib_cs;

namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// The GPU side of <see cref="DebrisChunks"/>: one vertex array per chunk, sent again in full only when the chunk's
/// arrays grew and otherwise only in the ranges that changed; drawn lit (culled per chunk; by the settled debris'
/// shader unless others are given, and with <paramref name="faceLit"/> a chunk of flat-faced pieces in flight by the
/// shaders lighting them once per face) and into the shadow map.
/// Window thread only.
/// </summary>
internal sealed class DebrisChunkMeshes(string? litVertex = null, string? litFragment = null, bool faceLit = false) : IDisposable
{
    private readonly List<Gpu> m_Gpu = new();
    private readonly List<(float Distance, DebrisChunk Chunk)> m_Visible = new();
    private readonly List<DebrisChunk> m_Drawn = new();
    private readonly Shader[] m_Lit = new Shader[DepthSlot];
    private readonly int[] m_LitMvp = new int[DepthSlot];
    private readonly LitUniforms?[] m_Uniforms = new LitUniforms?[DepthSlot];
    private Shader m_Depth;
    private int m_DepthMvp;
    private bool m_Loaded;

    /// <summary>Sets the lit shaders' shared uniforms; each frame, with the others.</summary>
    public void ApplyUniforms(Engine.Rendering.RenderEnvironment env, Vector3 viewPosGame, ShadowMap? shadows)
    {
        EnsureLoaded();
        foreach (var u in m_Uniforms)
        {
            u?.Apply(env, viewPosGame, shadows);
        }
    }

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

        Draw(m_Drawn, castersOnly: false, DrawSwitches.AllFaces ? null : viewPosition);
        LastDrawCount = m_Drawn.Count;
        int vertices = 0, triangles = 0;
        foreach (var chunk in m_Drawn)
        {
            vertices += chunk.LiveVertices;
            triangles += (DrawSwitches.AllFaces ? chunk.AllLitCount : chunk.LitCount(viewPosition)) / 3;
        }

        LastVertexCount = vertices;
        LastTriangleCount = triangles;
    }

    /// <summary>The chunks that cast shadows, depth only; call inside the shadow pass.</summary>
    public void DrawDepth(IReadOnlyList<DebrisChunk> chunks) => Draw(chunks, castersOnly: true, null);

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
        for (int i = 0; i < m_Lit.Length; i++)
        {
            if (m_Uniforms[i] != null)
            {
                Raylib.UnloadShader(m_Lit[i]);
                m_Uniforms[i] = null;
            }
        }

        Raylib.UnloadShader(m_Depth);
        m_Loaded = false;
    }

    /// <param name="eye">
    /// The lit pass's eye (game space): a chunk draws only its lit part (a still one leaves out what faces away from
    /// it); null draws every triangle a lit pass could (the shadow pass: a chunk's shadow part).
    /// </param>
    private unsafe void Draw(IReadOnlyList<DebrisChunk> chunks, bool castersOnly, Vector3? eye)
    {
        int bound = -1;
        for (int c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            if (chunk.IndexCount == 0 || chunk.LiveVertices == 0 || (castersOnly && !chunk.CastsShadows) || chunk.Slot >= m_Gpu.Count || m_Gpu[chunk.Slot].Vao == 0)
            {
                continue;
            }

            // Chunks are drawn nearest first whatever their shader: it changes only where their looks change.
            int look = castersOnly ? DepthSlot : m_Uniforms[(int)chunk.Look] != null ? (int)chunk.Look : 0;
            if (look != bound)
            {
                bound = look;
                var shader = look == DepthSlot ? m_Depth : m_Lit[look];
                Rlgl.EnableShader(shader.Id);
                Rlgl.SetUniformMatrix(look == DepthSlot ? m_DepthMvp : m_LitMvp[look], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
            }

            int start = castersOnly ? chunk.DepthIndexStart : 0;
            int count = castersOnly ? chunk.IndexCount - chunk.DepthIndexStart : eye is { } e ? chunk.LitCount(e) : chunk.AllLitCount;
            if (count == 0)
            {
                continue;
            }

            Rlgl.EnableVertexArray(m_Gpu[chunk.Slot].Vao);
            Rlgl.DrawVertexArrayElements(start, count, null);
        }

        if (bound >= 0)
        {
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
        }
    }

    /// <summary>Where the depth shader stands in <see cref="Draw"/>: past the lit ones, one per look.</summary>
    private const int DepthSlot = 4;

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

        Load(MovingLook.Pixel, litVertex ?? LitShaderSource.DebrisVertex, litFragment ?? LitShaderSource.MergedFragment);
        if (faceLit)
        {
            Load(MovingLook.Face, LitShaderSource.MovingFaceVertex, LitShaderSource.MovingFaceFragment);
            Load(MovingLook.FaceHaze, LitShaderSource.WithDefine(LitShaderSource.MovingFaceVertex, LitShaderSource.MovingFaceHaze), LitShaderSource.WithDefine(LitShaderSource.MovingFaceFragment, LitShaderSource.MovingFaceHaze));
            Load(MovingLook.FaceReach, LitShaderSource.WithDefine(LitShaderSource.MovingFaceVertex, LitShaderSource.MovingFaceReach), LitShaderSource.WithDefine(LitShaderSource.MovingFaceFragment, LitShaderSource.MovingFaceReach));
        }

        m_Depth = Raylib.LoadShaderFromMemory(LitShaderSource.DebrisDepthVertex, LitShaderSource.DepthFragment);
        m_DepthMvp = Raylib.GetShaderLocation(m_Depth, "mvp");
        m_Loaded = true;
    }

    private void Load(MovingLook look, string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        m_Lit[(int)look] = shader;
        m_LitMvp[(int)look] = Raylib.GetShaderLocation(shader, "mvp");
        m_Uniforms[(int)look] = new LitUniforms(shader);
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
