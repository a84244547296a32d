/*
 * Assembles the monster as a tree of pivots with primitive shapes hung on them. Build creates the
 * root and its behaviours, then the body, and calls Leg and Arm twice each for the limbs and
 * Breath once for the fire. The pivots go into MonsterRig so that it can move them, and the fire
 * goes to Guaishou as AttackObj. Heights count down from the top of the head, so body parts have
 * negative y; the face and claws lie toward negative z, the spikes and tail toward positive z.
 */
using System.Numerics;
using Wrecktown.Engine.Animation;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Particles;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.Play;
using Wrecktown.Game.World.Disasters;

namespace Wrecktown.Game.Content.Disasters;

/// <summary>
/// The monster: a green lizard about 276 tall whose origin is the top of its head, so that placed at height 276 it
/// stands on the ground. Yellow belly, back spikes, tail; legs, arms, head and jaw on pivots that
/// <see cref="MonsterRig"/> drives; the fire breath <c>AttackObj</c> (inactive) comes out of its mouth and sweeps
/// down across the city with its trigger volume.
/// </summary>
public static class GuaishouTemplate
{
    public const string Name = "SkillGuaishou";

    /// <summary>Height from the feet to the top of the head.</summary>
    public const float Height = 276f;

    /// <summary>Reach of the fire breath from the mouth.</summary>
    public const float BreathLength = 300f;

    /// <summary>
    /// The behaviours are added first and their fields filled as the pivots come into being, so the
    /// rig is complete only when this method returns.
    /// </summary>
    public static SceneNode Build()
    {
        var root = new SceneNode(Name) { Tag = SkillCatalog.Guaishou };
        var monster = root.AddBehaviour<Guaishou>();
        root.AddBehaviour<AnimationController>();
        var rig = root.AddBehaviour<MonsterRig>();

        var green = Color.FromHex("#3FA34D");
        var dark = Color.FromHex("#2A7436");
        var belly = Color.FromHex("#E8D36A");
        var claw = Color.FromHex("#F1EEDC");

        var body = DisasterKit.Group(root, "Body", Vector3.Zero);
        // The whole figure, fire included, descends from Body and moves with it; the step dust
        // hangs from the root and does not.
        rig.Body = body;
        ActiveDisasterKit.Part(body, "Torso", PrimitiveShape.Sphere, new Vector3(0, -150, 0), new Vector3(96, 140, 76), green);
        ActiveDisasterKit.Part(body, "Belly", PrimitiveShape.Sphere, new Vector3(0, -155, -20), new Vector3(66, 110, 44), belly);
        ActiveDisasterKit.Part(body, "Neck", PrimitiveShape.Cylinder, new Vector3(0, -78, -4), new Vector3(44, 50, 40), green);
        for (int i = 0; i < 6; i++)
        {
            // Runs down the back from y = -70 to -200 while the size falls from 20 to 11, so the
            // sixth spike is little more than half the first.
            float y = -70 - (i * 26);
            float s = 20 - (i * 1.8f);
            ActiveDisasterKit.Part(body, "Spike", PrimitiveShape.Cone, new Vector3(0, y, 36 - (i * 0.5f)), new Vector3(s * 0.6f, s, s), dark, null, ActiveDisasterKit.Turn(Vector3.UnitX, 60f));
        }

        var tail = DisasterKit.Group(body, "Tail", new Vector3(0, -215, 30));
        rig.Tail = tail;
        // Tilted nearly flat, the 120 long cone reaches from about z = -3 to 113 around the pivot,
        // so the tail swings from its base and not from its middle.
        ActiveDisasterKit.Part(tail, "Tail", PrimitiveShape.Cone, new Vector3(0, -18, 55), new Vector3(44, 120, 30), green, null, ActiveDisasterKit.Turn(Vector3.UnitX, 105f));

        rig.LegLeft = Leg(body, -30, green, dark, claw);
        rig.LegRight = Leg(body, 30, green, dark, claw);
        rig.ArmLeft = Arm(body, -48, green, claw);
        rig.ArmRight = Arm(body, 48, green, claw);

        // The pivot is at neck height. The skull's centre is 30 above it and its half height is
        // 26, so its top comes to -60 + 30 + 26 = -4, just under the origin.
        var head = DisasterKit.Group(body, "Head", new Vector3(0, -60, -6));
        rig.Head = head;
        ActiveDisasterKit.Part(head, "Skull", PrimitiveShape.Sphere, new Vector3(0, 30, -8), new Vector3(58, 52, 66), green);
        ActiveDisasterKit.Part(head, "Snout", PrimitiveShape.Box, new Vector3(0, 24, -44), new Vector3(40, 22, 34), green);
        ActiveDisasterKit.Part(head, "Brow", PrimitiveShape.Box, new Vector3(0, 42, -30), new Vector3(50, 7, 16), dark);
        var eye = Color.FromHex("#FFE14A");
        ActiveDisasterKit.Part(head, "Eye", PrimitiveShape.Sphere, new Vector3(-16, 36, -38), new Vector3(9), eye, eye);
        ActiveDisasterKit.Part(head, "Eye", PrimitiveShape.Sphere, new Vector3(16, 36, -38), new Vector3(9), eye, eye);
        ActiveDisasterKit.Part(head, "Nostril", PrimitiveShape.Sphere, new Vector3(-8, 32, -61), new Vector3(4), Color.FromHex("#1C3B20"));
        ActiveDisasterKit.Part(head, "Nostril", PrimitiveShape.Sphere, new Vector3(8, 32, -61), new Vector3(4), Color.FromHex("#1C3B20"));
        for (int i = 0; i < 4; i++)
        {
            // The step of 8.7 spreads four teeth from x = -13 to 13.1, about even around the
            // middle; the half turn points their tips down.
            ActiveDisasterKit.Part(head, "Tooth", PrimitiveShape.Cone, new Vector3(-13 + (i * 8.7f), 11, -58), new Vector3(4, 7, 4), claw, null, ActiveDisasterKit.Turn(Vector3.UnitX, 180f));
        }

        // The hinge lies at the back of the mouth: the jaw box runs from z = 0 to -36 in this
        // group, so turning the pivot opens the front.
        var jaw = DisasterKit.Group(head, "Jaw", new Vector3(0, 14, -22));
        rig.Jaw = jaw;
        ActiveDisasterKit.Part(jaw, "Jaw", PrimitiveShape.Box, new Vector3(0, -4, -18), new Vector3(36, 9, 36), dark);
        ActiveDisasterKit.Part(jaw, "Tongue", PrimitiveShape.Box, new Vector3(0, 0.5f, -16), new Vector3(20, 2, 26), Color.FromHex("#D0505A"));

        // Parented to the head, so the flame and its trigger turn with it.
        monster.AttackObj = Breath(head);

        // y = -274 is 2 above the ground when the root stands at height 276.
        var dust = ActiveDisasterKit.Emitter(root, "StepDust", new Vector3(0, -Height + 2, 0), 120, 0, 0.9f, 1.3f, Color.FromHex("#9C8C74").WithAlpha(0.75f), Color.FromHex("#C7B79C").WithAlpha(0.55f), Color.White.WithAlpha(0), 12, 22);
        dust.Shape = ParticleShape.Hemisphere;
        dust.ShapeRadius = 30;
        dust.SpeedMin = 30;
        dust.SpeedMax = 70;
        dust.SizeEnd = 2f;
        dust.Drag = 0.7f;
        rig.StepDust = dust;
        return root;
    }

    /// <summary>
    /// Builds one leg and returns its hip pivot for the rig. The parts are symmetric about x = 0,
    /// so the sign of x alone tells left from right. The sole must meet the ground: hip -200, foot
    /// centre -70 and half its thickness 6 add up to -276, exactly -Height, so a change to one
    /// needs a matching change elsewhere.
    /// </summary>
    private static SceneNode Leg(SceneNode body, float x, Color green, Color dark, Color claw)
    {
        var hip = DisasterKit.Group(body, x < 0 ? "LegLeft" : "LegRight", new Vector3(x, -200, 4));
        ActiveDisasterKit.Part(hip, "Thigh", PrimitiveShape.Sphere, new Vector3(0, -14, 0), new Vector3(44, 56, 50), green);
        ActiveDisasterKit.Part(hip, "Shin", PrimitiveShape.Cylinder, new Vector3(0, -48, 2), new Vector3(30, 40, 30), green);
        ActiveDisasterKit.Part(hip, "Foot", PrimitiveShape.Box, new Vector3(0, -70, -8), new Vector3(38, 12, 52), dark);
        for (int i = -1; i <= 1; i++)
        {
            ActiveDisasterKit.Part(hip, "Claw", PrimitiveShape.Cone, new Vector3(i * 12, -71, -36), new Vector3(6, 10, 6), claw, null, ActiveDisasterKit.Turn(Vector3.UnitX, -90f));
        }

        return hip;
    }

    /// <summary>
    /// Builds one arm and returns its shoulder pivot, around which arm, hand and claw swing
    /// together. As with the legs, the parts sit at x = 0, so the same shape serves both sides, and
    /// a negative x gives the left name.
    /// </summary>
    private static SceneNode Arm(SceneNode body, float x, Color green, Color claw)
    {
        var shoulder = DisasterKit.Group(body, x < 0 ? "ArmLeft" : "ArmRight", new Vector3(x, -110, -18));
        ActiveDisasterKit.Part(shoulder, "Arm", PrimitiveShape.Cylinder, new Vector3(0, -22, -10), new Vector3(18, 50, 18), green, null, ActiveDisasterKit.Turn(Vector3.UnitX, -35f));
        ActiveDisasterKit.Part(shoulder, "Hand", PrimitiveShape.Sphere, new Vector3(0, -44, -26), new Vector3(18), green);
        ActiveDisasterKit.Part(shoulder, "Claw", PrimitiveShape.Cone, new Vector3(0, -52, -32), new Vector3(5, 9, 5), claw, null, ActiveDisasterKit.Turn(Vector3.UnitX, 200f));
        return shoulder;
    }

    /// <summary>Fire out of the mouth, down and across the city; its volume follows the flame as drawn.</summary>
    private static SceneNode Breath(SceneNode head)
    {
        // To one side, down and forward. With the head at rest the mouth is 276 - 60 + 16 = 232
        // above the ground, and 300 along this line drops about 226, so the fire ends just above
        // the ground. A change to the slope or to BreathLength moves that end point.
        var direction = new Vector3(-0.55f, -0.75f, -0.35f);
        var breath = DisasterKit.Group(head, "AttackObj", new Vector3(0, 16, -62), ActiveDisasterKit.UpTo(direction));
        breath.Tag = SkillCatalog.Guaishou;
        // The group's up axis now points along the flame, so a box centred at half the length
        // covers the stretch from the mouth, 0, to the far end, 300.
        DisasterKit.BoxTrigger(breath, new Vector3(0, BreathLength / 2f, 0), new Vector3(70, BreathLength, 70));

        var core = ActiveDisasterKit.Emitter(breath, "Flame", Vector3.Zero, 420, 300, 0.75f, 0.95f, Color.FromHex("#FFF3B0"), Color.FromHex("#FFB02E"), Color.FromHex("#E2401C").WithAlpha(0), 7, 12);
        core.Shape = ParticleShape.Cone;
        core.ShapeRadius = 5;
        core.ConeAngle = 9;
        // Speed times lifetime gives the drawn reach: 330 × 0.75 is about 248 and 420 × 0.95 is
        // 399, on either side of BreathLength. Keep these in step with the trigger box, or the
        // fire will break things it does not appear to touch.
        core.SpeedMin = 330;
        core.SpeedMax = 420;
        core.SizeEnd = 3.4f;
        core.Additive = true;
        core.IgnoreFog = true;

        // Starts 180 along the flame, so the smoke comes from its outer part and leaves the mouth
        // clear; the positive gravity makes it rise.
        var smoke = ActiveDisasterKit.Emitter(breath, "Smoke", new Vector3(0, BreathLength * 0.6f, 0), 120, 40, 1.2f, 1.6f, Color.FromHex("#5A4B44").WithAlpha(0.55f), Color.FromHex("#7C6E66").WithAlpha(0.4f), Color.White.WithAlpha(0), 20, 32);
        smoke.Shape = ParticleShape.Sphere;
        smoke.ShapeRadius = 40;
        smoke.SpeedMin = 15;
        smoke.SpeedMax = 35;
        smoke.Gravity = new Vector3(0, 40, 0);
        smoke.SizeEnd = 2f;

        ActiveDisasterKit.Part(breath, "Glow", PrimitiveShape.Sphere, new Vector3(0, 6, 0), new Vector3(22), Color.FromHex("#FFE08A").WithAlpha(0.8f), Color.FromHex("#FFB02E"));
        // Starts off, trigger included, so the monster does no fire damage until the attack is
        // switched on.
        breath.SetActive(false);
        return breath;
    }
}
