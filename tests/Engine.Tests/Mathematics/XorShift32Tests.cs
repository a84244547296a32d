/*
 * Pins XorShift32 to exact outputs, to its handling of a zero seed and to the ranges of its float
 * helpers. The generator is a mutable struct, so each test keeps it in a local and calls it in
 * sequence.
 */
using Wrecktown.Engine.Mathematics;

namespace Wrecktown.Engine.Tests.Mathematics;

public class XorShift32Tests
{
    [Fact]
    public void Follows_the_xorshift32_sequence()
    {
        var r = new XorShift32(1);
        // From seed 1: 1 ^ (1 << 13) = 8193, the shift right by 17 adds nothing, and 8193 ^ (8193
        // << 5) = 270369.
        Assert.Equal(270369u, r.NextUInt());
        Assert.Equal(67634689u, r.NextUInt());
        Assert.Equal(2647435461u, r.NextUInt());
    }

    /// <summary>
    /// Zero maps to itself under xorshift, so a zero state would repeat for ever. With seed and
    /// fallback both zero a fixed constant must take over.
    /// </summary>
    [Theory]
    [InlineData(0u, 7u, 7u)]
    [InlineData(0u, 0u, 0x9E3779B9u)]
    [InlineData(5u, 7u, 5u)]
    public void A_zero_seed_takes_the_fallback_and_never_sticks_at_zero(uint seed, uint fallback, uint startsLike)
    {
        var r = new XorShift32(seed, fallback);
        var same = new XorShift32(startsLike);
        for (int i = 0; i < 100; i++)
        {
            uint v = r.NextUInt();
            Assert.NotEqual(0u, v);
            Assert.Equal(same.NextUInt(), v);
        }
    }

    [Fact]
    public void Floats_stay_in_their_ranges_and_directions_are_unit_length()
    {
        var r = new XorShift32(12345);
        for (int i = 0; i < 10_000; i++)
        {
            float f = r.NextFloat();
            // 0.99999994 is the largest float below 1, so this bound shuts out 1 itself.
            Assert.InRange(f, 0f, 0.99999994f);
            Assert.InRange(r.NextSigned(), -1f, 0.99999994f);
            Assert.InRange(r.Range(3f, 5f), 3f, 5f);
            Assert.InRange(r.NextUnitVector().Length(), 0.9999f, 1.0001f);
        }
    }

    [Fact]
    public void A_default_value_does_not_stick_at_zero()
    {
        // A default struct skips the constructor and its seed check, so NextUInt has to cope with
        // a zero state itself.
        XorShift32 r = default;
        Assert.NotEqual(0u, r.NextUInt());
        Assert.NotEqual(0u, r.NextUInt());
    }
}
