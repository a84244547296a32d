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
/// The black hole: a black core in a swirling violet and magenta accretion disc, tilted toward the viewer, with
/// light streaming in. The disc carries the trigger whose contact explosion breaks and pulls buildings in; the core
/// child "Core" switches off whatever destructible reaches it. When it has shrunk away it pops.
/// </summary>
internal static class HeidongTemplate
{
    public const string AssetName = "Heidong";

    public const float DiscRadius = 95f;

    private static readonly Color Violet = new(0.45f, 0.15f, 0.85f, 0.85f);
    private static readonly Color Magenta = new(0.95f, 0.2f, 0.75f, 0.7f);
    private static readonly Color Rim = new(1f, 0.75f, 1f, 0.9f);

    public static SceneNode Build()
    {
        var root = Root(AssetName, SkillCatalog.Heidong);
        root.AddBehaviour<BlackHole>();
        var timeline = Choreography(root);

        // Opening: from a point to full size in a third of a second.
        var look = Group(root, "Look", Vector3.Zero);
        look.LocalScale = new Vector3(0.05f);
        timeline.ScaleTo(0f, look, Vector3.One, 0.35f);

        var disc = Group(look, "Disc", Vector3.Zero, MathUtil.Euler(-62, 0, 0));
        var outer = Group(disc, "Outer", Vector3.Zero);
        Spin(outer, Vector3.UnitY, 70);
        Glow(outer, "Halo", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(2 * DiscRadius, 1f, 2 * DiscRadius), Violet.WithAlpha(0.28f), 0.9f);
        Glow(outer, "Glow", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(1.45f * DiscRadius, 1.4f, 1.45f * DiscRadius), Magenta.WithAlpha(0.35f), 1f);

        // Three arms winding in toward the core.
        for (int a = 0; a < 3; a++)
        {
            for (int k = 0; k < 8; k++)
            {
                float angle = (a * 120) + (k * 26);
                float r = DiscRadius * (0.95f - (k * 0.085f));
                float rad = angle * MathF.PI / 180f;
                var at = new Vector3(MathF.Cos(rad) * r, 2f, MathF.Sin(rad) * r);
                var color = k < 4 ? Violet : Magenta;
                Glow(outer, "Arm", PrimitiveShape.Box, at, new Vector3(7 - (k * 0.4f), 1.2f, 44 - (k * 3.2f)), color, 1.3f, MathUtil.Euler(0, -angle, 0));
            }
        }

        var inner = Group(disc, "Inner", Vector3.Zero);
        Spin(inner, Vector3.UnitY, -150);
        Glow(inner, "Ring", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(74, 2.5f, 74), Magenta, 1.3f);
        Glow(inner, "RimLight", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(60, 3.5f, 60), Rim, 1.5f);

        // The core: a black ball that hides the disc's middle.
        Part(look, "Void", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(50), Color.Black, shadows: false);

        // Light and dust streaming in from all around.
        var inflow = Emitter(look, "Inflow", Vector3.Zero, 90, 180, 51);
        inflow.Shape = ParticleShape.Sphere;
        inflow.ShapeRadius = 150;
        inflow.LifetimeMin = 1.1f;
        inflow.LifetimeMax = 1.5f;
        inflow.SpeedMin = -120;
        inflow.SpeedMax = -90;
        inflow.SizeMin = 2f;
        inflow.SizeMax = 4f;
        inflow.SizeEnd = 0.2f;
        inflow.StartColorA = new Color(0.9f, 0.7f, 1f, 0.9f);
        inflow.StartColorB = new Color(1f, 0.5f, 0.9f, 0.9f);
        inflow.EndColor = new Color(0.6f, 0.2f, 1f, 0f);
        inflow.RenderMode = ParticleRenderMode.Stretched;
        inflow.StretchFactor = 0.08f;
        inflow.Additive = true;
        inflow.WorldSpace = false;

        SphereTrigger(root, Vector3.Zero, DiscRadius);

        var core = Group(root, "Core", Vector3.Zero);
        core.Tag = SkillCatalog.Heidong;
        SphereTrigger(core, Vector3.Zero, 22f, explodes: false);
        core.AddBehaviour<BlackHoleDes>();

        LeaveBehind(root, Pop(), 6.95f);
        return root;
    }

    /// <summary>The end: a violet flash and a ring of light thrown outward.</summary>
    private static SceneNode Pop()
    {
        var (root, timeline) = Effect("HeidongPop", 1.2f);
        var flash = Glow(root, "Flash", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(6), Rim, 1.5f);
        timeline.ScaleTo(0f, flash, new Vector3(60), 0.12f).ScaleTo(0.12f, flash, new Vector3(1), 0.3f).Hide(0.45f, flash);
        var sparks = Sparks(root, "Sparks", Vector3.Zero, 220f, 52, 60, new Color(0.9f, 0.6f, 1f, 1f));
        sparks.Gravity = Vector3.Zero;
        timeline.Burst(0f, sparks, 50);
        return root;
    }
}
