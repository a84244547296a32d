using System.Numerics;
using Wrecktown.Engine.Rendering;
using EngineColor = Wrecktown.Engine.Mathematics.Color;

namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// Bakes debris that has rested for a while into merged meshes, one per square of ground (two where some pieces
/// cast shadows and some do not; a piece's window rows go with it), so a settled heap costs a few draws and no work
/// per piece on the GPU. A piece is checked each frame for a cheap "still the same" (place, colours, shadow, rows);
/// one that woke, moved, changed or went away leaves its chunk at once and is drawn instanced again. While casters
/// fly, the still world is kept as a picture that every change of a chunk makes be drawn again: pieces then wait
/// longer and are baked in batches (<see cref="BatchDue"/>), since early bakes are often woken by those still landing. Pure
/// bookkeeping on the CPU: the GPU side sends what changed. Pieces in flight are merged too, into meshes made again
/// every frame (<see cref="Moving"/>, one per way of lighting, casters or not): placing their vertices on the CPU
/// costs less than the software renderer's work per instance. Window thread only.
/// </summary>
internal sealed class DebrisChunks(ShapeGeometry[] shapes, Matrix4x4[] shapeOffsets)
{
    /// <summary>Side of one chunk's square of ground, in game units.</summary>
    public const float CellSize = 128f;

    /// <summary>Frames a piece must rest unchanged before it is baked: pieces of a settling heap wake each other.</summary>
    public const int SettleFrames = 30;

    /// <summary>
    /// Frames a piece ready to be baked may wait for a batch while casters fly: every bake changes the still world,
    /// whose kept picture must then be drawn again, so bakes during a flight come together, at most this long after
    /// <see cref="FlightSettleFrames"/>.
    /// </summary>
    public const int MaxBakeWait = 40;

    /// <summary>
    /// Frames a piece must rest unchanged before it is baked while casters fly: pieces baked early in a flight are
    /// often woken again by those still landing, and each that leaves its chunk changes the still world too.
    /// </summary>
    public const int FlightSettleFrames = 90;

    /// <summary>Fewest frames between two batches during a flight (unless the wait or the crowd is at its bound).</summary>
    public const int MinBakeSpacing = 10;

    /// <summary>Pieces ready to be baked that make a batch at once during a flight: each waiting one is drawn every frame.</summary>
    public const int MaxReady = 512;

    /// <summary>Erased room a chunk tolerates before it is rebuilt without holes (and at least as much as it holds).</summary>
    public const int CompactAfter = 2048;

    private readonly Dictionary<MeshRenderer, Piece> m_ByMesh = new(ReferenceEqualityComparer.Instance);
    private readonly List<Piece> m_Pieces = new();
    private readonly Dictionary<long, List<DebrisChunk>> m_ByCell = new();
    private readonly List<DebrisChunk> m_Chunks = new();
    private readonly Stack<Piece> m_Spare = new();
    private readonly List<DebrisChunk> m_Moving = new();
    private readonly List<(float Distance, Piece Piece, bool Body)> m_OrderScratch = new();
    private IndexRuns[] m_Ranges = new IndexRuns[64];
    private IndexRuns[] m_Starts = new IndexRuns[64];
    private ushort[] m_IndexScratch = new ushort[DebrisPages.IndexPage];
    private int m_OrderNext;
    private readonly List<DebrisChunk>[] m_MovingByKind = [new(), new(), new(), new(), new(), new(), new(), new()];
    private readonly ShapeGeometry?[] m_Faceted = Array.ConvertAll(shapes, s => s.Faceted());
    private Flying[] m_Flying = new Flying[64];
    private float[] m_FlyingKeys = new float[64];
    private int[] m_FlyingOrder = new int[64];
    private int m_FlyingCount;
    private readonly int[] m_MovingUsed = new int[8];
    private Vector3 m_MovingEye;
    private readonly int[] m_Bands = new int[Bands + 1];
    private int m_Frame;
    private bool m_BakeNow = true;
    private bool m_InFlight;
    private int m_LastBatch = int.MinValue / 2;
    private int m_Ready;
    private int m_OldestReadySince;

    /// <summary>Frames a chunk must stay unchanged before its pieces are put in order for the eye.</summary>
    public const int OrderAfterFrames = 15;

    /// <summary>How far the eye may move from where a chunk was ordered before it is ordered again.</summary>
    public const float ReorderDistance = 40f;

    /// <summary>
    /// Pieces in flight with flat faces are lit once per face (<see cref="MovingLook.FaceReach"/>, all sizes in one
    /// mesh and so one nearest-first order; off: per pixel, for a renderer without those shaders).
    /// </summary>
    public bool FaceLit { get; set; } = true;

    /// <summary>
    /// The sun's direction (game space, towards the ground) the shadow pass looks along: a caster in flight goes into
    /// it with only the triangles whose back faces the sun. Zero keeps them all.
    /// </summary>
    public Vector3 MovingLight { get; set; }

    /// <summary>
    /// Largest half diagonal of a piece whose haze is taken from its corners the old way ("movinghaze"): across a face
    /// of twice that, the haze (from 430 units away, over a band of 150 units' height) differs from the per-pixel one
    /// by about a step of 255.
    /// </summary>
    public const float CornerHazeRadius = 6f;

    /// <summary>Moving pieces are merged nearest first (off: in the order they were taken).</summary>
    public bool OrderMoving { get; set; } = true;

    /// <summary>Times a chunk's pieces were put in order.</summary>
    public int Orderings { get; private set; }

    /// <summary>Shapes with more vertices than this stay instanced when they move.</summary>
    public const int MovingShapeVertices = 64;

    /// <summary>
    /// This frame's meshes of moving pieces (those past the ones in use are empty): casters and the rest share them,
    /// each with only the casters in its shadow part.
    /// </summary>
    public IReadOnlyList<DebrisChunk> Moving => m_Moving;

    /// <summary>Moving pieces and rows merged this frame.</summary>
    public int MovingCount { get; private set; }

    /// <summary>The pages chunks are made of.</summary>
    public DebrisPages Pages { get; } = new();

    /// <summary>Every chunk made so far (an emptied one stays for later).</summary>
    public IReadOnlyList<DebrisChunk> Chunks => m_Chunks;

    /// <summary>Changes whenever what the shadow-casting chunks hold changes.</summary>
    public int CastersVersion { get; private set; }

    /// <summary>Pieces drawn by chunks now.</summary>
    public int BakedCount { get; private set; }

    /// <summary>Resting pieces waiting out <see cref="SettleFrames"/>.</summary>
    public int WaitingCount => m_Pieces.Count - BakedCount;

    /// <summary>When pieces that have rested <see cref="SettleFrames"/> are baked.</summary>
    public enum Cadence
    {
        /// <summary>At once while nothing flies; during a flight in batches (see <see cref="BatchDue"/>).</summary>
        Batched,

        /// <summary>Each piece as soon as it is ready, in any frame.</summary>
        Each,

        /// <summary>Never: every resting piece stays instanced (to price that path).</summary>
        Never,
    }

    public Cadence Baking { get; set; } = Cadence.Batched;

    /// <summary>Casters were on the move in the last frame: set before a frame is gathered.</summary>
    public bool CastersFlying { get; set; }

    /// <summary>
    /// The still world is drawn anew in the coming frame anyway if anything in it changes (its shadows are due): set
    /// before a frame is gathered. A batch then costs no drawing of its own.
    /// </summary>
    public bool StillDue { get; set; }

    /// <summary>Resting pieces seen last frame that had rested long enough to be baked and were not.</summary>
    public int ReadyCount => m_Ready;

    /// <summary>Pieces baked so far, and pieces taken out of a chunk again (woke, changed, gone).</summary>
    public int Bakes { get; private set; }

    public int Unbakes { get; private set; }

    /// <summary>Times a chunk was rebuilt without its holes.</summary>
    public int Compactions { get; private set; }

    /// <summary>Makes the bookkeeping of that many resting pieces and the pages of their vertices up front.</summary>
    public void Reserve(int pieces, int vertices)
    {
        Pages.Reserve(vertices);
        m_ByMesh.EnsureCapacity(pieces);
        m_Pieces.Capacity = Math.Max(m_Pieces.Capacity, pieces);
        m_OrderScratch.Capacity = Math.Max(m_OrderScratch.Capacity, 2 * pieces);
        if (m_Flying.Length < pieces)
        {
            m_Flying = new Flying[pieces];
            m_FlyingKeys = new float[pieces];
            m_FlyingOrder = new int[pieces];
        }
        for (int i = m_Spare.Count + m_Pieces.Count; i < pieces; i++)
        {
            m_Spare.Push(new Piece());
        }
    }

    /// <summary>Starts a frame: every piece must be seen again to stay.</summary>
    public void BeginFrame()
    {
        m_Frame++;
        m_InFlight = Baking == Cadence.Batched && CastersFlying;
        int oldestWait = m_Ready > 0 ? m_Frame - (m_OldestReadySince + FlightSettleFrames) : 0;
        m_BakeNow = Baking switch
        {
            Cadence.Each => true,
            Cadence.Never => false,
            _ => BatchDue(CastersFlying, StillDue, m_Ready, oldestWait, m_Frame - m_LastBatch),
        };
        if (m_BakeNow && CastersFlying)
        {
            m_LastBatch = m_Frame;
        }

        m_Ready = 0;
        m_OldestReadySince = int.MaxValue;
        // Each keeps the pages last frame's pieces took: a flight thinning out hands pages back to the heap.
        for (int i = 0; i < m_Moving.Count; i++)
        {
            m_Moving[i].Clear(m_Moving[i].VertexCount, m_Moving[i].IndexCount);
        }

        Array.Clear(m_MovingUsed);
        MovingCount = 0;
    }

    /// <summary>
    /// Whether pieces ready to be baked are baked in the coming frame, given last frame's <paramref name="ready"/>
    /// pieces, the frames the oldest of them has been ready (<paramref name="oldestWait"/>) and the frames since the
    /// last batch: at once while nothing flies; during a flight when the still world is drawn anew anyway, or when the
    /// wait or the crowd reaches its bound. A piece that rests never waits more than <see cref="MaxBakeWait"/> frames
    /// past <see cref="FlightSettleFrames"/>.
    /// </summary>
    internal static bool BatchDue(bool flying, bool stillDue, int ready, int oldestWait, int sinceBatch)
    {
        if (!flying)
        {
            return true;
        }

        return ready > 0 && (oldestWait >= MaxBakeWait || ready >= MaxReady || (stillDue && sinceBatch >= MinBakeSpacing));
    }

    /// <summary>The mesh is one <see cref="TakeMoving"/> merges: a shape of few vertices, opaque with its rows.</summary>
    public bool CanTakeMoving(MeshRenderer mesh) => shapes[(int)mesh.Shape].Positions.Length <= MovingShapeVertices && Bakeable(mesh);

    /// <summary>
    /// A moving, opaque mesh in sight: true when it and its rows go into this frame's moving meshes, those that cast
    /// into the shadow map when <paramref name="casts"/> (rows facing away from <paramref name="eye"/> are left out and
    /// counted in <paramref name="culledRows"/>). They are placed at <see cref="EndFrame"/>, nearest the eye first.
    /// </summary>
    public bool TakeMoving(MeshRenderer mesh, in Matrix4x4 world, Vector3 eye, bool casts, out int culledRows)
    {
        culledRows = 0;
        var body = shapes[(int)mesh.Shape];
        if (!CanTakeMoving(mesh))
        {
            return false;
        }

        var decals = mesh.Decals;
        ulong skipped = 0;
        for (int d = 0; d < decals.Length; d++)
        {
            ref readonly var decal = ref decals[d];
            if (decal.Shape == PrimitiveShape.Panel && !InstanceGatherer.Faces(decal.WorldOn(world), eye))
            {
                // Only the first 64 rows can be told apart; a piece carries a handful.
                skipped |= d < 64 ? 1UL << d : 0;
                culledRows++;
            }
        }

        if (m_FlyingCount == m_Flying.Length)
        {
            Array.Resize(ref m_Flying, m_Flying.Length * 2);
            Array.Resize(ref m_FlyingKeys, m_Flying.Length);
            Array.Resize(ref m_FlyingOrder, m_Flying.Length);
        }

        m_Flying[m_FlyingCount] = new Flying { Mesh = mesh, World = world, Casts = casts, Skipped = skipped };
        m_FlyingKeys[m_FlyingCount] = Vector3.DistanceSquared(world.Translation, eye);
        m_FlyingOrder[m_FlyingCount] = m_FlyingCount;
        m_FlyingCount++;
        m_MovingEye = eye;
        MovingCount += 1 + decals.Length - culledRows;
        return true;
    }

    /// <summary>
    /// Places this frame's moving pieces nearest first, each one's rows before its body (they stand off its faces):
    /// the depth test then spares the shading of what a flight hides behind its front. Only triangles the passes keep
    /// go in (see <see cref="DebrisChunk.AppendCulled"/>), each mesh holding pieces of one way of lighting.
    /// </summary>
    private void PlaceMoving()
    {
        if (OrderMoving)
        {
            OrderNearestFirst();
        }

        bool cull = !DrawSwitches.MovingFaces;
        bool faceLit = FaceLit && !DrawSwitches.PixelLit;
        var eye = CoordinateConversion.ToRaylib(m_MovingEye);
        var toLight = MovingLight == Vector3.Zero ? Vector3.Zero : -Vector3.Normalize(CoordinateConversion.ToRaylib(MovingLight));
        for (int i = 0; i < m_FlyingCount; i++)
        {
            ref var f = ref m_Flying[m_FlyingOrder[i]];
            var mesh = f.Mesh!;
            var decals = mesh.Decals;
            float radius = Radius(f.World);

            // Rows are lit as their piece is, so they share its mesh and go before it there.
            var look = !faceLit || m_Faceted[(int)mesh.Shape] == null ? MovingLook.Pixel
                : !DrawSwitches.MovingHaze ? MovingLook.FaceReach
                : radius <= CornerHazeRadius ? MovingLook.Face : MovingLook.FaceHaze;

            // A caster's rows lie on its faces: they go in as pieces that cast nothing, out of the shadow pass.
            for (int d = 0; d < decals.Length; d++)
            {
                if (d < 64 && (f.Skipped & (1UL << d)) != 0)
                {
                    continue;
                }

                ref readonly var decal = ref decals[d];
                var placed = decal.WorldOn(f.World);
                var rows = PlaceMoving(decal.Shape, placed, decal.Color, decal.Emission, casts: false, look, eye, toLight, cull);
                rows.Enclose(f.World.Translation, radius);
            }

            var chunk = PlaceMoving(mesh.Shape, f.World, mesh.Color, mesh.Emission, f.Casts, look, eye, toLight, cull);
            chunk.Enclose(f.World.Translation, radius);
            f.Mesh = null;
        }

        m_FlyingCount = 0;
        for (int i = 0; i < m_Moving.Count; i++)
        {
            m_Moving[i].EndCulled();
        }
    }

    /// <summary>One shape of a piece in flight into this frame's mesh of its kind (lit per pixel if curved); returns that mesh.</summary>
    private DebrisChunk PlaceMoving(PrimitiveShape kind, in Matrix4x4 world, EngineColor color, EngineColor emission, bool casts, MovingLook look, Vector3 eye, Vector3 toLight, bool cull)
    {
        var faceted = m_Faceted[(int)kind];
        look = faceted == null ? MovingLook.Pixel : look;
        var shape = faceted ?? shapes[(int)kind];
        // Casters and the rest share meshes (one nearest-first order for the depth test), unless kept apart.
        var chunk = MovingWithRoom(casts || !DrawSwitches.MovingApart, look, shape.Positions.Length);
        var place = Matrix4x4.Transpose(CoordinateConversion.ToRaylibMatrix(shapeOffsets[(int)kind] * world));
        bool welded = look != MovingLook.Pixel && shape.Normals.Length > 0 && shape.Normals[0] == Vector3.Zero;
        chunk.AppendCulled(shape, place, Pack(color), Pack(emission with { A = 1f }), eye, toLight, cull, welded, casts);
        return chunk;
    }

    /// <summary>
    /// Puts this frame's moving pieces in order nearest first, by a counting sort on the top bits of their squared
    /// distance (its exponent and four bits more: bands about 3 % of the distance deep, in the order taken within a
    /// band). A full sort of a flight cost a third of a millisecond of the window thread; within a band the depth test
    /// gains little from a finer order.
    /// </summary>
    private void OrderNearestFirst()
    {
        var starts = m_Bands;
        Array.Clear(starts);
        for (int i = 0; i < m_FlyingCount; i++)
        {
            starts[Band(m_FlyingKeys[i]) + 1]++;
        }

        for (int b = 1; b < starts.Length; b++)
        {
            starts[b] += starts[b - 1];
        }

        for (int i = 0; i < m_FlyingCount; i++)
        {
            m_FlyingOrder[starts[Band(m_FlyingKeys[i])]++] = i;
        }
    }

    private static int Band(float squared) => (int)(BitConverter.SingleToUInt32Bits(squared) >> 19) & (Bands - 1);

    /// <summary>Distance bands of <see cref="OrderNearestFirst"/>: all a positive float's exponents, sixteen steps each.</summary>
    private const int Bands = 4096;

    /// <summary>This frame's moving mesh of that kind with room for <paramref name="vertices"/> more, made if none has.</summary>
    private DebrisChunk MovingWithRoom(bool casts, MovingLook look, int vertices)
    {
        int kind = ((casts ? 1 : 0) * 4) + (int)look;
        var list = m_MovingByKind[kind];
        if (m_MovingUsed[kind] < list.Count && !list[m_MovingUsed[kind]].HasRoom(vertices))
        {
            m_MovingUsed[kind]++;
        }

        if (m_MovingUsed[kind] == list.Count)
        {
            var made = new DebrisChunk(0, casts, m_Moving.Count, Pages, look);
            m_Moving.Add(made);
            list.Add(made);
        }

        return list[m_MovingUsed[kind]];
    }

    /// <summary>
    /// A resting, opaque mesh with its node's world matrix: true when a chunk draws it (the caller then draws neither
    /// it nor its decals), false while it waits or when it cannot be baked.
    /// </summary>
    public bool Take(MeshRenderer mesh, in Matrix4x4 world)
    {
        if (m_ByMesh.TryGetValue(mesh, out var p))
        {
            if (p.Matches(mesh, world))
            {
                p.Stamp = m_Frame;
                if (!p.Baked && m_Frame - p.Since >= (m_InFlight ? FlightSettleFrames : SettleFrames) && Bakeable(mesh))
                {
                    if (m_BakeNow)
                    {
                        Bake(p);
                    }
                    else
                    {
                        m_Ready++;
                        m_OldestReadySince = Math.Min(m_OldestReadySince, p.Since);
                    }
                }

                return p.Baked;
            }

            // Moved or changed while resting: out of its chunk, and it waits again from here.
            Unbake(p);
            p.Note(mesh, world, m_Frame);
            return false;
        }

        if (!Bakeable(mesh))
        {
            return false;
        }

        p = m_Spare.Count > 0 ? m_Spare.Pop() : new Piece();
        p.Note(mesh, world, m_Frame);
        p.ListIndex = m_Pieces.Count;
        m_Pieces.Add(p);
        m_ByMesh[mesh] = p;
        return false;
    }

    /// <summary>Ends a frame: pieces not seen (woke, hidden, gone) leave; chunks full of holes are rebuilt.</summary>
    public void EndFrame()
    {
        PlaceMoving();
        for (int i = m_Pieces.Count - 1; i >= 0; i--)
        {
            var p = m_Pieces[i];
            if (p.Stamp != m_Frame)
            {
                Unbake(p);
                Forget(p);
            }
        }

        for (int c = 0; c < m_Chunks.Count; c++)
        {
            var chunk = m_Chunks[c];
            if (chunk.DeadVertices > 0 && (chunk.LiveVertices == 0 || (chunk.DeadVertices >= CompactAfter && chunk.DeadVertices >= chunk.LiveVertices)))
            {
                Compact(chunk);
            }
        }
    }

    /// <summary>
    /// Puts the pieces of at most one chunk in order, nearest to <paramref name="eye"/> (game space) first: one whose
    /// pieces came or went and that has stayed unchanged <see cref="OrderAfterFrames"/> frames since, or one ordered
    /// from a place the eye has moved <see cref="ReorderDistance"/> away from. Drawn that way, the depth test spares
    /// the shading of most pieces hidden behind others in a heap. Only the triangle list changes.
    /// </summary>
    public void Order(Vector3 eye)
    {
        int n = m_Chunks.Count;
        for (int k = 0; k < n; k++)
        {
            var chunk = m_Chunks[(m_OrderNext + k) % n];
            bool due = chunk.Ordered
                ? Vector3.DistanceSquared(chunk.OrderedFrom, eye) > ReorderDistance * ReorderDistance
                : m_Frame - chunk.ChangedFrame >= OrderAfterFrames;
            if (due && chunk.IndexCount > 0)
            {
                m_OrderNext = (m_OrderNext + k + 1) % n;
                OrderChunk(chunk, eye);
                return;
            }

            if (due)
            {
                // Empty: nothing to order until pieces come in.
                chunk.Ordered = true;
                chunk.OrderedFrom = eye;
            }
        }
    }

    private void OrderChunk(DebrisChunk chunk, Vector3 eye)
    {
        m_OrderScratch.Clear();
        foreach (var p in m_Pieces)
        {
            if (!p.Baked)
            {
                continue;
            }

            float d = Vector3.DistanceSquared(p.World.Translation, eye);
            if (ReferenceEquals(p.Body, chunk))
            {
                m_OrderScratch.Add((d, p, true));
            }

            if (ReferenceEquals(p.Trim, chunk) && p.TrimRuns.Total > 0)
            {
                m_OrderScratch.Add((d, p, false));
            }
        }

        // A piece's rows before its body: they stand off its face, so the depth test then spares shading the wall
        // behind them twice.
        m_OrderScratch.Sort(s_NearestFirst);
        int count = m_OrderScratch.Count;
        if (m_Ranges.Length < count)
        {
            m_Ranges = new IndexRuns[Math.Max(count, m_Ranges.Length * 2)];
            m_Starts = new IndexRuns[m_Ranges.Length];
        }

        for (int i = 0; i < count; i++)
        {
            var (_, p, body) = m_OrderScratch[i];
            m_Ranges[i] = body ? p.BodyRuns : p.TrimRuns;
        }

        chunk.Reorder(m_Ranges.AsSpan(0, count), m_Starts.AsSpan(0, count), ref m_IndexScratch, eye, ReorderDistance);
        for (int i = 0; i < count; i++)
        {
            var (_, p, body) = m_OrderScratch[i];
            if (body)
            {
                p.BodyRuns = m_Starts[i];
            }
            else
            {
                p.TrimRuns = m_Starts[i];
            }
        }

        chunk.Ordered = true;
        chunk.OrderedFrom = eye;
        Orderings++;
    }

    private static readonly Comparison<(float Distance, Piece Piece, bool Body)> s_NearestFirst = static (a, b) =>
    {
        int c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Body.CompareTo(b.Body);
    };

    private void Changed(DebrisChunk chunk)
    {
        chunk.ChangedFrame = m_Frame;
        chunk.Ordered = false;
    }

    /// <summary>Only opaque pieces whose rows are opaque too: the chunk is drawn with the opaque world.</summary>
    private static bool Bakeable(MeshRenderer mesh)
    {
        if (mesh.Color.A < 1f)
        {
            return false;
        }

        var decals = mesh.Decals;
        for (int d = 0; d < decals.Length; d++)
        {
            if (decals[d].Color.A < 1f)
            {
                return false;
            }
        }

        return true;
    }

    private void Bake(Piece p)
    {
        var mesh = p.Mesh!;
        var body = shapes[(int)p.Shape];
        int trimVertices = 0;
        var decals = mesh.Decals;
        for (int d = 0; d < decals.Length; d++)
        {
            trimVertices += shapes[(int)decals[d].Shape].Positions.Length;
        }

        long cell = CellOf(p.World.Translation);
        p.Body = ChunkWithRoom(cell, p.Casts, body.Positions.Length);
        Changed(p.Body);
        p.BodyRuns = new IndexRuns(Place(p.Body, body, p.Shape, p.World, p.Color, p.Emission), body.Indices.Length, 0, 0);
        p.BodyVertexCount = body.Positions.Length;
        p.Body.Enclose(p.World.Translation, Radius(p.World));
        if (p.Casts)
        {
            CastersVersion++;
        }

        p.TrimRuns = default;
        p.TrimVertexCount = trimVertices;
        if (trimVertices > 0)
        {
            p.Trim = p.Body.HasRoom(trimVertices) ? p.Body : ChunkWithRoom(cell, p.Casts, trimVertices);
            Changed(p.Trim);
            int first = 0, count = 0;
            for (int d = 0; d < decals.Length; d++)
            {
                ref readonly var decal = ref decals[d];
                int start = Place(p.Trim, shapes[(int)decal.Shape], decal.Shape, decal.WorldOn(p.World), decal.Color, decal.Emission);
                if (d == 0)
                {
                    first = start;
                }

                count += shapes[(int)decal.Shape].Indices.Length;
            }

            p.TrimRuns = new IndexRuns(first, count, 0, 0);
        }

        p.Baked = true;
        BakedCount++;
        Bakes++;
    }

    private int Place(DebrisChunk chunk, ShapeGeometry shape, PrimitiveShape kind, in Matrix4x4 world, EngineColor color, EngineColor emission)
    {
        // The instanced path's matrix (raylib space and layout), turned back to row vectors for the CPU.
        var place = Matrix4x4.Transpose(CoordinateConversion.ToRaylibMatrix(shapeOffsets[(int)kind] * world));
        return chunk.Append(shape, place, Pack(color), Pack(emission with { A = 1f }));
    }

    private void Unbake(Piece p)
    {
        if (!p.Baked)
        {
            return;
        }

        var body = p.Body!;
        Erase(body, p.BodyRuns, p.BodyVertexCount);
        Changed(body);
        if (body.CastsShadows)
        {
            CastersVersion++;
        }

        if (p.Trim != null && p.TrimRuns.Total > 0)
        {
            Erase(p.Trim, p.TrimRuns, p.TrimVertexCount);
            Changed(p.Trim);
        }

        p.Body = null;
        p.Trim = null;
        p.Baked = false;
        BakedCount--;
        Unbakes++;
    }

    private static void Erase(DebrisChunk chunk, IndexRuns runs, int vertices)
    {
        chunk.Erase(runs.Start, runs.Count, vertices);
        if (runs.AwayCount > 0)
        {
            chunk.Erase(runs.AwayStart, runs.AwayCount, 0);
        }
    }

    private void Forget(Piece p)
    {
        int last = m_Pieces.Count - 1;
        var moved = m_Pieces[last];
        m_Pieces[p.ListIndex] = moved;
        moved.ListIndex = p.ListIndex;
        m_Pieces.RemoveAt(last);
        m_ByMesh.Remove(p.Mesh!);
        p.Mesh = null;
        m_Spare.Push(p);
    }

    /// <summary>Empties a chunk and puts back the pieces it still holds, in their order, without the holes.</summary>
    private void Compact(DebrisChunk chunk)
    {
        chunk.Clear(chunk.LiveVertices);
        Changed(chunk);
        Compactions++;
        foreach (var p in m_Pieces)
        {
            if (!p.Baked)
            {
                continue;
            }

            if (ReferenceEquals(p.Body, chunk))
            {
                p.BodyRuns = new IndexRuns(Place(chunk, shapes[(int)p.Shape], p.Shape, p.World, p.Color, p.Emission), p.BodyRuns.Total, 0, 0);
                chunk.Enclose(p.World.Translation, Radius(p.World));
            }

            if (ReferenceEquals(p.Trim, chunk))
            {
                var decals = p.Mesh!.Decals;
                for (int d = 0; d < decals.Length; d++)
                {
                    ref readonly var decal = ref decals[d];
                    int start = Place(chunk, shapes[(int)decal.Shape], decal.Shape, decal.WorldOn(p.World), decal.Color, decal.Emission);
                    if (d == 0)
                    {
                        p.TrimRuns = new IndexRuns(start, p.TrimRuns.Total, 0, 0);
                    }
                }
            }
        }
    }

    private DebrisChunk ChunkWithRoom(long cell, bool casts, int vertices)
    {
        long key = (cell << 1) | (casts ? 1L : 0L);
        if (!m_ByCell.TryGetValue(key, out var list))
        {
            list = new List<DebrisChunk>(1);
            m_ByCell[key] = list;
        }

        foreach (var c in list)
        {
            if (c.HasRoom(vertices))
            {
                return c;
            }
        }

        var chunk = new DebrisChunk(cell, casts, m_Chunks.Count, Pages);
        m_Chunks.Add(chunk);
        list.Add(chunk);
        return chunk;
    }

    private static long CellOf(Vector3 at)
    {
        long x = (long)MathF.Floor(at.X / CellSize);
        long z = (long)MathF.Floor(at.Z / CellSize);
        return ((x & 0xFFFFFFF) << 28) | (z & 0xFFFFFFF);
    }

    /// <summary>Every primitive fits the unit box around its node: the half diagonal bounds it.</summary>
    private static float Radius(in Matrix4x4 w) => 0.5f * MathF.Sqrt(
        (w.M11 * w.M11) + (w.M12 * w.M12) + (w.M13 * w.M13) + (w.M21 * w.M21) + (w.M22 * w.M22) + (w.M23 * w.M23)
        + (w.M31 * w.M31) + (w.M32 * w.M32) + (w.M33 * w.M33));

    private static uint Pack(EngineColor c)
    {
        var b = RaylibRenderer.ToRl(c);
        return b.R | ((uint)b.G << 8) | ((uint)b.B << 16) | ((uint)b.A << 24);
    }

    /// <summary>A moving piece taken this frame, placed at the end of it.</summary>
    private struct Flying
    {
        public MeshRenderer? Mesh;
        public Matrix4x4 World;
        public bool Casts;
        public ulong Skipped;
    }

    /// <summary>A resting mesh as it was when first seen resting, and where it went if baked.</summary>
    private sealed class Piece
    {
        public MeshRenderer? Mesh;
        public Matrix4x4 World;
        public EngineColor Color;
        public EngineColor Emission;
        public PrimitiveShape Shape;
        public bool Casts;
        public int DecalCount;
        public int Stamp;
        public int Since;
        public int ListIndex;
        public bool Baked;
        public DebrisChunk? Body;
        public IndexRuns BodyRuns;
        public int BodyVertexCount;
        public DebrisChunk? Trim;
        public IndexRuns TrimRuns;
        public int TrimVertexCount;

        public void Note(MeshRenderer mesh, in Matrix4x4 world, int frame)
        {
            Mesh = mesh;
            World = world;
            Color = mesh.Color;
            Emission = mesh.Emission;
            Shape = mesh.Shape;
            Casts = mesh.CastShadows;
            DecalCount = mesh.DecalCount;
            Stamp = frame;
            Since = frame;
        }

        public bool Matches(MeshRenderer mesh, in Matrix4x4 world) => world == World && mesh.Color == Color
            && mesh.Emission == Emission && mesh.Shape == Shape && mesh.CastShadows == Casts && mesh.DecalCount == DecalCount;
    }
}
