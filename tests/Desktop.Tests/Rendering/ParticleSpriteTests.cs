using System.Numerics;
using Wrecktown.Desktop.Rendering;

namespace Wrecktown.Desktop.Tests.Rendering;

/// <summary>The octagon a particle is drawn as: all of the round spot, nothing outside its texture square.</summary>
public class ParticleSpriteTests
{
    private static readonly Vector2[] s_Corners = ParticleBatch.OctagonCorners();

    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    [InlineData(22.5f)] // a side's middle, where the octagon touches the circle
    [InlineData(45f)]
    [InlineData(67.5f)] // a corner's direction
    [InlineData(135f)]
    [InlineData(200f)]
    [InlineData(292.5f)]
    [InlineData(359f)]
    public void The_spot_s_edge_lies_inside_the_octagon(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var edge = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.9999f;
        Assert.True(Inside(edge), $"the spot's edge at {degrees}° is cut off");
    }

    [Fact]
    public void The_corners_stay_in_the_texture_square_and_cut_a_sixth_of_its_area()
    {
        Assert.Equal(ParticleBatch.Corners, s_Corners.Length);
        foreach (var c in s_Corners)
        {
            Assert.InRange(MathF.Abs(c.X), 0f, 1.0001f);
            Assert.InRange(MathF.Abs(c.Y), 0f, 1.0001f);
        }

        // Shoelace area against the square's 4.
        float area = 0;
        for (int i = 0; i < s_Corners.Length; i++)
        {
            var p = s_Corners[i];
            var q = s_Corners[(i + 1) % s_Corners.Length];
            area += (p.X * q.Y) - (q.X * p.Y);
        }

        Assert.True(area > 0, "the corners run clockwise: the fan's triangles would face away");
        Assert.InRange(area / 2f / 4f, 0.82f, 0.84f);
    }

    /// <summary>Inside a convex polygon whose corners run counter-clockwise.</summary>
    private static bool Inside(Vector2 p)
    {
        for (int i = 0; i < s_Corners.Length; i++)
        {
            var a = s_Corners[i];
            var b = s_Corners[(i + 1) % s_Corners.Length];
            if (((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X)) < 0)
            {
                return false;
            }
        }

        return true;
    }
}
