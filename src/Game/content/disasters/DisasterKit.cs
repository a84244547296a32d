using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Particles;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.Content.World;
using Wrecktown.Game.World;
using Wrecktown.Game.World.Disasters;

namespace Wrecktown.Game.Content.Disasters;

/// <summary>
/// Building blocks of the disaster templates: the root (named so that copies under "Space" start with "Skill"),
/// drawn parts, trigger volumes with the contact explosion, and the particle looks they share (fire, smoke, dust,
/// sparks, debris, shock rings).
/// </summary>
internal static class DisasterKit
{
    public static readonly Color Fire = new(1f, 0.55f, 0.12f, 1f);
    public static readonly Color FireCore = new(1f, 0.9f, 0.45f, 1f);
    public static readonly Color Smoke = new(0.32f, 0.31f, 0.3f, 0.75f);
    public static readonly Color Dust = new(0.62f, 0.52f, 0.4f, 0.7f);

    /// <summary>A template's root: "Skill" + <paramref name="field"/>, tagged <paramref name="tag"/>.</summary>
    public static SceneNode Root(string field, string tag) => new("Skill" + field) { Tag = tag };

    public static SceneNode Part(SceneNode parent, string name, PrimitiveShape shape, Vector3 center, Vector3 size, Color color, Color? emission = null, Quaternion? rotation = null, bool shadows = true)
    {
        var n = CityKit.Part(parent, name, shape, center, size, color, emission, rotation);
        n.GetBehaviour<MeshRenderer>()!.CastShadows = shadows;
        return n;
    }

    /// <summary>A glowing part: lit colour plus the same colour given off, casting no shadow.</summary>
    public static SceneNode Glow(SceneNode parent, string name, PrimitiveShape shape, Vector3 center, Vector3 size, Color color, float strength = 0.8f, Quaternion? rotation = null) =>
        Part(parent, name, shape, center, size, color, new Color(color.R * strength, color.G * strength, color.B * strength, 1f), rotation, shadows: false);

    public static SceneNode Group(SceneNode parent, string name, Vector3 position, Quaternion? rotation = null)
    {
        var n = parent.CreateChild(name);
        n.LocalPosition = position;
        if (rotation.HasValue)
        {
            n.LocalRotation = rotation.Value;
        }

        return n;
    }

    /// <summary>A box trigger on the node; with <paramref name="explodes"/> the contact explosion beside it.</summary>
    public static BoxCollider BoxTrigger(SceneNode node, Vector3 center, Vector3 size, bool explodes = true)
    {
        var c = node.AddBehaviour<BoxCollider>();
        c.IsTrigger = true;
        c.Center = center;
        c.Size = size;
        if (explodes)
        {
            node.AddBehaviour<ContactExplosion>();
        }

        return c;
    }

    public static SphereCollider SphereTrigger(SceneNode node, Vector3 center, float radius, bool explodes = true)
    {
        var c = node.AddBehaviour<SphereCollider>();
        c.IsTrigger = true;
        c.Center = center;
        c.Radius = radius;
        if (explodes)
        {
            node.AddBehaviour<ContactExplosion>();
        }

        return c;
    }

    public static Choreography Choreography(SceneNode node) => node.GetBehaviour<Choreography>() ?? node.AddBehaviour<Choreography>();

    public static Spin Spin(SceneNode node, Vector3 axis, float degreesPerSecond)
    {
        var s = node.AddBehaviour<Spin>();
        s.Axis = axis;
        s.DegreesPerSecond = degreesPerSecond;
        return s;
    }

    public static Pulse Pulse(SceneNode node, Vector3 from, Vector3 to, float perSecond)
    {
        var p = node.AddBehaviour<Pulse>();
        p.From = from;
        p.To = to;
        p.PerSecond = perSecond;
        return p;
    }

    /// <summary>A dark disc on the ground below a falling disaster, widening as it comes down.</summary>
    public static SceneNode LandingShadow(SceneNode root, float nearWidth, Color? tint = null)
    {
        var shadow = Part(root, "LandingShadow", PrimitiveShape.Cylinder, Vector3.Zero, Vector3.One, tint ?? new Color(0.05f, 0.03f, 0.03f, 0.45f), shadows: false);
        var g = shadow.AddBehaviour<GroundShadow>();
        g.NearWidth = nearWidth;
        g.FarWidth = nearWidth * 0.25f;
        return shadow;
    }

    /// <summary>Leaves <paramref name="effect"/> behind <paramref name="at"/> seconds after the disaster starts.</summary>
    public static void LeaveBehind(SceneNode node, SceneNode effect, float at, Vector3 offset = default, bool onGround = false)
    {
        var a = node.AddBehaviour<Aftermath>();
        a.Effect = effect;
        a.At = at;
        a.Offset = offset;
        a.OnGround = onGround;
    }

    /// <summary>An effect's root that ends itself after <paramref name="seconds"/>.</summary>
    public static (SceneNode Root, Choreography Timeline) Effect(string name, float seconds)
    {
        var root = new SceneNode(name);
        var timeline = root.AddBehaviour<Choreography>();
        timeline.End(seconds);
        return (root, timeline);
    }

    /// <summary>An emitter at <paramref name="position"/>; looping at <paramref name="rate"/> per second, or silent (rate 0) for bursts.</summary>
    public static ParticleSystem Emitter(SceneNode parent, string name, Vector3 position, float rate, int max, uint seed, Quaternion? rotation = null)
    {
        var n = Group(parent, name, position, rotation);
        var p = n.AddBehaviour<ParticleSystem>();
        p.EmissionRate = rate;
        p.MaxParticles = max;
        p.Looping = true;
        p.Seed(seed);
        return p;
    }

    /// <summary>Billowing fire: additive, rising, shrinking to embers.</summary>
    public static ParticleSystem Flames(SceneNode parent, string name, Vector3 position, float radius, float rate, float size, uint seed, int max = 160)
    {
        var p = Emitter(parent, name, position, rate, max, seed);
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = radius;
        p.LifetimeMin = 0.35f;
        p.LifetimeMax = 0.8f;
        p.SpeedMin = size * 0.6f;
        p.SpeedMax = size * 1.6f;
        p.SizeMin = size * 0.7f;
        p.SizeMax = size * 1.3f;
        p.SizeStart = 1f;
        p.SizeEnd = 0.3f;
        p.StartColorA = FireCore;
        p.StartColorB = Fire;
        p.EndColor = new Color(0.8f, 0.2f, 0.05f, 0f);
        p.Gravity = new Vector3(0, size * 2f, 0);
        p.Additive = true;
        return p;
    }

    /// <summary>Dark smoke that rises, grows and thins.</summary>
    public static ParticleSystem SmokeTrail(SceneNode parent, string name, Vector3 position, float radius, float rate, float size, uint seed, int max = 200, Color? color = null)
    {
        var p = Emitter(parent, name, position, rate, max, seed);
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = radius;
        p.LifetimeMin = 1.2f;
        p.LifetimeMax = 2.2f;
        p.SpeedMin = 2f;
        p.SpeedMax = 8f;
        p.SizeMin = size * 0.8f;
        p.SizeMax = size * 1.2f;
        p.SizeStart = 0.6f;
        p.SizeEnd = 2f;
        p.StartColorA = color ?? Smoke;
        p.StartColorB = (color ?? Smoke) * new Color(1.2f, 1.2f, 1.2f, 0.8f);
        p.EndColor = new Color(1f, 1f, 1f, 0f);
        p.Gravity = new Vector3(0, 12f, 0);
        p.Drag = 0.5f;
        return p;
    }

    /// <summary>A silent emitter of dust thrown up and out from the ground, for bursts.</summary>
    public static ParticleSystem DustBurst(SceneNode parent, string name, Vector3 position, float radius, float size, uint seed, int max = 120, Color? color = null)
    {
        var p = Emitter(parent, name, position, 0, max, seed);
        p.Shape = ParticleShape.Hemisphere;
        p.ShapeRadius = radius;
        p.LifetimeMin = 1.2f;
        p.LifetimeMax = 2.4f;
        p.SpeedMin = size * 1.5f;
        p.SpeedMax = size * 4f;
        p.SizeMin = size * 0.8f;
        p.SizeMax = size * 1.6f;
        p.SizeStart = 0.7f;
        p.SizeEnd = 2.2f;
        p.StartColorA = color ?? Dust;
        p.StartColorB = (color ?? Dust) * new Color(0.85f, 0.85f, 0.85f, 1f);
        p.EndColor = new Color(1f, 1f, 1f, 0f);
        p.Gravity = new Vector3(0, -size * 0.5f, 0);
        p.Drag = 1.6f;
        return p;
    }

    /// <summary>A silent emitter of hot streaks flying out, for bursts.</summary>
    public static ParticleSystem Sparks(SceneNode parent, string name, Vector3 position, float speed, uint seed, int max = 80, Color? color = null)
    {
        var p = Emitter(parent, name, position, 0, max, seed);
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 2f;
        p.LifetimeMin = 0.3f;
        p.LifetimeMax = 0.8f;
        p.SpeedMin = speed * 0.5f;
        p.SpeedMax = speed;
        p.SizeMin = 1.2f;
        p.SizeMax = 2.4f;
        p.StartColorA = color ?? FireCore;
        p.StartColorB = Color.White;
        p.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
        p.Gravity = new Vector3(0, -speed * 0.8f, 0);
        p.RenderMode = ParticleRenderMode.Stretched;
        p.StretchFactor = 0.06f;
        p.Additive = true;
        return p;
    }

    /// <summary>A silent emitter of chunky dark debris thrown up, falling back, for bursts.</summary>
    public static ParticleSystem Debris(SceneNode parent, string name, Vector3 position, float speed, uint seed, int max = 60, Color? color = null)
    {
        var p = Emitter(parent, name, position, 0, max, seed);
        p.Shape = ParticleShape.Hemisphere;
        p.ShapeRadius = 6f;
        p.LifetimeMin = 1f;
        p.LifetimeMax = 1.8f;
        p.SpeedMin = speed * 0.5f;
        p.SpeedMax = speed;
        p.SizeMin = 2.5f;
        p.SizeMax = 5f;
        p.StartColorA = color ?? new Color(0.28f, 0.25f, 0.22f, 1f);
        p.StartColorB = new Color(0.45f, 0.4f, 0.35f, 1f);
        p.EndColor = new Color(1f, 1f, 1f, 0.6f);
        p.Gravity = new Vector3(0, -speed * 1.4f, 0);
        return p;
    }

    /// <summary>
    /// The way out the play screen starts when it takes the disaster away: a hidden glow
    /// (<paramref name="flashSize"/> at <paramref name="at"/>) that flares while the node shrinks, and a spray of
    /// sparks in <paramref name="sparkColor"/>.
    /// </summary>
    public static Departure Departure(SceneNode root, Vector3 at, PrimitiveShape flashShape, Vector3 flashSize, Color flashColor, Color sparkColor, float sparkSpeed, float seconds, uint seed, Quaternion? flashRotation = null)
    {
        var departure = root.AddBehaviour<Departure>();
        departure.Seconds = seconds;
        var flash = Glow(root, "DepartureFlash", flashShape, at, flashSize, flashColor, 1f, flashRotation);
        flash.SetActive(false);
        departure.Flash = flash;
        var sparks = Sparks(root, "DepartureSparks", at, sparkSpeed, seed, 70, sparkColor);
        sparks.IgnoreFog = true;
        sparks.Node.SetActive(false);
        departure.Burst = sparks;
        departure.BurstCount = 60;
        return departure;
    }

    /// <summary>
    /// A flat glowing ring at the node's base, hidden and tiny until <paramref name="at"/>, then sweeping out to
    /// <paramref name="radius"/> over <paramref name="seconds"/> and hidden again.
    /// </summary>
    public static SceneNode ShockRing(SceneNode parent, Choreography timeline, string name, Vector3 position, float radius, float at, float seconds, Color color)
    {
        var ring = Glow(parent, name, PrimitiveShape.Cylinder, position, new Vector3(1, 0.6f, 1), color.WithAlpha(0.55f), 1f, shadows: false);
        ring.SetActive(false);
        timeline.Show(at, ring)
            .ScaleTo(at, ring, new Vector3(2 * radius, 0.6f, 2 * radius), seconds)
            .ScaleTo(at + seconds, ring, new Vector3(2 * radius, 0.6f, 2 * radius) * new Vector3(1.05f, 0.2f, 1.05f), 0.25f)
            .Hide(at + seconds + 0.25f, ring);
        return ring;
    }

    private static SceneNode Glow(SceneNode parent, string name, PrimitiveShape shape, Vector3 center, Vector3 size, Color color, float strength, bool shadows)
    {
        var n = Glow(parent, name, shape, center, size, color, strength);
        n.GetBehaviour<MeshRenderer>()!.CastShadows = shadows;
        return n;
    }
}
