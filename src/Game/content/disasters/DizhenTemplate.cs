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
        var rng = new Random(91);
        float x = -HalfLength;
        float z = 0;
        while (x < HalfLength)
        {
            float step = 26 + (rng.NextSingle() * 22);
            float nz = Math.Clamp(z + ((rng.NextSingle() - 0.5f) * 26), -18, 18);
            var mid = new Vector3(x + (step / 2), 0.4f, (z + nz) / 2);
            float yaw = MathF.Atan2(nz - z, step) * -180f / MathF.PI;
            float width = 5 + (rng.NextSingle() * 5);
            Part(crack, "Rift", PrimitiveShape.Box, mid, new Vector3(step + 2, 0.8f, width), Crack, rotation: MathUtil.Euler(0, yaw, 0), shadows: false);
            Part(crack, "Lip", PrimitiveShape.Box, mid + new Vector3(0, 0.1f, 0), new Vector3(step + 2, 0.7f, width + 6), Lip, rotation: MathUtil.Euler(0, yaw, 0), shadows: false);
            x += step;
            z = nz;
        }

        // Branches running back toward the rows of buildings.
        for (int i = 0; i < 7; i++)
        {
            float bx = -330 + (i * 110) + (rng.NextSingle() * 30);
            float length = 40 + (rng.NextSingle() * 50);
            float yaw = -70 + (rng.NextSingle() * 40);
            Part(crack, "Branch", PrimitiveShape.Box, new Vector3(bx, 0.45f, length / 2), new Vector3(4, 0.8f, length), Crack, rotation: MathUtil.Euler(0, yaw + 70, 0), shadows: false);
        }

        var dust = Emitter(root, "Dust", new Vector3(0, 2, CrackDepth), 140, 320, 92);
        dust.Shape = ParticleShape.Box;
        dust.BoxSize = new Vector3(2 * HalfLength, 2, 30);

        // Dust thrown up among the rows as they shake apart.
        var rowDust = DustBurst(root, "RowDust", new Vector3(0, 4, 130), 10f, 34f, 94, 260, new Color(0.66f, 0.57f, 0.46f, 0.75f));
        rowDust.Shape = ParticleShape.Box;
        rowDust.BoxSize = new Vector3(2 * HalfLength, 4, 200);
        rowDust.ConeAngle = 25;
        rowDust.EmissionRate = 70;
        rowDust.Gravity = new Vector3(0, 6, 0);
        dust.ConeAngle = 35;
        dust.LifetimeMin = 1.4f;
        dust.LifetimeMax = 2.4f;
        dust.SpeedMin = 40;
        dust.SpeedMax = 90;
        dust.SizeMin = 20;
        dust.SizeMax = 38;
        dust.SizeStart = 0.6f;
        dust.SizeEnd = 2f;
        dust.StartColorA = Dust;
        dust.StartColorB = new Color(0.5f, 0.42f, 0.33f, 0.6f);
        dust.EndColor = new Color(1f, 1f, 1f, 0f);
        dust.Drag = 0.6f;
        var pebbles = Debris(root, "Pebbles", new Vector3(0, 2, CrackDepth), 60f, 93, 80);
        pebbles.Shape = ParticleShape.Box;
        pebbles.BoxSize = new Vector3(2 * HalfLength, 2, 20);
        pebbles.EmissionRate = 30;
        timeline.StopEmitting(4f, dust).StopEmitting(4f, pebbles).StopEmitting(4.2f, rowDust)
            .ScaleTo(4.2f, crack, new Vector3(1, 1, 0.3f), 0.8f);

        // The ground that shakes: the rows behind the street, opening with the crack.
        var shaking = Group(root, "Tremor", new Vector3(0, 0, 0));
        shaking.Tag = SkillCatalog.Dizhen;
        shaking.LocalScale = new Vector3(0.02f, 1, 1);
        timeline.ScaleTo(0f, shaking, Vector3.One, 4f);
        BoxTrigger(shaking, new Vector3(0, 30, 130), new Vector3(2 * HalfLength, 60, 250));
        return root;
    }
}
