using System.Numerics;
using Wrecktown.Desktop.Rendering;

namespace Wrecktown.Desktop.Tests.Rendering;

/// <summary>The polygon a particle is drawn as: all of the round spot, nothing outside its texture square, facing the eye.</summary>
public class ParticleSpriteTests
{
    private static readonly Vector2[] s_Corners = ParticleBatch.SpriteCorners();

    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    [InlineData(45f)] // toward a corner
    [InlineData(90f)]
    [InlineData(135f)]
    [InlineData(200f)]
    [InlineData(292.5f)]
    [InlineData(359f)]
    public void The_spot_s_edge_lies_inside_the_sprite(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var edge = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.9999f;
        Assert.True(Inside(edge), $"the spot's edge at {degrees}° is cut off");
    }

    [Fact]
    public void The_corners_stay_in_the_texture_square_and_run_counter_clockwise()
    {
        Assert.Equal(ParticleBatch.Corners, s_Corners.Length);
        Assert.True(ParticleBatch.Capacity * ParticleBatch.Corners <= ushort.MaxValue + 1, "the vertices outgrow 16-bit indices");
        foreach (var c in s_Corners)
        {
            Assert.InRange(MathF.Abs(c.X), 0f, 1.0001f);
            Assert.InRange(MathF.Abs(c.Y), 0f, 1.0001f);
        }

        // Shoelace area: positive when counter-clockwise (the fan's triangles face the eye), in units of the half size.
        float area = 0;
        for (int i = 0; i < s_Corners.Length; i++)
        {
            var p = s_Corners[i];
            var q = s_Corners[(i + 1) % s_Corners.Length];
            area += (p.X * q.Y) - (q.X * p.Y);
        }

        Assert.True(area > 0, "the corners run clockwise: the fan's triangles would face away");
        Assert.Equal(Wrecktown.Engine.Particles.ParticleCoverage.SpriteArea, area / 2f, 1e-4f);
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
