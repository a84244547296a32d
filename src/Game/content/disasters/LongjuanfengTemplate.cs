using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Particles;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.Play;
using Wrecktown.Game.World.Disasters;

namespace Wrecktown.Game.Content.Disasters;

/// <summary>
/// The tornado: a grey funnel about 300 tall rising from its origin (placed 40 above the ground) in twisting slices,
/// dust whirling at its foot, debris circling it, and <c>Into</c> a third of the way up. It touches down in half a
/// second and thins and lifts away in its last second.
/// </summary>
public static class LongjuanfengTemplate
{
    public const string Name = "SkillLongjuanfeng";

    /// <summary>Height of the funnel above its origin.</summary>
    public const float FunnelHeight = 300f;

    public static SceneNode Build()
    {
        var root = new SceneNode(Name) { Tag = SkillCatalog.Longjuanfeng };
        var tornado = root.AddBehaviour<Tornado>();
        tornado.Into = DisasterKit.Group(root, "Into", new Vector3(0, FunnelHeight / 3f, 0));

        // The funnel's volume from the ground up: what the player sees pulling.
        DisasterKit.BoxTrigger(root, new Vector3(0, (FunnelHeight - 40) / 2f, 0), new Vector3(130, FunnelHeight + 40, 130));

        var funnel = DisasterKit.Group(root, "Funnel", Vector3.Zero);
        ActiveDisasterKit.Grow(funnel, new Vector3(0.3f, 0.02f, 0.3f), 0.5f, 0f);
        ActiveDisasterKit.Shrink(funnel, new Vector3(0.15f, 1.4f, 0.15f), Tornado.Lifetime - 1f, 0.95f);

        // Stacked upside-down cones, each wider than the one below and swaying a little out of step: a funnel that
        // twists, narrow where it touches the ground.
        const int slices = 15;
        var upsideDown = ActiveDisasterKit.Turn(Vector3.UnitX, 180f);
        for (int i = 0; i < slices; i++)
        {
            float t = i / (float)(slices - 1);
            float width = 18f + (MathF.Pow(t, 1.7f) * 175f);
            float y = -28f + (t * FunnelHeight);
            var shade = i % 2 == 0 ? Color.FromHex("#8E8A85") : Color.FromHex("#B9B5AF");
            var tint = Color.Lerp(Color.FromHex("#5F5B57"), shade, 0.35f + (t * 0.65f)).WithAlpha(0.42f - (t * 0.2f));
            var slice = ActiveDisasterKit.Part(funnel, "Slice", PrimitiveShape.Cone, new Vector3(0, y, 0), new Vector3(width, 64f, width), tint, null, upsideDown);
            DisasterKit.Spin(slice, Vector3.UnitY, 300f + (i * 20f));
            ActiveDisasterKit.Sway(slice, 3f + (t * 22f), 0.4f, i * 0.12f);

        }

        // Chunks flung around the funnel.
        var ring = DisasterKit.Group(root, "Debris", new Vector3(0, 60, 0));
        DisasterKit.Spin(ring, Vector3.UnitY, 200f);
        var rnd = new Random(15);
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.Tau / 14f;
            float r = 60f + (rnd.NextSingle() * 50f);
            float h = rnd.NextSingle() * 170f;
            var chunkColor = i % 3 == 0 ? Color.FromHex("#8A6A4A") : Color.FromHex("#5E5A55");
            ActiveDisasterKit.Part(ring, "Chunk", PrimitiveShape.Box, new Vector3(MathF.Cos(a) * r, h, MathF.Sin(a) * r), new Vector3(5 + (rnd.NextSingle() * 7)), chunkColor, null, Quaternion.CreateFromYawPitchRoll(a, a * 2, a * 3));
        }

        // The body of the funnel: cloud rising from the foot and spreading as it climbs.
        // Fewer, more opaque puffs that spread a little less: the same funnel with half the overdraw again.
        var cloud = ActiveDisasterKit.Emitter(root, "Cloud", new Vector3(0, -34, 0), 400, 130, 2.6f, 3f, Color.FromHex("#8A847E").WithAlpha(0.8f), Color.FromHex("#5E5954").WithAlpha(0.86f), Color.FromHex("#C9C5BF").WithAlpha(0.08f), 11, 17);
        cloud.Shape = ParticleShape.Cone;
        cloud.ShapeRadius = 6;
        cloud.ConeAngle = 19;
        cloud.SpeedMin = 115;
        cloud.SpeedMax = 130;
        cloud.SizeEnd = 3.7f;

        var dust = ActiveDisasterKit.Emitter(root, "Dust", new Vector3(0, -38, 0), 260, 90, 1.2f, 1.8f, Color.FromHex("#A08464").WithAlpha(0.8f), Color.FromHex("#C4AC88").WithAlpha(0.6f), Color.White.WithAlpha(0), 14, 26);
        dust.Shape = ParticleShape.Cone;
        dust.ShapeRadius = 40;
        dust.ConeAngle = 70;
        dust.SpeedMin = 60;
        dust.SpeedMax = 120;
        dust.SizeEnd = 2.2f;
        dust.Drag = 0.6f;

        var bits = ActiveDisasterKit.Emitter(root, "Bits", new Vector3(0, -30, 0), 240, 80, 2.2f, 3f, Color.FromHex("#4B443D"), Color.FromHex("#7C6A55"), Color.FromHex("#4B443D").WithAlpha(0), 2.5f, 5f);
        bits.Shape = ParticleShape.Cone;
        bits.ShapeRadius = 25;
        bits.ConeAngle = 22;
        bits.SpeedMin = 90;
        bits.SpeedMax = 150;
        bits.Gravity = new Vector3(0, 10, 0);

        return root;
    }
}
