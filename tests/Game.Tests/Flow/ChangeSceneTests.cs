/*
 * Follows ProcedureChangeScene through the running game: to the menu, to the play scene, through
 * the relay scene, and to a scene id that has no row. The play scene's id comes from the config
 * entry Scene.Main and is looked up in the Scene table, so tests redirect the flow by replacing
 * that entry. This has to happen after the menu is reached, when the config is loaded, and before
 * the city is clicked. The loading screen is expected for the play scene only.
 */
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.Procedures;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Tests.Flow;

public class ChangeSceneTests
{
    [Fact]
    public void The_menu_scene_loads_without_a_loading_screen_and_progress_goes_from_0_to_1()
    {
        using var flow = new FlowHost();
        flow.RunUntil(() => flow.Current is ProcedureChangeScene, "the scene change");
        // The machine keeps its procedure objects, so this reference can still be read after the
        // procedure has been left.
        var change = flow.Procedure<ProcedureChangeScene>();
        Assert.Equal(0f, change.LoadProgress);
        Assert.False(flow.IsOpenOrLoading(UIFormId.LoadForm));

        flow.RunToMenu();
        Assert.Equal(1f, change.LoadProgress);
        // The log covers the whole run, so this also rules out a loading screen that opened and
        // closed between the two checks.
        Assert.DoesNotContain(flow.Log.Lines, l => l.Contains("LoadForm", StringComparison.Ordinal));
        Assert.Contains("[Info] Load scene 'Assets/GameMain/Scenes/Menu.scene' update, progress '0.00%'.", flow.Log.Lines);
        Assert.Contains("[Info] Load scene 'Assets/GameMain/Scenes/Menu.scene' dependency asset 'MenuCity', count '1/3'.", flow.Log.Lines);
        Assert.Contains("[Info] Load scene 'Assets/GameMain/Scenes/Menu.scene' update, progress '100.00%'.", flow.Log.Lines);
    }

    [Fact]
    public void The_play_scene_loads_behind_the_loading_screen_whose_bar_follows_the_progress()
    {
        using var flow = new FlowHost();
        flow.RunToMenu();
        flow.OpenCitySelection();
        flow.ClickNode("city01");
        flow.RunUntil(() => flow.Current is ProcedureChangeScene, "the scene change");
        var change = flow.Procedure<ProcedureChangeScene>();
        Assert.Equal(0f, change.LoadProgress);
        Assert.True(flow.IsOpenOrLoading(UIFormId.LoadForm));

        // Every frame until the play procedure: the bar shows the progress, which rises step by step.
        var seen = new List<float>();
        while (flow.Current is ProcedureChangeScene)
        {
            flow.Step();
            // Form gives null while the screen itself is still loading, so those frames are not
            // sampled.
            if (flow.Form<LoadForm>(UIFormId.LoadForm) is { } load)
            {
                // Both values are read after the same step, so the bar may not lag a frame behind
                // the progress.
                Assert.Equal(change.LoadProgress, load.slider!.Value);
                seen.Add(change.LoadProgress);
            }

            Assert.True(seen.Count < 600, "the play scene never loaded");
        }

        // The loop samples after stepping, so the frame that leaves the scene change is still
        // included and must show 1.
        Assert.Equal(1f, seen[^1]);
        // Pairs each sample with the next: 0, 0.2, 0.2, 1 gives (0, 0.2), (0.2, 0.2) and (0.2, 1).
        // Equal neighbours pass, a fall does not.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), string.Join(", ", seen));
        // A bar that went straight from 0 to 1 would pass the check above, so at least five
        // different values in between are required.
        Assert.True(seen.Distinct().Count(p => p > 0 && p < 1) >= 5, "progress jumped: " + string.Join(", ", seen.Distinct()));
        Assert.IsType<ProcedureMain>(flow.Current);
        Assert.Equal(["Assets/GameMain/Scenes/Main.scene"], GameEntry.Scene!.GetLoadedSceneAssetNames());

        // The screen stays over the play scene for its delay, then goes.
        Assert.NotNull(flow.Form<LoadForm>(UIFormId.LoadForm));
        flow.StepSeconds(1.05f);
        Assert.Null(flow.Form<LoadForm>(UIFormId.LoadForm));
    }

    [Fact]
    public void The_relay_scene_shows_no_loading_screen_and_passes_on_to_the_play_scene()
    {
        using var flow = new FlowHost();
        flow.RunToMenu();
        flow.OpenCitySelection();
        var config = GameEntry.Config!;
        // Id 3 is the Load scene in the shipped table, so the city click now leads to the relay
        // instead of to Main, which is id 2.
        config.RemoveConfig("Scene.Main");
        config.AddConfig("Scene.Main", "3");
        flow.ClickNode("city01");
        flow.RunUntil(() => flow.Current is ProcedureChangeScene, "the scene change");
        Assert.False(flow.IsOpenOrLoading(UIFormId.LoadForm));

        // The relay reads the play scene's id again once the relay scene is there.
        config.RemoveConfig("Scene.Main");
        config.AddConfig("Scene.Main", "2");
        // The relay may be left again before the next look at Current, so the wait goes by its
        // enter line in the log.
        flow.RunUntil(() => flow.ProcedureLines().Contains("Enter ProcedureLoad"), "the relay");
        Assert.Contains("[Info] Load scene 'Assets/GameMain/Scenes/Load.scene' OK.", flow.Log.Lines);
        Assert.Equal(["Leave ProcedureChangeScene", "Enter ProcedureLoad", "Leave ProcedureLoad", "Enter ProcedureChangeScene"], flow.ProcedureLines()[^4..]);
        Assert.True(flow.IsOpenOrLoading(UIFormId.LoadForm));

        flow.WaitForPlay();
        // Main must be the only scene left, so the relay scene has been unloaded.
        Assert.Equal(["Assets/GameMain/Scenes/Main.scene"], GameEntry.Scene!.GetLoadedSceneAssetNames());
    }

    [Fact]
    public void A_scene_id_without_a_row_is_reported_and_the_scene_change_stays()
    {
        using var flow = new FlowHost();
        flow.RunToMenu();
        flow.OpenCitySelection();
        GameEntry.Config!.RemoveConfig("Scene.Main");
        GameEntry.Config.AddConfig("Scene.Main", "9");
        flow.ClickNode("city01");
        flow.RunUntil(() => flow.Current is ProcedureChangeScene, "the scene change");
        Assert.Contains("[Warning] Can not load scene '9' from data table.", flow.Log.Lines);

        // Many more frames pass to show that the state is lasting: no retry, no fallback to
        // another scene and no loading screen.
        flow.Step(120);
        Assert.IsType<ProcedureChangeScene>(flow.Current);
        // The menu scene has already been unloaded at this point, so no scene is loaded at all.
        Assert.Empty(GameEntry.Scene!.GetLoadedSceneAssetNames());
        Assert.False(flow.IsOpenOrLoading(UIFormId.LoadForm));
    }
}
