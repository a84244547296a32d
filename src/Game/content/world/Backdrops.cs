using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;

namespace Wrecktown.Game.Content.World;

/// <summary>"BG": the picture behind the city and the light and fog that go with each of the four pictures.</summary>
public static class Backdrops
{
    public const string Night = "Assets/GameMain/Textures/BG_Night.png";
    public const string Forest = "Assets/GameMain/Textures/BG_Forest.png";
    public const string CityView = "Assets/GameMain/Textures/BG_City.png";
    public const string Mountain = "Assets/GameMain/Textures/BG_Mountain.png";

    /// <summary>The four pictures in the play screen's order: night, forest, city, mountain.</summary>
    public static readonly string[] All = [Night, Forest, CityView, Mountain];

    /// <summary>The four pictures as sprites, in the same order, for the play screen's backdrop buttons.</summary>
    public static readonly Sprite[] Sprites = All.Select(p => new Sprite(p, 1920, 1080)).ToArray();

    /// <summary>
    /// The picture each city starts with (by city number 1 to 5): the skyline behind downtown and the harbour, the
    /// mountains behind the desert town and the snow village, the night behind the neon city.
    /// </summary>
    public static readonly IReadOnlyList<string> CityStart = [CityView, CityView, Mountain, Mountain, Night];

    /// <summary>
    /// Shows the starting picture of city <paramref name="cityNum"/> on "BG", the way the backdrop buttons do (the
    /// light follows the picture). Nothing happens without a "BG" image or for a city out of range.
    /// </summary>
    public static void ShowCityStart(SceneGraph scenes, int cityNum)
    {
        if (cityNum < 1 || cityNum > CityStart.Count || scenes.Find("BG")?.GetBehaviour<Image>() is not { } image)
        {
            return;
        }

        image.Sprite = Sprites[Array.IndexOf(All, CityStart[cityNum - 1])];
    }

    /// <summary>
    /// A canvas drawn behind the world holding the node <paramref name="name"/>: a UI image showing the picture,
    /// with the <see cref="Backdrop"/> that lays it on the horizon and brings the picture's light.
    /// </summary>
    public static SceneNode Build(string name = "BG", string picture = CityView)
    {
        var canvas = UiNode.CreateCanvas(null, name + "Canvas", -1000);
        canvas.GetBehaviour<Canvas>()!.RenderBehindWorld = true;
        canvas.GetBehaviour<GraphicRaycaster>()!.Enabled = false;
        var bg = UiNode.CreateStretched(canvas, name);
        var image = bg.AddBehaviour<Image>();
        image.RaycastTarget = false;
        image.Sprite = Sprites[Array.IndexOf(All, picture)];
        var backdrop = bg.AddBehaviour<Backdrop>();
        backdrop.Looks = Looks();
        backdrop.HorizonPoint = new Vector3(37.5f, 0, 720);
        return canvas;
    }

    public static Dictionary<string, EnvironmentLook> Looks() => new(StringComparer.Ordinal)
    {
        [CityView] = new EnvironmentLook
        {
            SkyTop = Color.FromHex("#61AAE9"),
            SkyHorizon = Color.FromHex("#A8D1F0"),
            SunDirection = new Vector3(-0.5f, -1f, 0.7f),
            SunColor = new Color(1f, 0.95f, 0.85f),
            SunIntensity = 0.72f,
            AmbientSky = new Color(0.45f, 0.5f, 0.6f),
            AmbientGround = new Color(0.27f, 0.26f, 0.24f),
            FogColor = Color.FromHex("#9AB4D4"),
            BackdropHorizon = 0.7f,
            FogStart = 430,
            FogEnd = 760,
            EmissionScale = 0.25f,
        },
        [Forest] = new EnvironmentLook
        {
            SkyTop = Color.FromHex("#6DB4E9"),
            SkyHorizon = Color.FromHex("#B4DCF2"),
            SunDirection = new Vector3(0.45f, -1f, 0.65f),
            SunColor = new Color(1f, 0.96f, 0.84f),
            SunIntensity = 0.74f,
            AmbientSky = new Color(0.42f, 0.52f, 0.5f),
            AmbientGround = new Color(0.24f, 0.3f, 0.22f),
            FogColor = Color.FromHex("#39754F"),
            BackdropHorizon = 0.66f,
            FogStart = 430,
            FogEnd = 760,
            EmissionScale = 0.25f,
        },
        [Mountain] = new EnvironmentLook
        {
            SkyTop = Color.FromHex("#65A3E4"),
            SkyHorizon = Color.FromHex("#A2BDE2"),
            SunDirection = new Vector3(-0.35f, -1f, 0.55f),
            SunColor = new Color(1f, 0.97f, 0.9f),
            SunIntensity = 0.76f,
            AmbientSky = new Color(0.45f, 0.52f, 0.62f),
            AmbientGround = new Color(0.25f, 0.3f, 0.24f),
            FogColor = Color.FromHex("#528C80"),
            BackdropHorizon = 0.7f,
            FogStart = 430,
            FogEnd = 760,
            EmissionScale = 0.25f,
        },
        [Night] = new EnvironmentLook
        {
            SkyTop = Color.FromHex("#131738"),
            SkyHorizon = Color.FromHex("#272F69"),
            SunDirection = new Vector3(0.4f, -1f, 0.5f),
            SunColor = new Color(0.6f, 0.68f, 1f),
            SunIntensity = 0.32f,
            AmbientSky = new Color(0.16f, 0.18f, 0.32f),
            AmbientGround = new Color(0.08f, 0.08f, 0.14f),
            FogColor = Color.FromHex("#252758"),
            BackdropHorizon = 0.66f,
            FogStart = 430,
            FogEnd = 760,
            EmissionScale = 1f,
        },
    };
}
