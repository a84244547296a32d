/*
 * Builds a detached "Weather" node holding two sibling nodes, each with its own particle system
 * emitting from a wide, thin box high above the scene. Build only configures and returns the tree:
 * the caller has to attach it and later switch on the child it wants. Rain also carries an
 * Overcast behaviour, which snow does not have.
 */
using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Particles;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.Content.World;

/// <summary>"Weather" with its two full-screen effects, "Rain" and "Snow", both off until the player picks one.</summary>
internal static class Weather
{
    public static SceneNode Build()
    {
        var weather = new SceneNode("Weather") { Tag = "Weather" };

        var rain = weather.CreateChild("Rain");
        rain.LocalPosition = new Vector3(40, 520, 270);
        // Half a turn about X maps local +Y to -Y, so what leaves the box along its local up heads
        // for the ground.
        rain.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var r = rain.AddBehaviour<ParticleSystem>();
        r.MaxParticles = 2600;
        r.Shape = ParticleShape.Box;
        r.BoxSize = new Vector3(1300, 4, 380);
        r.ConeAngle = 4;
        r.EmissionRate = 2400;
        r.Duration = 1.2f;
        r.Prewarm = true;
        // Lifetime and speed go together: the slowest, shortest-lived drop covers 560 × 1.0 = 560
        // units before gravity, more than the spawn height of 520.
        r.LifetimeMin = 1.0f;
        r.LifetimeMax = 1.2f;
        r.SpeedMin = 560;
        r.SpeedMax = 660;
        r.SizeMin = 0.9f;
        r.SizeMax = 1.4f;
        r.StartColorA = new Color(0.8f, 0.86f, 0.95f, 0.7f);
        r.StartColorB = new Color(0.9f, 0.94f, 1f, 0.5f);
        r.EndColor = Color.White;
        r.Gravity = new Vector3(-40, -200, 0);
        r.RenderMode = ParticleRenderMode.Stretched;
        r.StretchFactor = 0.045f;
        r.IgnoreFog = true;
        rain.AddBehaviour<Overcast>().Amount = 0.6f;
        rain.SetActive(false);

        var snow = weather.CreateChild("Snow");
        snow.LocalPosition = new Vector3(40, 480, 260);
        snow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var s = snow.AddBehaviour<ParticleSystem>();
        s.MaxParticles = 3600;
        s.Shape = ParticleShape.Box;
        s.BoxSize = new Vector3(1300, 4, 420);
        s.ConeAngle = 30;
        // 380 flakes a second living 9 seconds on average keep about 3420 alive, under the cap of
        // 3600; a higher rate or longer life needs a higher MaxParticles.
        s.EmissionRate = 380;
        s.Duration = 9f;
        s.Prewarm = true;
        s.LifetimeMin = 8.5f;
        s.LifetimeMax = 9.5f;
        s.SpeedMin = 45;
        s.SpeedMax = 75;
        s.SizeMin = 2.2f;
        s.SizeMax = 4.2f;
        s.StartColorA = new Color(1f, 1f, 1f, 0.95f);
        s.StartColorB = new Color(0.9f, 0.94f, 1f, 0.85f);
        s.EndColor = Color.White;
        s.Gravity = new Vector3(6, 0, 0);
        s.IgnoreFog = true;
        snow.SetActive(false);
        return weather;
    }
}
