using System.Numerics;
using Wrecktown.Desktop.Rendering;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Desktop.Tests.Rendering;

/// <summary>Settled debris baked into chunks: when a piece goes in, when it leaves, where it goes, and that every piece is drawn once.</summary>
public class DebrisChunkTests
{
    private static readonly Matrix4x4[] Offsets = Enumerable.Repeat(Matrix4x4.Identity, Enum.GetValues<PrimitiveShape>().Length).ToArray();

    private static readonly ViewFrustum View = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 60f, 16f / 9f, 1f, 1000f);

    /// <summary>A unit cube of 8 corners for every shape, a quad for the panel: enough to count and place vertices.</summary>
    private static ShapeGeometry[] Shapes(int boxVertices = 8)
    {
        var corners = new Vector3[boxVertices];
        for (int i = 0; i < boxVertices; i++)
        {
            corners[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        }

        ushort[] cube = [0, 1, 3, 0, 3, 2, 4, 6, 7, 4, 7, 5, 0, 4, 5, 0, 5, 1, 2, 3, 7, 2, 7, 6, 0, 2, 6, 0, 6, 4, 1, 5, 7, 1, 7, 3];
        var box = new ShapeGeometry(corners, corners.Select(Vector3.Normalize).ToArray(), cube);
        var panel = new ShapeGeometry(
            [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
            [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            [0, 1, 2, 0, 2, 3]);
        return Enum.GetValues<PrimitiveShape>().Select(s => s == PrimitiveShape.Panel ? panel : box).ToArray();
    }

    private sealed class Rig
    {
        public GameEngine Engine { get; } = new();

        public Scene Scene { get; }

        public DebrisChunks Chunks { get; }

        public InstanceGatherer Gatherer { get; } = new();

        public Rig(ShapeGeometry[]? shapes = null)
        {
            Scene = Engine.Scenes.CreateScene("Test");
            Chunks = new DebrisChunks(shapes ?? Shapes(), Offsets);
            Gatherer.Debris = Chunks;
        }

        /// <summary>A piece of its own colour (its group and its baked vertices tell it apart), resting unless told.</summary>
        public MeshRenderer Piece(Vector3 at, int id, bool resting = true, bool casts = true, int rows = 0, float size = 2f)
        {
            var n = Scene.CreateNode("Piece");
            n.LocalPosition = at;
            n.LocalScale = new Vector3(size);
            var m = n.AddBehaviour<MeshRenderer>();
            m.Color = ColorOf(id);
            m.CastShadows = casts;
            m.Resting = resting;
            for (int r = 0; r < rows; r++)
            {
                m.AddDecal(new MeshDecal(PrimitiveShape.Panel, Matrix4x4.CreateTranslation(0, 0, -0.51f), ColorOf(id + 1000 + r), Color.Black));
            }

            return m;
        }

        public void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                Gatherer.Gather(Engine.Render.Meshes, Offsets, View, Vector3.Zero);
            }
        }
    }

    private static Color ColorOf(int id) => new((id % 200) / 255f, (id / 200 % 200) / 255f, 0.5f);

    private static uint Packed(Color c)
    {
        var b = RaylibRenderer.ToRl(c);
        return b.R | ((uint)b.G << 8) | ((uint)b.B << 16) | ((uint)b.A << 24);
    }

    /// <summary>The colours of the vertices a chunk's drawn (not collapsed) triangles use, with how many triangles each.</summary>
    private static Dictionary<uint, int> DrawnColours(DebrisChunk chunk)
    {
        var drawn = new Dictionary<uint, int>();
        for (int i = 0; i < chunk.IndexCount; i += 3)
        {
            int a = chunk.Index(i), b = chunk.Index(i + 1), c = chunk.Index(i + 2);
            if (a == b && b == c)
            {
                continue;
            }

            uint colour = chunk.Vertex(a).Color;
            Assert.Equal(colour, chunk.Vertex(b).Color);
            Assert.Equal(colour, chunk.Vertex(c).Color);
            drawn[colour] = drawn.GetValueOrDefault(colour) + 1;
        }

        return drawn;
    }

    private static Dictionary<uint, int> AllDrawnColours(DebrisChunks chunks)
    {
        var all = new Dictionary<uint, int>();
        foreach (var chunk in chunks.Chunks)
        {
            foreach (var (colour, triangles) in DrawnColours(chunk))
            {
                Assert.False(all.ContainsKey(colour), "a piece is baked into two chunks");
                all[colour] = triangles;
            }
        }

        return all;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(DebrisChunks.SettleFrames, false)]
    [InlineData(DebrisChunks.SettleFrames + 1, true)]
    [InlineData(DebrisChunks.SettleFrames + 40, true)]
    public void A_resting_piece_is_baked_once_it_has_rested_unchanged_for_a_while_and_then_left_out_of_the_groups(int frames, bool baked)
    {
        var rig = new Rig();
        rig.Piece(new Vector3(0, 0, 60), 1, rows: 2);
        rig.Frames(frames);
        Assert.Equal(baked ? 1 : 0, rig.Chunks.BakedCount);

        // Baked: neither the piece nor its rows are drawn instanced any more; waiting: both are.
        Assert.Equal(baked ? 0 : 3, rig.Gatherer.GatheredCount);
        var drawn = AllDrawnColours(rig.Chunks);
        Assert.Equal(baked ? 3 : 0, drawn.Count);
    }

    [Fact]
    public void Moving_pieces_translucent_pieces_and_pieces_with_translucent_rows_are_never_baked()
    {
        var rig = new Rig();
        rig.Piece(new Vector3(0, 0, 60), 1, resting: false);
        rig.Piece(new Vector3(5, 0, 60), 2).Color = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        var glassy = rig.Piece(new Vector3(10, 0, 60), 3);
        glassy.AddDecal(new MeshDecal(PrimitiveShape.Panel, Matrix4x4.CreateTranslation(0, 0, -0.51f), new Color(0.2f, 0.4f, 0.8f, 0.6f), Color.Black));
        rig.Frames(DebrisChunks.SettleFrames + 5);
        Assert.Equal(0, rig.Chunks.BakedCount);
        Assert.Equal(4, rig.Gatherer.GatheredCount);
    }

    public static TheoryData<string, Action<MeshRenderer>> Changes => new()
    {
        { "woke", m => m.Resting = false },
        { "hidden", m => m.Node.SetActive(false) },
        { "moved while resting", m => m.Node.LocalPosition += new Vector3(0.25f, 0, 0) },
        { "turned while resting", m => m.Node.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0) },
        { "recoloured", m => m.Color = new Color(0.9f, 0.1f, 0.1f) },
        { "stopped casting", m => m.CastShadows = false },
        { "rows cleared", m => m.ClearDecals() },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_baked_piece_that_changes_leaves_its_chunk_in_the_same_frame_and_nothing_of_it_stays_drawn(string what, Action<MeshRenderer> change)
    {
        var rig = new Rig();
        var keep = rig.Piece(new Vector3(-5, 0, 60), 1, rows: 1);
        var m = rig.Piece(new Vector3(5, 0, 60), 2, rows: 1);
        rig.Frames(DebrisChunks.SettleFrames + 1);
        Assert.Equal(2, rig.Chunks.BakedCount);
        int version = rig.Chunks.CastersVersion;

        change(m);
        rig.Frames(1);
        Assert.True(rig.Chunks.BakedCount == 1, what);
        var drawn = AllDrawnColours(rig.Chunks);
        Assert.False(drawn.ContainsKey(Packed(ColorOf(2))), what);
        Assert.False(drawn.ContainsKey(Packed(ColorOf(1002))), what);
        Assert.True(drawn.ContainsKey(Packed(keep.Color)) && drawn.ContainsKey(Packed(ColorOf(1001))), what);
        Assert.NotEqual(version, rig.Chunks.CastersVersion);

        // Whatever it does now, the groups draw it (unless it is gone), not a chunk.
        int expected = m.Node.ActiveInHierarchy ? 1 + m.DecalCount : 0;
        Assert.True(expected == rig.Gatherer.GatheredCount, what);
    }

    [Fact]
    public void A_piece_that_woke_and_settled_again_elsewhere_is_baked_again_where_it_lies_now()
    {
        var rig = new Rig();
        var m = rig.Piece(new Vector3(0, 0, 60), 1);
        rig.Frames(DebrisChunks.SettleFrames + 1);
        var first = rig.Chunks.Chunks.Single(c => c.LiveVertices > 0);

        m.Resting = false;
        m.Node.LocalPosition = new Vector3(DebrisChunks.CellSize * 2.5f, 0, 60);
        rig.Frames(3);
        m.Resting = true;
        rig.Frames(DebrisChunks.SettleFrames + 1);
        Assert.Equal(1, rig.Chunks.BakedCount);
        var now = rig.Chunks.Chunks.Single(c => c.LiveVertices > 0);
        Assert.NotSame(first, now);

        // The old chunk held only this piece: it is emptied rather than drawn full of collapsed triangles.
        Assert.Equal(0, first.IndexCount);
        Assert.Single(AllDrawnColours(rig.Chunks));
    }

    /// <summary>Frame (of the loop) each piece is first drawn by a chunk, -1 for never.</summary>
    private static int[] BakeFrames(int[] restAt, int flightEnds, int[] stillDue, int frames, bool batched = true)
    {
        var rig = new Rig();
        rig.Chunks.Baking = batched ? DebrisChunks.Cadence.Batched : DebrisChunks.Cadence.Each;
        var pieces = restAt.Select((_, i) => rig.Piece(new Vector3(i * 3, 0, 60), i + 1, resting: false)).ToArray();
        var baked = Enumerable.Repeat(-1, pieces.Length).ToArray();
        for (int frame = 0; frame < frames; frame++)
        {
            for (int i = 0; i < pieces.Length; i++)
            {
                pieces[i].Resting = frame >= restAt[i];
            }

            rig.Chunks.CastersFlying = frame < flightEnds;
            rig.Chunks.StillDue = stillDue.Contains(frame);
            rig.Frames(1);
            var drawn = AllDrawnColours(rig.Chunks);
            for (int i = 0; i < pieces.Length; i++)
            {
                bool inChunk = drawn.ContainsKey(Packed(pieces[i].Color));
                if (inChunk && baked[i] < 0)
                {
                    baked[i] = frame;
                }

                // Once baked it stays: nothing in a batched cadence takes a piece out that has not changed.
                Assert.True(inChunk || baked[i] < 0, $"piece {i} left its chunk at frame {frame}");
            }
        }

        return baked;
    }

    private const int Ready = DebrisChunks.SettleFrames;

    private const int FlightReady = DebrisChunks.FlightSettleFrames;

    public static TheoryData<string, int[], int, int[], int[]> Cadences => new()
    {
        // While nothing flies, a piece is baked as soon as it has rested long enough.
        { "no flight", [0, 5], 0, [], [Ready, 5 + Ready] },
        { "no flight, still world due", [0], 0, [3, 40], [Ready] },

        // A flight with the still world never due: each piece waits to its bound, and no longer.
        { "flight, nothing due", [0], 1000, [], [FlightReady + DebrisChunks.MaxBakeWait] },
        { "flight, the oldest's bound takes the later ones along", [0, 10, 39], 1000, [], [130, 130, 130] },

        // The still world drawn anew anyway: everything ready then goes in one batch.
        { "flight, due after both are ready", [0, 10], 1000, [105], [105, 105] },
        { "flight, due before the second is ready", [0, 20], 1000, [105, 140], [105, 140] },
        { "flight, due too soon after a batch", [0, 16], 1000, [105, 110, 120], [105, 120] },
        { "flight, due before anything is ready", [0], 1000, [10, Ready + 5, FlightReady - 1, FlightReady + 1], [FlightReady + 1] },

        // The flight ends: whatever has rested long enough is baked in the next frame.
        { "flight ends", [0, 10, 30], 50, [], [50, 50, 30 + Ready] },
        { "flight ends before any piece is ready", [0], 20, [], [Ready] },
    };

    [Theory]
    [MemberData(nameof(Cadences))]
    public void Bakes_during_a_flight_come_in_batches_when_the_still_world_is_redrawn_anyway_and_no_piece_waits_unbounded(string what, int[] restAt, int flightEnds, int[] stillDue, int[] expected)
    {
        var baked = BakeFrames(restAt, flightEnds, stillDue, 160);
        Assert.True(expected.SequenceEqual(baked), $"{what}: baked at [{string.Join(", ", baked)}]");
        for (int i = 0; i < restAt.Length; i++)
        {
            Assert.InRange(baked[i] - restAt[i], Ready, FlightReady + DebrisChunks.MaxBakeWait);
        }
    }

    [Fact]
    public void Bakes_come_piece_by_piece_during_a_flight_when_batching_is_off_and_at_once_when_the_crowd_is_large()
    {
        Assert.Equal([Ready, 7 + Ready], BakeFrames([0, 7], 1000, [], 60, batched: false));

        // A crowd of pieces ready to be baked is a batch of its own.
        var restAt = Enumerable.Range(0, DebrisChunks.MaxReady).Select(i => i < DebrisChunks.MaxReady - 1 ? 0 : 5).ToArray();
        var baked = BakeFrames(restAt, 1000, [], 120);
        Assert.All(baked, b => Assert.Equal(5 + FlightReady + 1, b));
    }

    [Theory]
    [InlineData(10f, 20f, true, true, true)] // same square, both cast
    [InlineData(10f, DebrisChunks.CellSize + 10f, true, true, false)] // across the edge of the square
    [InlineData(-10f, 10f, true, true, false)] // either side of zero
    [InlineData(10f, 20f, true, false, false)] // same square, one casts no shadow: it must stay out of the map
    public void Pieces_share_a_chunk_when_they_lie_in_the_same_square_and_agree_on_shadows(float x1, float x2, bool casts1, bool casts2, bool shared)
    {
        var rig = new Rig();
        rig.Piece(new Vector3(x1, 0, 60), 1, casts: casts1, rows: 1);
        rig.Piece(new Vector3(x2, 0, 60), 2, casts: casts2, rows: 1);
        rig.Frames(DebrisChunks.SettleFrames + 1);
        var live = rig.Chunks.Chunks.Where(c => c.LiveVertices > 0).ToList();
        Assert.Equal(shared ? 1 : 2, live.Count);

        // A piece's rows go with it, and a chunk casts exactly when its pieces do.
        foreach (var chunk in live)
        {
            var colours = DrawnColours(chunk).Keys.ToHashSet();
            bool holdsFirst = colours.Contains(Packed(ColorOf(1)));
            bool holdsSecond = colours.Contains(Packed(ColorOf(2)));
            Assert.Equal(holdsFirst, colours.Contains(Packed(ColorOf(1001))));
            Assert.Equal(holdsSecond, colours.Contains(Packed(ColorOf(1002))));
            Assert.Equal(holdsFirst ? casts1 : casts2, chunk.CastsShadows);
        }
    }

    [Fact]
    public void A_baked_vertex_lies_where_the_instanced_draw_would_put_it()
    {
        var shapes = Shapes();
        var rig = new Rig(shapes);
        var m = rig.Piece(new Vector3(12, 3, 70), 1);
        m.Node.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, -0.7f);
        m.Node.LocalScale = new Vector3(3f, 1f, 0.5f);

        // The instanced path's matrix for the same piece, taken before it is baked.
        rig.Frames(1);
        var instanced = rig.Gatherer.Active.Single().Transforms[0];
        rig.Frames(DebrisChunks.SettleFrames);
        var chunk = rig.Chunks.Chunks.Single();
        var box = shapes[(int)PrimitiveShape.Box];
        for (int v = 0; v < box.Positions.Length; v++)
        {
            // raylib's layout: column vectors, translation in the fourth column.
            var p = box.Positions[v];
            var expected = new Vector3(
                (instanced.M11 * p.X) + (instanced.M12 * p.Y) + (instanced.M13 * p.Z) + instanced.M14,
                (instanced.M21 * p.X) + (instanced.M22 * p.Y) + (instanced.M23 * p.Z) + instanced.M24,
                (instanced.M31 * p.X) + (instanced.M32 * p.Y) + (instanced.M33 * p.Z) + instanced.M34);
            Assert.True(Vector3.Distance(expected, chunk.Vertex(v).Position) < 1e-3f, $"vertex {v}: {chunk.Vertex(v).Position} not {expected}");
            var n = box.Normals[v];
            var turned = new Vector3(
                (instanced.M11 * n.X) + (instanced.M12 * n.Y) + (instanced.M13 * n.Z),
                (instanced.M21 * n.X) + (instanced.M22 * n.Y) + (instanced.M23 * n.Z),
                (instanced.M31 * n.X) + (instanced.M32 * n.Y) + (instanced.M33 * n.Z));
            Assert.True(Vector3.Distance(Vector3.Normalize(turned), Vector3.Normalize(chunk.Vertex(v).Normal)) < 1e-3f, $"normal {v}");
        }

        Assert.Equal(Packed(m.Color), chunk.Vertex(0).Color);
    }

    [Fact]
    public void Adding_a_piece_to_a_chunk_the_GPU_already_has_marks_only_that_piece_to_be_sent()
    {
        var rig = new Rig();
        rig.Piece(new Vector3(0, 0, 60), 1);
        rig.Frames(DebrisChunks.SettleFrames + 1);
        var chunk = rig.Chunks.Chunks.Single();
        Assert.True(chunk.Resized);
        chunk.Sent();

        rig.Piece(new Vector3(3, 0, 60), 2);
        rig.Frames(DebrisChunks.SettleFrames + 1);
        Assert.False(chunk.Resized);
        Assert.Equal((8, 16), (chunk.DirtyVertexStart, chunk.DirtyVertexEnd));
        Assert.Equal((36, 72), (chunk.DirtyIndexStart, chunk.DirtyIndexEnd));
    }

    [Fact]
    public void A_chunk_mostly_emptied_is_rebuilt_without_its_holes_and_keeps_the_pieces_it_still_holds()
    {
        // Pieces of 500 vertices: a few dozen leaving is enough to pass the threshold.
        var rig = new Rig(Shapes(boxVertices: 500));
        var pieces = Enumerable.Range(0, 30).Select(i => rig.Piece(new Vector3(i, 0, 60), i + 1)).ToList();
        rig.Frames(DebrisChunks.SettleFrames + 1);
        Assert.Equal(30, rig.Chunks.BakedCount);

        for (int i = 0; i < 20; i++)
        {
            pieces[i].Resting = false;
        }

        rig.Frames(1);
        Assert.Equal(1, rig.Chunks.Compactions);
        var chunk = rig.Chunks.Chunks.Single();
        Assert.Equal(0, chunk.DeadVertices);
        Assert.Equal(10 * 500, chunk.VertexCount);
        var drawn = AllDrawnColours(rig.Chunks);
        Assert.Equal(Enumerable.Range(21, 10).Select(id => Packed(ColorOf(id))).ToHashSet(), drawn.Keys.ToHashSet());

        // Its new places are right: one of the kept pieces can still leave cleanly.
        pieces[25].Resting = false;
        rig.Frames(1);
        drawn = AllDrawnColours(rig.Chunks);
        Assert.Equal(9, drawn.Count);
        Assert.DoesNotContain(Packed(ColorOf(26)), drawn.Keys);
    }

    [Fact]
    public void A_square_with_more_debris_than_one_mesh_holds_spills_into_a_second_chunk()
    {
        var rig = new Rig(Shapes(boxVertices: 20000));
        for (int i = 0; i < 4; i++)
        {
            rig.Piece(new Vector3(i, 0, 60), i + 1);
        }

        rig.Frames(DebrisChunks.SettleFrames + 1);
        Assert.Equal(2, rig.Chunks.Chunks.Count);
        Assert.All(rig.Chunks.Chunks, c => Assert.True(c.VertexCount <= DebrisChunk.MaxVertices));
        Assert.Equal(4, AllDrawnColours(rig.Chunks).Count);
    }

    [Theory]
    [InlineData(true, 4f, false)] // moving pieces that cast are merged into the meshes the shadow pass draws too
    [InlineData(true, 2f, false)] // so small that in flight they are merged with those that cast nothing
    [InlineData(false, 4f, false)] // moving pieces that cast nothing are merged into the meshes made each frame
    [InlineData(true, 4f, true)] // flights come and go: bakes wait for batches
    [InlineData(false, 2f, true)]
    public void Over_a_heap_that_settles_wakes_and_is_cleared_every_piece_is_drawn_exactly_once_each_frame(bool casts, float size, bool flights)
    {
        var rig = new Rig();
        var random = new Random(7);
        var pieces = Enumerable.Range(0, 120).Select(i => rig.Piece(new Vector3(random.Next(-300, 300), 0, random.Next(20, 600)), i + 1, resting: false, casts: casts, rows: i % 3, size: size)).ToList();
        bool castsInFlight = casts && size >= InstanceGatherer.MinMovingCasterSize;
        var restingSince = new Dictionary<MeshRenderer, int>();
        for (int frame = 0; frame < 400; frame++)
        {
            foreach (var m in pieces)
            {
                double roll = random.NextDouble();
                if (roll < 0.01)
                {
                    m.Resting = !m.Resting;
                }
                else if (roll < 0.012 && !m.Resting)
                {
                    m.Node.LocalPosition += new Vector3(random.Next(-80, 80), 0, random.Next(-80, 80));
                }
                else if (roll < 0.0125 && frame < 300)
                {
                    m.Node.SetActive(!m.Node.ActiveSelf);
                }
            }

            if (frame == 300)
            {
                // The city is set up again: every piece goes.
                pieces.ForEach(m => m.Node.SetActive(false));
            }

            // Flights of a hundred frames with gaps between, the still world due now and then.
            rig.Chunks.CastersFlying = flights && frame % 150 < 100;
            rig.Chunks.StillDue = flights && random.Next(25) == 0;

            // Wide open view: nothing is culled, so every piece must show up in a group or a chunk.
            rig.Gatherer.Gather(rig.Engine.Render.Meshes, Offsets, new ViewFrustum(new Vector3(0, 0, -2000), Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 120f, 2f, 1f, 5000f), new Vector3(0, 0, -2000));
            var grouped = rig.Gatherer.Active.Where(g => !g.ShadowOnly).SelectMany(g => Enumerable.Repeat(Packed(g.Color), g.Count)).ToList();
            var baked = AllDrawnColours(rig.Chunks);
            var merged = rig.Chunks.Moving.SelectMany(c => DrawnColours(c).Keys).ToList();
            // What of the pieces in flight the shadow pass draws.
            var mergedCasting = rig.Chunks.Moving.SelectMany(c => Triangles(c, c.DepthIndexStart, c.IndexCount).Select(t => c.Vertex(t.Item1).Color)).ToHashSet();
            Assert.Equal(merged.Count, merged.Distinct().Count());
            foreach (var m in pieces)
            {
                uint colour = Packed(m.Color);
                bool rests = m.Resting && m.Node.ActiveInHierarchy;
                if (!rests)
                {
                    restingSince.Remove(m);
                }
                else if (!restingSince.ContainsKey(m))
                {
                    restingSince[m] = frame;
                }

                if (!m.Node.ActiveInHierarchy)
                {
                    Assert.DoesNotContain(colour, grouped);
                    Assert.DoesNotContain(colour, merged);
                    Assert.False(baked.ContainsKey(colour), $"frame {frame}: a hidden piece is still baked");
                    continue;
                }

                int inGroups = grouped.Count(c => c == colour);
                bool inChunk = baked.ContainsKey(colour);
                bool inMerged = merged.Contains(colour);
                Assert.True(inGroups + (inChunk ? 1 : 0) + (inMerged ? 1 : 0) == 1, $"frame {frame}: piece drawn {inGroups} times instanced, {(inChunk ? 1 : 0)} baked, {(inMerged ? 1 : 0)} merged");
                Assert.True(!inChunk || m.Resting, $"frame {frame}: a moving piece is baked");
                Assert.True(inChunk || !rests || frame - restingSince[m] < DebrisChunks.FlightSettleFrames + DebrisChunks.MaxBakeWait, $"frame {frame}: a piece resting since {restingSince.GetValueOrDefault(m)} still waits");
                Assert.True(!inMerged || !m.Resting || !casts, $"frame {frame}: a resting caster was merged out of the still shadow layer");
                Assert.True(!inMerged || mergedCasting.Contains(colour) == castsInFlight, $"frame {frame}: a piece in flight cast as it should not, or did not as it should");

                // Its rows go with it, wherever it is drawn.
                for (int r = 0; r < m.DecalCount; r++)
                {
                    uint row = Packed(m.Decals[r].Color);
                    Assert.Equal(inGroups, grouped.Count(c => c == row));
                    Assert.Equal(inChunk, baked.ContainsKey(row));
                    Assert.Equal(inMerged, merged.Contains(row));
                    Assert.False(mergedCasting.Contains(row), $"frame {frame}: a row on a piece's face drawn into the shadow map");
                }
            }
        }

        Assert.Equal(0, rig.Chunks.BakedCount);
        Assert.All(rig.Chunks.Chunks, c => Assert.Equal(0, c.LiveVertices));
    }

    [Fact]
    public void Baking_and_unbaking_a_caster_asks_for_a_new_shadow_map_but_a_still_baked_heap_does_not()
    {
        var rig = new Rig();
        var m = rig.Piece(new Vector3(0, 0, 60), 1);
        rig.Piece(new Vector3(4, 0, 60), 2);
        rig.Frames(DebrisChunks.SettleFrames + 1);
        ulong baked = rig.Gatherer.RestingCasters;
        rig.Frames(5);
        Assert.Equal(baked, rig.Gatherer.RestingCasters);

        m.Resting = false;
        rig.Frames(1);
        Assert.NotEqual(baked, rig.Gatherer.RestingCasters);
    }

    /// <summary>The colours of the triangles a chunk draws lit, in drawing order, each run of one colour once.</summary>
    private static List<uint> DrawingOrder(DebrisChunk chunk) => DrawingOrderOf(chunk, chunk.AllLitCount);

    /// <summary>The same over the first <paramref name="indices"/> indices (what the lit pass draws).</summary>
    private static List<uint> DrawingOrderOf(DebrisChunk chunk, int indices)
    {
        var order = new List<uint>();
        for (int i = 0; i < indices; i += 3)
        {
            int a = chunk.Index(i), b = chunk.Index(i + 1), c = chunk.Index(i + 2);
            if (a == b && b == c)
            {
                continue;
            }

            uint colour = chunk.Vertex(a).Color;
            if (order.Count == 0 || order[^1] != colour)
            {
                order.Add(colour);
            }
        }

        return order;
    }

    private static void FramesWithOrder(Rig rig, int count, Vector3 eye)
    {
        for (int i = 0; i < count; i++)
        {
            rig.Gatherer.Gather(rig.Engine.Render.Meshes, Offsets, View, eye);
            rig.Chunks.Order(eye);
        }
    }

    [Theory]
    [InlineData(0f, new[] { 1003, 3, 1001, 1, 1004, 4, 1002, 2 })] // eye in front: nearest depth first, rows before bodies
    [InlineData(200f, new[] { 2, 4, 1, 3 })] // eye behind the heap: the far side first; the rows face away, left out
    public void A_still_chunk_is_drawn_nearest_piece_first_each_piece_rows_then_body_and_no_piece_lost(float eyeZ, int[] expected)
    {
        var rig = new Rig();
        rig.Piece(new Vector3(0, 0, 70), 1, rows: 1);
        rig.Piece(new Vector3(4, 0, 110), 2, rows: 1);
        rig.Piece(new Vector3(8, 0, 50), 3, rows: 1);
        rig.Piece(new Vector3(12, 0, 90), 4, rows: 1);
        var eye = new Vector3(6, 0, eyeZ);
        FramesWithOrder(rig, DebrisChunks.SettleFrames + 1, eye);
        var chunk = rig.Chunks.Chunks.Single();
        Assert.False(chunk.Ordered);

        FramesWithOrder(rig, DebrisChunks.OrderAfterFrames, eye);
        Assert.True(chunk.Ordered);
        var order = DrawingOrderOf(chunk, chunk.LitIndexCount(eye));
        Assert.Equal(expected.Select(id => Packed(ColorOf(id))).ToList(), order);

        // The whole list (the sun's view) still holds every triangle of every piece and row.
        var all = AllDrawnColours(rig.Chunks);
        var rows = Enumerable.Range(1001, 4).Select(id => Packed(ColorOf(id))).ToHashSet();
        Assert.Equal(8, all.Count);
        Assert.All(all, d => Assert.Equal(rows.Contains(d.Key) ? 2 : 12, d.Value));
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0f, true)] // in front
    [InlineData(0f, 0f, -10f, 0f, false)] // behind
    [InlineData(0f, 0f, -10f, 5f, false)] // behind, out of reach of the front
    [InlineData(0f, 0f, -10f, 10.5f, true)] // behind, but a step within reach sees the front
    [InlineData(10f, 0f, 0f, 0f, false)] // edge on: the front is not seen
    [InlineData(10f, 0f, 0f, 0.01f, true)] // edge on: any step forward sees it
    public void A_triangle_faces_an_eye_when_its_front_can_be_seen_from_within_reach(float x, float y, float z, float reach, bool faces)
    {
        // Counter-clockwise seen from +z, as the window's back-face culling keeps it.
        var p0 = new Vector3(-1, -1, 0);
        var p1 = new Vector3(1, -1, 0);
        var p2 = new Vector3(0, 1, 0);
        Assert.Equal(faces, DebrisChunk.Faces(p0, p1, p2, new Vector3(x, y, z), reach));
        Assert.True(DebrisChunk.Faces(p0, p0, p0, new Vector3(x, y, z), reach), "a triangle too thin to tell is kept");
    }

    /// <summary>A heap of turned pieces with rows, baked into one chunk and ordered for <paramref name="eye"/>.</summary>
    private static (Rig Rig, DebrisChunk Chunk, List<MeshRenderer> Pieces) OrderedHeap(Vector3 eye)
    {
        var rig = new Rig();
        var random = new Random(7);
        var pieces = new List<MeshRenderer>();
        for (int i = 0; i < 24; i++)
        {
            var m = rig.Piece(new Vector3(random.Next(1, 60), random.Next(0, 6), 60 + random.Next(0, 40)), i + 1, rows: i % 3);
            m.Node.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6.3f, random.NextSingle() * 6.3f, random.NextSingle() * 6.3f);
            pieces.Add(m);
        }

        FramesWithOrder(rig, DebrisChunks.SettleFrames + DebrisChunks.OrderAfterFrames + 1, eye);
        var chunk = rig.Chunks.Chunks.Single();
        Assert.True(chunk.Ordered);
        return (rig, chunk, pieces);
    }

    /// <summary>Live triangles of [from, to) as vertex triples.</summary>
    private static HashSet<(int, int, int)> Triangles(DebrisChunk chunk, int from, int to)
    {
        var set = new HashSet<(int, int, int)>();
        for (int i = from; i < to; i += 3)
        {
            int a = chunk.Index(i), b = chunk.Index(i + 1), c = chunk.Index(i + 2);
            if (!(a == b && b == c))
            {
                set.Add((a, b, c));
            }
        }

        return set;
    }

    [Theory]
    [InlineData(30f, 5f, 0f)]
    [InlineData(90f, 40f, 20f)] // above and to the side
    [InlineData(30f, 2f, 200f)] // behind the heap
    public void The_lit_pass_leaves_out_only_triangles_no_eye_within_reach_could_see_the_front_of(float x, float y, float z)
    {
        var eye = new Vector3(x, y, z);
        var (_, chunk, _) = OrderedHeap(eye);
        int lit = chunk.LitIndexCount(eye);
        var drawn = Triangles(chunk, 0, lit);
        var all = Triangles(chunk, 0, chunk.IndexCount);
        Assert.InRange(lit, 1, chunk.IndexCount - 1);
        Assert.Equal(24 * 12 + (8 * 2) + (8 * 4), all.Count);

        // From anywhere the eye may stand before the chunk is ordered again, every triangle whose front shows is drawn.
        var random = new Random(11);
        for (int k = 0; k < 200; k++)
        {
            var step = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
            var from = CoordinateConversion.ToRaylib(eye + (Vector3.Normalize(step) * DebrisChunks.ReorderDistance * random.NextSingle()));
            foreach (var t in all)
            {
                var p0 = chunk.Vertex(t.Item1).Position;
                var n = Vector3.Cross(chunk.Vertex(t.Item2).Position - p0, chunk.Vertex(t.Item3).Position - p0);
                if (Vector3.Dot(n, from - p0) > 1e-3f)
                {
                    Assert.Contains(t, drawn);
                }
            }
        }

        // Seen from the eye itself, what is left out faces away.
        var eyeRaylib = CoordinateConversion.ToRaylib(eye);
        foreach (var t in all.Except(drawn))
        {
            var p0 = chunk.Vertex(t.Item1).Position;
            var n = Vector3.Cross(chunk.Vertex(t.Item2).Position - p0, chunk.Vertex(t.Item3).Position - p0);
            Assert.True(Vector3.Dot(n, eyeRaylib - p0) < 0f);
        }
    }

    [Theory]
    [InlineData("a piece comes in", 0f, false)]
    [InlineData("a piece leaves", 0f, true)]
    [InlineData("the eye moves within reach", DebrisChunks.ReorderDistance * 0.9f, true)]
    [InlineData("the eye moves out of reach", DebrisChunks.ReorderDistance * 1.1f, false)]
    public void The_lit_pass_draws_every_triangle_once_the_split_no_longer_holds_until_ordered_again(string what, float eyeZ, bool split)
    {
        var (rig, chunk, pieces) = OrderedHeap(new Vector3(30, 0, 0));
        var eyeAfter = new Vector3(30, 0, eyeZ);
        if (what == "a piece comes in")
        {
            rig.Piece(new Vector3(30, 0, 80), 500);
        }
        else if (what == "a piece leaves")
        {
            pieces[5].Resting = false;
        }

        // One frame: not long enough to be ordered again.
        rig.Gatherer.Gather(rig.Engine.Render.Meshes, Offsets, View, eyeAfter);
        bool baked = rig.Chunks.BakedCount == rig.Engine.Render.Meshes.Count;
        if (!baked)
        {
            // The newcomer is baked only after it rested a while; the frames in between order nothing.
            rig.Chunks.Order(eyeAfter);
            for (int i = 0; i < DebrisChunks.SettleFrames + 1; i++)
            {
                rig.Gatherer.Gather(rig.Engine.Render.Meshes, Offsets, View, eyeAfter);
            }
        }

        Assert.True(split == (chunk.LitIndexCount(eyeAfter) < chunk.IndexCount), what);

        // A piece that left takes its triangles from both parts.
        if (what == "a piece leaves")
        {
            Assert.DoesNotContain(Packed(pieces[5].Color), AllDrawnColours(rig.Chunks).Keys);
        }
    }

    [Fact]
    public void Ordering_drops_the_holes_of_erased_pieces_and_a_piece_still_leaves_cleanly_afterwards()
    {
        var rig = new Rig();
        var pieces = Enumerable.Range(0, 6).Select(i => rig.Piece(new Vector3(i * 3, 0, 100 - (i * 5)), i + 1, rows: i % 2)).ToList();
        FramesWithOrder(rig, DebrisChunks.SettleFrames + 1, Vector3.Zero);
        var chunk = rig.Chunks.Chunks.Single();
        int full = chunk.IndexCount;
        pieces[1].Resting = false;
        FramesWithOrder(rig, DebrisChunks.OrderAfterFrames + 1, Vector3.Zero);
        Assert.True(chunk.Ordered);
        Assert.Equal(full - 36 - 6, chunk.IndexCount);

        // The ranges moved: erasing by the new places must take exactly that piece and its row.
        pieces[3].Resting = false;
        FramesWithOrder(rig, 1, Vector3.Zero);
        var drawn = AllDrawnColours(rig.Chunks);
        var left = new[] { 1, 3, 5, 6 }.Select(id => Packed(ColorOf(id))).Append(Packed(ColorOf(1006))).ToHashSet();
        Assert.Equal(left, drawn.Keys.ToHashSet());
        Assert.All(drawn, d => Assert.Equal(d.Key == Packed(ColorOf(1006)) ? 2 : 12, d.Value));
    }

    [Theory]
    [InlineData(DebrisChunks.ReorderDistance * 0.5f, false)]
    [InlineData(DebrisChunks.ReorderDistance * 1.5f, true)]
    public void A_chunk_is_ordered_again_only_once_the_eye_has_moved_far_enough(float move, bool again)
    {
        var rig = new Rig();
        rig.Piece(new Vector3(0, 0, 60), 1);
        rig.Piece(new Vector3(0, 0, 90), 2);
        FramesWithOrder(rig, DebrisChunks.SettleFrames + DebrisChunks.OrderAfterFrames + 1, Vector3.Zero);
        int orderings = rig.Chunks.Orderings;
        Assert.Equal(1, orderings);

        FramesWithOrder(rig, 3, new Vector3(0, 0, move));
        Assert.Equal(again ? 2 : 1, rig.Chunks.Orderings);
        Assert.Equal(2, AllDrawnColours(rig.Chunks).Count);
    }

    [Theory]
    [InlineData(false, 0f, new[] { 3, 1, 4, 2 })]
    [InlineData(false, 200f, new[] { 2, 4, 1, 3 })]
    [InlineData(true, 0f, new[] { 3, 1, 4, 2 })] // casters: their rows in the same order, out of the shadow part
    public void Moving_pieces_are_merged_nearest_first_with_their_rows_before_their_bodies(bool casts, float eyeZ, int[] expected)
    {
        var rig = new Rig();
        rig.Piece(new Vector3(0, 0, 70), 1, resting: false, casts: casts, rows: 1);
        rig.Piece(new Vector3(4, 0, 110), 2, resting: false, casts: casts, rows: 1);
        rig.Piece(new Vector3(8, 0, 50), 3, resting: false, casts: casts, rows: 1);
        rig.Piece(new Vector3(12, 0, 90), 4, resting: false, casts: casts, rows: 1);
        var eye = new Vector3(6, 0, eyeZ);

        // Seen from anywhere: the rows face the eye whichever side it stands. Casters big enough to cast in flight.
        foreach (var m in rig.Engine.Render.Meshes)
        {
            m.Node.LocalScale = new Vector3(InstanceGatherer.MinMovingCasterSize + 1f);
            m.ClearDecals();
            m.AddDecal(new MeshDecal(PrimitiveShape.Panel, eyeZ > 100 ? Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0, 0, 0.51f) : Matrix4x4.CreateTranslation(0, 0, -0.51f), ColorOf(1000 + (int)MathF.Round(m.Color.R * 255f)), Color.Black));
        }

        var wide = new ViewFrustum(new Vector3(6, 0, eyeZ), new Vector3(0, 0, eyeZ > 100 ? -1 : 1), Vector3.UnitY, new Vector3(eyeZ > 100 ? -1 : 1, 0, 0), 120f, 2f, 1f, 5000f);
        rig.Gatherer.Gather(rig.Engine.Render.Meshes, Offsets, wide, eye);
        Assert.Equal(8, rig.Chunks.MovingCount);
        var order = rig.Chunks.Moving.SelectMany(DrawingOrder).ToList();
        Assert.Equal(expected.SelectMany(id => new[] { Packed(ColorOf(id + 1000)), Packed(ColorOf(id)) }).ToList(), order);
        var shadowed = rig.Chunks.Moving.SelectMany(c => Triangles(c, c.DepthIndexStart, c.IndexCount).Select(t => c.Vertex(t.Item1).Color)).ToHashSet();
        Assert.Equal(casts ? expected.Select(id => Packed(ColorOf(id))).ToHashSet() : [], shadowed);
    }

    /// <summary>Triangles (vertex triples) of the pieces in a moving chunk, whole, from its vertices: one colour per shape placed.</summary>
    private static List<(int, int, int)> WholeTriangles(DebrisChunk chunk, ShapeGeometry box, ShapeGeometry panel)
    {
        var all = new List<(int, int, int)>();
        for (int v = 0; v < chunk.VertexCount;)
        {
            int n = 1;
            while (v + n < chunk.VertexCount && chunk.Vertex(v + n).Color == chunk.Vertex(v).Color)
            {
                n++;
            }

            var shape = n == box.Positions.Length ? box : panel;
            Assert.Equal(shape.Positions.Length, n);
            for (int i = 0; i < shape.Indices.Length; i += 3)
            {
                all.Add((v + shape.Indices[i], v + shape.Indices[i + 1], v + shape.Indices[i + 2]));
            }

            v += n;
        }

        return all;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Pieces_in_flight_give_the_lit_pass_every_triangle_that_faces_the_eye_and_the_shadow_pass_every_one_whose_back_faces_the_sun(int seed)
    {
        var box = ShapeGeometryTests.FacedCube().Welded();
        var panel = ShapeGeometryTests.Panel();
        var shapes = Enum.GetValues<PrimitiveShape>().Select(s => s == PrimitiveShape.Panel ? panel : box).ToArray();
        var rig = new Rig(shapes);
        var random = new Random(seed);
        var casters = new HashSet<uint>();
        for (int i = 0; i < 40; i++)
        {
            // Small rubble and slabs, some casting, some with rows.
            float size = i % 4 == 0 ? 9f : 1f + (3f * random.NextSingle());
            var m = rig.Piece(new Vector3((random.NextSingle() - 0.5f) * 80f, (random.NextSingle() - 0.5f) * 40f, 60 + (random.NextSingle() * 60f)), i + 1, resting: false, casts: i % 2 == 0, rows: i % 3, size: size);
            m.Node.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6.3f, random.NextSingle() * 6.3f, random.NextSingle() * 6.3f);
            if (m.CastShadows && InstanceGatherer.CastsWhileMoving(m.Node.WorldMatrix))
            {
                casters.Add(Packed(m.Color));
            }
        }

        var eye = new Vector3((random.NextSingle() - 0.5f) * 40f, (random.NextSingle() - 0.5f) * 40f, random.NextSingle() * 20f);
        var sun = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, -1f, random.NextSingle() - 0.5f));
        rig.Chunks.MovingLight = sun;
        var wide = new ViewFrustum(eye, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 150f, 2f, 0.5f, 5000f);
        rig.Gatherer.Gather(rig.Engine.Render.Meshes, Offsets, wide, eye);
        var seen = new HashSet<uint>();

        var eyeRaylib = CoordinateConversion.ToRaylib(eye);
        var toLight = -CoordinateConversion.ToRaylib(sun);
        int kept = 0, whole = 0;
        foreach (var chunk in rig.Chunks.Moving.Where(c => c.VertexCount > 0))
        {
            var lit = Triangles(chunk, 0, chunk.AllLitCount);
            var depth = Triangles(chunk, chunk.DepthIndexStart, chunk.IndexCount);
            Assert.Equal(chunk.LitCount(eye), chunk.AllLitCount);

            foreach (var t in WholeTriangles(chunk, box.Faceted()!, panel))
            {
                var p0 = chunk.Vertex(t.Item1).Position;
                var n = Vector3.Cross(chunk.Vertex(t.Item2).Position - p0, chunk.Vertex(t.Item3).Position - p0);
                float toEye = Vector3.Dot(Vector3.Normalize(n), eyeRaylib - p0);

                // Left out of the lit pass only what faces away (back-face culling drops it there anyway).
                Assert.True(lit.Contains(t) || toEye < 0f, $"a triangle facing the eye ({toEye}) is missing");
                Assert.True(!lit.Contains(t) || toEye > -0.02f, $"a triangle facing away ({toEye}) is drawn lit");

                // The shadow pass culls fronts facing the sun: all the rest of a caster must still be there, so its
                // depths stay; of the rest (rows among them), nothing.
                float towardsSun = Vector3.Dot(Vector3.Normalize(n), toLight);
                if (casters.Contains(chunk.Vertex(t.Item1).Color))
                {
                    Assert.True(depth.Contains(t) || towardsSun > 0f, $"a triangle whose back faces the sun ({towardsSun}) is missing from the shadow pass");
                    Assert.True(!depth.Contains(t) || towardsSun < 0.002f, $"a triangle facing the sun ({towardsSun}) is in the shadow pass");
                }
                else
                {
                    Assert.DoesNotContain(t, depth);
                }

                // Lit once per face: the triangle's last corner carries its face's normal.
                if (lit.Contains(t) && chunk.Look != MovingLook.Pixel)
                {
                    var given = chunk.Vertex(t.Item3).Normal;
                    Assert.True(Vector3.Dot(Vector3.Normalize(given), Vector3.Normalize(n)) > 0.9999f, "the last corner's normal is not its face's");
                }

                kept += lit.Contains(t) ? 1 : 0;
                whole++;
            }

            // Rubble and slabs are lit alike, rows with their piece.
            Assert.Equal(MovingLook.FaceReach, chunk.Look);
            for (int v = 0; v < chunk.VertexCount; v++)
            {
                seen.Add(chunk.Vertex(v).Color);
            }
        }

        Assert.True(seen.Count >= 40 + 10, $"only {seen.Count} pieces and rows in flight were placed");

        // Rubble and slabs, casters and the rest, rows: one mesh, one nearest-first order for the depth test.
        Assert.Single(rig.Chunks.Moving, c => c.VertexCount > 0);

        // About half of every box faces the eye.
        Assert.InRange(kept, whole * 0.35, whole * 0.65);
    }

    [Fact]
    public void A_flight_of_many_pieces_is_merged_nearest_first_to_within_a_few_per_cent_of_the_distance()
    {
        var rig = new Rig();
        var random = new Random(5);
        var distance = new Dictionary<uint, float>();
        for (int i = 0; i < 300; i++)
        {
            var at = new Vector3((random.NextSingle() - 0.5f) * 60f, (random.NextSingle() - 0.5f) * 30f, 20f + (random.NextSingle() * 400f));
            var m = rig.Piece(at, i + 1, resting: false, casts: false);
            distance[Packed(m.Color)] = at.Length();
        }

        var wide = new ViewFrustum(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 150f, 2f, 0.5f, 5000f);
        rig.Gatherer.Gather(rig.Engine.Render.Meshes, Offsets, wide, Vector3.Zero);
        var order = rig.Chunks.Moving.SelectMany(DrawingOrder).Select(c => distance[c]).ToList();
        Assert.Equal(300, order.Count);

        // Each piece drawn no more than about 3 % farther than any drawn after it.
        float nearestLater = float.MaxValue;
        for (int k = order.Count - 1; k >= 0; k--)
        {
            Assert.True(order[k] <= nearestLater * 1.04f, $"a piece {order[k]} away drawn before one {nearestLater} away");
            nearestLater = Math.Min(nearestLater, order[k]);
        }
    }
}
