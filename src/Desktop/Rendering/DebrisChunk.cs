using System.Numerics;

namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// Settled debris of one patch of ground merged into one mesh (raylib world space), stored in pages. Pieces are
/// appended at the end and erased by turning their triangles into points, so a change uploads only the bytes it
/// touched; the holes are squeezed out now and then by <see cref="DebrisChunks"/>. Knows which ranges the GPU copy
/// still lacks.
/// </summary>
internal sealed class DebrisChunk(long cell, bool castsShadows, int slot, DebrisPages pages, MovingLook look = MovingLook.Pixel)
{
    /// <summary>Indices are 16-bit.</summary>
    public const int MaxVertices = 65535;

    private static readonly int VertexShift = BitOperations.Log2(DebrisPages.VertexPage);
    private static readonly int IndexShift = BitOperations.Log2(DebrisPages.IndexPage);

    private readonly List<DebrisVertex[]> m_VertexPages = new();
    private readonly List<ushort[]> m_IndexPages = new();
    private Vector3 m_FacingFrom;
    private float m_FacingReach;
    private bool m_FacingValid;
    private ushort[] m_Depth = [];
    private int m_DepthCount;
    private bool m_Culled;

    public long Cell { get; } = cell;

    /// <summary>How its pieces are lit (a mesh of pieces in flight; baked chunks are lit per pixel).</summary>
    public MovingLook Look { get; } = look;

    /// <summary>Drawn into the shadow map too.</summary>
    public bool CastsShadows { get; } = castsShadows;

    /// <summary>Its place among all chunks, for the GPU side's arrays.</summary>
    public int Slot { get; } = slot;

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>Indices, from the first, of the triangles facing the eye the list was last split for (see <see cref="Reorder"/>).</summary>
    public int FacingIndexCount { get; private set; }

    /// <summary>Room the pages give, which the GPU's buffers match.</summary>
    public int VertexCapacity => m_VertexPages.Count * DebrisPages.VertexPage;

    public int IndexCapacity => m_IndexPages.Count * DebrisPages.IndexPage;

    public IReadOnlyList<DebrisVertex[]> VertexPages => m_VertexPages;

    public IReadOnlyList<ushort[]> IndexPages => m_IndexPages;

    /// <summary>Vertices of erased pieces still taking room.</summary>
    public int DeadVertices { get; private set; }

    /// <summary>Times pieces left the chunk (erased, or the chunk emptied): while it stays, the chunk only gained pieces.</summary>
    public int Erasures { get; private set; }

    public int LiveVertices => VertexCount - DeadVertices;

    /// <summary>The chunk got pages (or was never sent): the GPU needs new buffers of its capacity.</summary>
    public bool Resized { get; private set; } = true;

    public int DirtyVertexStart { get; private set; } = int.MaxValue;

    public int DirtyVertexEnd { get; private set; }

    public int DirtyIndexStart { get; private set; } = int.MaxValue;

    public int DirtyIndexEnd { get; private set; }

    /// <summary>Game-space box around the live pieces, for culling.</summary>
    public Vector3 BoundsMin { get; private set; } = new(float.MaxValue);

    public Vector3 BoundsMax { get; private set; } = new(float.MinValue);

    /// <summary>Frame of the last piece put in or taken out, for ordering once the chunk is still.</summary>
    public int ChangedFrame { get; set; }

    /// <summary>The pieces are drawn nearest first as seen from <see cref="OrderedFrom"/>; false once one comes in.</summary>
    public bool Ordered { get; set; }

    /// <summary>Where the eye stood when the pieces were last put in order (game space).</summary>
    public Vector3 OrderedFrom { get; set; }

    public ref DebrisVertex Vertex(int v) => ref m_VertexPages[v >> VertexShift][v & (DebrisPages.VertexPage - 1)];

    public ushort Index(int i) => m_IndexPages[i >> IndexShift][i & (DebrisPages.IndexPage - 1)];

    public bool HasRoom(int vertices) => VertexCount + vertices <= MaxVertices;

    /// <summary>
    /// Appends a shape placed by <paramref name="place"/> (raylib space, row-vector layout); returns where its
    /// indices start. The caller has checked <see cref="HasRoom"/>.
    /// </summary>
    public int Append(ShapeGeometry shape, in Matrix4x4 place, uint color, uint emission)
    {
        int v0 = VertexCount;
        int i0 = IndexCount;

        // Appended past the triangles facing away: only a new split leaves anything out of the lit pass.
        m_FacingValid = false;
        int vn = shape.Positions.Length;
        int inCount = shape.Indices.Length;
        Reserve(v0 + vn, i0 + inCount);
        WriteVertices(shape, place, color, emission, v0);

        var indices = shape.Indices;
        for (int i = 0; i < inCount; i++)
        {
            int at = i0 + i;
            m_IndexPages[at >> IndexShift][at & (DebrisPages.IndexPage - 1)] = (ushort)(v0 + indices[i]);
        }

        VertexCount += vn;
        IndexCount += inCount;
        MarkVertices(v0, VertexCount);
        MarkIndices(i0, IndexCount);
        return i0;
    }

    /// <summary>Writes <paramref name="shape"/>'s corners placed by <paramref name="place"/> from vertex <paramref name="v0"/> on.</summary>
    private void WriteVertices(ShapeGeometry shape, in Matrix4x4 place, uint color, uint emission, int v0)
    {
        var positions = shape.Positions;
        var normals = shape.Normals;
        for (int v = 0; v < positions.Length; v++)
        {
            ref var dst = ref Vertex(v0 + v);
            dst.Position = Vector3.Transform(positions[v], place);
            // Left unnormalised, as the instanced path leaves it: the fragment stage normalises.
            dst.Normal = Vector3.TransformNormal(normals[v], place);
            dst.Color = color;
            dst.Emission = emission;
        }
    }

    /// <summary>
    /// Appends a piece in flight as <see cref="Append"/> does, with only the triangles whose front may show to
    /// <paramref name="eye"/> (raylib space) in the part the lit pass draws and, in a chunk that casts, only those
    /// whose back faces the light (towards it: <paramref name="toLight"/>; zero keeps all) in the part the shadow
    /// pass draws: the passes cull the rest anyway, after the window thread has shaded and set up what they drop.
    /// <see cref="EndCulled"/> puts the shadow part after the lit one. <paramref name="cull"/> false keeps every
    /// triangle in both. With <paramref name="faceNormals"/> (a welded shape lit per face, its triangles turned by
    /// <see cref="ShapeGeometry.Faceted"/>) each kept triangle's last corner gets its face's normal. A piece that does
    /// not <paramref name="cast"/> (or a window row) puts nothing in the shadow part.
    /// </summary>
    public void AppendCulled(ShapeGeometry shape, in Matrix4x4 place, uint color, uint emission, Vector3 eye, Vector3 toLight, bool cull, bool faceNormals, bool cast = true)
    {
        int v0 = VertexCount;
        int i0 = IndexCount;
        m_FacingValid = false;
        m_Culled = true;
        int vn = shape.Positions.Length;
        int inCount = shape.Indices.Length;
        Reserve(v0 + vn, i0 + inCount);
        WriteVertices(shape, place, color, emission, v0);

        bool depth = CastsShadows && cast;
        if (depth && m_Depth.Length < m_DepthCount + inCount)
        {
            Array.Resize(ref m_Depth, Math.Max(m_DepthCount + inCount, m_Depth.Length * 2));
        }

        var indices = shape.Indices;
        var samePlane = shape.SamePlaneAsPrevious;
        int at = i0;
        bool lit = true, back = true;
        var n = Vector3.Zero;
        for (int i = 0, t = 0; i + 2 < inCount; i += 3, t++)
        {
            ushort a = (ushort)(v0 + indices[i]), b = (ushort)(v0 + indices[i + 1]), c = (ushort)(v0 + indices[i + 2]);

            // The second half of a quad faces as the first did.
            if (!samePlane[t])
            {
                var pa = Vertex(a).Position;
                n = Vector3.Cross(Vertex(b).Position - pa, Vertex(c).Position - pa);
                float squared = n.LengthSquared();
                bool thin = !(squared > 1e-24f);
                float toEye = Vector3.Dot(n, eye - pa);
                float toSun = Vector3.Dot(n, toLight);
                lit = !cull || thin || toEye > 0f || toEye * toEye < EyeSlack * EyeSlack * squared;
                back = !cull || thin || toSun < 0f || toSun * toSun < LightSlack * LightSlack * squared;
            }

            if (lit)
            {
                SetIndex(at, a);
                SetIndex(at + 1, b);
                SetIndex(at + 2, c);
                at += 3;
                if (faceNormals)
                {
                    // Left unnormalised: the vertex stage normalises.
                    Vertex(c).Normal = n;
                }
            }

            if (depth && back)
            {
                m_Depth[m_DepthCount] = a;
                m_Depth[m_DepthCount + 1] = b;
                m_Depth[m_DepthCount + 2] = c;
                m_DepthCount += 3;
            }
        }

        VertexCount += vn;
        IndexCount = at;
        MarkVertices(v0, VertexCount);
        MarkIndices(i0, IndexCount);
    }

    private void SetIndex(int at, ushort vertex) => m_IndexPages[at >> IndexShift][at & (DebrisPages.IndexPage - 1)] = vertex;

    /// <summary>How far behind a triangle's plane the eye may stand for it to be kept: rounding, not a reach.</summary>
    private const float EyeSlack = 0.01f;

    /// <summary>How far (a cosine) a triangle's front may turn towards the light and still go into the shadow part: rounding.</summary>
    private const float LightSlack = 0.001f;

    /// <summary>After the last <see cref="AppendCulled"/> of a frame: the shadow pass's triangles go after the lit pass's.</summary>
    public void EndCulled()
    {
        if (!m_Culled)
        {
            return;
        }

        FacingIndexCount = IndexCount;
        DepthIndexStart = IndexCount;
        Reserve(VertexCount, IndexCount + m_DepthCount);
        for (int i = 0; i < m_DepthCount; i++)
        {
            int at = IndexCount + i;
            m_IndexPages[at >> IndexShift][at & (DebrisPages.IndexPage - 1)] = m_Depth[i];
        }

        IndexCount += m_DepthCount;
        MarkIndices(DepthIndexStart, IndexCount);
        m_DepthCount = 0;
    }

    /// <summary>Where the shadow pass's triangles start: after the lit pass's in a chunk of pieces in flight, else 0.</summary>
    public int DepthIndexStart { get; private set; }

    /// <summary>The indices the lit pass draws for an eye at <paramref name="eye"/> (game space), from the first.</summary>
    public int LitCount(Vector3 eye) => m_Culled ? FacingIndexCount : LitIndexCount(eye);

    /// <summary>Every index a lit pass may draw: all of them but a chunk of pieces in flight's shadow part.</summary>
    public int AllLitCount => m_Culled ? FacingIndexCount : IndexCount;

    /// <summary>Grows the box around the live pieces by a game-space sphere.</summary>
    public void Enclose(Vector3 centre, float radius)
    {
        BoundsMin = Vector3.Min(BoundsMin, centre - new Vector3(radius));
        BoundsMax = Vector3.Max(BoundsMax, centre + new Vector3(radius));
    }

    /// <summary>
    /// Leaves a piece's triangles in place but collapsed onto one vertex: nothing of it is drawn (a split for the eye
    /// still holds).
    /// </summary>
    public void Erase(int indexStart, int indexCount, int vertexCount)
    {
        for (int i = indexStart; i < indexStart + indexCount; i++)
        {
            m_IndexPages[i >> IndexShift][i & (DebrisPages.IndexPage - 1)] = 0;
        }

        DeadVertices += vertexCount;
        Erasures++;
        MarkIndices(indexStart, indexStart + indexCount);
    }

    /// <summary>
    /// Rewrites the triangle list as <paramref name="ranges"/> one after another (what lies outside them, erased
    /// pieces, is dropped), each range's triangles that face <paramref name="eye"/> (game space) first and those that
    /// face away after all of them; <paramref name="placed"/> gets where each range's two parts lie now. A triangle
    /// counts as facing while the eye could see its front from anywhere within <paramref name="reach"/> of there:
    /// the lit pass then draws only the first <see cref="FacingIndexCount"/> indices (<see cref="LitIndexCount"/>),
    /// the shadow pass all of them. The vertices stay.
    /// </summary>
    public void Reorder(ReadOnlySpan<IndexRuns> ranges, Span<IndexRuns> placed, ref ushort[] scratch, Vector3 eye, float reach)
    {
        int total = 0;
        foreach (var r in ranges)
        {
            total += r.Count + r.AwayCount;
        }

        if (scratch.Length < total)
        {
            scratch = new ushort[Math.Max(total, scratch.Length * 2)];
        }

        var from = CoordinateConversion.ToRaylib(eye);
        int at = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            bool facing = pass == 0;
            for (int r = 0; r < ranges.Length; r++)
            {
                int start = at;
                at = CopyTriangles(ranges[r].Start, ranges[r].Count, facing, from, reach, scratch, at);
                at = CopyTriangles(ranges[r].AwayStart, ranges[r].AwayCount, facing, from, reach, scratch, at);
                placed[r] = facing ? new IndexRuns(start, at - start, 0, 0) : placed[r] with { AwayStart = start, AwayCount = at - start };
            }

            if (facing)
            {
                FacingIndexCount = at;
            }
        }

        for (int i = 0; i < total; i++)
        {
            m_IndexPages[i >> IndexShift][i & (DebrisPages.IndexPage - 1)] = scratch[i];
        }

        IndexCount = total;
        MarkIndices(0, total);
        m_FacingFrom = eye;
        m_FacingReach = reach;
        m_FacingValid = true;
    }

    /// <summary>
    /// Indices the lit pass draws for an eye at <paramref name="eye"/> (game space): only the triangles facing it
    /// while the list is split for a place within reach and nothing was appended since; all of them otherwise.
    /// </summary>
    public int LitIndexCount(Vector3 eye) =>
        m_FacingValid && Vector3.DistanceSquared(eye, m_FacingFrom) <= m_FacingReach * m_FacingReach ? FacingIndexCount : IndexCount;

    /// <summary>Copies the triangles of [start, start + count) that face (or do not) the raylib-space eye.</summary>
    private int CopyTriangles(int start, int count, bool facing, Vector3 eye, float reach, ushort[] scratch, int at)
    {
        for (int i = start; i + 2 < start + count; i += 3)
        {
            ushort a = Index(i), b = Index(i + 1), c = Index(i + 2);
            if (Faces(Vertex(a).Position, Vertex(b).Position, Vertex(c).Position, eye, reach) == facing)
            {
                scratch[at] = a;
                scratch[at + 1] = b;
                scratch[at + 2] = c;
                at += 3;
            }
        }

        return at;
    }

    /// <summary>
    /// True when the counter-clockwise front of the triangle can be seen from some point within
    /// <paramref name="reach"/> of <paramref name="eye"/> (raylib space); a triangle too thin to tell counts as facing.
    /// </summary>
    internal static bool Faces(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 eye, float reach)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        float length = n.Length();
        return !(length > 1e-12f) || Vector3.Dot(n, eye - p0) > -reach * length;
    }

    /// <summary>
    /// Empties the chunk before it is filled again without holes; pages past what <paramref name="keepVertices"/> and
    /// <paramref name="keepIndices"/> need go back.
    /// </summary>
    public void Clear(int keepVertices = 0, int keepIndices = 0)
    {
        Erasures++;
        VertexCount = 0;
        IndexCount = 0;
        FacingIndexCount = 0;
        m_FacingValid = false;
        m_Culled = false;
        m_DepthCount = 0;
        DepthIndexStart = 0;
        DeadVertices = 0;
        BoundsMin = new Vector3(float.MaxValue);
        BoundsMax = new Vector3(float.MinValue);
        int keep = (keepVertices + DebrisPages.VertexPage - 1) / DebrisPages.VertexPage;
        while (m_VertexPages.Count > keep)
        {
            pages.Give(m_VertexPages[^1]);
            m_VertexPages.RemoveAt(m_VertexPages.Count - 1);
            Resized = true;
        }

        int keptIndices = keep == 0 ? 0 : Math.Max((keepIndices + DebrisPages.IndexPage - 1) / DebrisPages.IndexPage, Math.Max(1, (keep * DebrisPages.VertexPage * 3 / 2) / DebrisPages.IndexPage));
        while (m_IndexPages.Count > keptIndices)
        {
            pages.Give(m_IndexPages[^1]);
            m_IndexPages.RemoveAt(m_IndexPages.Count - 1);
            Resized = true;
        }

        // An empty chunk draws nothing whatever its GPU copy still holds.
        DirtyVertexStart = DirtyIndexStart = int.MaxValue;
        DirtyVertexEnd = DirtyIndexEnd = 0;
    }

    /// <summary>The GPU copy is up to date.</summary>
    public void Sent()
    {
        Resized = false;
        DirtyVertexStart = DirtyIndexStart = int.MaxValue;
        DirtyVertexEnd = DirtyIndexEnd = 0;
    }

    private void Reserve(int vertices, int indices)
    {
        while (VertexCapacity < vertices)
        {
            m_VertexPages.Add(pages.TakeVertices());
            Resized = true;
        }

        while (IndexCapacity < indices)
        {
            m_IndexPages.Add(pages.TakeIndices());
            Resized = true;
        }
    }

    private void MarkVertices(int start, int end)
    {
        DirtyVertexStart = Math.Min(DirtyVertexStart, start);
        DirtyVertexEnd = Math.Max(DirtyVertexEnd, end);
    }

    private void MarkIndices(int start, int end)
    {
        DirtyIndexStart = Math.Min(DirtyIndexStart, start);
        DirtyIndexEnd = Math.Max(DirtyIndexEnd, end);
    }
}
