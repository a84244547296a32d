/*
 * Builds the node tree of the saucer and gives its Feiji behaviour the pod to drop. The
 * parameterless Build makes a pod tree first and passes it to the overload, which does the
 * assembly. Parts that should turn hang from the spinning Hull, while the beam and the sparkle
 * hang from the root and stay still. No trigger volume is added here: the destruction comes from
 * the pods.
 */
using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Particles;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.Play;
using Wrecktown.Game.World.Disasters;

namespace Wrecktown.Game.Content.Disasters;

/// <summary>
/// The UFO: a silver saucer (origin at its centre) with a glass dome, a ring of chasing green lights and a soft
/// green glow beneath; it drops <see cref="FeijiAttackTemplate"/> pods.
/// </summary>
public static class FeijiTemplate
{
    public const string Name = "SkillFeiji";

    /// <summary>Width of the saucer.</summary>
    public const float Width = 120f;

    /// <summary>
    /// Makes a new pod tree per call, so saucers built this way do not share one; call the overload
    /// to supply a different attack.
    /// </summary>
    public static SceneNode Build() => Build(FeijiAttackTemplate.Build());

    /// <summary>The saucer dropping copies of <paramref name="attack"/>.</summary>
    public static SceneNode Build(SceneNode attack)
    {
        var root = new SceneNode(Name) { Tag = SkillCatalog.Feiji };
        // The attack is passed as a reference and is not added under the root here, so it is not
        // part of the saucer's own tree.
        root.AddBehaviour<Feiji>().AttackObj = attack;

        var hull = DisasterKit.Group(root, "Hull", Vector3.Zero);
        DisasterKit.Spin(hull, Vector3.UnitY, 45f);

        var silver = Color.FromHex("#C9D1DA");
        var steel = Color.FromHex("#7D8793");
        var green = Color.FromHex("#7CFF6B");
        ActiveDisasterKit.Part(hull, "Disc", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(Width, 20, Width), silver);
        // 1.04 × 120 = 124.8 across, so the rim shows 2.4 beyond the disc all round.
        ActiveDisasterKit.Part(hull, "Rim", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(Width * 1.04f, 3, Width * 1.04f), steel);
        ActiveDisasterKit.Part(hull, "Belly", PrimitiveShape.Cylinder, new Vector3(0, -9, 0), new Vector3(Width * 0.5f, 6, Width * 0.5f), Color.FromHex("#4E5661"));
        // Spans y -13.25 to -11.75, while the belly ends at -12, so the lit plate stands out just
        // below it.
        ActiveDisasterKit.Part(hull, "Glow", PrimitiveShape.Cylinder, new Vector3(0, -12.5f, 0), new Vector3(Width * 0.34f, 1.5f, Width * 0.34f), green, green);
        ActiveDisasterKit.Part(hull, "Dome", PrimitiveShape.Sphere, new Vector3(0, 11, 0), new Vector3(46, 34, 46), Color.FromHex("#9FF7E6").WithAlpha(0.7f), Color.FromHex("#2E7F6E"));
        ActiveDisasterKit.Part(hull, "Pilot", PrimitiveShape.Sphere, new Vector3(0, 12, 0), new Vector3(14, 16, 14), Color.FromHex("#5BD15A"), Color.FromHex("#1E5A1E"));

        var lights = DisasterKit.Group(hull, "Lights", Vector3.Zero);
        var blink = lights.AddBehaviour<BlinkLights>();
        blink.On = green;
        for (int i = 0; i < 12; i++)
        {
            // Twelve lamps, 30 degrees apart, on a circle of radius 0.45 × 120 = 54, just inside
            // the disc's edge at 60. For i = 3 the angle is a quarter turn and the lamp sits at
            // about (0, 2.5, 54).
            float a = i * MathF.Tau / 12f;
            ActiveDisasterKit.Part(lights, "Lamp", PrimitiveShape.Sphere, new Vector3(MathF.Cos(a) * Width * 0.45f, 2.5f, MathF.Sin(a) * Width * 0.45f), new Vector3(7), green, green);
        }

        // A faint beam under the saucer, so it reads as hovering even against the sky.
        var beam = ActiveDisasterKit.Part(root, "Beam", PrimitiveShape.Cone, new Vector3(0, -45, 0), new Vector3(60, 70, 60), green.WithAlpha(0.18f), Color.FromHex("#2F8F2A"));
        // Swings 8% either side of the built size, so the width runs from 55.2 to 64.8. Both
        // limits derive from LocalScale and follow a change to the cone's size above.
        DisasterKit.Pulse(beam, beam.LocalScale * (1f - 0.08f), beam.LocalScale * (1f + 0.08f), 3f);

        // The half turn about X points the emitter's up axis at the ground, so the positive speeds
        // below send the sparkle downward.
        var exhaust = ActiveDisasterKit.Emitter(root, "Sparkle", new Vector3(0, -12, 0), 80, 30, 0.6f, 1f, green, Color.White, green.WithAlpha(0), 2f, 3.5f, ActiveDisasterKit.Turn(Vector3.UnitX, 180f));
        exhaust.Shape = ParticleShape.Cone;
        exhaust.ShapeRadius = 18;
        exhaust.ConeAngle = 20;
        exhaust.SpeedMin = 40;
        exhaust.SpeedMax = 70;
        exhaust.Additive = true;
        exhaust.IgnoreFog = true;
        return root;
    }
}
