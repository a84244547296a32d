/*
 * Builds the falling meteor and, as a separate tree, the effect of its landing. Build assembles
 * the rock, its glow, tail, fire and trigger under a root that carries the Stone behaviour. Crater
 * makes its own root and timeline through Effect, and Build hands the result to LeaveBehind to be
 * placed on the ground. Times inside Crater therefore count from the landing effect's own start,
 * not from the start of the fall.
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
/// The meteor: a dark glowing rock wrapped in fire with a long fiery tail and smoke; its origin is the underside
/// that hits. Where it lands: a crater flash, a shock ring, burning debris, embers and smoke.
/// </summary>
internal static class YunshiTemplate
{
    public const string AssetName = "Yunshi";

    private static readonly Color Rock = new(0.16f, 0.12f, 0.11f, 1f);
    private static readonly Color Lava = new(1f, 0.45f, 0.08f, 1f);

    public static SceneNode Build()
    {
        var root = Root(AssetName, SkillCatalog.Yunshi);
        root.AddBehaviour<Stone>();

        var rock = Group(root, "Rock", new Vector3(0, 24, 0));
        // Only this group spins, so the body, lumps and cracks tumble together while the heat
        // glow, tail and trigger on the root keep their direction.
        Spin(rock, new Vector3(0.3f, 1f, 0.5f), 160);
        Part(rock, "Body", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(44, 40, 42), Rock);
        Part(rock, "Lump", PrimitiveShape.Sphere, new Vector3(14, 8, -6), new Vector3(26, 22, 24), Rock);
        Part(rock, "Lump", PrimitiveShape.Sphere, new Vector3(-12, -10, 8), new Vector3(24, 20, 24), Rock);
        Glow(rock, "Crack", PrimitiveShape.Box, new Vector3(0, 2, -20), new Vector3(30, 3, 4), Lava, 1.2f, MathUtil.Euler(0, 0, 25));
        Glow(rock, "Crack", PrimitiveShape.Box, new Vector3(-6, -8, -19), new Vector3(3, 18, 4), Lava, 1.2f, MathUtil.Euler(0, 0, -10));
        Glow(rock, "Crack", PrimitiveShape.Box, new Vector3(12, -4, -18), new Vector3(4, 20, 4), Lava, 1.2f, MathUtil.Euler(0, 0, 40));
        Glow(rock, "Crack", PrimitiveShape.Box, new Vector3(-14, 10, 17), new Vector3(26, 3, 4), Lava, 1.2f, MathUtil.Euler(0, 0, -20));
        Glow(root, "Heat", PrimitiveShape.Sphere, new Vector3(0, 22, 0), new Vector3(66, 60, 62), new Color(1f, 0.5f, 0.1f, 0.4f), 1.1f);
        Glow(root, "Front", PrimitiveShape.Sphere, new Vector3(0, 10, 0), new Vector3(50, 30, 50), new Color(1f, 0.85f, 0.4f, 0.5f), 1.3f);

        // The tail streams up and back behind the fall.
        var tail = Group(root, "Tail", new Vector3(0, 36, 0), MathUtil.Euler(0, 0, 18));
        Glow(tail, "Streak", PrimitiveShape.Cone, new Vector3(0, 60, 0), new Vector3(36, 120, 36), new Color(1f, 0.6f, 0.15f, 0.45f), 1.1f);
        var fire = Flames(root, "Fire", new Vector3(0, 30, 0), 22f, 200, 24f, 61, 260);
        // Set after Flames returns, this replaces any gravity the helper chose. The positive Y
        // lifts the flames above the falling rock and the X value makes them lean.
        fire.Gravity = new Vector3(40, 260, 0);
        var smoke = SmokeTrail(root, "Smoke", new Vector3(0, 44, 0), 10f, 60, 20f, 62, 200);
        smoke.Gravity = new Vector3(10, 40, 0);

        // Centred on the rock, the sphere reaches 24 − 30 = −6, a little below the origin, so it
        // touches things just before the origin does.
        SphereTrigger(root, new Vector3(0, 24, 0), 30f);
        LeaveBehind(root, Crater(), 1.95f, onGround: true);
        LandingShadow(root, 100f, new Color(0.35f, 0.1f, 0.02f, 0.5f));
        return root;
    }

    /// <summary>The landing: a flash, a shock ring, burning debris, embers and smoke.</summary>
    private static SceneNode Crater()
    {
        var (root, timeline) = Effect("YunshiCrater", 3f);
        var flash = Glow(root, "Flash", PrimitiveShape.Sphere, new Vector3(0, 10, 0), new Vector3(30), new Color(1f, 0.85f, 0.5f, 0.9f), 1.3f);
        // Each step starts where the one before ends: the flash swells until 0.15, shrinks until
        // 0.15 + 0.35 = 0.5 and is hidden then. Change one time and the later ones must move with
        // it.
        timeline.ScaleTo(0f, flash, new Vector3(110, 70, 110), 0.15f).ScaleTo(0.15f, flash, new Vector3(4), 0.35f).Hide(0.5f, flash);
        ShockRing(root, timeline, "Ring", new Vector3(0, 1, 0), 140f, 0.02f, 0.45f, new Color(1f, 0.7f, 0.35f, 1f));
        var debris = Debris(root, "Debris", new Vector3(0, 4, 0), 150f, 63, 50, new Color(0.3f, 0.2f, 0.15f, 1f));
        var embers = Sparks(root, "Embers", new Vector3(0, 6, 0), 160f, 64, 60);
        var fire = Flames(root, "Burning", new Vector3(0, 6, 0), 20f, 40, 14f, 65, 80);
        var smoke = SmokeTrail(root, "Smoke", new Vector3(0, 10, 0), 20f, 30, 26f, 66, 100);
        // Debris and embers come as single bursts, while the fire and smoke stream from the start
        // and stop early, which leaves their last particles time to fade before the effect's 3
        // seconds are up.
        timeline.Burst(0f, debris, 45).Burst(0f, embers, 50).StopEmitting(1.4f, fire).StopEmitting(1.8f, smoke);
        var crater = Part(root, "Crater", PrimitiveShape.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(70, 0.6f, 70), new Color(0.1f, 0.08f, 0.07f, 0.85f), shadows: false);
        // The mark shrinks to a small disc at the same thickness, ending at 2.2 + 0.8 = 3, the
        // duration given to Effect, so it does not vanish at full size.
        timeline.ScaleTo(2.2f, crater, new Vector3(10, 0.6f, 10), 0.8f);
        return root;
    }
}
