/*
 * Builds the node tree of a bomb that pulls first and blasts later. Build makes the root with its
 * Xifuzhadan behaviour, the pulling trigger, the glowing look and the inward sparks, then calls
 * BuildBlast for a second subtree with its own, wider trigger. The two phases meet in the
 * behaviour, which receives the Point and Explode nodes. The blast is returned inactive, so it
 * stays out of play until it is activated.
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
/// The implosion bomb: a glowing cyan core inside a violet pull field with turning rings and sparks drawn inward;
/// <c>Point</c> at its centre; the blast <c>Explode</c> (tagged "Suoxiaobaozha", inactive) is a white flash, a shock
/// ring and flying sparks that leave smoke.
/// </summary>
public static class XifuzhadanTemplate
{
    public const string Name = "SkillXifuzhadan";

    /// <summary>Radius of the pull field as drawn and as felt.</summary>
    public const float FieldRadius = 75f;

    /// <summary>Radius the blast reaches.</summary>
    public const float BlastRadius = 120f;

    public static SceneNode Build()
    {
        var root = new SceneNode(Name) { Tag = SkillCatalog.Suoxiaobaozha };
        var bomb = root.AddBehaviour<Xifuzhadan>();
        // The field only pulls; the blast child carries the contact explosion.
        DisasterKit.SphereTrigger(root, Vector3.Zero, FieldRadius, explodes: false);
        bomb.Point = DisasterKit.Group(root, "Point", Vector3.Zero);

        var look = DisasterKit.Group(root, "Bomb", Vector3.Zero);
        ActiveDisasterKit.Grow(look, new Vector3(0.1f), 0.3f, 0f);

        var cyan = Color.FromHex("#38F2FF");
        var violet = Color.FromHex("#9B5CFF");
        var core = ActiveDisasterKit.Part(look, "Core", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(40), Color.FromHex("#DFFBFF"), cyan);
        DisasterKit.Spin(core, Vector3.UnitY, 40f);
        // The pulse is taken from the scale the core already has, so it swings between 32.8 and
        // 47.2 around 40 and follows if the core is resized.
        DisasterKit.Pulse(core, core.LocalScale * (1f - 0.18f), core.LocalScale * (1f + 0.18f), 2.5f);
        ActiveDisasterKit.Part(look, "Shell", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(60), cyan.WithAlpha(0.45f), cyan);
        ActiveDisasterKit.Part(look, "Field", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(FieldRadius * 1.8f), Color.FromHex("#7B2CFF").WithAlpha(0.34f), Color.FromHex("#9C5CFF"));
        for (int i = 0; i < 3; i++)
        {
            // The tilt sits on a parent node of its own, so the ring below can spin about its own
            // Y axis and still keep its slanted plane. The angles are radians and differ per ring,
            // for example a pitch of 0.5, 1.2 and 1.9.
            var tilt = DisasterKit.Group(look, "Orbit", Vector3.Zero, Quaternion.CreateFromYawPitchRoll(i * 1.05f, 0.5f + (i * 0.7f), i * 0.4f));
            var ring = ActiveDisasterKit.Part(tilt, "Ring", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(100 + (i * 26), 3f, 100 + (i * 26)), (i == 1 ? violet : cyan).WithAlpha(0.85f), i == 1 ? violet : cyan);
            DisasterKit.Spin(ring, Vector3.UnitY, 120f + (i * 60f));
            // The bead is a child of the scaled ring, so its numbers are fractions of the ring's
            // size: 0.5 puts it on the rim, and on the first ring 0.08 × 100 gives a width of 8
            // and 4 × 3 a height of 12.
            ActiveDisasterKit.Part(ring, "Bead", PrimitiveShape.Sphere, new Vector3(0.5f, 0, 0), new Vector3(0.08f, 4f, 0.08f), Color.White, Color.White);
        }

        var inward = ActiveDisasterKit.Emitter(root, "Pull", Vector3.Zero, 200, 90, 0.7f, 0.9f, cyan, violet, Color.White.WithAlpha(0), 2f, 4f);
        inward.Shape = ParticleShape.Sphere;
        inward.ShapeRadius = FieldRadius;
        // Negative speeds turn the sphere's outward direction round, so sparks born within the
        // field radius run to the centre. The minimum is the more negative value.
        inward.SpeedMin = -110;
        inward.SpeedMax = -80;
        inward.Additive = true;
        inward.IgnoreFog = true;
        inward.RenderMode = ParticleRenderMode.Stretched;
        inward.StretchFactor = 0.06f;

        bomb.Explode = BuildBlast(root);
        return root;
    }

    private static SceneNode BuildBlast(SceneNode root)
    {
        var blast = DisasterKit.Group(root, "Explode", Vector3.Zero);
        blast.Tag = SkillCatalog.Suoxiaobaozha;
        // Without explodes: false, unlike the pull trigger on the root, this one carries the
        // contact explosion, and it reaches 120 where the field reaches 75.
        DisasterKit.SphereTrigger(blast, Vector3.Zero, BlastRadius);

        var flash = ActiveDisasterKit.Part(blast, "Flash", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(BlastRadius * 1.6f), Color.FromHex("#F2FFFF").WithAlpha(0.85f), Color.FromHex("#C8FFFF"));
        ActiveDisasterKit.Grow(flash, new Vector3(0.15f), 0.18f, 0f);
        // Grow takes its duration before its delay, while Shrink takes its start before its
        // duration. The flash is full at 0.18, holds until 0.25 and is gone at 0.95, the moment
        // the shock ring also ends (0.5 + 0.45).
        ActiveDisasterKit.Shrink(flash, new Vector3(0.02f), 0.25f, 0.7f);

        var shock = ActiveDisasterKit.Part(blast, "Shock", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(BlastRadius * 2.6f, 2f, BlastRadius * 2.6f), Color.FromHex("#8FF6FF").WithAlpha(0.55f), Color.FromHex("#8FF6FF"));
        ActiveDisasterKit.Grow(shock, new Vector3(0.1f, 1f, 0.1f), 0.5f, 0f);
        ActiveDisasterKit.Shrink(shock, new Vector3(1.2f, 0.2f, 1.2f), 0.5f, 0.45f);

        var sparks = ActiveDisasterKit.Burst(blast, "Sparks", Vector3.Zero, 160, 0.5f, 0.9f, Color.FromHex("#FFFFFF"), Color.FromHex("#5FF3FF"), Color.FromHex("#9B5CFF").WithAlpha(0), 2.5f, 4.5f);
        sparks.Shape = ParticleShape.Sphere;
        sparks.ShapeRadius = 10;
        sparks.SpeedMin = 220;
        sparks.SpeedMax = 380;
        sparks.Drag = 0.8f;
        sparks.Additive = true;
        sparks.RenderMode = ParticleRenderMode.Stretched;

        var smoke = ActiveDisasterKit.Burst(blast, "Smoke", Vector3.Zero, 50, 0.9f, 1f, Color.FromHex("#7E7A8C").WithAlpha(0.7f), Color.FromHex("#A9A4B8").WithAlpha(0.5f), Color.White.WithAlpha(0), 22, 36);
        smoke.Shape = ParticleShape.Sphere;
        smoke.ShapeRadius = 30;
        smoke.SpeedMin = 40;
        smoke.SpeedMax = 90;
        smoke.SizeEnd = 1.8f;
        smoke.Drag = 0.7f;

        // Switching off the parent covers the trigger, the flash and both bursts together, so the
        // larger blast cannot act while the bomb is still pulling.
        blast.SetActive(false);
        return blast;
    }
}
