using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using static Wrecktown.Game.Content.Disasters.DisasterKit;

namespace Wrecktown.Game.Content.Disasters;

/// <summary>
/// Where a missile hits: a flash, a fireball, a shock ring, sparks and debris, then smoke rising and thinning.
/// It is placed 100 below the missile, so everything is drawn 100 above its origin. Ends itself after 2.6 s.
/// </summary>
internal static class DaodanExplosionTemplate
{
    public const string AssetName = "DaodanExplosion";

    public static SceneNode Build()
    {
        var root = new SceneNode(AssetName);
        var timeline = Choreography(root);
        var centre = new Vector3(0, 100, 0);

        var flash = Glow(root, "Flash", PrimitiveShape.Sphere, centre, new Vector3(34), new Color(1f, 0.95f, 0.75f, 0.9f), 1.2f);
        timeline.ScaleTo(0, flash, new Vector3(70), 0.12f).ScaleTo(0.12f, flash, new Vector3(4), 0.25f).Hide(0.37f, flash);

        var ball = Glow(root, "Fireball", PrimitiveShape.Sphere, centre, new Vector3(20), Fire, 0.9f);
        timeline.ScaleTo(0, ball, new Vector3(78), 0.25f).MoveTo(0.25f, ball, centre + new Vector3(0, 30, 0), 1f)
            .ScaleTo(0.4f, ball, new Vector3(6), 0.8f).Hide(1.2f, ball);

        // The fireball rises and turns to smoke.
        var puff = Part(root, "SmokeBall", PrimitiveShape.Sphere, centre, new Vector3(10), new Color(0.36f, 0.34f, 0.33f, 0.85f), shadows: false);
        puff.SetActive(false);
        timeline.Show(0.3f, puff).ScaleTo(0.3f, puff, new Vector3(90, 70, 80), 1f).MoveTo(0.3f, puff, centre + new Vector3(0, 70, 0), 2f)
            .ScaleTo(1.6f, puff, new Vector3(12), 0.9f).Hide(2.5f, puff);

        var fire = Flames(root, "Flames", centre, 20f, 0, 22f, 21, 110);
        var sparks = Sparks(root, "Sparks", centre, 180f, 22, 70);
        var debris = Debris(root, "Debris", centre, 110f, 23, 40);
        var smoke = SmokeTrail(root, "Smoke", centre, 16f, 40, 22f, 24, 120);
        timeline.Burst(0, fire, 100).Burst(0, sparks, 60).Burst(0, debris, 36).StopEmitting(1.2f, smoke);
        ShockRing(root, timeline, "Ring", centre, 90f, 0.02f, 0.35f, new Color(1f, 0.8f, 0.5f, 1f));
        timeline.End(2.6f);
        return root;
    }
}
