using System.Numerics;
using Wrecktown.Desktop.Rendering;

namespace Wrecktown.Desktop.Tests.Rendering;

public class ViewFrustumTests
{
    [Theory]
    [InlineData(0, 0, 50, 0.5f, true)]
    [InlineData(0, 0, 0.5f, 0.1f, false)] // in front of the near plane
    [InlineData(0, 0, -5, 1f, false)] // behind
    [InlineData(0, 0, 1001, 0.5f, false)] // past the far plane
    [InlineData(0, 0, 1001, 2f, true)] // reaching back over it
    [InlineData(0, 28, 50, 0.5f, true)] // inside the top edge (tan 30° · 50 ≈ 28.9)
    [InlineData(0, 30, 50, 0.5f, false)] // above it
    [InlineData(0, -30, 50, 0.5f, false)] // below
    [InlineData(0, 30, 50, 2f, true)] // above, but big enough to reach in
    [InlineData(50, 0, 50, 0.5f, true)] // inside the right edge: 16:9 is wider than high (≈ 51.3)
    [InlineData(53, 0, 50, 0.5f, false)]
    [InlineData(-53, 0, 50, 0.5f, false)]
    public void Spheres_are_seen_unless_wholly_outside(float x, float y, float z, float radius, bool seen)
    {
        var view = new ViewFrustum(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 60f, 16f / 9f, 1f, 1000f);
        Assert.Equal(seen, view.Sees(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void A_turned_camera_sees_along_its_own_forward()
    {
        var forward = Vector3.Normalize(new Vector3(1, -0.3f, 1));
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var eye = new Vector3(10, 40, -20);
        var view = new ViewFrustum(eye, forward, up, right, 50f, 1.5f, 2f, 2600f);
        Assert.True(view.Sees(eye + (forward * 300), 1f));
        Assert.False(view.Sees(eye - (forward * 300), 1f));
        Assert.False(view.Sees(eye + (forward * 300) + (up * 300), 1f));
    }

    [Fact]
    public void A_frustum_made_with_nothing_sees_everything()
    {
        Assert.True(default(ViewFrustum).Sees(new Vector3(0, 0, -1e6f), 0f));
    }
}
