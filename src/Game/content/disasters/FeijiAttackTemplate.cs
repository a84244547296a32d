/*
 * Builds the node tree of one dropped pod. Build makes a root with the FeijiAttack behaviour and
 * hangs two sibling groups under it, Pod and Blast, each with its own trigger sphere and its own
 * visuals. Both groups are handed to the behaviour, which needs them to swap the falling pod for
 * the explosion. Pod starts active and Blast is switched off before the tree is returned.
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
/// What the UFO drops: a glowing green pod (origin at its tip) with a trail that breaks what it falls through, and on
/// the ground a green blast with a shock ring. <see cref="FeijiAttack"/> switches from one to the other after the
/// 3 s fall and destroys the object 1.5 s later.
/// </summary>
public static class FeijiAttackTemplate
{
    public const string Name = "SkillFeijiAttack";

    /// <summary>Radius the ground blast reaches.</summary>
    public const float BlastRadius = 55f;

    public static SceneNode Build()
    {
        var root = new SceneNode(Name) { Tag = SkillCatalog.Feiji };
        var attack = root.AddBehaviour<FeijiAttack>();
        var green = Color.FromHex("#7CFF6B");
        var pale = Color.FromHex("#E6FFE0");

        var pod = DisasterKit.Group(root, "Pod", Vector3.Zero);
        // The tag is repeated on both groups because they own the trigger volumes: a tag check on
        // the touched node then works without climbing to the root.
        pod.Tag = SkillCatalog.Feiji;
        // Centre 12 and radius 12 put the lowest point of the volume at y = 0, the tip, so contact
        // starts at the node's own position.
        DisasterKit.SphereTrigger(pod, new Vector3(0, 12, 0), 12);
        ActiveDisasterKit.Part(pod, "Shell", PrimitiveShape.Sphere, new Vector3(0, 12, 0), new Vector3(20, 26, 20), pale, green);
        ActiveDisasterKit.Part(pod, "Halo", PrimitiveShape.Sphere, new Vector3(0, 12, 0), new Vector3(34, 40, 34), green.WithAlpha(0.3f), green);
        var trail = ActiveDisasterKit.Emitter(pod, "Trail", new Vector3(0, 22, 0), 120, 60, 0.5f, 0.8f, green, pale, green.WithAlpha(0), 4f, 7f);
        trail.Shape = ParticleShape.Cone;
        trail.ShapeRadius = 5;
        trail.ConeAngle = 10;
        trail.SpeedMin = 5;
        trail.SpeedMax = 15;
        trail.Additive = true;
        trail.IgnoreFog = true;
        trail.SizeEnd = 0.3f;
        attack.Pod = pod;

        var blast = DisasterKit.Group(root, "Blast", Vector3.Zero);
        blast.Tag = SkillCatalog.Feiji;
        DisasterKit.SphereTrigger(blast, new Vector3(0, 20, 0), BlastRadius);
        // Twice BlastRadius is a diameter of 110, so the flash at full size roughly fills the
        // trigger sphere of radius 55.
        var flash = ActiveDisasterKit.Part(blast, "Flash", PrimitiveShape.Sphere, new Vector3(0, 15, 0), new Vector3(BlastRadius * 2f), pale.WithAlpha(0.8f), green);
        ActiveDisasterKit.Grow(flash, new Vector3(0.1f), 0.15f, 0f);
        // The two times add up to 1.2 here and 1.4 for the shock ring, inside the 1.5 s between
        // the switch and the destruction; longer values would be cut off.
        ActiveDisasterKit.Shrink(flash, new Vector3(0.05f), 0.3f, 0.9f);
        // At 3 × 55 = 165 across, the ring runs out to 82.5, past the trigger's 55, so its outer
        // part is show and breaks nothing.
        var shock = ActiveDisasterKit.Part(blast, "Shock", PrimitiveShape.Cylinder, new Vector3(0, 1.5f, 0), new Vector3(BlastRadius * 3f, 1.5f, BlastRadius * 3f), green.WithAlpha(0.5f), green);
        ActiveDisasterKit.Grow(shock, new Vector3(0.1f, 1f, 0.1f), 0.5f, 0f);
        ActiveDisasterKit.Shrink(shock, new Vector3(1.1f, 0.2f, 1.1f), 0.6f, 0.8f);
        var sparks = ActiveDisasterKit.Burst(blast, "Sparks", new Vector3(0, 5, 0), 90, 0.6f, 1.1f, pale, green, green.WithAlpha(0), 2.5f, 4.5f);
        sparks.Shape = ParticleShape.Hemisphere;
        sparks.ShapeRadius = 8;
        sparks.SpeedMin = 150;
        sparks.SpeedMax = 260;
        // Against this pull a spark shot straight up at 260 stops rising after 1 s, one at 150
        // after about 0.6 s.
        sparks.Gravity = new Vector3(0, -260, 0);
        sparks.Additive = true;
        sparks.RenderMode = ParticleRenderMode.Stretched;
        var dust = ActiveDisasterKit.Burst(blast, "Dust", new Vector3(0, 4, 0), 36, 1.2f, 1.5f, Color.FromHex("#8C8F7E").WithAlpha(0.7f), Color.FromHex("#B5B8A4").WithAlpha(0.5f), Color.White.WithAlpha(0), 18, 30);
        dust.Shape = ParticleShape.Hemisphere;
        dust.ShapeRadius = 20;
        dust.SpeedMin = 40;
        dust.SpeedMax = 90;
        dust.SizeEnd = 2f;
        dust.Drag = 0.7f;
        // An active blast would carry its wide trigger through the whole fall and break things
        // before the pod lands.
        blast.SetActive(false);
        attack.Blast = blast;
        return root;
    }
}
