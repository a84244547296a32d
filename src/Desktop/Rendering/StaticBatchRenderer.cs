using System.Numerics;
using Raylib_cs;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using EngineColor = Wrecktown.Engine.Mathematics.Color;

namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// Merges the meshes below each <see cref="StaticBatch"/> into a few large meshes (one vertex colour and emission per
/// part, one slot per piece), so a whole city is a handful of draws. Each frame only the pieces' offsets and
/// visibility are sent. A piece turned or scaled since the build is drawn mesh by mesh until it is back.
/// Window thread only.
/// </summary>
internal sealed class StaticBatchRenderer : IDisposable
{
    private const int MaxPieces = 128;
    private const int MaxVertices = 60000;

    private readonly Dictionary<StaticBatch, Built> m_Built = new();
    private readonly List<StaticBatch> m_Gone = new();
    private readonly List<MeshRenderer> m_Parts = new();
    private Shader m_LitShader;
    private Shader m_DepthShader;
    private Material m_LitMaterial;
    private Material m_DepthMaterial;
    private int m_LitPieces;
    private int m_DepthPieces;
    private bool m_Loaded;

    private int m_LastBatchCount = -1;

    /// <summary>Changes whenever anything the shadow map shows from the batches changed.</summary>
    public int CastersVersion { get; private set; }

    /// <summary>Parts drawn merged last frame, and the draws they took.</summary>
    public int LastPartCount { get; private set; }

    public int LastDrawCount { get; private set; }

    public Shader LitShader => m_LitShader;

    /// <summary>Builds what changed and refreshes every piece's place; call once a frame before drawing.</summary>
    public void Prepare(IReadOnlyList<StaticBatch> batches, Mesh[] meshes, Matrix4x4[] shapeOffsets, string vertexSource, string fragmentSource)
    {
        EnsureLoaded(vertexSource, fragmentSource);
        m_Gone.Clear();
        foreach (var (batch, built) in m_Built)
        {
            if (batch.IsDestroyed)
            {
                built.Unload();
                m_Gone.Add(batch);
            }
        }

        foreach (var b in m_Gone)
        {
            m_Built.Remove(b);
            CastersVersion++;
        }

        if (batches.Count != m_LastBatchCount)
        {
            m_LastBatchCount = batches.Count;
            CastersVersion++;
        }

        int parts = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (!m_Built.TryGetValue(batch, out var built) || built.Version != batch.Version)
            {
                built?.Unload();
                built = Build(batch, meshes, shapeOffsets);
                m_Built[batch] = built;
                CastersVersion++;
            }

            if (built.Refresh(batch))
            {
                CastersVersion++;
            }

            parts += built.PartCount;
        }

        LastPartCount = parts;
    }

    /// <summary>Draws the enabled batches with the lit shader; the caller has set its shared uniforms.</summary>
    public void DrawLit(IReadOnlyList<StaticBatch> batches) => Draw(batches, m_LitMaterial, m_LitShader, m_LitPieces, false);

    /// <summary>Draws the enabled batches depth-only into the shadow map.</summary>
    public void DrawDepth(IReadOnlyList<StaticBatch> batches) => Draw(batches, m_DepthMaterial, m_DepthShader, m_DepthPieces, true);

    public void Dispose()
    {
        foreach (var b in m_Built.Values)
        {
            b.Unload();
        }

        m_Built.Clear();
        if (m_Loaded)
        {
            Raylib.UnloadShader(m_LitShader);
            Raylib.UnloadShader(m_DepthShader);
            m_Loaded = false;
        }
    }

    private void Draw(IReadOnlyList<StaticBatch> batches, Material material, Shader shader, int piecesLoc, bool casters)
    {
        int draws = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            if (!m_Built.TryGetValue(batches[i], out var built))
            {
                continue;
            }

            foreach (var chunk in built.Chunks)
            {
                if (chunk.Casting == null && (casters || chunk.Passive == null))
                {
                    continue;
                }

                Raylib.SetShaderValueV(shader, piecesLoc, chunk.Slots, ShaderUniformDataType.Vec4, chunk.Slots.Length);
                if (chunk.Casting is { } c)
                {
                    Raylib.DrawMesh(c, material, Matrix4x4.Identity);
                    draws++;
                }

                if (!casters && chunk.Passive is { } p)
                {
                    Raylib.DrawMesh(p, material, Matrix4x4.Identity);
                    draws++;
                }
            }
        }

        LastDrawCount = draws;
    }

    private Built Build(StaticBatch batch, Mesh[] meshes, Matrix4x4[] shapeOffsets)
    {
        var root = batch.Node;
        var built = new Built(batch.Version, root.ChildCount);
        batch.BeginPieces(root.ChildCount);
        var chunk = new ChunkBuilder();
        foreach (var (p, flat) in DrawOrder(root))
        {
            var piece = root.GetChild(p);
            built.Pieces[p] = piece;
            built.RestPosition[p] = piece.Position;
            built.RestRotation[p] = piece.Rotation;
            built.RestScale[p] = piece.LossyScale;
            m_Parts.Clear();
            piece.GetBehavioursInChildren(m_Parts, includeInactive: true);
            int vertices = 0;
            foreach (var r in m_Parts)
            {
                vertices += meshes[(int)r.Shape].VertexCount;
            }

            if (chunk.VertexCount + vertices > MaxVertices || chunk.PieceCount == MaxPieces)
            {
                built.Chunks.Add(chunk.Finish());
                chunk = new ChunkBuilder();
            }

            int slot = chunk.AddPiece(p);
            foreach (var r in m_Parts)
            {
                if (!r.Enabled || !ActiveWithin(r.Node, piece))
                {
                    continue;
                }

                batch.Claim(r, p);
                // Flat pieces (ground, streets, water) and flat parts (windows) would only fill the shadow map.
                chunk.AddPart(meshes[(int)r.Shape], shapeOffsets[(int)r.Shape] * r.Node.WorldMatrix, r.Color, r.Emission, slot, r.CastShadows && !flat);
                built.PartCount++;
            }
        }

        if (chunk.PieceCount > 0)
        {
            built.Chunks.Add(chunk.Finish());
        }

        return built;
    }

    /// <summary>
    /// Pieces that stand up, nearest first, then the flat ones (ground, streets, water): the depth test then skips
    /// most of the shading of what lies behind, which is what a software renderer spends its time on.
    /// </summary>
    private List<(int Piece, bool Flat)> DrawOrder(SceneNode root)
    {
        var order = new List<(int Piece, bool Flat, float Depth)>(root.ChildCount);
        for (int p = 0; p < root.ChildCount; p++)
        {
            var piece = root.GetChild(p);
            m_Parts.Clear();
            piece.GetBehavioursInChildren(m_Parts, includeInactive: true);
            float top = float.MinValue;
            foreach (var r in m_Parts)
            {
                var n = r.Node;
                top = MathF.Max(top, n.Position.Y + (MathF.Abs(n.LossyScale.Y) * 0.5f));
            }

            order.Add((p, top < 3f, piece.Position.Z));
        }

        order.Sort(static (a, b) => a.Flat != b.Flat ? a.Flat.CompareTo(b.Flat) : a.Depth.CompareTo(b.Depth));
        return order.ConvertAll(static o => (o.Piece, o.Flat));
    }

    /// <summary>Active relative to the piece: the piece itself may be hidden now and shown later.</summary>
    private static bool ActiveWithin(SceneNode node, SceneNode piece)
    {
        for (var n = node; n != null && !ReferenceEquals(n, piece); n = n.Parent)
        {
            if (!n.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    private void EnsureLoaded(string vertexSource, string fragmentSource)
    {
        if (m_Loaded)
        {
            return;
        }

        m_LitShader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        m_DepthShader = Raylib.LoadShaderFromMemory(LitShaderSource.BatchDepthVertex, LitShaderSource.DepthFragment);
        unsafe
        {
            m_LitShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(m_LitShader, "mvp");
            m_DepthShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(m_DepthShader, "mvp");
        }

        m_LitPieces = Raylib.GetShaderLocation(m_LitShader, "pieces");
        m_DepthPieces = Raylib.GetShaderLocation(m_DepthShader, "pieces");
        m_LitMaterial = Raylib.LoadMaterialDefault();
        m_LitMaterial.Shader = m_LitShader;
        m_DepthMaterial = Raylib.LoadMaterialDefault();
        m_DepthMaterial.Shader = m_DepthShader;
        m_Loaded = true;
    }

    /// <summary>One built batch: its chunks and where every piece stood when it was built.</summary>
    private sealed class Built(int version, int pieces)
    {
        public int Version { get; } = version;

        public List<Chunk> Chunks { get; } = new();

        public SceneNode[] Pieces { get; } = new SceneNode[pieces];

        public Vector3[] RestPosition { get; } = new Vector3[pieces];

        public Quaternion[] RestRotation { get; } = new Quaternion[pieces];

        public Vector3[] RestScale { get; } = new Vector3[pieces];

        public int PartCount { get; set; }

        /// <summary>Updates every slot; true when a slot of a shadow-casting piece changed.</summary>
        public bool Refresh(StaticBatch batch)
        {
            bool castersChanged = false;
            foreach (var c in Chunks)
            {
                for (int s = 0; s < c.PieceIndex.Length; s++)
                {
                    int p = c.PieceIndex[s];
                    var piece = Pieces[p];
                    bool live = !piece.IsDestroyed && piece.ActiveInHierarchy;
                    bool moved = live && (!NearlySame(piece.Rotation, RestRotation[p]) || Vector3.DistanceSquared(piece.LossyScale, RestScale[p]) > 1e-8f);
                    batch.SetPieceDetached(p, moved);

                    var offset = CoordinateConversion.ToRaylib(piece.Position) - CoordinateConversion.ToRaylib(RestPosition[p]);
                    var slot = new Vector4(offset, live && !moved ? 1f : 0f);
                    if (c.CastingSlots[s] && slot != c.Slots[s])
                    {
                        castersChanged = true;
                    }

                    c.Slots[s] = slot;
                }
            }

            return castersChanged;
        }

        public void Unload()
        {
            foreach (var c in Chunks)
            {
                if (c.Casting is { } cast)
                {
                    Raylib.UnloadMesh(cast);
                }

                if (c.Passive is { } passive)
                {
                    Raylib.UnloadMesh(passive);
                }
            }

            Chunks.Clear();
        }

        private static bool NearlySame(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;
    }

    private sealed class Chunk(Mesh? casting, Mesh? passive, int[] pieceIndex, bool[] castingSlots)
    {
        /// <summary>Per slot: the piece has parts in the casting mesh.</summary>
        public bool[] CastingSlots { get; } = castingSlots;

        /// <summary>Parts that cast shadows; drawn in both passes.</summary>
        public Mesh? Casting { get; } = casting;

        /// <summary>Parts that cast none; drawn lit only.</summary>
        public Mesh? Passive { get; } = passive;

        /// <summary>Piece number of each slot.</summary>
        public int[] PieceIndex { get; } = pieceIndex;

        /// <summary>Per slot: offset from where the piece was built (raylib space) and 1 when shown.</summary>
        public Vector4[] Slots { get; } = new Vector4[MaxPieces];
    }

    /// <summary>Collects the parts of one chunk on the CPU, then uploads them as up to two indexed meshes.</summary>
    private sealed class ChunkBuilder
    {
        private readonly Geometry m_Casting = new();
        private readonly Geometry m_Passive = new();
        private readonly List<int> m_Pieces = new();

        public int VertexCount => Math.Max(m_Casting.Positions.Count, m_Passive.Positions.Count);

        public int PieceCount => m_Pieces.Count;

        public int AddPiece(int piece)
        {
            m_Pieces.Add(piece);
            return m_Pieces.Count - 1;
        }

        private readonly HashSet<int> m_CastingSlots = new();

        public void AddPart(Mesh source, Matrix4x4 world, EngineColor color, EngineColor emission, int slot, bool casts)
        {
            (casts ? m_Casting : m_Passive).Add(source, world, color, emission, slot);
            if (casts)
            {
                m_CastingSlots.Add(slot);
            }
        }

        public Chunk Finish()
        {
            var casting = new bool[m_Pieces.Count];
            foreach (int s in m_CastingSlots)
            {
                casting[s] = true;
            }

            return new(m_Casting.Upload(), m_Passive.Upload(), m_Pieces.ToArray(), casting);
        }
    }

    private sealed class Geometry
    {
        public readonly List<Vector3> Positions = new();
        private readonly List<Vector3> m_Normals = new();
        private readonly List<float> m_Slots = new();
        private readonly List<Color> m_Colors = new();
        private readonly List<Vector4> m_Emission = new();
        private readonly List<ushort> m_Indices = new();

        public unsafe void Add(Mesh source, Matrix4x4 world, EngineColor color, EngineColor emission, int slot)
        {
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var verts = source.VerticesAs<Vector3>();
            var normals = source.NormalsAs<Vector3>();
            int start = Positions.Count;
            var c = RaylibRenderer.ToRl(color);
            var e = new Vector4(emission.R, emission.G, emission.B, 0);
            for (int i = 0; i < source.VertexCount; i++)
            {
                // Mesh data is in raylib's mirrored space: back to the game's, transform, and mirror again.
                var v = verts[i];
                var p = Vector3.Transform(new Vector3(v.X, v.Y, -v.Z), world);
                var n = normals[i];
                var wn = Vector3.TransformNormal(new Vector3(n.X, n.Y, -n.Z), normalMatrix);
                wn = wn.LengthSquared() > 1e-12f ? Vector3.Normalize(wn) : Vector3.UnitY;
                Positions.Add(CoordinateConversion.ToRaylib(p));
                m_Normals.Add(CoordinateConversion.ToRaylib(wn));
                m_Slots.Add(slot);
                m_Colors.Add(c);
                m_Emission.Add(e);
            }

            if (source.Indices != null)
            {
                var idx = source.IndicesAs<ushort>();
                for (int i = 0; i < source.TriangleCount * 3; i++)
                {
                    m_Indices.Add((ushort)(start + idx[i]));
                }
            }
            else
            {
                for (int i = 0; i < source.VertexCount; i++)
                {
                    m_Indices.Add((ushort)(start + i));
                }
            }
        }

        public unsafe Mesh? Upload()
        {
            if (Positions.Count == 0)
            {
                return null;
            }

            var mesh = new Mesh { VertexCount = Positions.Count, TriangleCount = m_Indices.Count / 3 };
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            mesh.AllocTangents();
            mesh.AllocIndices();
            var v = mesh.VerticesAs<Vector3>();
            var n = mesh.NormalsAs<Vector3>();
            var t = mesh.TexCoordsAs<Vector2>();
            var col = mesh.ColorsAs<Color>();
            var tan = mesh.TangentsAs<Vector4>();
            var ix = mesh.IndicesAs<ushort>();
            for (int i = 0; i < Positions.Count; i++)
            {
                v[i] = Positions[i];
                n[i] = m_Normals[i];
                t[i] = new Vector2(m_Slots[i], 0);
                col[i] = m_Colors[i];
                tan[i] = m_Emission[i];
            }

            for (int i = 0; i < m_Indices.Count; i++)
            {
                ix[i] = m_Indices[i];
            }

            Raylib.UploadMesh(&mesh, false);
            return mesh;
        }
    }
}
