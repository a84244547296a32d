using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.Play;
using Wrecktown.Game.World;
using Wrecktown.Game.World.Disasters;
using static Wrecktown.Game.Content.Disasters.DisasterKit;

namespace Wrecktown.Game.Content.Disasters;

/// <summary>
/// The missile: a red-and-white rocket diving nose first (its origin is the nose tip), fins at the tail, a flame
/// and a smoke trail behind it. Its nose carries the trigger; its contact explosion ends it in
/// <see cref="DaodanExplosionTemplate"/>.
/// </summary>
internal static class DaodanTemplate
{
    public const string AssetName = "Daodan";

    /// <summary>The model is drawn at 1 and shown this much bigger, so it reads against towers of 250.</summary>
    private const float Scale = 1.6f;

    private static readonly Color Red = new(0.85f, 0.12f, 0.1f, 1f);
    private static readonly Color White = new(0.95f, 0.95f, 0.93f, 1f);
    private static readonly Color Steel = new(0.45f, 0.47f, 0.5f, 1f);

    public static SceneNode Build()
    {
        var root = Root(AssetName, SkillCatalog.Daodan);

        // Leaning a little, so it reads as a dive and not a post.
        var body = Group(root, "Body", Vector3.Zero, MathUtil.Euler(0, 0, -8));
        body.LocalScale = new Vector3(Scale);
        Part(body, "Nose", PrimitiveShape.Cone, new Vector3(0, 7, 0), new Vector3(13, 14, 13), Red, rotation: MathUtil.Euler(180, 0, 0));
        Part(body, "Hull", PrimitiveShape.Cylinder, new Vector3(0, 30, 0), new Vector3(13, 34, 13), White);
        Part(body, "Band", PrimitiveShape.Cylinder, new Vector3(0, 22, 0), new Vector3(13.6f, 4, 13.6f), Red);
        Part(body, "Tail", PrimitiveShape.Cylinder, new Vector3(0, 50, 0), new Vector3(11, 8, 11), Steel);
        for (int i = 0; i < 4; i++)
        {
            var yaw = MathUtil.Euler(0, 45 + (i * 90), 0);
            var fin = Group(body, "Fin", new Vector3(0, 48, 0), yaw);
            Part(fin, "Blade", PrimitiveShape.Wedge, new Vector3(0, 0, 9), new Vector3(1.6f, 12, 10), Red, rotation: MathUtil.Euler(0, 90, 0));
        }

        var exhaust = Group(body, "Exhaust", new Vector3(0, 56, 0));
        Glow(exhaust, "Flame", PrimitiveShape.Cone, new Vector3(0, 7, 0), new Vector3(9, 16, 9), FireCore, 1f);
        var flames = Flames(exhaust, "Fire", new Vector3(0, 4, 0), 3f, 90, 7f, 11);
        flames.Gravity = new Vector3(0, 160, 0);
        var smoke = SmokeTrail(exhaust, "Smoke", new Vector3(0, 8, 0), 4f, 80, 16f, 12, 180, new Color(0.8f, 0.79f, 0.77f, 0.7f));
        smoke.LifetimeMin = 0.8f;
        smoke.LifetimeMax = 1.4f;

        // As wide as the hull and no wider: a wider one met the taller neighbour of a narrow house before the house.
        SphereTrigger(root, new Vector3(0, 7 * Scale, 0), 6.5f * Scale);
        root.GetBehaviour<ContactExplosion>()!.DaodanExplosion = DaodanExplosionTemplate.Build();
        root.AddBehaviour<MissileLanding>();
        LandingShadow(root, 60f);
        return root;
    }
}
