using System.Numerics;
using Wrecktown.Framework.Sound;

namespace Wrecktown.Framework.Tests.Sound;

public class SoundSpatializerTests
{
    // Listener at the origin with +x on its right; min 100, max 1000.
    [Theory]
    [InlineData(0f, 500, 0, 0, 1f, 0f)]          // flat: no change
    [InlineData(1f, 50, 0, 0, 1f, 1f)]           // within min: full volume, hard right
    [InlineData(1f, 0, 0, 400, 0.25f, 0f)]       // straight ahead, 4 × min away
    [InlineData(1f, -200, 0, 0, 0.5f, -1f)]      // left
    [InlineData(1f, 0, 0, 5000, 0.1f, 0f)]       // beyond max: no quieter than at max
    [InlineData(0.5f, 400, 0, 0, 0.625f, 0.5f)]  // half blend mixes halfway
    [InlineData(1f, 0, 0, 0, 1f, 0f)]            // on the listener
    public void Gain_and_pan(float blend, float x, float y, float z, float gain, float pan)
    {
        SoundSpatializer.Compute(Vector3.Zero, Vector3.UnitX, new Vector3(x, y, z), blend, 100, 1000, out float g, out float p);
        Assert.Equal(gain, g, 3);
        Assert.Equal(pan, p, 3);
    }

    [Fact]
    public void A_diagonal_source_is_panned_part_way()
    {
        SoundSpatializer.Compute(Vector3.Zero, Vector3.UnitX, new Vector3(300, 0, 300), 1, 100, 1000, out _, out float p);
        Assert.Equal(MathF.Sqrt(0.5f), p, 3);
    }
}
