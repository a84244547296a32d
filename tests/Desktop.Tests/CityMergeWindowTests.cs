using Wrecktown.Desktop.Hosting;
using Wrecktown.Desktop.Rendering;
using Wrecktown.Desktop.Tests.Support;
using Wrecktown.Engine.UI;
using Wrecktown.Game.Core;
using Wrecktown.Game.Screens;

namespace Wrecktown.Desktop.Tests;

/// <summary>What the renderer draws of a city while its meshes are being merged, in the real window.</summary>
public sealed class CityMergeWindowTests
{
    [Trait("Category", "Window")]
    [WindowFact]
    public void The_menu_city_comes_in_merged_and_is_never_drawn_mesh_by_mesh()
    {
        using var game = new WindowGame(AdsMode.Reward, flow: true);
        var renderer = game.Renderer;
        int oneByOne = 0, merged = 0;
        for (int i = 0; i < 600 && game.Engine.Scenes.Find("StartButton") == null; i++)
        {
            game.Step();
            oneByOne += renderer.WorldDrawn && renderer.LastGatheredCount > 200 ? 1 : 0;
            merged += renderer.WorldDrawn && renderer.LastBatchedCount > 1000 ? 1 : 0;
        }

        Assert.NotNull(game.Engine.Scenes.Find("StartButton"));
        Assert.Equal(0, oneByOne);
        Assert.True(merged > 0, "the menu city was never drawn merged before the menu opened");
    }

    [Trait("Category", "Window")]
    [WindowFact]
    public void Under_the_loading_screen_the_city_is_never_drawn_mesh_by_mesh_and_is_warm_when_it_lifts()
    {
        using var game = new WindowGame(AdsMode.Reward, flow: true);
        Assert.True(game.StepUntilNode("StartButton"));
        var ui = GameEntry.UI!;
        ((MenuForm)ui.GetUIForm(UIFormId.MenuForm)!).OnStartButtonClick();
        for (int i = 0; i < 600 && ui.GetUIForm(UIFormId.SelectCityForm) == null; i++)
        {
            game.Step();
        }

        ((SelectCityForm)ui.GetUIForm(UIFormId.SelectCityForm)!).City01();
        for (int i = 0; i < 600 && ui.GetUIForm(UIFormId.LoadForm) == null; i++)
        {
            game.Step();
        }

        var renderer = game.Renderer;
        int oneByOneUnderCover = 0, drawnAfterWarm = 0, warm = 0, frames = 0;
        while (ui.GetUIForm(UIFormId.LoadForm) != null && frames++ < 1200)
        {
            // The fade moves at the end of a frame: the next frame is drawn with what it holds now.
            float cover = game.Engine.Scenes.Find("LoadForm")?.GetBehaviour<CanvasGroup>()?.Alpha ?? 0f;
            game.Step();
            if (ui.GetUIForm(UIFormId.LoadForm) == null)
            {
                // It closed before this frame was drawn: the first frame without it.
                break;
            }

            if (!renderer.WorldDrawn || cover < CoveredWorld.HidingOpacity + 0.02f)
            {
                continue;
            }

            // The city drawn one by one is two thousand meshes; merged, a handful are left (the camera's own).
            if (renderer.LastGatheredCount > 200)
            {
                oneByOneUnderCover++;
            }

            drawnAfterWarm += warm;
            warm += renderer.LastBatchedCount > 1000 ? 1 : 0;
        }

        Assert.True(frames > 30, $"the loading screen was up only {frames} frames");
        Assert.Equal(0, oneByOneUnderCover);

        // Drawn once under the cover with its merges up, then left out until the cover lifts.
        Assert.Equal(1, warm);
        Assert.Equal(0, drawnAfterWarm);

        Assert.True(renderer.WorldDrawn);
        Assert.True(renderer.LastBatchedCount > 1000 && renderer.LastGatheredCount < 200, $"first uncovered frame: {renderer.LastBatchedCount} merged, {renderer.LastGatheredCount} one by one");
    }
}
