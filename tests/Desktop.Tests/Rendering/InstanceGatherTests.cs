using System.Numerics;
using Wrecktown.Desktop.Rendering;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Desktop.Tests.Rendering;

/// <summary>Gathering meshes into instance groups, their decals, culling and the shadow casters' bookkeeping.</summary>
public class InstanceGatherTests
{
    private static readonly Matrix4x4[] Offsets = Enumerable.Repeat(Matrix4x4.Identity, Enum.GetValues<PrimitiveShape>().Length).ToArray();

    // A camera at the origin looking down +z, 60° high, 16:9.
    private static readonly ViewFrustum View = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 60f, 16f / 9f, 1f, 1000f);

    private static (GameEngine Engine, Scene Scene) World()
    {
        var engine = new GameEngine();
        return (engine, engine.Scenes.CreateScene("Test"));
    }

    private static MeshRenderer Piece(Scene scene, Vector3 at, Color color, bool casts = false, bool resting = false, float size = 2f)
    {
        var n = scene.CreateNode("Piece");
        n.LocalPosition = at;
        n.LocalScale = new Vector3(size);
        var m = n.AddBehaviour<MeshRenderer>();
        m.Color = color;
        m.CastShadows = casts;
        m.Resting = resting;
        return m;
    }

    private static InstanceGroup Group(InstanceGatherer g, PrimitiveShape shape, Color color) =>
        g.Active.Single(x => x.Shape == shape && x.Color == color);

    [Fact]
    public void Pieces_and_their_decals_land_in_one_group_per_shape_and_colour_with_the_decal_placed_on_the_piece()
    {
        var (engine, scene) = World();
        var wall = Color.FromHex("#8090A0");
        var glass = Color.FromHex("#3A6EA5");
        for (int i = 0; i < 5; i++)
        {
            var m = Piece(scene, new Vector3(i * 4, 0, 50), wall);

            // A window row on the front face, half as wide as the piece.
            m.AddDecal(new MeshDecal(PrimitiveShape.Panel, Matrix4x4.CreateScale(0.5f, 0.3f, 1f) * Matrix4x4.CreateTranslation(0, 0, -0.51f), glass, Color.Black));
        }

        var g = new InstanceGatherer();
        g.Gather(engine.Render.Meshes, Offsets, View, Vector3.Zero);

        Assert.Equal(10, g.GatheredCount);
        Assert.Equal(0, g.CulledCount);
        Assert.Equal(2, g.Active.Count);
        Assert.Equal(5, Group(g, PrimitiveShape.Box, wall).Count);
        var rows = Group(g, PrimitiveShape.Panel, glass);
        Assert.Equal(5, rows.Count);

        // Raylib space mirrors z; the row sits on the piece's front face (z = 50 - 1.02 in game space) and is 1 wide.
        var first = rows.Transforms.Take(rows.Count).OrderBy(t => t.M14).First();
        Assert.Equal(0f, first.M14, 3);
        Assert.Equal(-(50f - 1.02f), first.M34, 3);
        Assert.Equal(1f, new Vector3(first.M11, first.M21, first.M31).Length(), 3);
    }

    [Theory]
    [InlineData(0, 0, 100, false, true, false)] // straight ahead
    [InlineData(0, 0, -100, false, false, false)] // behind the camera
    [InlineData(500, 0, 100, false, false, false)] // far off to the right
    [InlineData(500, 0, 100, true, false, true)] // off to the right but casting: its shadow may fall into view
    [InlineData(0, 0, 100, true, true, false)] // a caster in sight is drawn and casts from the same group
    [InlineData(0, 0, 2000, false, false, false)] // past the far plane
    [InlineData(0, 62, 100, false, true, false)] // just past the top edge, but its size reaches in
    public void What_the_camera_cannot_see_is_left_out_and_casters_out_of_sight_only_cast(float x, float y, float z, bool casts, bool drawn, bool shadowOnly)
    {
        var (engine, scene) = World();
        var m = Piece(scene, new Vector3(x, y, z), Color.White, casts, size: 10f);
        m.AddDecal(new MeshDecal(PrimitiveShape.Panel, Matrix4x4.CreateTranslation(0, 0, -0.51f), Color.Black, Color.Black));
        var g = new InstanceGatherer();
        g.Gather(engine.Render.Meshes, Offsets, View, Vector3.Zero);
        var boxes = g.Active.Where(a => a.Shape == PrimitiveShape.Box).ToList();
        Assert.Equal(drawn ? 1 : 0, boxes.Where(a => !a.ShadowOnly).Sum(a => a.Count));
        Assert.Equal(shadowOnly ? 1 : 0, boxes.Where(a => a.ShadowOnly).Sum(a => a.Count));
        Assert.All(boxes, a => Assert.Equal(casts, a.CastsShadows));
        Assert.Equal(drawn ? 1 : 0, g.Active.Where(a => a.Shape == PrimitiveShape.Panel).Sum(a => a.Count));
    }

    [Theory]
    [InlineData(0f, true)] // on the front face, looking at the camera
    [InlineData(180f, false)] // on the back face, looking away
    [InlineData(90f, true)] // on the left face, looking toward -x: toward the camera at x = 0
    [InlineData(-90f, false)] // on the right face, looking toward +x, away from the camera
    public void Window_rows_facing_away_from_the_camera_are_left_out(float turn, bool drawn)
    {
        var (engine, scene) = World();
        var m = Piece(scene, new Vector3(20, 0, 50), Color.White, size: 4f);
        var yaw = Matrix4x4.CreateRotationY(turn * MathF.PI / 180f);

        // The panel's own face looks along its -z; turned with the face it lies on.
        m.AddDecal(new MeshDecal(PrimitiveShape.Panel, Matrix4x4.CreateTranslation(0, 0, -0.51f) * yaw, Color.Black, Color.Black));
        var g = new InstanceGatherer();
        g.Gather(engine.Render.Meshes, Offsets, View, Vector3.Zero);
        Assert.Equal(drawn ? 1 : 0, g.Active.Where(a => a.Shape == PrimitiveShape.Panel).Sum(a => a.Count));
        Assert.Equal(drawn ? 0 : 1, g.CulledCount);
    }

    [Fact]
    public void Casters_out_of_sight_are_left_out_too_when_shadows_are_off()
    {
        var (engine, scene) = World();
        Piece(scene, new Vector3(500, 0, 100), Color.White, casts: true, size: 10f);
        var g = new InstanceGatherer();
        g.Gather(engine.Render.Meshes, Offsets, View, Vector3.Zero, cullCasters: true);
        Assert.Empty(g.Active);
        Assert.Equal(1, g.CulledCount);
    }

    public static TheoryData<string, Action<MeshRenderer[]>, bool> RestingChanges => new()
    {
        { "nothing", _ => { }, false },
        { "a resting piece moved", m => m[0].Node.LocalPosition += new Vector3(3, 0, 0), true },
        { "a resting piece hidden", m => m[1].Node.SetActive(false), true },
        { "a piece came to rest", m => m[2].Resting = true, true },
        { "a resting piece woke", m => m[0].Resting = false, true },
        { "a resting piece stopped casting", m => m[1].CastShadows = false, true },
        { "a moving caster moved", m => m[2].Node.LocalPosition += new Vector3(0, -1, 0), false },
        { "a resting piece that casts none moved", m => m[3].Node.LocalPosition += new Vector3(1, 0, 0), false },
        { "two resting pieces swapped places", m => (m[0].Node.LocalPosition, m[1].Node.LocalPosition) = (m[1].Node.LocalPosition, m[0].Node.LocalPosition), false },
    };

    [Theory]
    [MemberData(nameof(RestingChanges))]
    public void The_fingerprint_of_resting_casters_changes_only_with_their_set_or_places(string what, Action<MeshRenderer[]> change, bool changed)
    {
        var (engine, scene) = World();
        var c = Color.FromHex("#8090A0");
        var m = new[]
        {
            Piece(scene, new Vector3(0, 0, 60), c, casts: true, resting: true),
            Piece(scene, new Vector3(5, 0, 60), c, casts: true, resting: true),
            Piece(scene, new Vector3(10, 0, 60), c, casts: true),
            Piece(scene, new Vector3(15, 0, 60), c, resting: true),
        };
        var g = new InstanceGatherer();
        g.Gather(engine.Render.Meshes, Offsets, View, Vector3.Zero);
        ulong before = g.RestingCasters;
        Assert.Equal(2, g.RestingCasterCount);

        change(m);
        g.Gather(engine.Render.Meshes, Offsets, View, Vector3.Zero);
        Assert.True(changed == (before != g.RestingCasters), what);
    }

    [Theory]
    [InlineData(true, false, 1f, 4f, 4f, false)] // a resting caster: the still layer holds it
    [InlineData(false, false, 1f, 4f, 4f, true)] // a moving caster
    [InlineData(false, false, 1f, 10f, 0.4f, true)] // a thin slab in flight still throws a wide shadow
    [InlineData(false, false, 1f, 2f, 2f, false)] // a chip in flight: its shadow would be a speck
    [InlineData(false, false, 1f, 10f, 1f, false)] // so would a rod's, however long
    [InlineData(true, false, 1f, 2f, 2f, false)] // a resting chip casts, from the still layer
    [InlineData(false, true, 1f, 4f, 4f, false)] // moving, casting nothing
    [InlineData(false, false, 0.5f, 4f, 4f, false)] // translucent things cast no shadow
    public void Only_opaque_moving_casters_of_some_size_are_drawn_into_the_map_every_frame(bool resting, bool noShadow, float alpha, float wide, float thin, bool moving)
    {
        var (engine, scene) = World();
        var m = Piece(scene, new Vector3(0, 0, 60), new Color(0.5f, 0.5f, 0.5f, alpha), casts: !noShadow, resting: resting);
        m.Node.LocalScale = new Vector3(wide, thin, thin < 1f ? wide : thin);
        var g = new InstanceGatherer();
        g.Gather(engine.Render.Meshes, Offsets, View, Vector3.Zero);
        Assert.Equal(moving, g.MovingCasters);

        // The shadow pass tells the two layers apart by their groups.
        var group = g.Active.Single();
        Assert.Equal(moving, group.CastsShadows && group.Moving);
        Assert.Equal(resting && !noShadow && alpha >= 1f, group.CastsShadows && !group.Moving);
    }

    [Fact]
    public void With_moving_shadows_off_pieces_in_flight_cast_nothing_and_resting_ones_still_do()
    {
        var (engine, scene) = World();
        var c = Color.FromHex("#8090A0");
        Piece(scene, new Vector3(0, 0, 60), c, casts: true, size: 6f);
        Piece(scene, new Vector3(10, 0, 60), c, casts: true, resting: true, size: 6f);
        var g = new InstanceGatherer { MovingShadows = false };
        g.Gather(engine.Render.Meshes, Offsets, View, Vector3.Zero);
        Assert.False(g.MovingCasters);
        Assert.Equal(1, g.RestingCasterCount);
        Assert.Equal(1, g.Active.Where(a => a.CastsShadows).Sum(a => a.Count));
    }
}
