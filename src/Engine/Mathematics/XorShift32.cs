using System.Numerics;

namespace Wrecktown.Engine.Mathematics;

/// <summary>
/// A seeded xorshift32 generator: cheap, allocation-free and the same sequence on every run with the same seed, so
/// particles, shakes and fragments repeat exactly in a fixed-step run. Not for anything that must be unpredictable.
/// Held as a mutable field (not readonly), one per owner; not thread-safe.
/// </summary>
public struct XorShift32
{
    private uint m_State;

    /// <summary>Starts at <paramref name="seed"/>; zero, which would stay zero forever, takes <paramref name="fallback"/>.</summary>
    public XorShift32(uint seed, uint fallback = 0x9E3779B9u)
    {
        m_State = seed != 0 ? seed : fallback != 0 ? fallback : 0x9E3779B9u;
    }

    /// <summary>The next raw 32-bit value (never 0).</summary>
    public uint NextUInt()
    {
        uint x = m_State == 0 ? 0x9E3779B9u : m_State;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        m_State = x;
        return x;
    }

    /// <summary>Uniform in [0, 1), with the 24 bits a float holds.</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => (NextFloat() * 2f) - 1f;

    /// <summary>Uniform in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public float Range(float min, float max) => min + ((max - min) * NextFloat());

    /// <summary>A direction uniform over the sphere (rejection sampling inside the unit cube).</summary>
    public Vector3 NextUnitVector()
    {
        while (true)
        {
            var v = new Vector3(NextSigned(), NextSigned(), NextSigned());
            float l = v.LengthSquared();
            if (l is > 1e-4f and <= 1f)
            {
                return v / MathF.Sqrt(l);
            }
        }
    }
}
