using System.Numerics;

namespace Wrecktown.Engine.Particles;

/// <summary>One live particle, in world space or the emitter's space (see <see cref="ParticleSystem.WorldSpace"/>).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;

    /// <summary>0 to 1, picks the particle's place between the start colours.</summary>
    public float Tint;
}
