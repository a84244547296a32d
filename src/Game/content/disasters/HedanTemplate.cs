/*
 * Builds the bomb as two groups under one root: Missle, the warhead seen while falling, and Fire,
 * the blast, which starts inactive. Both are handed to the Bomb behaviour, which needs them to
 * replace one with the other. The blast's look is scripted on a timeline attached to Fire, where
 * each step names a start time, a target node and mostly a duration. Build adds the steps as it
 * creates the nodes they act on.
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
/// The nuclear bomb: a fat yellow-and-black warhead with fins ("Missle") that falls silently, nose (origin) first.
/// When its fuse ends the warhead goes and the blast ("Fire") comes: a blinding flash, a ground shock ring
/// sweeping outward, and a mushroom cloud that rises, lingers for eight seconds and fades. The blast carries the
/// big trigger that breaks everything it reaches.
/// </summary>
internal static class HedanTemplate
{
    public const string AssetName = "Hedan";

    /// <summary>
    /// Sets the trigger alone; the flash, ring and cloud have sizes of their own and must be
    /// changed separately. With its centre 40 up, the sphere reaches about 145 at ground level.
    /// </summary>
    public const float BlastRadius = 150f;

    private static readonly Color Casing = new(0.86f, 0.75f, 0.18f, 1f);
    private static readonly Color Dark = new(0.12f, 0.12f, 0.13f, 1f);

    public static SceneNode Build()
    {
        var root = Root(AssetName, SkillCatalog.Hedan);
        var bomb = root.AddBehaviour<Bomb>();

        var missle = Group(root, "Missle", Vector3.Zero);
        Part(missle, "Nose", PrimitiveShape.Sphere, new Vector3(0, 14, 0), new Vector3(30, 30, 30), Casing);
        Part(missle, "Body", PrimitiveShape.Cylinder, new Vector3(0, 34, 0), new Vector3(30, 40, 30), Casing);
        Part(missle, "Stripe", PrimitiveShape.Cylinder, new Vector3(0, 30, 0), new Vector3(31, 6, 31), Dark);
        Part(missle, "Tail", PrimitiveShape.Cone, new Vector3(0, 60, 0), new Vector3(22, 16, 22), Dark);
        for (int i = 0; i < 4; i++)
        {
            // Each fin group is turned a further 90 degrees about the bomb's axis, so one blade
            // offset along z, covering 5 to 21 from the axis, serves all four sides.
            var fin = Group(missle, "Fin", new Vector3(0, 66, 0), MathUtil.Euler(0, i * 90, 0));
            Part(fin, "Blade", PrimitiveShape.Box, new Vector3(0, 0, 13), new Vector3(2, 18, 16), Dark);
        }

        Part(missle, "Ring", PrimitiveShape.Cylinder, new Vector3(0, 74, 0), new Vector3(34, 4, 34), Dark);
        // Radius 16 around y = 16 puts the lowest point at the nose. The volume belongs to the
        // root and not to Missle, so hiding the warhead does not by itself remove it.
        SphereTrigger(root, new Vector3(0, 16, 0), 16f);

        var fire = Group(root, "Fire", Vector3.Zero);
        fire.Tag = SkillCatalog.Hedan;
        // Keeps the blast's large trigger out of play during the fall.
        fire.SetActive(false);
        var timeline = Choreography(fire);
        SphereTrigger(fire, new Vector3(0, 40, 0), BlastRadius);

        var flash = Glow(fire, "Flash", PrimitiveShape.Sphere, new Vector3(0, 30, 0), new Vector3(40), new Color(1f, 1f, 0.85f, 0.95f), 1.6f);
        // The steps follow on from one another: up to 340 by 0.18 s, down to 80 by 0.78 s, hidden
        // at 0.8 s. If one duration changes, shift the later start times too.
        timeline.ScaleTo(0f, flash, new Vector3(340), 0.18f).ScaleTo(0.18f, flash, new Vector3(80), 0.6f).Hide(0.8f, flash);
        ShockRing(fire, timeline, "ShockRing", new Vector3(0, 1, 0), 420f, 0.05f, 0.9f, new Color(1f, 0.85f, 0.55f, 1f));

        // The mushroom: a stem of fire and smoke, a cap that rises and spreads, then everything dims and thins.
        var mushroom = Group(fire, "Mushroom", Vector3.Zero);
        // Starts at 0.3 of full size and grows for 1.6 s. The cap's climb from 100 to 190 is
        // inside this scale, so the cap begins only 30 above the ground and both motions add to
        // the rise.
        mushroom.LocalScale = new Vector3(0.3f);
        timeline.ScaleTo(0f, mushroom, Vector3.One, 1.6f);
        var stem = Glow(mushroom, "Stem", PrimitiveShape.Cylinder, new Vector3(0, 80, 0), new Vector3(50, 160, 50), new Color(1f, 0.55f, 0.15f, 1f), 0.9f);
        var cap = Group(mushroom, "Cap", new Vector3(0, 100, 0));
        timeline.MoveTo(0f, cap, new Vector3(0, 190, 0), 2f);
        var capFire = Glow(cap, "Fireball", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(170, 100, 150), new Color(1f, 0.5f, 0.12f, 1f), 0.9f);
        Part(cap, "Smoke", PrimitiveShape.Sphere, new Vector3(0, 24, 0), new Vector3(210, 90, 170), new Color(0.45f, 0.38f, 0.34f, 1f));
        // Billows on the cap so it rolls instead of sitting like a lid.
        (Vector3 At, Vector3 Size)[] billows =
        [
            (new(-70, 30, -10), new(90, 70, 90)), (new(72, 28, 0), new(96, 72, 90)), (new(-20, 58, -5), new(100, 60, 90)),
            (new(40, 54, -20), new(80, 56, 80)), (new(0, 20, -60), new(120, 60, 60)),
        ];
        foreach (var (at, size) in billows)
        {
            // Placed relative to the cap, so the billows climb with it and need no steps of their
            // own.
            Part(cap, "Billow", PrimitiveShape.Sphere, at, size, new Color(0.52f, 0.45f, 0.4f, 1f));
        }

        Part(cap, "Skirt", PrimitiveShape.Cylinder, new Vector3(0, -38, 0), new Vector3(150, 14, 130), new Color(0.55f, 0.45f, 0.38f, 1f));
        Part(mushroom, "Base", PrimitiveShape.Sphere, new Vector3(0, 10, 0), new Vector3(220, 40, 170), new Color(0.5f, 0.42f, 0.36f, 1f));
        var ringCloud = Part(mushroom, "Collar", PrimitiveShape.Cylinder, new Vector3(0, 120, 0), new Vector3(120, 10, 110), new Color(0.7f, 0.64f, 0.6f, 0.8f));
        // The collar hangs from the mushroom, not the cap, and needs its own move. It climbs 30
        // while the cap climbs 90, so the cap draws away from it.
        timeline.MoveTo(0f, ringCloud, new Vector3(0, 150, 0), 2f);

        var flames = Flames(fire, "Flames", new Vector3(0, 60, 0), 50f, 140, 30f, 71, 220);
        var smoke = SmokeTrail(fire, "Smoke", new Vector3(0, 140, 0), 70f, 24, 50f, 72, 100, new Color(0.35f, 0.32f, 0.3f, 0.8f));
        var dust = DustBurst(fire, "Dust", new Vector3(0, 2, 0), 120f, 26f, 73, 160);
        var debris = Debris(fire, "Debris", new Vector3(0, 10, 0), 220f, 74, 80);
        // The fire dies before the smoke: stem hidden at 3.2 s, flames stopped at 3.5 s, fireball
        // hidden at 3.8 s. From 5.5 s the cloud shrinks to about 0.23 of full size, ending at 7.9
        // s, just inside its eight seconds; smoke stops at 6.5 s so that it can thin out
        // meanwhile.
        timeline.Burst(0f, dust, 90).Burst(0f, debris, 70)
            .StopEmitting(3.5f, flames)
            .Hide(3.2f, stem).Hide(3.8f, capFire)
            .ScaleTo(5.5f, mushroom, new Vector3(1.15f, 1.1f, 1.15f) * 0.2f, 2.4f)
            .StopEmitting(6.5f, smoke);

        bomb.Fire = fire;
        bomb.Missle = missle;
        // Tied to the warhead and not to the root, since it marks the fall and has no place in the
        // blast.
        LandingShadow(missle, 120f);
        return root;
    }
}
