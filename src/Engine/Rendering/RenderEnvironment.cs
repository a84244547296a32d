using System.Numerics;
using Wrecktown.Engine.Mathematics;

namespace Wrecktown.Engine.Rendering;

/// <summary>The light and air of the world: sky, sun, ambient from sky and ground, fog.</summary>
public sealed class RenderEnvironment
{
    public Color SkyTop { get; set; } = Color.FromHex("#5AA9E6");

    public Color SkyHorizon { get; set; } = Color.FromHex("#CFE8F7");

    /// <summary>Direction the sunlight travels (from the sun towards the ground).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));

    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);

    public float SunIntensity { get; set; } = 0.75f;

    public Color AmbientSky { get; set; } = new(0.42f, 0.47f, 0.56f);

    public Color AmbientGround { get; set; } = new(0.26f, 0.24f, 0.21f);

    public Color FogColor { get; set; } = Color.FromHex("#CFE8F7");

    /// <summary>Distance from the camera where fog begins and where it is complete.</summary>
    public float FogStart { get; set; } = 600f;

    public float FogEnd { get; set; } = 2400f;

    /// <summary>Heights where the fog is full and where it has thinned out: haze that lies on the ground.</summary>
    public float FogHeightStart { get; set; }

    public float FogHeightEnd { get; set; } = 1e6f;

    /// <summary>0 clear to 1 overcast: dims the sun and greys the light while rain falls.</summary>
    public float Overcast { get; set; }

    public bool Shadows { get; set; } = true;

    /// <summary>Multiplies every mesh's emission: dim glowing windows by day, bright at night.</summary>
    public float EmissionScale { get; set; } = 0.35f;
}
