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
/// The sandstorm, placed at (−256, 144, 385) with its centre as origin: a towering ochre wall about 290 tall
/// and 300 wide, billowing with sand, that rolls from the left edge of the city across it; the buildings it
/// crosses crumble (the wall carries the trigger). When its time is up it thins and the air clears.
/// </summary>
internal static class ShachenbaoTemplate
{
    public const string AssetName = "Shachenbao";

    public const float Width = 300f;
    public const float Height = 290f;

    /// <summary>How far the wall rolls in its life.</summary>
    public const float Travel = 720f;

    private static readonly Color Ochre = new(0.78f, 0.58f, 0.3f, 0.55f);
    private static readonly Color Tan = new(0.86f, 0.72f, 0.5f, 0.45f);
    private static readonly Color Dense = new(0.74f, 0.55f, 0.3f, 0.8f);
    private static readonly Color Sand = new(0.82f, 0.65f, 0.4f, 0.72f);

    public static SceneNode Build()
    {
        var root = Root(AssetName, SkillCatalog.Shachenbao);
        root.AddBehaviour<Shachenbao>();
        var timeline = Choreography(root);

        var wall = Group(root, "Wall", new Vector3(-60, 0, 0));
        wall.Tag = SkillCatalog.Shachenbao;
        timeline.MoveTo(0f, wall, new Vector3(Travel - 60, 0, 0), 6.5f);
        wall.LocalScale = new Vector3(0.6f, 0.3f, 1f);
        timeline.ScaleTo(0f, wall, Vector3.One, 0.8f).ScaleTo(6f, wall, new Vector3(1.2f, 0.2f, 1f), 1f);

        var rng = new Random(121);
        // Dense billows low and in the middle, thinner ones at the top.
        for (int i = 0; i < 15; i++)
        {
            float x = -Width / 2 + (rng.NextSingle() * Width);
            float v = rng.NextSingle();
            float y = -Height / 2 + 30 + (v * v * (Height - 40));
            float s = 140 + (rng.NextSingle() * 100) - (v * 40);
            var color = v < 0.55f ? (i % 3 == 0 ? Sand : Dense) : (i % 2 == 0 ? Tan : Ochre);
            var puff = Part(wall, "Billow", PrimitiveShape.Sphere, new Vector3(x, y, -30 + (rng.NextSingle() * 60)), new Vector3(s, s * 0.8f, s * 0.7f), color, shadows: false);
            Spin(puff, Vector3.UnitZ, (i % 2 == 0 ? 1 : -1) * (20 + (i * 3)));
        }

        // The front lies low and dense along the ground.
        Part(wall, "Front", PrimitiveShape.Box, new Vector3(Width / 2 - 20, -Height / 2 + 50, 0), new Vector3(70, 100, 120), Ochre, shadows: false);

        // The billows are the wall; the puffs only fray its edge, so fewer of them that grow less do.
        var sand = Emitter(wall, "Sand", new Vector3(0, 0, -20), 70, 150, 122);
        sand.Shape = ParticleShape.Box;
        sand.BoxSize = new Vector3(Width, Height, 80);
        sand.ConeAngle = 80;
        sand.LifetimeMin = 1.2f;
        sand.LifetimeMax = 2f;
        sand.SpeedMin = 20;
        sand.SpeedMax = 60;
        sand.SizeMin = 26;
        sand.SizeMax = 46;
        sand.SizeStart = 0.7f;
        sand.SizeEnd = 1.4f;
        sand.StartColorA = new Color(0.85f, 0.68f, 0.42f, 0.7f);
        sand.StartColorB = new Color(0.72f, 0.55f, 0.32f, 0.6f);
        sand.EndColor = new Color(1f, 1f, 1f, 0f);
        sand.Gravity = new Vector3(120, -10, 0);
        sand.Drag = 0.3f;
        var grit = Emitter(wall, "Grit", new Vector3(0, 0, -40), 100, 160, 123);
        grit.Shape = ParticleShape.Box;
        grit.BoxSize = new Vector3(Width, Height, 60);
        grit.LifetimeMin = 0.6f;
        grit.LifetimeMax = 1f;
        grit.SpeedMin = 150;
        grit.SpeedMax = 260;
        grit.SizeMin = 1.5f;
        grit.SizeMax = 2.5f;
        grit.StartColorA = new Color(0.95f, 0.85f, 0.65f, 0.8f);
        grit.StartColorB = new Color(0.8f, 0.65f, 0.45f, 0.8f);
        grit.EndColor = new Color(1f, 1f, 1f, 0f);
        grit.RenderMode = ParticleRenderMode.Stretched;
        grit.Gravity = new Vector3(300, 0, 0);
        grit.Node.LocalRotation = MathUtil.Euler(0, 0, -90);
        timeline.StopEmitting(6f, sand).StopEmitting(6f, grit);

        BoxTrigger(wall, new Vector3(0, 0, 20), new Vector3(Width * 0.9f, Height, 130));
        return root;
    }
}
