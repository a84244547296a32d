using System.Numerics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Particles;

namespace Wrecktown.Engine.Tests.Particles;

/// <summary>The screens a system's sprites cover, which the benches rank effects by.</summary>
public class ParticleCoverageTests
{
    private const float Focal = 1.7320508f; // 60° vertical field of view
    private const float Aspect = 16f / 9f;

    // A sprite of size s at depth d covers SpriteArea · (s/2)² · focal² / (4 · aspect · d²) screens.
    [Theory]
    [InlineData(0f, 0f, 100f, 10f, false, 0f, 1f)]
    [InlineData(0f, 0f, 200f, 10f, false, 0f, 0.25f)] // twice as far: a quarter
    [InlineData(0f, 0f, 100f, 20f, false, 0f, 4f)] // twice as big: four times
    [InlineData(40f, 10f, 100f, 10f, false, 0f, 1f)] // beside the axis: depth counts, not distance
    [InlineData(0f, 0f, -100f, 10f, false, 0f, 0f)] // behind the camera
    [InlineData(0f, 0f, 0.5f, 10f, false, 0f, 0f)] // at the eye
    [InlineData(0f, 0f, 100f, 10f, true, 100f, 1.5f)] // a streak: 10 + 100 · 0.05 long
    public void Sprites_cover_by_size_and_depth(float x, float y, float z, float size, bool stretched, float speed, float relative)
    {
        var engine = new GameEngine();
        var node = engine.Scenes.CreateScene("Test").CreateNode("Fx");
        var ps = node.AddBehaviour<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.EmissionRate = 0;
        ps.Shape = ParticleShape.Point;
        ps.SizeMin = ps.SizeMax = size;
        ps.SpeedMin = ps.SpeedMax = speed;
        ps.LifetimeMin = ps.LifetimeMax = 10f;
        ps.RenderMode = stretched ? ParticleRenderMode.Stretched : ParticleRenderMode.Billboard;
        ps.StretchFactor = 0.05f;
        node.Position = new Vector3(x, y, z);
        ps.Emit(1);

        float unit = ParticleCoverage.SpriteArea * 25f * Focal * Focal / (4f * Aspect * 100f * 100f);
        float screens = ParticleCoverage.Screens(ps, Vector3.Zero, Vector3.UnitZ, Focal, Aspect);
        Assert.Equal(relative * unit, screens, 1e-5f);
    }

    [Fact]
    public void Local_particles_are_placed_by_their_node()
    {
        var engine = new GameEngine();
        var node = engine.Scenes.CreateScene("Test").CreateNode("Fx");
        var ps = node.AddBehaviour<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.WorldSpace = false;
        ps.Shape = ParticleShape.Point;
        ps.SpeedMin = ps.SpeedMax = 0;
        ps.SizeMin = ps.SizeMax = 10;
        ps.Emit(1);
        node.Position = new Vector3(0, 0, 100);
        float near = ParticleCoverage.Screens(ps, Vector3.Zero, Vector3.UnitZ, Focal, Aspect);
        node.Position = new Vector3(0, 0, 200);
        float far = ParticleCoverage.Screens(ps, Vector3.Zero, Vector3.UnitZ, Focal, Aspect);
        Assert.Equal(near / 4f, far, 1e-6f);
    }
}
