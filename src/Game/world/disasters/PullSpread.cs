using System.Numerics;

namespace Wrecktown.Game.World.Disasters;

/// <summary>
/// Where the n-th body a disaster pulls in ends up around its pull point. Hundreds of fragments sent to one point
/// would lie inside each other, and the physics would throw them apart again at a cost of many milliseconds a frame;
/// shared out over a small cloud they settle. The first body goes to the point itself.
/// </summary>
public static class PullSpread
{
    private const int PerLayer = 24;

    /// <summary>The offset from the pull point of the <paramref name="n"/>-th pulled body, within about <paramref name="radius"/>.</summary>
    public static Vector3 Offset(int n, float radius)
    {
        if (n <= 0)
        {
            return Vector3.Zero;
        }

        // A sunflower spiral in a disc, the discs stacked above and below the point.
        float r = radius * MathF.Sqrt(((n % PerLayer) + 0.5f) / PerLayer);
        float a = n * 2.3999632f;
        int layer = (n / PerLayer) % 5;
        float y = (layer == 0 ? 0 : (layer % 2 == 1 ? 1 : -1) * ((layer + 1) / 2)) * radius * 0.4f;
        return new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
    }
}
