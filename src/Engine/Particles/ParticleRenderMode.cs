namespace Wrecktown.Engine.Particles;

/// <summary>How a particle is drawn.</summary>
public enum ParticleRenderMode
{
    /// <summary>A round soft sprite facing the camera.</summary>
    Billboard,

    /// <summary>A streak along the particle's velocity (rain, sparks).</summary>
    Stretched,
}
