/*
 * Builds a bomb that drops, then swaps itself for a blast, all driven by one timeline on the root.
 * Until Fuse only the Bomb group shows; at Fuse it is hidden and the inactive Blast group, which
 * holds the trigger, is shown. Every time on the timeline counts from the bomb's start, so the
 * steps that open the blast are offset by Fuse.
 */
using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.Play;
using Wrecktown.Game.World.Disasters;
using static Wrecktown.Game.Content.Disasters.DisasterKit;

namespace Wrecktown.Game.Content.Disasters;

/// <summary>
/// The bomb: a round black cartoon bomb with a burning fuse drops onto the tapped spot and goes off a quarter of
/// a second later in a big round blast with a shock ring ("Blast" carries the trigger), then smoke.
/// </summary>
internal static class ZhadanTemplate
{
    public const string AssetName = "Zhadan";

    /// <summary>
    /// Sizes the trigger, the billows and the core together. The shock ring's 150 and the speeds of
    /// the debris and sparks are written separately and do not follow it.
    /// </summary>
    public const float BlastRadius = 75f;

    public const float Fuse = 0.25f;

    private static readonly Color Black = new(0.08f, 0.08f, 0.09f, 1f);

    public static SceneNode Build()
    {
        var root = Root(AssetName, SkillCatalog.Zhadan);
        root.AddBehaviour<Zhadan>();
        var timeline = Choreography(root);

        var bomb = Group(root, "Bomb", new Vector3(0, 60, 0));
        // The shell is 32 across, so stopping at 16 leaves it resting on the origin's level just
        // as the fuse runs out.
        timeline.MoveTo(0f, bomb, new Vector3(0, 16, 0), Fuse);
        Part(bomb, "Shell", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(32), Black);
        Part(bomb, "Shine", PrimitiveShape.Sphere, new Vector3(-7, 8, -11), new Vector3(8, 8, 4), new Color(0.6f, 0.6f, 0.65f, 1f), shadows: false);
        Part(bomb, "Cap", PrimitiveShape.Cylinder, new Vector3(4, 16, 0), new Vector3(11, 6, 11), new Color(0.3f, 0.3f, 0.32f, 1f), rotation: MathUtil.Euler(0, 0, -20));
        Part(bomb, "Fuse", PrimitiveShape.Cylinder, new Vector3(8, 23, 0), new Vector3(2.5f, 10, 2.5f), new Color(0.75f, 0.65f, 0.45f, 1f), rotation: MathUtil.Euler(0, 0, -35));
        var spark = Sparks(bomb, "FuseSpark", new Vector3(11, 28, 0), 60f, 131, 30);
        spark.EmissionRate = 90;
        timeline.Hide(Fuse, bomb);

        var blast = Group(root, "Blast", Vector3.Zero);
        blast.Tag = SkillCatalog.Zhadan;
        // Inactive from the start, so the trigger breaks nothing while the bomb is still falling.
        blast.SetActive(false);
        timeline.Show(Fuse, blast);
        SphereTrigger(blast, Vector3.Zero, BlastRadius);
        // A lumpy fireball: a white-hot heart in orange and red billows that swell and die down.
        (Vector3 At, float Size, Color Color)[] billows =
        [
            (new(0, 0, 0), 1f, new Color(1f, 0.62f, 0.12f, 1f)),
            (new(-0.45f, 0.2f, -0.1f), 0.7f, new Color(1f, 0.45f, 0.08f, 1f)),
            (new(0.45f, 0.25f, 0.05f), 0.72f, new Color(1f, 0.5f, 0.1f, 1f)),
            (new(0.05f, 0.55f, -0.05f), 0.65f, new Color(1f, 0.72f, 0.25f, 1f)),
            (new(-0.2f, -0.35f, -0.2f), 0.6f, new Color(0.9f, 0.3f, 0.06f, 1f)),
            (new(0.3f, -0.3f, -0.25f), 0.55f, new Color(0.95f, 0.36f, 0.07f, 1f)),
        ];
        for (int i = 0; i < billows.Length; i++)
        {
            var (at, size, color) = billows[i];
            var billow = Glow(blast, "Fireball", PrimitiveShape.Sphere, at * BlastRadius * 0.9f, new Vector3(8), color, 1f);
            // Each billow swells 0.02 longer than the one before, so they do not peak together.
            // The last (i = 5, size 0.55) grows for 0.26 to 1.6 × 75 × 0.55 = 66, sinks to about
            // 12 and is hidden at 0.25 + 0.26 + 0.7 = 1.21.
            float grow = 0.16f + (i * 0.02f);
            timeline.ScaleTo(Fuse, billow, new Vector3(1.6f * BlastRadius * size), grow)
                .ScaleTo(Fuse + grow, billow, new Vector3(0.3f * BlastRadius * size), 0.7f)
                .Hide(Fuse + grow + 0.7f, billow);
        }

        // Moved 37.5 towards −Z, the core at its full width of 75 reaches −75, past the central
        // billow's −60, so the bright heart is not buried inside the orange.
        var core = Glow(blast, "Core", PrimitiveShape.Sphere, new Vector3(0, 0, -BlastRadius * 0.5f), new Vector3(12), new Color(1f, 0.97f, 0.8f, 1f), 1.6f);
        timeline.ScaleTo(Fuse, core, new Vector3(BlastRadius), 0.12f).ScaleTo(Fuse + 0.12f, core, new Vector3(6), 0.3f).Hide(Fuse + 0.42f, core);
        ShockRing(blast, timeline, "Ring", new Vector3(0, -1, 0), 150f, Fuse, 0.3f, new Color(1f, 0.8f, 0.5f, 1f));
        var fire = Flames(blast, "Flames", Vector3.Zero, 40f, 0, 30f, 132, 120);
        var debris = Debris(blast, "Debris", Vector3.Zero, 140f, 133, 40);
        var sparks = Sparks(blast, "Sparks", Vector3.Zero, 200f, 134, 60);
        var smoke = SmokeTrail(blast, "Smoke", new Vector3(0, 10, 0), 30f, 45, 26f, 135, 130);
        // Flames was given 0 where the meteor passes a rate, so this burst supplies its fire. The
        // smoke's stop at 2 is also counted from the start, 1.75 after the blast.
        timeline.Burst(Fuse, fire, 110).Burst(Fuse, debris, 36).Burst(Fuse, sparks, 50).StopEmitting(2f, smoke);
        return root;
    }
}
