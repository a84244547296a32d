/*
 * Steps the game's own flow in a real window to the start button, opens the fake load form, and
 * saves two screenshots to the temp directory. The bar's screen rectangle then picks the pixels
 * compared between the two files.
 */
using Wrecktown.Desktop.Hosting;
using Wrecktown.Desktop.Tests.Support;
using Wrecktown.Engine.UI;
using Wrecktown.Game.Core;
using Wrecktown.Game.Screens;

namespace Wrecktown.Desktop.Tests;

/// <summary>The reset cover drawn in the window never looks frozen: two frames half a second apart differ.</summary>
public sealed class ResetCoverWindowTests
{
    [Trait("Category", "Window")]
    [WindowFact]
    public void Two_frames_of_the_reset_cover_half_a_second_apart_differ_on_its_bar()
    {
        using var game = new WindowGame(AdsMode.Reward, flow: true);
        Assert.True(game.StepUntilNode("StartButton"));
        GameEntry.UI!.OpenUIForm(UIFormId.FakeLoadForm, null);
        Assert.True(game.StepUntilNode("FakeLoadForm"));
        game.StepSeconds(1f);

        string first = Path.Combine(Path.GetTempPath(), "wrecktown-reset-cover-a.png");
        string second = Path.Combine(Path.GetTempPath(), "wrecktown-reset-cover-b.png");
        game.Screenshot(first);
        // Screenshot steps one frame itself, so the pictures lie half a second plus 1/60 s apart.
        game.StepSeconds(0.5f);
        game.Screenshot(second);

        var bar = game.Engine.Scenes.Find("Bar")!;
        Assert.True(game.Engine.GetSystem<UiSystem>()!.TryGetScreenRect(bar, out var rect));
        Assert.Equal(0.8f, bar.FindChild("Fill")!.GetBehaviour<Image>()!.FillAmount);
        int differing = 0;
        // Stays two pixels inside either end and samples every fourth: a bar from 100 to 500 gives
        // x = 102 to 494, 99 samples.
        for (int x = (int)rect.X + 2; x < (int)rect.XMax - 2; x += 4)
        {
            if (!WindowGame.PixelOf(first, x, (int)rect.Center.Y).Equals(WindowGame.PixelOf(second, x, (int)rect.Center.Y)))
            {
                differing++;
            }
        }

        Assert.True(differing >= 5, $"only {differing} sampled pixels along the bar changed in half a second");
    }
}
