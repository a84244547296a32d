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
/// The earthquake, always at (100, 0, 274) in the street before the city: a dark crack tears open along the
/// street and branches into the blocks behind, dust rises along it, and the trembling ground under the rows
/// (the trigger, opening with the crack) brings the buildings down. The dust settles as it ends.
/// </summary>
internal static class DizhenTemplate
{
    public const string AssetName = "Dizhen";

    /// <summary>How far the crack runs each way along the street.</summary>
    public const float HalfLength = 420f;

    /// <summary>Depth of the crack behind the placement point.</summary>
    public const float CrackDepth = 50f;

    private static readonly Color Crack = new(0.06f, 0.05f, 0.05f, 1f);
    private static readonly Color Lip = new(0.36f, 0.3f, 0.24f, 1f);
    private static readonly Color Asphalt = new(0.4f, 0.4f, 0.42f, 1f);
    private static readonly Color Earth = new(0.42f, 0.32f, 0.22f, 1f);
    private static readonly Color Paint = new(0.92f, 0.9f, 0.82f, 1f);
    private static readonly Color Turf = new(0.36f, 0.62f, 0.25f, 1f);

    public static SceneNode Build()
    {
        var root = Root(AssetName, SkillCatalog.Dizhen);
        root.AddBehaviour<Dizhen>();
        var tremor = root.AddBehaviour<Tremor>();
        tremor.Seconds = 4.2f;
        tremor.Strength = 3.5f;
        var timeline = Choreography(root);

        // The crack opens from the middle outward over two seconds.
        // Drawn a little behind the placement, in the strip before the first row where the camera sees the ground.
        var crack = Group(root, "Crack", new Vector3(0, 0, CrackDepth));
        crack.LocalScale = new Vector3(0.02f, 1, 1);
        timeline.ScaleTo(0f, crack, Vector3.One, 3.5f);
        // The slabs of the street heave up on both sides of the rift, their broken edges high enough to be seen
        // over the skill dock, and sink back a little as the quake ends.
        var heave = Group(crack, "Heave", Vector3.Zero);
        heave.LocalScale = new Vector3(1, 0.05f, 1);
        timeline.ScaleTo(0.15f, heave, Vector3.One, 1.1f).ScaleTo(4.2f, heave, new Vector3(1, 0.6f, 1), 0.8f);
        var rng = new Random(91);
        float x = -HalfLength;
        float z = 0;
        while (x < HalfLength)
        {
            float step = 26 + (rng.NextSingle() * 22);
            float nz = Math.Clamp(z + ((rng.NextSingle() - 0.5f) * 26), -18, 18);
            var mid = new Vector3(x + (step / 2), 0.4f, (z + nz) / 2);
            float yaw = MathF.Atan2(nz - z, step) * -180f / MathF.PI;
            float width = 7 + (rng.NextSingle() * 6);
            Part(crack, "Rift", PrimitiveShape.Box, mid, new Vector3(step + 2, 0.8f, width), Crack, rotation: MathUtil.Euler(0, yaw, 0), shadows: false);
            Part(crack, "Lip", PrimitiveShape.Box, mid + new Vector3(0, 0.1f, 0), new Vector3(step + 2, 0.7f, width + 6), Lip, rotation: MathUtil.Euler(0, yaw, 0), shadows: false);
            Slab(heave, rng, mid, step, yaw, width, -1);
            Slab(heave, rng, mid, step, yaw, width, 1);
            x += step;
            z = nz;
        }

        // Branches running back toward the rows of buildings.
        for (int i = 0; i < 7; i++)
        {
            float bx = -330 + (i * 110) + (rng.NextSingle() * 30);
            float length = 40 + (rng.NextSingle() * 50);
            float yaw = -70 + (rng.NextSingle() * 40);
            Part(crack, "Branch", PrimitiveShape.Box, new Vector3(bx, 0.45f, length / 2), new Vector3(6, 0.8f, length), Crack, rotation: MathUtil.Euler(0, yaw + 70, 0), shadows: false);
        }

        // Two fissures tear forward across the lawn on either side of the dock, where the camera sees open ground.
        // They open once the rift has run that far out.
        var fissures = Group(root, "Fissures", new Vector3(0, 0, CrackDepth));
        fissures.LocalScale = new Vector3(1, 0.05f, 1);
        timeline.ScaleTo(0.9f, fissures, Vector3.One, 0.9f).ScaleTo(4.2f, fissures, new Vector3(1, 0.6f, 1), 0.8f);
        Fissure(fissures, rng, new Vector2(-330, -4), new Vector2(-380, -170));
        Fissure(fissures, rng, new Vector2(185, -4), new Vector2(250, -170));

        // Dust blown up out of the rift in tall curtains.
        // The curtain overlaps itself many times over: fewer puffs that grow less cover the street as thickly
        // for well under half the blended area (the rasteriser's cost), each a little denser.
        var wall = Emitter(root, "DustWall", new Vector3(0, 4, CrackDepth), 82, 200, 95);
        wall.Shape = ParticleShape.Box;
        wall.BoxSize = new Vector3(2 * HalfLength, 2, 10);
        wall.ConeAngle = 8;
        wall.LifetimeMin = 1.6f;
        wall.LifetimeMax = 2.6f;
        wall.SpeedMin = 70;
        wall.SpeedMax = 130;
        wall.SizeMin = 32;
        wall.SizeMax = 56;
        wall.SizeStart = 0.55f;
        wall.SizeEnd = 1.9f;
        wall.StartColorA = new Color(0.58f, 0.47f, 0.35f, 0.93f);
        wall.StartColorB = new Color(0.47f, 0.39f, 0.3f, 0.9f);
        wall.EndColor = new Color(0.8f, 0.72f, 0.62f, 0f);
        wall.Drag = 0.9f;
        wall.Gravity = new Vector3(0, 4, 0);

        var dust = Emitter(root, "Dust", new Vector3(0, 2, CrackDepth), 84, 200, 92);
        dust.Shape = ParticleShape.Box;
        dust.BoxSize = new Vector3(2 * HalfLength, 2, 30);

        // Dust thrown up among the rows as they shake apart.
        var rowDust = DustBurst(root, "RowDust", new Vector3(0, 4, 130), 10f, 34f, 94, 260, new Color(0.66f, 0.57f, 0.46f, 0.75f));
        rowDust.Shape = ParticleShape.Box;
        rowDust.BoxSize = new Vector3(2 * HalfLength, 4, 200);
        rowDust.ConeAngle = 25;
        rowDust.EmissionRate = 45;
        rowDust.SizeEnd = 1.7f;
        rowDust.Gravity = new Vector3(0, 6, 0);
        dust.ConeAngle = 35;
        dust.LifetimeMin = 1.4f;
        dust.LifetimeMax = 2.4f;
        dust.SpeedMin = 40;
        dust.SpeedMax = 90;
        dust.SizeMin = 20;
        dust.SizeMax = 38;
        dust.SizeStart = 0.6f;
        dust.SizeEnd = 1.7f;
        dust.StartColorA = Dust;
        dust.StartColorB = new Color(0.5f, 0.42f, 0.33f, 0.6f);
        dust.EndColor = new Color(1f, 1f, 1f, 0f);
        dust.Drag = 0.6f;
        var pebbles = Debris(root, "Pebbles", new Vector3(0, 2, CrackDepth), 60f, 93, 80);
        pebbles.Shape = ParticleShape.Box;
        pebbles.BoxSize = new Vector3(2 * HalfLength, 2, 20);
        pebbles.EmissionRate = 30;
        timeline.StopEmitting(3.6f, wall).StopEmitting(4f, dust).StopEmitting(4f, pebbles).StopEmitting(4.2f, rowDust)
            .ScaleTo(4.2f, crack, new Vector3(1, 1, 0.3f), 0.8f);

        // The ground that shakes: the rows behind the street, opening with the crack.
        var shaking = Group(root, "Tremor", new Vector3(0, 0, 0));
        shaking.Tag = SkillCatalog.Dizhen;
        shaking.LocalScale = new Vector3(0.02f, 1, 1);
        timeline.ScaleTo(0f, shaking, Vector3.One, 4f);
        BoxTrigger(shaking, new Vector3(0, 30, 130), new Vector3(2 * HalfLength, 60, 250));
        return root;
    }

    /// <summary>A jagged crack from <paramref name="from"/> to <paramref name="to"/> (x, z) with turf heaved up along it.</summary>
    private static void Fissure(SceneNode group, Random rng, Vector2 from, Vector2 to)
    {
        const int Segments = 7;
        var a = from;
        for (int i = 1; i <= Segments; i++)
        {
            var b = Vector2.Lerp(from, to, i / (float)Segments) + (i < Segments ? new Vector2((rng.NextSingle() - 0.5f) * 24, 0) : Vector2.Zero);
            var d = b - a;
            float length = d.Length();
            float yaw = (MathF.Atan2(d.X, d.Y) * 180f / MathF.PI) - 90f;
            var mid = new Vector3((a.X + b.X) / 2, 0.5f, (a.Y + b.Y) / 2);
            float width = 18 - (1.5f * i);
            Part(group, "Rift", PrimitiveShape.Box, mid, new Vector3(length + 3, 0.9f, width), Crack, rotation: MathUtil.Euler(0, yaw, 0), shadows: false);
            Slab(group, rng, mid, length, yaw, width, -1, Turf);
            Slab(group, rng, mid, length, yaw, width, 1, Turf);
            a = b;
        }
    }

    /// <summary>One broken slab of street beside the rift (<paramref name="side"/> -1 toward the camera, 1 away), tipped up at its broken edge.</summary>
    private static void Slab(SceneNode heave, Random rng, Vector3 mid, float step, float yaw, float width, int side, Color? top = null)
    {
        float depth = (top == null ? 34 : 16) + (rng.NextSingle() * (top == null ? 20 : 12));
        float tilt = 24 + (rng.NextSingle() * 16);
        float lift = depth * 0.5f * MathF.Sin(tilt * MathF.PI / 180f);
        // The raised edge sits at the rift; the slab slopes down away from it.
        var rotation = MathUtil.Euler(side * tilt, yaw, (rng.NextSingle() - 0.5f) * 10);
        var offset = Vector3.Transform(new Vector3(0, 0, side * ((width / 2) + (depth / 2) - 2)), MathUtil.Euler(0, yaw, 0));
        var center = mid + offset + new Vector3(0, lift + 1, 0);
        float length = step * (0.8f + (rng.NextSingle() * 0.3f));
        Part(heave, "Slab", PrimitiveShape.Box, center, new Vector3(length, 5, depth), top ?? Asphalt, rotation: rotation, shadows: false);
        if (top == null && rng.NextSingle() < 0.5f)
        {
            // A piece of the street's painted line, so the slab reads as torn-up road.
            var up = Vector3.Transform(new Vector3(0, 2.6f, (side * -depth * 0.25f)), rotation);
            Part(heave, "Paint", PrimitiveShape.Box, center + up, new Vector3(length * 0.35f, 0.4f, 2.2f), Paint, rotation: rotation, shadows: false);
        }

        Part(heave, "Earth", PrimitiveShape.Box, center - new Vector3(0, 5, 0), new Vector3(length - 2, 7, depth - 2), Earth, rotation: rotation, shadows: false);

        // Now and then a block of earth forced up out of the rift.
        if (side > 0 && rng.NextSingle() < 0.6f)
        {
            float tall = 18 + (rng.NextSingle() * 18);
            var lean = MathUtil.Euler((rng.NextSingle() - 0.5f) * 50, yaw + (rng.NextSingle() * 40), (rng.NextSingle() - 0.5f) * 40);
            Part(heave, "Chunk", PrimitiveShape.Box, mid + new Vector3((rng.NextSingle() - 0.5f) * step * 0.6f, tall * 0.35f, 0), new Vector3(8 + (rng.NextSingle() * 8), tall, 7 + (rng.NextSingle() * 5)), Earth, rotation: lean, shadows: false);
        }
    }
}
