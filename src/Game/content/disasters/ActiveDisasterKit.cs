using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Particles;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.Content.World;
using Wrecktown.Game.World;

namespace Wrecktown.Game.Content.Disasters;

/// <summary>
/// Pieces the disaster templates are made of: drawn parts, trigger volumes and particle effects. Disasters cast no
/// shadow (they move every frame and would stop a quiet city from reusing its shadow map) unless asked.
/// </summary>
internal static class ActiveDisasterKit
{
    /// <summary>A drawn primitive part without a shadow.</summary>
    public static SceneNode Part(SceneNode parent, string name, PrimitiveShape shape, Vector3 center, Vector3 size, Color color, Color? emission = null, Quaternion? rotation = null) =>
        CityKit.Flat(CityKit.Part(parent, name, shape, center, size, color, emission, rotation));

    /// <summary>An empty child: a pivot or a point the actor refers to.</summary>
    public static SceneNode Pivot(SceneNode parent, string name, Vector3 position, Quaternion? rotation = null)
    {
        var n = parent.CreateChild(name);
        n.LocalPosition = position;
        if (rotation.HasValue)
        {
            n.LocalRotation = rotation.Value;
        }

        return n;
    }

    /// <summary>A box trigger volume on <paramref name="node"/>; with <paramref name="explodes"/> the contact explosion beside it.</summary>
    public static BoxCollider BoxTrigger(SceneNode node, Vector3 size, Vector3 center, bool explodes = true)
    {
        var c = node.AddBehaviour<BoxCollider>();
        c.Size = size;
        c.Center = center;
        c.IsTrigger = true;
        Explodes(node, explodes);
        return c;
    }

    /// <summary>A sphere trigger volume on <paramref name="node"/>; with <paramref name="explodes"/> the contact explosion beside it.</summary>
    public static SphereCollider SphereTrigger(SceneNode node, float radius, Vector3 center = default, bool explodes = true)
    {
        var c = node.AddBehaviour<SphereCollider>();
        c.Radius = radius;
        c.Center = center;
        c.IsTrigger = true;
        Explodes(node, explodes);
        return c;
    }

    private static void Explodes(SceneNode node, bool explodes)
    {
        if (explodes)
        {
            node.AddBehaviour<ContactExplosion>();
        }
    }

    /// <summary>A looping emitter on its own child; the caller sets shape, speeds and colours.</summary>
    public static ParticleSystem Emitter(SceneNode parent, string name, Vector3 position, int maxParticles, float rate, float lifeMin, float lifeMax, Color a, Color b, Color end, float sizeMin, float sizeMax, Quaternion? rotation = null)
    {
        var n = Pivot(parent, name, position, rotation);
        var p = n.AddBehaviour<ParticleSystem>();
        p.MaxParticles = maxParticles;
        p.EmissionRate = rate;
        p.LifetimeMin = lifeMin;
        p.LifetimeMax = lifeMax;
        p.StartColorA = a;
        p.StartColorB = b;
        p.EndColor = end;
        p.SizeMin = sizeMin;
        p.SizeMax = sizeMax;
        p.Duration = 1f;
        return p;
    }

    /// <summary>A one-off burst when the node comes alive (sparks, smoke, a blast).</summary>
    public static ParticleSystem Burst(SceneNode parent, string name, Vector3 position, int count, float lifeMin, float lifeMax, Color a, Color b, Color end, float sizeMin, float sizeMax)
    {
        var p = Emitter(parent, name, position, count, 0, lifeMin, lifeMax, a, b, end, sizeMin, sizeMax);
        p.Looping = false;
        p.Duration = lifeMax;
        p.Bursts.Add(new ParticleBurst(0, count));
        return p;
    }

    /// <summary>The rotation that turns +y onto <paramref name="direction"/>.</summary>
    public static Quaternion UpTo(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var axis = Vector3.Cross(Vector3.UnitY, d);
        float dot = Math.Clamp(Vector3.Dot(Vector3.UnitY, d), -1f, 1f);
        if (axis.LengthSquared() < 1e-8f)
        {
            return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    /// <summary>Degrees about one axis.</summary>
    public static Quaternion Turn(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);
}
