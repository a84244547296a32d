using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.Play;
using Wrecktown.Game.World.Disasters;
using static Wrecktown.Game.Content.Disasters.DisasterKit;

namespace Wrecktown.Game.Content.Disasters;

/// <summary>
/// The lightning: a jagged white-blue bolt from its origin at 276 down to the ground, with a blue glow, flickering
/// twice in its half second, sparks where it strikes; a scorch and a wisp of smoke stay behind.
/// </summary>
internal static class ShandianTemplate
{
    public const string AssetName = "Shandian";

    private static readonly Color Core = new(0.96f, 0.98f, 1f, 1f);
    private static readonly Color Electric = new(0.4f, 0.6f, 1f, 0.3f);

    public static SceneNode Build()
    {
        var root = Root(AssetName, SkillCatalog.Shandian);
        root.AddBehaviour<ThuderLight>();
        var timeline = Choreography(root);

        var bolt = Group(root, "Bolt", Vector3.Zero);
        // Zig-zag from the cloud base to the ground: each segment runs from one kink to the next.
        Vector3[] kinks = [new(0, 0, 0), new(14, -40, 0), new(-10, -86, 0), new(18, -130, 0), new(-6, -176, 0), new(12, -222, 0), new(-4, -250, 0), new(0, -276, 0)];
        for (int i = 0; i < kinks.Length - 1; i++)
        {
            var a = kinks[i];
            var b = kinks[i + 1];
            var mid = (a + b) / 2;
            var d = b - a;
            float length = d.Length();
            float roll = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
            var turn = MathUtil.Euler(0, 0, roll);
            Glow(bolt, "Core", PrimitiveShape.Box, mid, new Vector3(8, length + 4, 8), Core, 1.6f, turn);
            Glow(bolt, "Halo", PrimitiveShape.Box, mid, new Vector3(22, length + 8, 22), Electric, 1.3f, turn);
        }

        // A side branch for a livelier shape.
        // Side branches, each leaving the bolt at a kink.
        Glow(bolt, "Branch", PrimitiveShape.Box, new Vector3(-25, -103, 0), new Vector3(5, 46, 5), Core, 1.6f, MathUtil.Euler(0, 0, -41));
        Glow(bolt, "Branch", PrimitiveShape.Box, new Vector3(33, -147, 0), new Vector3(5, 46, 5), Core, 1.6f, MathUtil.Euler(0, 0, 41));
        Glow(root, "Glow", PrimitiveShape.Sphere, new Vector3(0, -272, 0), new Vector3(46, 20, 46), new Color(0.7f, 0.8f, 1f, 0.5f), 1.3f);

        timeline.Hide(0.14f, bolt).Show(0.2f, bolt).Hide(0.36f, bolt).Show(0.4f, bolt);
        var sparks = Sparks(root, "Sparks", new Vector3(0, -270, 0), 150f, 41, 60, new Color(0.8f, 0.9f, 1f, 1f));
        timeline.Burst(0f, sparks, 40).Burst(0.2f, sparks, 20);

        BoxTrigger(root, new Vector3(0, -138, 0), new Vector3(40, 276, 70));
        LeaveBehind(root, Scorch(), 0.45f, onGround: true);
        return root;
    }

    /// <summary>A black scorch and a thin smoke wisp rising from it, fading over two seconds.</summary>
    private static SceneNode Scorch()
    {
        var (root, timeline) = Effect("ShandianScorch", 2.4f);
        var mark = Part(root, "Scorch", PrimitiveShape.Cylinder, new Vector3(0, 0.6f, 0), new Vector3(34, 0.6f, 34), new Color(0.08f, 0.07f, 0.07f, 0.8f), shadows: false);
        timeline.ScaleTo(1.6f, mark, new Vector3(6, 0.6f, 6), 0.8f);
        var wisp = SmokeTrail(root, "Wisp", new Vector3(0, 4, 0), 4f, 18, 9f, 42, 50, new Color(0.55f, 0.56f, 0.6f, 0.5f));
        timeline.StopEmitting(1.2f, wisp);
        return root;
    }
}
