using Wrecktown.Desktop.Hosting;
using Wrecktown.Desktop.Tests.Support;

namespace Wrecktown.Desktop.Tests.Rendering;

/// <summary>
/// What the renderer makes before the first frame: a shader compiled inside a frame under a software renderer
/// is a visible hitch (the particles' shader cost the play screen's first world frame ~8 ms).
/// </summary>
public sealed class RendererResourcesWindowTests
{
    [Trait("Category", "Window")]
    [WindowFact]
    public void Loading_the_resources_compiles_the_particle_shader_before_any_frame_draws_particles()
    {
        Assert.True(GameProcess.HasDisplay, "WRECKTOWN_REQUIRE_DISPLAY=1 but no DISPLAY is set.");
        using var game = new WindowGame(AdsMode.Reward);
        game.Renderer.LoadResources();
        Assert.True(game.Renderer.ParticlesLoaded);
    }

    [Trait("Category", "Window")]
    [WindowFact]
    public void The_lit_and_translucent_shaders_compile_rather_than_fall_back_to_the_default_shader()
    {
        Assert.True(GameProcess.HasDisplay, "WRECKTOWN_REQUIRE_DISPLAY=1 but no DISPLAY is set.");
        using var game = new WindowGame(AdsMode.Reward);
        game.Renderer.LoadResources();
        Assert.True(game.Renderer.WorldShadersCompiled);
    }
}
