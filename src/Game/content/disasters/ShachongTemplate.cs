using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.Play;
using Wrecktown.Game.World.Disasters;
using static Wrecktown.Game.Content.Disasters.DisasterKit;

namespace Wrecktown.Game.Content.Disasters;

/// <summary>
/// The sandworm: the ground bulges and sprays sand, then a huge segmented pink-brown worm bursts up with open,
/// toothed jaws. The copy stands at height 50 and the body hangs mostly below it; the visible part carries the
/// trigger. It sinks back into the sand when its time is up.
/// </summary>
internal static class ShachongTemplate
{
    public const string AssetName = "Shachong";

    private const float WormScale = 1.5f;

    private static readonly Color Skin = new(0.72f, 0.47f, 0.42f, 1f);
    private static readonly Color Ridge = new(0.55f, 0.33f, 0.3f, 1f);
    private static readonly Color Mouth = new(0.35f, 0.05f, 0.08f, 1f);
    private static readonly Color Tooth = new(0.95f, 0.92f, 0.8f, 1f);
    private static readonly Color Sand = new(0.82f, 0.7f, 0.48f, 1f);

    public static SceneNode Build()
    {
        var root = Root(AssetName, SkillCatalog.Shachong);
        root.AddBehaviour<Snake>();
        var timeline = Choreography(root);

        // Ground level is 50 below the copy.
        var ground = new Vector3(0, -50, 0);
        var bulge = Part(root, "Bulge", PrimitiveShape.Sphere, ground, new Vector3(60, 16, 60), Sand);
        timeline.ScaleTo(0f, bulge, new Vector3(110, 34, 90), 0.35f).Hide(0.5f, bulge);
        var spray = DustBurst(root, "Spray", ground + new Vector3(0, 4, 0), 40f, 22f, 111, 180, new Color(0.85f, 0.72f, 0.5f, 0.85f));
        spray.EmissionRate = 25;
        timeline.Burst(0.3f, spray, 120).StopEmitting(3f, spray);

        // The body rises out of the ground in half a second.
        // Drawn at 1.5 from a point on the ground line, so the worm rises well over the roofs.
        var rise = Group(root, "Rise", ground);
        rise.LocalScale = new Vector3(WormScale);
        var body = Group(rise, "Body", new Vector3(0, -300, 0));
        timeline.MoveTo(0.3f, body, new Vector3(0, 50, 0), 0.5f);
        const int segments = 9;
        for (int i = 0; i < segments; i++)
        {
            float y = -240 + (i * 36);
            float sway = MathF.Sin(i * 0.6f) * 10;
            float r = 62 - (i * 1.5f);
            Part(body, "Segment", PrimitiveShape.Sphere, new Vector3(sway, y, 0), new Vector3(r, 40, r), Skin);
            Part(body, "Ridge", PrimitiveShape.Cylinder, new Vector3(sway, y + 18, 0), new Vector3(r - 6, 5, r - 6), Ridge);
        }

        // The head: a thick collar and two jaws gaping open, ringed with teeth.
        var head = Group(body, "Head", new Vector3(8, 88, 0));
        Part(head, "Collar", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(70, 24, 70), Skin);
        Part(head, "Throat", PrimitiveShape.Cylinder, new Vector3(0, 10, 0), new Vector3(48, 6, 48), Mouth, shadows: false);
        foreach (float side in new[] { -1f, 1f })
        {
            var jaw = Group(head, "Jaw", new Vector3(side * 22, 10, 0), MathUtil.Euler(0, 0, side * -32));
            Part(jaw, "Flesh", PrimitiveShape.Box, new Vector3(side * 6, 30, 0), new Vector3(14, 62, 54), Skin);
            Part(jaw, "Inside", PrimitiveShape.Box, new Vector3(-side * 1.5f, 30, 0), new Vector3(2, 56, 46), Mouth, shadows: false);
            for (int t = 0; t < 4; t++)
            {
                Part(jaw, "Tooth", PrimitiveShape.Cone, new Vector3(-side * 6, 14 + (t * 13), -14 + ((t % 2) * 28)), new Vector3(7, 12, 7), Tooth, rotation: MathUtil.Euler(0, 0, side * 90));
            }
        }

        // What breaks: the part of the body above the ground.
        BoxTrigger(root, new Vector3(0, 60, 0), new Vector3(100, 230, 90));
        return root;
    }
}
