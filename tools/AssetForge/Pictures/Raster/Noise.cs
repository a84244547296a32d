/*
 * Turns whole-number coordinates and a seed into repeatable pseudo-random values, in two separate
 * ways. The static functions keep no state: the hash gives values at lattice points, the value
 * noise blends neighbouring points, and the fractal sums layer that noise at rising frequencies.
 * The generator instead moves its state on with each draw, so draws must happen in a fixed order
 * for a picture to repeat.
 */
namespace Wrecktown.AssetForge.Pictures.Raster;

/// <summary>Seeded hash noise and a small generator, so every picture is the same on every run.</summary>
internal static class Noise
{
    public static uint Hash(int x, int seed)
    {
        uint h = (uint)x * 0x9E3779B1u ^ (uint)seed * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return h;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public static float Hash01(int x, int seed) => (Hash(x, seed) >> 8) / 16777216f;

    public static float Hash01(int x, int y, int seed) => Hash01(x + (int)(Hash(y, seed ^ 0x5bd1e995) & 0x7fffffff), seed);

    /// <summary>Smooth 1D value noise in [-1, 1].</summary>
    public static float Value1(float x, int seed)
    {
        // Floor, unlike a plain cast, keeps the fraction in range below zero: x = -0.25 gives i =
        // -1 and f = 0.75.
        int i = (int)MathF.Floor(x);
        float f = x - i;
        // The curve is flat at both ends, so neighbouring cells join without a crease; f = 0.25
        // gives u = 0.15625.
        float u = f * f * (3 - 2 * f);
        float a = Hash01(i, seed) * 2 - 1, b = Hash01(i + 1, seed) * 2 - 1;
        return a + (b - a) * u;
    }

    /// <summary>Fractal 1D noise in about [-1, 1].</summary>
    public static float Fbm1(float x, int seed, int octaves = 4, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value1(x, seed + o * 101) * amp;
            norm += amp;
            amp *= gain;
            x *= 2.03f;
        }

        // Dividing by the summed amplitudes (1.875 for the defaults) keeps the range; octaves must
        // be at least 1.
        return sum / norm;
    }

    /// <summary>Smooth 2D value noise in [-1, 1].</summary>
    public static float Value2(float x, float y, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float ux = fx * fx * (3 - 2 * fx), uy = fy * fy * (3 - 2 * fy);
        float a = Hash01(ix, iy, seed), b = Hash01(ix + 1, iy, seed);
        float c = Hash01(ix, iy + 1, seed), d = Hash01(ix + 1, iy + 1, seed);
        float top = a + (b - a) * ux, bottom = c + (d - c) * ux;
        return (top + (bottom - top) * uy) * 2 - 1;
    }

    public static float Fbm2(float x, float y, int seed, int octaves = 4)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value2(x, y, seed + o * 131) * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2.01f;
            y *= 2.01f;
        }

        return sum / norm;
    }

    public static float SmoothStep(float e0, float e1, float x)
    {
        // Edges may be given in falling order: e0 = 10, e1 = 0, x = 2 gives t = 0.8. They must
        // differ.
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}

/// <summary>SplitMix-style generator with a fixed seed.</summary>
internal sealed class Rng(int seed)
{
    private ulong m_State = (ulong)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    public float Next()
    {
        ulong z = m_State += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 40) / 16777216f;
    }

    public float Range(float a, float b) => a + (b - a) * Next();

    public int Int(int a, int bExclusive) => a + (int)(Next() * (bExclusive - a));
}
