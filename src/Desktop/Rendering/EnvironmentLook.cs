/*
 * Copies an environment's sun, ambient, fog and emission values into one immutable value that
 * compares by content, with colours and fog ranges packed as four-component vectors.
 */
using System.Numerics;
using Wrecktown.Engine.Rendering;

namespace Wrecktown.Desktop.Rendering;

/// <summary>The environment's values the lit shaders take.</summary>
internal readonly record struct EnvironmentLook(
    Vector3 SunDirection,
    Vector4 SunColor,
    float SunIntensity,
    float Overcast,
    Vector4 AmbientSky,
    Vector4 AmbientGround,
    Vector4 FogColor,
    Vector4 Fog,
    float EmissionScale)
{
    /// <summary>
    /// Arguments go by position, and neighbours share types, so a swapped pair would still compile.
    /// Fog packs start and end distances in X and Y, start and end heights in Z and W.
    /// </summary>
    public static EnvironmentLook Of(RenderEnvironment env) => new(
        env.SunDirection,
        V(env.SunColor),
        env.SunIntensity,
        env.Overcast,
        V(env.AmbientSky),
        V(env.AmbientGround),
        V(env.FogColor),
        new Vector4(env.FogStart, env.FogEnd, env.FogHeightStart, env.FogHeightEnd),
        env.EmissionScale);

    /// <summary>
    /// Red to alpha land in X to W unchanged: no colour-space conversion, no premultiplied alpha.
    /// </summary>
    private static Vector4 V(Wrecktown.Engine.Mathematics.Color c) => new(c.R, c.G, c.B, c.A);
}
