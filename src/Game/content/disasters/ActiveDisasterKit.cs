using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Particles;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.World.Disasters;

namespace Wrecktown.Game.Content.Disasters;

/// <summary>
/// What the moving disasters add to <see cref="DisasterKit"/>: shadowless parts (they move every frame and would stop
/// a quiet city from reusing its shadow map), coloured emitters and bursts, growing in and shrinking out, sway.
/// </summary>
internal static class ActiveDisasterKit
{
    /// <summary>A drawn primitive part without a shadow.</summary>
    public static SceneNode Part(SceneNode parent, string name, PrimitiveShape shape, Vector3 center, Vector3 size, Color color, Color? emission = null, Quaternion? rotation = null) =>
        DisasterKit.Part(parent, name, shape, center, size, color, emission, rotation, shadows: false);

    /// <summary>A looping emitter on its own child; the caller sets shape, speeds and colours.</summary>
    public static ParticleSystem Emitter(SceneNode parent, string name, Vector3 position, int maxParticles, float rate, float lifeMin, float lifeMax, Color a, Color b, Color end, float sizeMin, float sizeMax, Quaternion? rotation = null)
    {
        var n = DisasterKit.Group(parent, name, position, rotation);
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

    /// <summary>Grows the part from <paramref name="from"/> (relative to its authored scale) when it comes alive, so it never pops in.</summary>
    public static void Grow(SceneNode target, Vector3 from, float seconds, float delay)
    {
        var full = target.LocalScale;
        DisasterKit.Choreography(target).ScaleTo(0, target, full * from, 0).ScaleTo(delay, target, full, seconds);
    }

    /// <summary>Shrinks the part to <paramref name="to"/> (relative to its authored scale) from <paramref name="at"/> seconds on.</summary>
    public static void Shrink(SceneNode target, Vector3 to, float at, float seconds) =>
        DisasterKit.Choreography(target).ScaleTo(at, target, target.LocalScale * to, seconds);

    /// <summary>A gentle sideways sway of the part.</summary>
    public static Sway Sway(SceneNode target, float amount, float rate, float phase)
    {
        var s = target.AddBehaviour<Sway>();
        s.Amount = amount;
        s.Rate = rate;
        s.Phase = phase;
        return s;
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
