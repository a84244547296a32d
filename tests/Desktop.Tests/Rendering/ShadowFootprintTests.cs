using System.Numerics;
using Wrecktown.Desktop.Rendering;

namespace Wrecktown.Desktop.Tests.Rendering;

/// <summary>Where on the window the shadows of casters in part of the sun's map can fall.</summary>
public class ShadowFootprintTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>A sun straight above the origin, its map 200 units across, in raylib's layout (x' = M11 x + M12 y + ...).</summary>
    private static readonly Matrix4x4 Sun = Raylib(Matrix4x4.CreateLookAt(new Vector3(0, 150, 0), Vector3.Zero, -Vector3.UnitZ) * Matrix4x4.CreateOrthographic(200, 200, 1, 300));

    /// <summary>An eye 20 up and 60 in front of the origin, looking at it.</summary>
    private static readonly Matrix4x4 Eye = Raylib(Matrix4x4.CreateLookAt(new Vector3(0, 20, 60), Vector3.Zero, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, Width / (float)Height, 1, 1000));

    private static Matrix4x4 Raylib(Matrix4x4 rowVectors) => Matrix4x4.Transpose(rowVectors);

    /// <summary>The part of the sun's map (0..1) over the ground rectangle x0..x1, z0..z1.</summary>
    private static Vector4 Area(float x0, float z0, float x1, float z1)
    {
        var a = Uv(new Vector3(x0, 0, z0));
        var b = Uv(new Vector3(x1, 0, z1));
        return new Vector4(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private static Vector2 Uv(Vector3 p)
    {
        var c = Vector4.Transform(new Vector4(p, 1), Matrix4x4.Transpose(Sun));
        return (new Vector2(c.X, c.Y) + Vector2.One) * 0.5f;
    }

    /// <summary>Every point of the world over the ground rectangle between the heights that the eye sees lies in the footprint.</summary>
    [Theory]
    [InlineData(-10f, -10f, 10f, 10f, 0f, 10f)] // in front of the eye, round what it looks at
    [InlineData(-90f, -90f, -40f, -30f, 0f, 40f)] // off to the side and far
    [InlineData(-30f, -20f, 30f, 90f, 0f, 15f)] // reaching behind the eye: cut where it passes
    public void Every_point_the_eye_sees_in_the_box_is_inside_the_footprint(float x0, float z0, float x1, float z1, float low, float high)
    {
        var rect = StillWorld.Footprint(Sun, Area(x0, z0, x1, z1), Eye, low, high, Width, Height);
        Assert.False(rect.IsEmpty);
        int seen = 0;
        for (int i = 0; i <= 20; i++)
        {
            for (int j = 0; j <= 20; j++)
            {
                for (int k = 0; k <= 4; k++)
                {
                    var p = new Vector3(x0 + ((x1 - x0) * i / 20f), low + ((high - low) * k / 4f), z0 + ((z1 - z0) * j / 20f));
                    var c = Vector4.Transform(new Vector4(p, 1), Matrix4x4.Transpose(Eye));
                    if (c.W <= 1 || MathF.Abs(c.X) > c.W || MathF.Abs(c.Y) > c.W)
                    {
                        continue;
                    }

                    float sx = ((c.X / c.W) + 1) * 0.5f * Width, sy = ((c.Y / c.W) + 1) * 0.5f * Height;
                    Assert.InRange(sx, rect.X0, rect.X1);
                    Assert.InRange(sy, rect.Y0, rect.Y1);
                    seen++;
                }
            }
        }

        Assert.True(seen > 0);
    }

    [Fact]
    public void A_small_patch_in_view_covers_only_part_of_the_window_and_one_behind_the_eye_none()
    {
        var front = StillWorld.Footprint(Sun, Area(-5, -5, 5, 5), Eye, 0, 5, Width, Height);
        Assert.True(front.Width * front.Height < Width * Height / 4, $"{front}");

        var behind = StillWorld.Footprint(Sun, Area(-10, 70, 10, 90), Eye, 0, 5, Width, Height);
        Assert.True(behind.IsEmpty, $"{behind}");
    }
}
