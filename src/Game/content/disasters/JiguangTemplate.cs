using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Particles;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.Play;

namespace Wrecktown.Game.Content.Disasters;

/// <summary>
/// The laser: an emitter at the node (held at height 276) and a beam from it straight down to the ground, a white
/// core inside a red-orange glow, sparks and a glowing scorch where it meets the ground. It lights up as a thin
/// targeting line that widens into the full beam. Its trigger volume is the beam.
/// </summary>
public static class JiguangTemplate
{
    public const string Name = "SkillJiguang";

    /// <summary>Length of the beam: from the node at height 276 to the ground.</summary>
    public const float BeamLength = 276f;

    public static SceneNode Build()
    {
        var root = new SceneNode(Name) { Tag = SkillCatalog.Jiguang };
        DisasterKit.BoxTrigger(root, new Vector3(0, -BeamLength / 2f, 0), new Vector3(26, BeamLength, 26));

        var red = Color.FromHex("#FF2A0E");
        var orange = Color.FromHex("#FF8A2A");
        var white = Color.FromHex("#FFF6EE");

        var emitter = DisasterKit.Group(root, "Emitter", Vector3.Zero);
        ActiveDisasterKit.Part(emitter, "Housing", PrimitiveShape.Cylinder, new Vector3(0, 6, 0), new Vector3(30, 14, 30), Color.FromHex("#3A3F47"));
        ActiveDisasterKit.Part(emitter, "Lens", PrimitiveShape.Sphere, new Vector3(0, -1, 0), new Vector3(20, 10, 20), white, red);
        var fins = DisasterKit.Group(emitter, "Fins", new Vector3(0, 8, 0));
        DisasterKit.Spin(fins, Vector3.UnitY, 160f);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            ActiveDisasterKit.Part(fins, "Fin", PrimitiveShape.Box, new Vector3(MathF.Cos(a) * 20, 0, MathF.Sin(a) * 20), new Vector3(10, 4, 3), Color.FromHex("#7C858F"), null, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a));
        }

        var beam = DisasterKit.Group(root, "Beam", new Vector3(0, -BeamLength / 2f, 0));
        ActiveDisasterKit.Grow(beam, new Vector3(0.12f, 1f, 0.12f), 0.15f, 0.12f);
        ActiveDisasterKit.Part(beam, "Core", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(7, BeamLength, 7), Color.FromHex("#FFFDE8"), Color.FromHex("#FFF6C8"));
        var glow = ActiveDisasterKit.Part(beam, "Glow", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(18, BeamLength, 18), red.WithAlpha(0.4f), red);
        DisasterKit.Pulse(glow, glow.LocalScale * (1f - 0.12f), glow.LocalScale * (1f + 0.12f), 9f);

        // Shimmer along the beam, drawn additive: the glow a mesh cannot give.
        var shimmer = ActiveDisasterKit.Emitter(beam, "Shimmer", Vector3.Zero, 160, 160, 0.25f, 0.4f, red, orange, red.WithAlpha(0), 9f, 14f);
        shimmer.Shape = ParticleShape.Box;
        shimmer.BoxSize = new Vector3(6, BeamLength, 6);
        shimmer.ConeAngle = 180;
        shimmer.SpeedMin = 4;
        shimmer.SpeedMax = 12;
        shimmer.WorldSpace = false;
        shimmer.Additive = true;
        shimmer.IgnoreFog = true;

        var scorch = ActiveDisasterKit.Part(root, "Scorch", PrimitiveShape.Cylinder, new Vector3(0, -BeamLength + 0.6f, 0), new Vector3(46, 0.6f, 46), Color.FromHex("#FFB070"), orange);
        DisasterKit.Pulse(scorch, scorch.LocalScale * (1f - 0.15f), scorch.LocalScale * (1f + 0.15f), 6f);

        var sparks = ActiveDisasterKit.Emitter(root, "Sparks", new Vector3(0, -BeamLength + 2, 0), 260, 220, 0.35f, 0.7f, white, orange, red.WithAlpha(0), 1.5f, 3f);
        sparks.Shape = ParticleShape.Hemisphere;
        sparks.ShapeRadius = 6;
        sparks.SpeedMin = 140;
        sparks.SpeedMax = 260;
        sparks.Gravity = new Vector3(0, -400, 0);
        sparks.Additive = true;
        sparks.RenderMode = ParticleRenderMode.Stretched;
        sparks.IgnoreFog = true;

        var smoke = ActiveDisasterKit.Emitter(root, "Smoke", new Vector3(0, -BeamLength + 4, 0), 80, 25, 1.4f, 1.8f, Color.FromHex("#4A4440").WithAlpha(0.5f), Color.FromHex("#6E6560").WithAlpha(0.4f), Color.White.WithAlpha(0), 12, 20);
        smoke.Shape = ParticleShape.Cone;
        smoke.ShapeRadius = 10;
        smoke.ConeAngle = 15;
        smoke.SpeedMin = 30;
        smoke.SpeedMax = 50;
        smoke.SizeEnd = 2.2f;
        return root;
    }
}
