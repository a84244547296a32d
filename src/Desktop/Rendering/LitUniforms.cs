/*
 * Feeds one shader its sun, ambient, fog, camera and shadow values. The constructor looks up each
 * uniform's location by name once, and Apply then writes the current RenderEnvironment through
 * those stored locations. Directions and positions go through CoordinateConversion first, so the
 * shader gets them in Raylib's space.
 */
using System.Numerics;
using Raylib_cs;
using Wrecktown.Engine.Rendering;
using EngineColor = Wrecktown.Engine.Mathematics.Color;

namespace Wrecktown.Desktop.Rendering;

/// <summary>The light, fog and shadow uniforms one lit shader shares with the others, set together each frame.</summary>
internal sealed class LitUniforms
{
    private readonly Shader m_Shader;
    private readonly int m_SunDir, m_SunColor, m_AmbientSky, m_AmbientGround, m_FogColor, m_FogRange, m_FogHeight, m_ViewPos;
    private readonly int m_EmissionScale, m_LightVP, m_ShadowMap, m_ShadowOn, m_ShadowTexel;

    /// <summary>
    /// The names must match the shader source exactly. Raylib gives -1 for a uniform it can't find
    /// and skips writes to that location.
    /// </summary>
    public LitUniforms(Shader shader)
    {
        m_Shader = shader;
        m_SunDir = Raylib.GetShaderLocation(shader, "sunDir");
        m_SunColor = Raylib.GetShaderLocation(shader, "sunColor");
        m_AmbientSky = Raylib.GetShaderLocation(shader, "ambientSky");
        m_AmbientGround = Raylib.GetShaderLocation(shader, "ambientGround");
        m_FogColor = Raylib.GetShaderLocation(shader, "fogColor");
        m_FogRange = Raylib.GetShaderLocation(shader, "fogRange");
        m_FogHeight = Raylib.GetShaderLocation(shader, "fogHeight");
        m_ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        m_EmissionScale = Raylib.GetShaderLocation(shader, "emissionScale");
        m_LightVP = Raylib.GetShaderLocation(shader, "lightVP");
        m_ShadowMap = Raylib.GetShaderLocation(shader, "shadowMap");
        m_ShadowOn = Raylib.GetShaderLocation(shader, "shadowOn");
        m_ShadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel");
    }

    /// <summary>
    /// Takes the camera position in game coordinates. A null shadow map draws the frame without
    /// shadows.
    /// </summary>
    public void Apply(RenderEnvironment env, Vector3 viewPosGame, ShadowMap? shadows)
    {
        float overcast = env.Overcast;
        Vec3(m_SunDir, Vector3.Normalize(CoordinateConversion.ToRaylib(env.SunDirection)));
        // Overcast dims the sun: at 0 it keeps full intensity, at 1 it keeps 0.4 of it.
        Vec3(m_SunColor, ToVec3(env.SunColor) * env.SunIntensity * (1f - (0.6f * overcast)));
        // The blend factor is halved, so an overcast of 1 moves the sky only halfway to grey.
        Vec3(m_AmbientSky, Vector3.Lerp(ToVec3(env.AmbientSky), new Vector3(0.5f, 0.52f, 0.56f), overcast * 0.5f));
        // Ground light rises instead, to 1.2 times at an overcast of 1.
        Vec3(m_AmbientGround, ToVec3(env.AmbientGround) * (1f + (0.2f * overcast)));
        Vec3(m_FogColor, ToVec3(env.FogColor));
        Raylib.SetShaderValue(m_Shader, m_FogRange, new Vector2(env.FogStart, env.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(m_Shader, m_FogHeight, new Vector2(env.FogHeightStart, env.FogHeightEnd), ShaderUniformDataType.Vec2);
        Vec3(m_ViewPos, CoordinateConversion.ToRaylib(viewPosGame));
        Raylib.SetShaderValue(m_Shader, m_EmissionScale, env.EmissionScale, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(m_Shader, m_ShadowOn, shadows != null ? 1f : 0f, ShaderUniformDataType.Float);
        // Without a map the matrix, texel and sampler keep their earlier values, so the shader has
        // to test shadowOn before using them.
        if (shadows != null)
        {
            Raylib.SetShaderValueMatrix(m_Shader, m_LightVP, shadows.LightViewProjection);
            Raylib.SetShaderValue(m_Shader, m_ShadowTexel, 1f / ShadowMap.Size, ShaderUniformDataType.Float);
            shadows.Bind(m_Shader, m_ShadowMap);
        }
    }

    private void Vec3(int loc, Vector3 v) => Raylib.SetShaderValue(m_Shader, loc, v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Drops alpha.
    /// </summary>
    private static Vector3 ToVec3(EngineColor c) => new(c.R, c.G, c.B);
}
