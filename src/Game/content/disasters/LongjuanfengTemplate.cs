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
        tornado.Into = DisasterKit.Pivot(root, "Into", new Vector3(0, FunnelHeight / 3f, 0));

        // The funnel's volume from the ground up: what the player sees pulling.
        DisasterKit.BoxTrigger(root, new Vector3(130, FunnelHeight + 40, 130), new Vector3(0, (FunnelHeight - 40) / 2f, 0));

        var funnel = DisasterKit.Pivot(root, "Funnel", Vector3.Zero);
        var grow = funnel.AddBehaviour<ScaleInOut>();
        grow.From = new Vector3(0.3f, 0.02f, 0.3f);
        grow.InSeconds = 0.5f;
        grow.OutAt = Tornado.Lifetime - 1f;
        grow.To = new Vector3(0.15f, 1.4f, 0.15f);
        grow.OutSeconds = 0.95f;

        const int slices = 11;
        for (int i = 0; i < slices; i++)
        {
            float t = i / (float)(slices - 1);
            float radius = 14f + (t * t * 150f);
            float y = -30f + (t * (FunnelHeight + 20f));
            var tint = Color.Lerp(Color.FromHex("#6E6A66"), Color.FromHex("#B7B4AE"), t).WithAlpha(0.82f - (t * 0.3f));
            var slice = DisasterKit.Part(funnel, "Slice", PrimitiveShape.Cylinder, new Vector3(0, y, 0), new Vector3(radius, (FunnelHeight / slices) + 6f, radius * 0.92f), tint);
            var s = slice.AddBehaviour<Swirl>();
            s.DegreesPerSecond = 260f + (i * 25f);
            s.Sway = 4f + (t * 16f);
            s.SwayRate = 0.45f;
            s.Phase = i * 0.18f;

            // Wind streaks on the slice, so the turn shows.
            DisasterKit.Part(slice, "Streak", PrimitiveShape.Box, new Vector3(0.5f, 0.1f, 0), new Vector3(0.06f, 0.35f, 0.3f), Color.FromHex("#E9E6E0").WithAlpha(0.7f));
            DisasterKit.Part(slice, "Streak", PrimitiveShape.Box, new Vector3(-0.5f, -0.15f, 0), new Vector3(0.06f, 0.3f, 0.3f), Color.FromHex("#55514D").WithAlpha(0.8f));
        }

        // Chunks flung around the funnel.
        var ring = DisasterKit.Pivot(root, "Debris", new Vector3(0, 60, 0));
        var spin = ring.AddBehaviour<Swirl>();
        spin.DegreesPerSecond = 200f;
        var rnd = new Random(15);
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.Tau / 14f;
            float r = 60f + (rnd.NextSingle() * 50f);
            float h = rnd.NextSingle() * 170f;
            var chunkColor = i % 3 == 0 ? Color.FromHex("#8A6A4A") : Color.FromHex("#5E5A55");
            DisasterKit.Part(ring, "Chunk", PrimitiveShape.Box, new Vector3(MathF.Cos(a) * r, h, MathF.Sin(a) * r), new Vector3(5 + (rnd.NextSingle() * 7)), chunkColor, null, Quaternion.CreateFromYawPitchRoll(a, a * 2, a * 3));
        }

        var dust = DisasterKit.Emitter(root, "Dust", new Vector3(0, -38, 0), 260, 90, 1.2f, 1.8f, Color.FromHex("#A08464").WithAlpha(0.8f), Color.FromHex("#C4AC88").WithAlpha(0.6f), Color.White.WithAlpha(0), 14, 26);
        dust.Shape = ParticleShape.Cone;
        dust.ShapeRadius = 40;
        dust.ConeAngle = 70;
        dust.SpeedMin = 60;
        dust.SpeedMax = 120;
        dust.SizeEnd = 2.2f;
        dust.Drag = 0.6f;

        var bits = DisasterKit.Emitter(root, "Bits", new Vector3(0, -30, 0), 240, 80, 2.2f, 3f, Color.FromHex("#4B443D"), Color.FromHex("#7C6A55"), Color.FromHex("#4B443D").WithAlpha(0), 2.5f, 5f);
        bits.Shape = ParticleShape.Cone;
        bits.ShapeRadius = 25;
        bits.ConeAngle = 22;
        bits.SpeedMin = 90;
        bits.SpeedMax = 150;
        bits.Gravity = new Vector3(0, 10, 0);

        return root;
    }
}
