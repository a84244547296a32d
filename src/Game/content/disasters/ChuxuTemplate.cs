using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Particles;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.Play;
using Wrecktown.Game.World.Disasters;
using static Wrecktown.Game.Content.Disasters.DisasterKit;

namespace Wrecktown.Game.Content.Disasters;

/// <summary>
/// The cloud burst: a dark storm cloud about 200 wide (its origin is its centre) that drops to 276, lashes the
/// ground under it with shafts of rain and hail for two seconds, flickers with lightning inside, then rises and
/// thins out. The rain shafts carry the trigger, so only what the rain reaches breaks.
/// </summary>
internal static class ChuxuTemplate
{
    public const string AssetName = "Chuxu";

    private static readonly Color Slate = new(0.38f, 0.41f, 0.47f, 1f);
    private static readonly Color DarkSlate = new(0.27f, 0.29f, 0.35f, 1f);
    private static readonly Color LightSlate = new(0.52f, 0.55f, 0.6f, 1f);

    public static SceneNode Build()
    {
        var root = Root(AssetName, SkillCatalog.Chuxu);
        root.AddBehaviour<Cirrus>();
        var timeline = Choreography(root);

        var cloud = Group(root, "Cloud", Vector3.Zero);
        (Vector3 At, Vector3 Size, Color Color)[] puffs =
        [
            (new(0, 0, 0), new(110, 62, 80), Slate),
            (new(-58, -6, 6), new(84, 50, 66), DarkSlate),
            (new(58, -4, -4), new(90, 52, 70), DarkSlate),
            (new(-22, 24, -6), new(78, 52, 60), LightSlate),
            (new(30, 20, 8), new(70, 46, 56), Slate),
            (new(-92, -14, -2), new(50, 34, 44), Slate),
            (new(94, -12, 6), new(54, 36, 46), Slate),
            (new(0, -22, -18), new(150, 26, 60), DarkSlate),
        ];
        foreach (var (at, size, color) in puffs)
        {
            Part(cloud, "Puff", PrimitiveShape.Sphere, at, size, color);
        }

        // Lightning inside the cloud: a glow that blinks a few times while it rains.
        var flicker = Glow(cloud, "Flicker", PrimitiveShape.Sphere, new Vector3(-10, -10, -30), new Vector3(70, 30, 10), new Color(0.85f, 0.9f, 1f, 0.8f), 1.2f);
        flicker.SetActive(false);
        foreach (float t in new[] { 1.1f, 1.6f, 2.3f, 2.7f })
        {
            timeline.Show(t, flicker).Hide(t + 0.07f, flicker);
        }

        var rain = Group(root, "Rain", Vector3.Zero);
        rain.Tag = SkillCatalog.Chuxu;
        rain.SetActive(false);
        var shaftColor = new Color(0.62f, 0.72f, 0.88f, 0.3f);
        for (int i = 0; i < 4; i++)
        {
            float x = -66 + (i * 44);
            Part(rain, "Shaft", PrimitiveShape.Box, new Vector3(x, -150, 0), new Vector3(34, 270, 34), shaftColor, rotation: MathUtil.Euler(0, 0, 4), shadows: false);
        }

        var drops = Emitter(rain, "Drops", new Vector3(0, -24, 0), 1100, 1000, 31, MathUtil.Euler(180, 0, 0));
        drops.Shape = ParticleShape.Box;
        drops.BoxSize = new Vector3(180, 2, 60);
        drops.ConeAngle = 3;
        drops.LifetimeMin = 0.5f;
        drops.LifetimeMax = 0.6f;
        drops.SpeedMin = 430;
        drops.SpeedMax = 520;
        drops.SizeMin = 1.8f;
        drops.SizeMax = 2.6f;
        drops.StartColorA = new Color(0.75f, 0.85f, 1f, 0.85f);
        drops.StartColorB = new Color(0.95f, 0.97f, 1f, 0.7f);
        drops.EndColor = Color.White;
        drops.RenderMode = ParticleRenderMode.Stretched;
        drops.StretchFactor = 0.05f;

        var hail = Emitter(rain, "Hail", new Vector3(0, -24, 0), 70, 80, 32, MathUtil.Euler(180, 0, 0));
        hail.Shape = ParticleShape.Box;
        hail.BoxSize = new Vector3(160, 2, 50);
        hail.ConeAngle = 5;
        hail.LifetimeMin = 0.55f;
        hail.LifetimeMax = 0.65f;
        hail.SpeedMin = 400;
        hail.SpeedMax = 460;
        hail.SizeMin = 2.6f;
        hail.SizeMax = 3.6f;
        hail.StartColorA = new Color(0.95f, 0.97f, 1f, 1f);
        hail.StartColorB = new Color(0.85f, 0.9f, 1f, 1f);
        hail.EndColor = Color.White;

        var splash = DustBurst(rain, "Splash", new Vector3(0, -272, 0), 80f, 5f, 33, 120, new Color(0.8f, 0.87f, 0.95f, 0.6f));
        splash.EmissionRate = 60;

        // What the rain reaches: from the cloud's underside to the ground when it hangs at 276.
        BoxTrigger(rain, new Vector3(0, -140, 0), new Vector3(180, 270, 70));

        timeline.Show(0.8f, rain).Hide(3.2f, rain)
            .ScaleTo(3.0f, cloud, new Vector3(0.55f, 0.4f, 0.55f), 2f);
        return root;
    }
}
