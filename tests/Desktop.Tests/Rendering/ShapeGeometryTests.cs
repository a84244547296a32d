using System.Numerics;
using Wrecktown.Desktop.Rendering;

namespace Wrecktown.Desktop.Tests.Rendering;

/// <summary>Welding a flat-faced shape's shared corners for baking: the same triangles, facing the same way, fewer vertices.</summary>
public class ShapeGeometryTests
{
    /// <summary>A unit cube as a mesh generator lays it out: four corners per face, each with the face's normal.</summary>
    internal static ShapeGeometry FacedCube()
    {
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var positions = new List<Vector3>();
        var vertexNormals = new List<Vector3>();
        var indices = new List<ushort>();
        foreach (var n in normals)
        {
            // Two axes across the face, ordered so the corners wind counter-clockwise seen from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int start = positions.Count;
            foreach (var (a, b) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
            {
                positions.Add((n + (u * a) + (v * b)) * 0.5f);
                vertexNormals.Add(n);
            }

            indices.AddRange([(ushort)start, (ushort)(start + 1), (ushort)(start + 2), (ushort)start, (ushort)(start + 2), (ushort)(start + 3)]);
        }

        return new ShapeGeometry(positions.ToArray(), vertexNormals.ToArray(), indices.ToArray());
    }

    internal static ShapeGeometry Panel() => new(
        [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
        [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        [0, 1, 2, 0, 2, 3]);

    public static TheoryData<string, int> Shapes => new() { { "cube", 8 }, { "panel", 4 } };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Welding_keeps_every_triangle_where_it_was_and_facing_out_with_one_vertex_per_corner(string name, int corners)
    {
        var shape = name == "cube" ? FacedCube() : Panel();
        var welded = shape.Welded();
        Assert.Equal(corners, welded.Positions.Length);
        Assert.Equal(shape.Indices.Length, welded.Indices.Length);
        Assert.All(welded.Normals, n => Assert.Equal(Vector3.Zero, n));
        for (int i = 0; i < shape.Indices.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                Assert.Equal(shape.Positions[shape.Indices[i + k]], welded.Positions[welded.Indices[i + k]]);
            }

            // Same winding: the face the triangle's own normal points out of is the one the mesh's normal gave.
            var a = welded.Positions[welded.Indices[i]];
            var face = Vector3.Cross(welded.Positions[welded.Indices[i + 1]] - a, welded.Positions[welded.Indices[i + 2]] - a);
            Assert.True(Vector3.Dot(face, shape.Normals[shape.Indices[i]]) > 0, $"{name}: triangle {i / 3} turned round");
        }
    }

    [Fact]
    public void The_merged_shader_takes_the_face_normal_only_where_a_vertex_has_none_keeps_part_colours_flat_and_is_otherwise_the_lit_shader()
    {
        var debris = LitShaderSource.MergedFragment;
        Assert.NotEqual(LitShaderSource.Fragment, debris);
        Assert.Contains("dFdx(fragWorld)", debris, StringComparison.Ordinal);
        Assert.DoesNotContain("vec3 n = normalize(fragNormal);", debris, StringComparison.Ordinal);

        // Colour and emission are one per piece: not interpolated, and qualified alike on both sides or the program
        // would not link.
        foreach (var (output, input) in new[] { ("flat out vec4 fragColor;", "flat in vec4 fragColor;"), ("flat out vec3 fragEmission;", "flat in vec3 fragEmission;") })
        {
            Assert.Contains(output, LitShaderSource.DebrisVertex, StringComparison.Ordinal);
            Assert.Contains(output, LitShaderSource.BatchVertex, StringComparison.Ordinal);
            Assert.Contains(input, debris, StringComparison.Ordinal);
        }

        Assert.Contains("\nin vec3 fragWorld;", debris, StringComparison.Ordinal);
        Assert.Contains("\nin vec3 fragNormal;", debris, StringComparison.Ordinal);

        // Everything after the normal is the lit shader's own.
        string tail = LitShaderSource.Fragment[LitShaderSource.Fragment.IndexOf("float ndl = max", StringComparison.Ordinal)..];
        Assert.EndsWith(tail, debris, StringComparison.Ordinal);
    }

    /// <summary>The triangles of a shape as corner triples, each turned to start at its smallest vertex.</summary>
    private static HashSet<(int, int, int)> Turned(ShapeGeometry shape)
    {
        var set = new HashSet<(int, int, int)>();
        for (int i = 0; i < shape.Indices.Length; i += 3)
        {
            int a = shape.Indices[i], b = shape.Indices[i + 1], c = shape.Indices[i + 2];
            set.Add(a <= b && a <= c ? (a, b, c) : b <= c ? (b, c, a) : (c, a, b));
        }

        return set;
    }

    [Fact]
    public void A_welded_cube_lit_once_per_face_keeps_its_triangles_and_ends_each_with_a_corner_no_other_face_ends_with()
    {
        var welded = FacedCube().Welded();
        var faceted = welded.Faceted();
        Assert.NotNull(faceted);

        // Same triangles, same winding: only where each starts changed.
        Assert.Equal(Turned(welded), Turned(faceted));
        var faceOf = new Dictionary<int, Vector3>();
        for (int i = 0; i < faceted.Indices.Length; i += 3)
        {
            var a = faceted.Positions[faceted.Indices[i]];
            var n = Vector3.Normalize(Vector3.Cross(faceted.Positions[faceted.Indices[i + 1]] - a, faceted.Positions[faceted.Indices[i + 2]] - a));
            int last = faceted.Indices[i + 2];
            if (faceOf.TryGetValue(last, out var other))
            {
                Assert.True(Vector3.Distance(n, other) < 1e-5f, $"corner {last} ends triangles of two faces");
            }

            faceOf[last] = n;
        }

        Assert.Equal(6, faceOf.Values.Distinct().Count());
    }

    [Fact]
    public void A_shape_with_a_normal_per_face_is_lit_per_face_as_it_is_and_one_with_smooth_normals_is_not()
    {
        var faced = FacedCube();
        Assert.Same(faced, faced.Faceted());
        var panel = Panel();
        Assert.Same(panel, panel.Faceted());

        // Corners whose normals lean out of every face meeting there (a rounded side): a flat output cannot light it.
        var smooth = new ShapeGeometry(faced.Positions, faced.Positions.Select(Vector3.Normalize).ToArray(), faced.Indices);
        Assert.Null(smooth.Faceted());
    }
}
