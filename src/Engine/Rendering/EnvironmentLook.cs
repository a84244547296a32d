using System.Numerics;
using Wrecktown.Engine.Mathematics;

namespace Wrecktown.Engine.Rendering;

/// <summary>A complete setting of the world's light and air, applied to the <see cref="RenderEnvironment"/> at once.</summary>
public sealed record EnvironmentLook
{
    public Color SkyTop { get; init; } = Color.FromHex("#5AA9E6");

    public Color SkyHorizon { get; init; } = Color.FromHex("#CFE8F7");

    public Vector3 SunDirection { get; init; } = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.6f));

    public Color SunColor { get; init; } = new(1f, 0.95f, 0.86f);

    public float SunIntensity { get; init; } = 0.75f;

    public Color AmbientSky { get; init; } = new(0.42f, 0.47f, 0.56f);

    public Color AmbientGround { get; init; } = new(0.26f, 0.24f, 0.21f);

    public Color FogColor { get; init; } = Color.FromHex("#CFE8F7");

    public float FogStart { get; init; } = 500f;

    public float FogEnd { get; init; } = 1800f;

    /// <summary>Height where the ground haze has thinned out completely.</summary>
    public float FogHeight { get; init; } = 150f;

    /// <summary>Strength of glowing windows and neon: low by day, full at night.</summary>
    public float EmissionScale { get; init; } = 0.35f;

    /// <summary>Height on the backdrop picture (0 top, 1 bottom) that sits on the world's horizon.</summary>
    public float BackdropHorizon { get; init; } = 0.5f;

    public void ApplyTo(RenderEnvironment env)
    {
        env.SkyTop = SkyTop;
        env.SkyHorizon = SkyHorizon;
        env.SunDirection = Vector3.Normalize(SunDirection);
        env.SunColor = SunColor;
        env.SunIntensity = SunIntensity;
        env.AmbientSky = AmbientSky;
        env.AmbientGround = AmbientGround;
        env.FogColor = FogColor;
        env.FogStart = FogStart;
        env.FogEnd = FogEnd;
        env.FogHeightStart = 0;
        env.FogHeightEnd = FogHeight;
        env.EmissionScale = EmissionScale;
    }
}
