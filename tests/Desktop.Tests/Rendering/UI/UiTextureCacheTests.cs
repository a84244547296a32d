using Raylib_cs;
using Wrecktown.Desktop.Hosting;
using Wrecktown.Desktop.Rendering.UI;
using Wrecktown.Desktop.Tests.Support;
using Wrecktown.Game.Content.World;

namespace Wrecktown.Desktop.Tests.Rendering.UI;

/// <summary>Opaque pictures made again at the size they are drawn, so the backdrop is drawn texel on pixel.</summary>
public sealed class UiTextureCacheTests
{
    [Theory]
    [InlineData(1280, 720, 1920, 1080, true)] // the backdrop in the usual window
    [InlineData(1920, 1080, 1920, 1080, false)] // already pixel for pixel
    [InlineData(1921, 1079, 1920, 1080, false)] // a pixel off from rounding the layout
    [InlineData(1920, 1082, 1920, 1080, true)] // stretched taller to put its horizon on the city's
    [InlineData(3840, 2160, 1920, 1080, true)] // a big window stretches it
    [InlineData(4097, 2305, 1920, 1080, false)] // bigger than a texture may be
    [InlineData(0, 720, 1920, 1080, false)] // drawn over nothing
    [InlineData(1280, -1, 1920, 1080, false)]
    public void A_copy_is_made_only_for_a_picture_drawn_at_another_size_a_texture_can_have(int width, int height, int textureWidth, int textureHeight, bool wanted)
    {
        Assert.Equal(wanted, UiTextureCache.WantsScaled(width, height, textureWidth, textureHeight));
    }

    [Trait("Category", "Window")]
    [WindowFact]
    public void An_opaque_picture_comes_at_the_size_asked_once_made_and_one_with_alpha_never()
    {
        Assert.True(GameProcess.HasDisplay, "WRECKTOWN_REQUIRE_DISPLAY=1 but no DISPLAY is set.");
        using var game = new WindowGame(AdsMode.Reward);
        using var cache = new UiTextureCache(GameSession.ContentRoot);
        string backdrop = Backdrops.CityView;
        string withAlpha = cache.PicturesUnder("Assets/GameMain/UI").First(p => cache.TryGet(p, out _) && !cache.IsOpaque(p));

        // The first ask starts the copy; the picture itself is drawn meanwhile.
        Assert.False(cache.TryGetScaled(backdrop, 1280, 720, out _));
        Texture2D scaled = default;
        Assert.True(SpinWait.SpinUntil(() => cache.TryGetScaled(backdrop, 1280, 720, out scaled), TimeSpan.FromSeconds(20)));
        Assert.Equal((1280, 720), (scaled.Width, scaled.Height));

        // Another size is another copy; the drawn size itself needs none.
        Assert.False(cache.TryGetScaled(backdrop, 1280, 800, out _));
        Assert.True(SpinWait.SpinUntil(() => cache.TryGetScaled(backdrop, 1280, 800, out scaled), TimeSpan.FromSeconds(20)));
        Assert.Equal((1280, 800), (scaled.Width, scaled.Height));

        // Asked every frame once made: nothing allocated.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            Assert.True(cache.TryGetScaled(backdrop, 1280, 800, out _));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(cache.TryGetScaled(backdrop, 1920, 1080, out _));
        Assert.False(cache.TryGetScaled(withAlpha, 640, 360, out _));
    }
}
