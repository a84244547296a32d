using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Particles;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.World.Disasters;

namespace Wrecktown.Game.Content.Disasters;

/// <summary>
/// The shape both portals share: an upright ring of glowing segments around a swirling disc, facing the viewer,
/// with sparkles drawn into it. Only the colours and the tag differ.
/// </summary>
internal static class PortalKit
{
    /// <summary>Outer radius of the ring.</summary>
    public const float Radius = 46f;

    public static SceneNode Build(string name, string tag, Color rim, Color glow, Color core)
    {
        var root = new SceneNode(name) { Tag = tag };
        root.AddBehaviour<Transfer>();

        // The disc inside the ring: what a body must fall into.
        DisasterKit.BoxTrigger(root, Vector3.Zero, new Vector3(Radius * 1.7f, Radius * 1.7f, 40));

        var look = DisasterKit.Group(root, "Ring", Vector3.Zero);
        ActiveDisasterKit.Grow(look, new Vector3(0.05f, 0.05f, 1f), 0.35f, 0f);

        var facing = ActiveDisasterKit.Turn(Vector3.UnitX, 90f);
        var white = Color.FromHex("#F4F8FF");
        const int segments = 18;
        var segmentsNode = DisasterKit.Group(look, "Segments", Vector3.Zero, facing);
        DisasterKit.Spin(segmentsNode, Vector3.UnitY, 70f);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var at = new Vector3(MathF.Cos(a) * Radius, 0, MathF.Sin(a) * Radius);
            var c = i % 3 == 0 ? white : rim;
            ActiveDisasterKit.Part(segmentsNode, "Segment", PrimitiveShape.Box, at, new Vector3(9, 7, 17), c, i % 3 == 0 ? white : glow, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a));
        }

        // Swirling layers, each turning its own way.
        for (int i = 0; i < 3; i++)
        {
            float d = (Radius * 2f) - 12f - (i * 22f);
            var layer = ActiveDisasterKit.Part(look, "Swirl", PrimitiveShape.Cylinder, new Vector3(0, 0, -1f - (i * 1.5f)), new Vector3(d, 1.2f, d), Color.Lerp(glow, core, i / 2f).WithAlpha(0.55f + (i * 0.15f)), Color.Lerp(glow, core, i / 2f), facing);
            DisasterKit.Spin(layer, Vector3.UnitY, i % 2 == 0 ? 140f : -200f);
            DisasterKit.Pulse(layer, layer.LocalScale * (1f - 0.06f), layer.LocalScale * (1f + 0.06f), 1.3f + (i * 0.4f));
            ActiveDisasterKit.Part(layer, "Arm", PrimitiveShape.Box, new Vector3(0.2f, 0.8f, 0), new Vector3(0.5f, 1f, 0.06f), white.WithAlpha(0.5f), white);
        }

        var sparks = ActiveDisasterKit.Emitter(root, "Sparkles", new Vector3(0, 0, -4), 120, 45, 0.6f, 1f, glow, white, core.WithAlpha(0), 2f, 3.5f, facing);
        sparks.Shape = ParticleShape.Sphere;
        sparks.ShapeRadius = Radius;
        sparks.SpeedMin = -70;
        sparks.SpeedMax = -40;
        sparks.Additive = true;
        sparks.IgnoreFog = true;

        // Taken away, it flares white and shrinks shut, throwing out sparks of its colour.
        DisasterKit.Departure(root, new Vector3(0, 0, -3), PrimitiveShape.Cylinder, new Vector3(Radius * 2.2f, 1.5f, Radius * 2.2f), white.WithAlpha(0.85f), glow, 150f, 0.4f, 61, facing);
        return root;
    }
}
