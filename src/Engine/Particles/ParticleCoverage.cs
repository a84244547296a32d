using System.Numerics;

namespace Wrecktown.Engine.Particles;

/// <summary>
/// How much of the screen a particle system's sprites cover, overdraw included, in whole screens: what a software
/// rasteriser shades and blends for it. The benches rank effects by it; drawing does not use it.
/// </summary>
public static class ParticleCoverage
{
    /// <summary>Area of the square a sprite is drawn as, in units of its half sizes.</summary>
    public const float SpriteArea = 4f;

    /// <summary>
    /// Screens covered by <paramref name="system"/>'s live sprites seen from <paramref name="cameraPos"/> looking
    /// along <paramref name="forward"/>, with the projection's scale <paramref name="focal"/> (1 / tan of half the
    /// vertical field of view) and the window's <paramref name="aspect"/>. Sprites behind the camera count nothing.
    /// </summary>
    public static float Screens(ParticleSystem system, Vector3 cameraPos, Vector3 forward, float focal, float aspect)
    {
        float scale = SpriteArea * focal * focal / (4f * aspect);
        bool local = !system.WorldSpace;
        var world = local ? system.Node.WorldMatrix : Matrix4x4.Identity;
        var rotation = local ? system.Node.Rotation : Quaternion.Identity;
        bool stretched = system.RenderMode == ParticleRenderMode.Stretched;
        float total = 0;
        foreach (ref readonly var p in system.Particles)
        {
            var pos = local ? Vector3.Transform(p.Position, world) : p.Position;
            float depth = Vector3.Dot(pos - cameraPos, forward);
            if (depth <= 1f)
            {
                continue;
            }

            float size = system.SizeOf(p);
            float length = size;
            if (stretched)
            {
                var velocity = local ? Vector3.Transform(p.Velocity, rotation) : p.Velocity;
                length = size + (velocity.Length() * system.StretchFactor);
            }

            total += 0.25f * size * length * scale / (depth * depth);
        }

        return total;
    }
}
