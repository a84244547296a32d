using System.Numerics;
using Raylib_cs;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using EngineColor = Wrecktown.Engine.Mathematics.Color;

namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// Merges the meshes below each <see cref="StaticBatch"/> into a few large meshes (one vertex colour and emission per
/// part, one slot per piece), so a whole city is a handful of draws. Each frame only the pieces' offsets and
/// visibility are sent. A piece turned or scaled since the build is drawn mesh by mesh until it is back.
/// Building is off the frame: the window thread notes what the batch holds, the thread pool makes the vertices,
/// and a later frame uploads them; meanwhile the batch's meshes are drawn one by one, so no frame waits for a city.
/// Window thread only, except the vertex making inside.
/// </summary>
internal sealed class StaticBatchRenderer : IDisposable
{
    private const int MaxPieces = 128;
    private const int MaxVertices = 60000;

    private readonly Dictionary<StaticBatch, Built> m_Built = new();
    private readonly Dictionary<StaticBatch, Task<Made>> m_Making = new();
    private readonly List<StaticBatch> m_Done = new();
    private readonly Dictionary<StaticBatch, int> m_Failed = new();

    /// <summary>Batches merged at least once (a rebuild draws one by one meanwhile, as the batch was seen whole).</summary>
    private readonly HashSet<StaticBatch> m_Merged = new();
    private MeshData[]? m_Sources;
    private readonly List<StaticBatch> m_Gone = new();
    private readonly List<MeshRenderer> m_Parts = new();
    private Shader m_LitShader;
    private Shader m_DepthShader;
    private int m_LitMvp;
    private int m_DepthMvp;
    private int m_LitPieces;
    private int m_DepthPieces;
    private bool m_Loaded;

    private int m_LastBatchCount = -1;

    /// <summary>Changes whenever anything the shadow map shows from the batches changed.</summary>
    public int CastersVersion { get; private set; }

    /// <summary>
    /// Frames a piece must keep its place to count as still again after it moved (a car waiting at the end of its
    /// street is still moving traffic).
    /// </summary>
    public const int StillAfterFrames = 120;

    /// <summary>
    /// Changes whenever what <see cref="SlotView.Still"/> draws changed: a batch built or gone, a still piece shown,
    /// hidden or moved (it then counts as moving), a moving one still long enough.
    /// </summary>
    public int StillVersion { get; private set; }

    private int m_Frame;

    /// <summary>Parts drawn merged last frame, and the draws they took.</summary>
    public int LastPartCount { get; private set; }

    public int LastDrawCount { get; private set; }

    /// <summary>Vertices and triangles drawn lit last frame.</summary>
    public int LastVertexCount { get; private set; }

    public int LastTriangleCount { get; private set; }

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

        m_Merged.RemoveWhere(static b => b.IsDestroyed);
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

        m_Sources ??= MeshData.Of(meshes);
        int builtBefore = m_Built.Count;
        FinishMade();
        if (m_Gone.Count > 0 || m_Built.Count != builtBefore)
        {
            StillVersion++;
        }

        m_Frame++;
        int parts = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            m_Built.TryGetValue(batch, out var built);
            if (built == null || built.Version != batch.Version)
            {
                if (built != null)
                {
                    // What it holds changed: its meshes draw one by one until the new build is up.
                    built.Unload();
                    m_Built.Remove(batch);
                    batch.BeginPieces(0);
                    CastersVersion++;
                    StillVersion++;
                }

                if (!m_Making.ContainsKey(batch) && !(m_Failed.TryGetValue(batch, out int failed) && failed == batch.Version))
                {
                    var plan = PlanOf(batch, shapeOffsets);
                    var sources = m_Sources;
                    m_Making[batch] = Task.Run(() => Make(plan, sources));
                }

                continue;
            }

            var changed = built.Refresh(batch, m_Frame);
            if (changed.Casters)
            {
                CastersVersion++;
            }

            if (changed.Still)
            {
                StillVersion++;
            }

            parts += built.PartCount;
        }

        LastPartCount = parts;
    }

    /// <summary>True while one of <paramref name="batches"/> has no merge of what it holds now (its meshes draw one by one).</summary>
    public bool AnyWaiting(IReadOnlyList<StaticBatch> batches)
    {
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            bool merged = m_Built.TryGetValue(batch, out var built) && built.Version == batch.Version;
            bool failed = m_Failed.TryGetValue(batch, out int version) && version == batch.Version;
            if (!merged && !failed)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// True when there are batches and none has been merged yet (nor failed to be): a scene has just come in and
    /// its meshes could only be drawn one by one.
    /// </summary>
    public bool OnlyFirstMergesWaiting(IReadOnlyList<StaticBatch> batches)
    {
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (m_Merged.Contains(batch) || m_Failed.ContainsKey(batch))
            {
                return false;
            }
        }

        return batches.Count > 0;
    }

    /// <summary>Uploads the builds the thread pool has finished, if what they were made from still holds.</summary>
    private void FinishMade()
    {
        m_Done.Clear();
        foreach (var (batch, task) in m_Making)
        {
            if (task.IsCompleted)
            {
                m_Done.Add(batch);
            }
        }

        foreach (var batch in m_Done)
        {
            var task = m_Making[batch];
            m_Making.Remove(batch);
            if (!task.IsCompletedSuccessfully)
            {
                // Its meshes go on drawing one by one; tried again once it changes.
                Log.Error($"Merging the meshes of '{(batch.IsDestroyed ? "a removed batch" : batch.Node.Name)}' failed: {task.Exception?.GetBaseException()}");
                m_Failed[batch] = batch.Version;
                continue;
            }

            var made = task.Result;
            if (batch.IsDestroyed || made.Plan.Version != batch.Version || m_Built.ContainsKey(batch))
            {
                made.Free();
                continue;
            }

            m_Built[batch] = Install(batch, made);
            m_Merged.Add(batch);
            CastersVersion++;
        }
    }

    /// <summary>
    /// Draws the enabled batches' pieces that stand up (<paramref name="flat"/> false) or the flat ones (ground, streets,
    /// water) with the lit shader; the caller has set its shared uniforms. Drawn in that order with whatever else stands
    /// in between (settled debris), so the depth test spares the shading of the ground hidden under it. The flat call
    /// adds to the standing one's figures.
    /// </summary>
    public void DrawLit(IReadOnlyList<StaticBatch> batches, bool flat, SlotView view = SlotView.All) => Draw(batches, m_LitShader, m_LitMvp, m_LitPieces, false, flat ? Part.Flat : Part.Standing, view);

    /// <summary>Draws the enabled batches depth-only into the shadow map.</summary>
    public void DrawDepth(IReadOnlyList<StaticBatch> batches) => Draw(batches, m_DepthShader, m_DepthMvp, m_DepthPieces, true, Part.All, SlotView.All);

    private enum Part
    {
        All,
        Standing,
        Flat,
    }

    public void Dispose()
    {
        foreach (var b in m_Built.Values)
        {
            b.Unload();
        }

        m_Built.Clear();
        foreach (var task in m_Making.Values)
        {
            ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
            if (task.IsCompletedSuccessfully)
            {
                task.Result.Free();
            }
        }

        m_Making.Clear();
        if (m_Loaded)
        {
            Raylib.UnloadShader(m_LitShader);
            Raylib.UnloadShader(m_DepthShader);
            m_Loaded = false;
        }
    }

    private void Draw(IReadOnlyList<StaticBatch> batches, Shader shader, int mvpLoc, int piecesLoc, bool casters, Part part, SlotView view)
    {
        int draws = 0, vertices = 0, triangles = 0;
        bool any = false;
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

                int from = part == Part.Flat ? chunk.FlatFrom : 0;
                int to = part == Part.Standing ? chunk.FlatFrom : chunk.PieceIndex.Length;
                if (from >= to)
                {
                    continue;
                }

                if (!any)
                {
                    any = true;
                    Rlgl.EnableShader(shader.Id);
                    Rlgl.SetUniformMatrix(mvpLoc, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
                }

                var slots = view switch
                {
                    SlotView.Still => chunk.StillSlots,
                    SlotView.Moving => chunk.MovingSlots,
                    _ => chunk.Slots,
                };

                if (view == SlotView.Moving && !chunk.AnyMoving)
                {
                    continue;
                }

                SetSlots(piecesLoc, slots);
                if (chunk.Casting is { } c)
                {
                    DrawShown(c, chunk.CastingRanges, slots, from, to, ref draws, ref vertices, ref triangles);
                }

                if (!casters && chunk.Passive is { } p)
                {
                    DrawShown(p, chunk.PassiveRanges, slots, from, to, ref draws, ref vertices, ref triangles);
                }
            }
        }

        if (any)
        {
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
        }

        if (view == SlotView.Moving)
        {
            // The pieces on the move over a still world drawn before: only the draws they took count.
            LastDrawCount = part == Part.Flat ? LastDrawCount + draws : draws;
        }
        else if (part == Part.Flat)
        {
            LastDrawCount += draws;
            LastVertexCount += vertices;
            LastTriangleCount += triangles;
        }
        else
        {
            LastDrawCount = draws;
            if (!casters)
            {
                LastVertexCount = vertices;
                LastTriangleCount = triangles;
            }
        }
    }

    private static unsafe void SetSlots(int location, Vector4[] slots)
    {
        fixed (Vector4* v = slots)
        {
            Rlgl.SetUniform(location, v, (int)ShaderUniformDataType.Vec4, slots.Length);
        }
    }

    /// <summary>
    /// Only the index ranges of shown pieces, a run of neighbours in one draw: a hidden piece (a building that broke)
    /// then costs no vertex work at all, where its vertices would otherwise still be shaded to be thrown away.
    /// </summary>
    private static unsafe void DrawShown(Mesh mesh, SlotRanges ranges, Vector4[] slots, int from, int to, ref int draws, ref int vertices, ref int triangles)
    {
        bool bound = false;
        int slot = from;
        while (ranges.NextRun(ref slot, to, slots, out int first, out int end))
        {
            if (!bound)
            {
                bound = true;
                Rlgl.EnableVertexArray(mesh.VaoId);
            }

            int start = ranges.IndexStart[first];
            int indices = ranges.IndexStart[end] - start;
            Rlgl.DrawVertexArrayElements(start, indices, null);
            draws++;
            triangles += indices / 3;
            vertices += ranges.VertexStart[end] - ranges.VertexStart[first];
        }
    }

    /// <summary>Window thread: what the batch holds, piece by piece in drawing order, as plain values.</summary>
    private Plan PlanOf(StaticBatch batch, Matrix4x4[] shapeOffsets)
    {
        var root = batch.Node;
        var plan = new Plan(batch.Version, root.ChildCount);
        foreach (var (p, flat) in DrawOrder(root))
        {
            var piece = root.GetChild(p);
            plan.Pieces[p] = piece;
            plan.RestPosition[p] = piece.Position;
            plan.RestRotation[p] = piece.Rotation;
            plan.RestScale[p] = piece.LossyScale;
            m_Parts.Clear();
            piece.GetBehavioursInChildren(m_Parts, includeInactive: true);
            var planned = new PlannedPiece(p, plan.Parts.Count, flat);
            foreach (var r in m_Parts)
            {
                // Every part takes room in the chunk, drawn or not, as it may be switched on later.
                planned.AllShapes.Add(r.Shape);
                if (!r.Enabled || !ActiveWithin(r.Node, piece))
                {
                    continue;
                }

                // Flat pieces (ground, streets, water) and flat parts (windows) would only fill the shadow map.
                plan.Parts.Add(new PlannedPart(r, r.Shape, shapeOffsets[(int)r.Shape] * r.Node.WorldMatrix, r.Color, r.Emission, r.CastShadows && !flat));
            }

            planned.PartEnd = plan.Parts.Count;
            plan.Order.Add(planned);
        }

        return plan;
    }

    /// <summary>Any thread: the chunks' vertices, in unmanaged memory ready for upload.</summary>
    private static Made Make(Plan plan, MeshData[] sources)
    {
        var made = new Made(plan);
        var chunk = new ChunkBuilder();
        foreach (var piece in plan.Order)
        {
            int vertices = 0;
            foreach (var shape in piece.AllShapes)
            {
                vertices += sources[(int)shape].VertexCount;
            }

            if (chunk.VertexCount + vertices > MaxVertices || chunk.PieceCount == MaxPieces)
            {
                made.Chunks.Add(chunk.Finish());
                chunk = new ChunkBuilder();
            }

            int slot = chunk.AddPiece(piece.Index, piece.Flat);
            for (int i = piece.PartStart; i < piece.PartEnd; i++)
            {
                var part = plan.Parts[i];
                chunk.AddPart(sources[(int)part.Shape], part.World, part.Color, part.Emission, slot, part.Casts);
                made.PartCount++;
            }
        }

        if (chunk.PieceCount > 0)
        {
            made.Chunks.Add(chunk.Finish());
        }

        return made;
    }

    /// <summary>Window thread: uploads a finished build and hands the batch its meshes.</summary>
    private static Built Install(StaticBatch batch, Made made)
    {
        var plan = made.Plan;
        var built = new Built(plan.Version, plan.Pieces.Length);
        Array.Copy(plan.Pieces, built.Pieces, plan.Pieces.Length);
        Array.Copy(plan.RestPosition, built.RestPosition, plan.Pieces.Length);
        Array.Copy(plan.RestRotation, built.RestRotation, plan.Pieces.Length);
        Array.Copy(plan.RestScale, built.RestScale, plan.Pieces.Length);
        foreach (var c in made.Chunks)
        {
            built.Chunks.Add(new Chunk(Upload(c.Casting), Upload(c.Passive), c.Pieces, c.CastingSlots, c.CastingRanges, c.PassiveRanges, c.FlatFrom));
        }

        made.Chunks.Clear();
        built.PartCount = made.PartCount;
        foreach (var piece in plan.Order)
        {
            for (int i = piece.PartStart; i < piece.PartEnd; i++)
            {
                var r = plan.Parts[i].Renderer;
                batch.Claim(r, piece.Index);
            }
        }

        batch.BeginPieces(plan.Pieces.Length);
        return built;
    }

    private static unsafe Mesh? Upload(Mesh? mesh)
    {
        if (mesh is not { } m)
        {
            return null;
        }

        Raylib.UploadMesh(&m, false);
        return m;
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

    /// <summary>Compiles the merged meshes' shaders if they are not yet.</summary>
    public void LoadShaders(string vertexSource, string fragmentSource) => EnsureLoaded(vertexSource, fragmentSource);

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
        m_LitMvp = Raylib.GetShaderLocation(m_LitShader, "mvp");
        m_DepthMvp = Raylib.GetShaderLocation(m_DepthShader, "mvp");
        m_Loaded = true;
    }

    /// <summary>
    /// Takes a slot's new value (<paramref name="slot"/>: offset, 1 when shown) into its place in the full, still and
    /// moving views; a slot whose offset changed counts as moving until it kept it <see cref="StillAfterFrames"/>.
    /// True when the still view's value changed.
    /// </summary>
    internal static bool Track(Vector4 slot, int frame, ref Vector4 all, ref Vector4 still, ref Vector4 moving, ref int movedFrame)
    {
        if (new Vector3(slot.X, slot.Y, slot.Z) != new Vector3(all.X, all.Y, all.Z))
        {
            movedFrame = frame;
        }

        all = slot;
        bool onTheMove = movedFrame != int.MinValue && frame - movedFrame < StillAfterFrames;

        // Hidden from the still view wherever it goes: its travels change nothing there.
        var seen = onTheMove ? Vector4.Zero : slot;
        moving = onTheMove ? slot : slot with { W = 0f };
        if (seen == still)
        {
            return false;
        }

        still = seen;
        return true;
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

        /// <summary>
        /// Updates every slot; says whether a slot of a shadow-casting piece changed and whether what the still view
        /// draws changed. A piece whose place changed counts as moving until it kept it <see cref="StillAfterFrames"/>.
        /// </summary>
        public (bool Casters, bool Still) Refresh(StaticBatch batch, int frame)
        {
            bool castersChanged = false;
            bool stillChanged = false;
            foreach (var c in Chunks)
            {
                bool anyMoving = false;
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

                    stillChanged |= Track(slot, frame, ref c.Slots[s], ref c.StillSlots[s], ref c.MovingSlots[s], ref c.MovedFrame[s]);
                    anyMoving |= c.MovingSlots[s].W > 0.5f;
                }

                c.AnyMoving = anyMoving;
            }

            return (castersChanged, stillChanged);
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

    private sealed class Chunk(Mesh? casting, Mesh? passive, int[] pieceIndex, bool[] castingSlots, SlotRanges castingRanges, SlotRanges passiveRanges, int flatFrom)
    {
        /// <summary>Slots from here on hold flat pieces (they come last in the drawing order).</summary>
        public int FlatFrom { get; } = flatFrom;

        /// <summary>Where each slot's triangles lie in the two meshes.</summary>
        public SlotRanges CastingRanges { get; } = castingRanges;

        public SlotRanges PassiveRanges { get; } = passiveRanges;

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

        /// <summary>The same with the pieces on the move hidden, and with only those shown.</summary>
        public Vector4[] StillSlots { get; } = new Vector4[MaxPieces];

        public Vector4[] MovingSlots { get; } = new Vector4[MaxPieces];

        /// <summary>Per slot: the frame its piece last changed place (int.MinValue: never since the build).</summary>
        public int[] MovedFrame { get; } = Enumerable.Repeat(int.MinValue, MaxPieces).ToArray();

        /// <summary>Some shown piece of the chunk is on the move.</summary>
        public bool AnyMoving { get; set; }
    }

    /// <summary>Collects the parts of one chunk on the CPU, then uploads them as up to two indexed meshes.</summary>
    private sealed class ChunkBuilder
    {
        private readonly Geometry m_Casting = new();
        private readonly Geometry m_Passive = new();
        private readonly List<int> m_Pieces = new();

        public int VertexCount => Math.Max(m_Casting.Positions.Count, m_Passive.Positions.Count);

        public int PieceCount => m_Pieces.Count;

        public int AddPiece(int piece, bool flat)
        {
            if (flat && m_FlatFrom < 0)
            {
                m_FlatFrom = m_Pieces.Count;
            }

            m_Pieces.Add(piece);
            m_Casting.MarkSlot();
            m_Passive.MarkSlot();
            return m_Pieces.Count - 1;
        }

        private readonly HashSet<int> m_CastingSlots = new();
        private int m_FlatFrom = -1;

        public void AddPart(MeshData source, Matrix4x4 world, EngineColor color, EngineColor emission, int slot, bool casts)
        {
            (casts ? m_Casting : m_Passive).Add(source, world, color, emission, slot);
            if (casts)
            {
                m_CastingSlots.Add(slot);
            }
        }

        public MadeChunk Finish()
        {
            var casting = new bool[m_Pieces.Count];
            foreach (int s in m_CastingSlots)
            {
                casting[s] = true;
            }

            var castingRanges = m_Casting.Ranges();
            var passiveRanges = m_Passive.Ranges();
            return new(m_Casting.Fill(), m_Passive.Fill(), m_Pieces.ToArray(), casting, castingRanges, passiveRanges, m_FlatFrom < 0 ? m_Pieces.Count : m_FlatFrom);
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
        private readonly List<int> m_SlotIndexStart = new();
        private readonly List<int> m_SlotVertexStart = new();

        /// <summary>A new slot begins here.</summary>
        public void MarkSlot()
        {
            m_SlotIndexStart.Add(m_Indices.Count);
            m_SlotVertexStart.Add(Positions.Count);
        }

        /// <summary>Where each slot's triangles lie, closed by the end of the mesh.</summary>
        public SlotRanges Ranges()
        {
            var index = new int[m_SlotIndexStart.Count + 1];
            var vertex = new int[m_SlotVertexStart.Count + 1];
            m_SlotIndexStart.CopyTo(index);
            m_SlotVertexStart.CopyTo(vertex);
            index[^1] = m_Indices.Count;
            vertex[^1] = Positions.Count;
            return new SlotRanges(index, vertex);
        }

        public void Add(MeshData source, Matrix4x4 world, EngineColor color, EngineColor emission, int slot)
        {
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var verts = source.Vertices;
            var normals = source.Normals;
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

            if (source.Indices is { } idx)
            {
                for (int i = 0; i < idx.Length; i++)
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

        /// <summary>The vertices in a mesh's own (unmanaged) arrays, not yet on the GPU; any thread.</summary>
        public Mesh? Fill()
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

            return mesh;
        }
    }

    /// <summary>A primitive mesh's vertices copied out once, so the thread pool never reads raylib's memory.</summary>
    private sealed class MeshData
    {
        public required Vector3[] Vertices { get; init; }

        public required Vector3[] Normals { get; init; }

        public ushort[]? Indices { get; init; }

        public int VertexCount => Vertices.Length;

        public static MeshData[] Of(Mesh[] meshes)
        {
            var data = new MeshData[meshes.Length];
            for (int i = 0; i < meshes.Length; i++)
            {
                var m = meshes[i];
                unsafe
                {
                    data[i] = new MeshData
                    {
                        Vertices = m.VerticesAs<Vector3>().ToArray(),
                        Normals = m.NormalsAs<Vector3>().ToArray(),
                        Indices = m.Indices != null ? m.IndicesAs<ushort>()[..(m.TriangleCount * 3)].ToArray() : null,
                    };
                }
            }

            return data;
        }
    }

    /// <summary>What a batch held when its build was asked for.</summary>
    private sealed class Plan(int version, int pieces)
    {
        public int Version { get; } = version;

        public SceneNode[] Pieces { get; } = new SceneNode[pieces];

        public Vector3[] RestPosition { get; } = new Vector3[pieces];

        public Quaternion[] RestRotation { get; } = new Quaternion[pieces];

        public Vector3[] RestScale { get; } = new Vector3[pieces];

        /// <summary>Pieces in drawing order.</summary>
        public List<PlannedPiece> Order { get; } = new();

        public List<PlannedPart> Parts { get; } = new();
    }

    private sealed class PlannedPiece(int index, int partStart, bool flat)
    {
        public int Index { get; } = index;

        /// <summary>Ground, streets, water: drawn after whatever stands on them.</summary>
        public bool Flat { get; } = flat;

        public int PartStart { get; } = partStart;

        public int PartEnd { get; set; }

        /// <summary>Every part's shape, drawn or not: the piece's room in a chunk.</summary>
        public List<PrimitiveShape> AllShapes { get; } = new();
    }

    private readonly record struct PlannedPart(MeshRenderer Renderer, PrimitiveShape Shape, Matrix4x4 World, EngineColor Color, EngineColor Emission, bool Casts);

    /// <summary>A build made on the thread pool, waiting for its upload.</summary>
    private sealed class Made(Plan plan)
    {
        public Plan Plan { get; } = plan;

        public List<MadeChunk> Chunks { get; } = new();

        public int PartCount { get; set; }

        /// <summary>Lets the vertex arrays go when the build is not wanted any more.</summary>
        public void Free()
        {
            foreach (var c in Chunks)
            {
                if (c.Casting is { } a)
                {
                    Raylib.UnloadMesh(a);
                }

                if (c.Passive is { } b)
                {
                    Raylib.UnloadMesh(b);
                }
            }

            Chunks.Clear();
        }
    }

    private sealed record MadeChunk(Mesh? Casting, Mesh? Passive, int[] Pieces, bool[] CastingSlots, SlotRanges CastingRanges, SlotRanges PassiveRanges, int FlatFrom);
}
