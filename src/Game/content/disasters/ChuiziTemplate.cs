using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.Play;
using Wrecktown.Game.World.Disasters;
using static Wrecktown.Game.Content.Disasters.DisasterKit;

namespace Wrecktown.Game.Content.Disasters;

/// <summary>
/// The hammer: a giant cartoon mallet, steel head with a wooden handle raised behind it, coming down head first
/// (its origin is the striking face). The head carries the trigger. Where it lands: a shock ring, dust and
/// bouncing debris.
/// </summary>
internal static class ChuiziTemplate
{
    public const string AssetName = "Chuizi";

    private static readonly Color Steel = new(0.55f, 0.58f, 0.62f, 1f);
    private static readonly Color DarkSteel = new(0.35f, 0.37f, 0.4f, 1f);
    private static readonly Color Wood = new(0.55f, 0.35f, 0.18f, 1f);

    public static SceneNode Build()
    {
        var root = Root(AssetName, SkillCatalog.Chuizi);
        root.AddBehaviour<Chuizi>();

        // A sledge seen from the side: the head lies along x and strikes with its rim, the handle rises behind it,
        // leaning as if swung from the upper right.
        var hammer = Group(root, "Hammer", Vector3.Zero, MathUtil.Euler(0, 0, 10));
        var across = MathUtil.Euler(0, 0, 90);
        Part(hammer, "Head", PrimitiveShape.Cylinder, new Vector3(0, 34, 0), new Vector3(68, 112, 68), Steel, rotation: across);
        Part(hammer, "FaceLeft", PrimitiveShape.Cylinder, new Vector3(-58, 34, 0), new Vector3(72, 8, 72), DarkSteel, rotation: across);
        Part(hammer, "FaceRight", PrimitiveShape.Cylinder, new Vector3(58, 34, 0), new Vector3(72, 8, 72), DarkSteel, rotation: across);
        Part(hammer, "Band", PrimitiveShape.Cylinder, new Vector3(0, 34, 0), new Vector3(71, 22, 71), DarkSteel, rotation: across);
        var handle = Group(hammer, "Handle", new Vector3(0, 60, 0), MathUtil.Euler(0, 0, -18));
        Part(handle, "Shaft", PrimitiveShape.Cylinder, new Vector3(0, 110, 0), new Vector3(20, 220, 20), Wood);
        Part(handle, "Grip", PrimitiveShape.Cylinder, new Vector3(0, 205, 0), new Vector3(24, 50, 24), new Color(0.3f, 0.18f, 0.1f, 1f));

        BoxTrigger(root, new Vector3(0, 34, 0), new Vector3(124, 68, 76));
        LeaveBehind(root, Impact(), 0.8f, onGround: true);
        LandingShadow(root, 130f);
        return root;
    }

    /// <summary>The pound: a ring sweeping out, dust thrown up and debris bouncing.</summary>
    private static SceneNode Impact()
    {
        var (root, timeline) = Effect("ChuiziImpact", 2.4f);
        ShockRing(root, timeline, "Ring", new Vector3(0, 1, 0), 130f, 0f, 0.4f, new Color(1f, 0.95f, 0.8f, 1f));
        var dust = DustBurst(root, "Dust", new Vector3(0, 2, 0), 40f, 18f, 101, 100);
        var debris = Debris(root, "Debris", new Vector3(0, 4, 0), 140f, 102, 50);
        timeline.Burst(0f, dust, 80).Burst(0f, debris, 40);
        return root;
    }
}
