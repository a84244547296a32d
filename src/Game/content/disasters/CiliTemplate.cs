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
/// The magnet: a big red horseshoe with silver poles, held over the city, opening downward; a pulsing blue field
/// below it reaches the roofs and carries the trigger that draws loose pieces up and breaks house groups. When
/// the finger lifts it goes with a spark.
/// </summary>
internal static class CiliTemplate
{
    public const string AssetName = "Cili";

    private static readonly Color Red = new(0.86f, 0.1f, 0.1f, 1f);
    private static readonly Color Silver = new(0.82f, 0.84f, 0.88f, 1f);
    private static readonly Color Field = new(0.35f, 0.6f, 1f, 0.3f);

    public static SceneNode Build()
    {
        var root = Root(AssetName, SkillCatalog.Cili);
        root.AddBehaviour<Cili>();

        // Drawn big and a little toward the viewer, so the buildings it draws in do not hide it.
        var look = Group(root, "Look", new Vector3(0, 0, -48));
        look.LocalScale = new Vector3(1.7f);
        var horseshoe = Group(look, "Horseshoe", Vector3.Zero);
        // The bend on top: a ring of short boxes around a half circle.
        const int pieces = 9;
        const float bend = 30f;
        for (int i = 0; i <= pieces; i++)
        {
            float a = MathF.PI * i / pieces;
            var at = new Vector3(MathF.Cos(a) * bend, 40 + (MathF.Sin(a) * bend), 0);
            Part(horseshoe, "Bend", PrimitiveShape.Box, at, new Vector3(16, 13, 18), Red, rotation: MathUtil.Euler(0, 0, (a * 180f / MathF.PI) + 90));
        }

        foreach (float x in new[] { -bend, bend })
        {
            Part(horseshoe, "Arm", PrimitiveShape.Box, new Vector3(x, 24, 0), new Vector3(16, 32, 18), Red);
            Part(horseshoe, "Pole", PrimitiveShape.Box, new Vector3(x, 2, 0), new Vector3(16.5f, 12, 18.5f), Silver);
        }

        // The field: pulsing rings and lines from the poles down to the roofs.
        var field = Group(look, "Field", new Vector3(0, -8, 0));
        var pulse = Glow(field, "Pulse", PrimitiveShape.Cylinder, new Vector3(0, -60, 0), new Vector3(90, 120, 40), Field, 0.8f);
        var breathe = pulse.AddBehaviour<Pulse>();
        breathe.From = new Vector3(80, 120, 36);
        breathe.To = new Vector3(112, 124, 50);
        breathe.PerSecond = 3f;

        var lines = Emitter(field, "Lines", Vector3.Zero, 50, 80, 81, MathUtil.Euler(180, 0, 0));
        lines.Shape = ParticleShape.Cone;
        lines.ShapeRadius = 30;
        lines.ConeAngle = 20;
        lines.LifetimeMin = 0.5f;
        lines.LifetimeMax = 0.7f;
        lines.SpeedMin = 160;
        lines.SpeedMax = 220;
        lines.SizeMin = 1.6f;
        lines.SizeMax = 2.4f;
        lines.StartColorA = new Color(0.55f, 0.8f, 1f, 0.9f);
        lines.StartColorB = new Color(0.8f, 0.9f, 1f, 0.9f);
        lines.EndColor = new Color(0.3f, 0.5f, 1f, 0f);
        lines.RenderMode = ParticleRenderMode.Stretched;
        lines.StretchFactor = 0.08f;
        lines.Additive = true;
        lines.WorldSpace = false;

        BoxTrigger(root, new Vector3(0, -70, 0), new Vector3(110, 150, 70));

        // Let go, it vanishes in a blue-white spark.
        Departure(root, new Vector3(0, 50, -48), PrimitiveShape.Sphere, new Vector3(90), new Color(0.75f, 0.88f, 1f, 0.8f), new Color(0.6f, 0.85f, 1f, 1f), 190f, 0.2f, 83);
        return root;
    }
}
