/*
 * Follows the play procedure from its start through a reset, back to the menu and into a second
 * round. Tests run a fresh FlowHost to the play screen, ask ProcedureMain to reset or go back, and
 * then step. Going back has two stages: the screen closes within the call, while the scene change
 * and the game's shutdown come with the next update, so the place of each Step matters. The checks
 * rest on procedure and shutdown log lines, on forms open or loading, and on counts of event
 * subscriptions.
 */
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.Procedures;
using Wrecktown.Game.Play;
using Wrecktown.Game.Play.Events;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Tests.Flow;

public class PlayLoopTests
{
    /// <summary>
    /// Gives null when there is no city root or no active city. SingleOrDefault throws when two
    /// cities are active, so each use also checks that they exclude one another.
    /// </summary>
    private static string? ShownCity(FlowHost flow)
    {
        var root = flow.Scenes.Find("City");
        return root?.Children.SingleOrDefault(c => c.ActiveSelf)?.Name;
    }

    [Fact]
    public void City_1_starts_the_play_procedure_with_the_play_screen_and_music()
    {
        using var flow = new FlowHost();
        var form = flow.RunToPlay();

        var main = flow.Procedure<ProcedureMain>();
        Assert.Same(main, form.ProcedureMain);
        Assert.Equal("01", ShownCity(flow));
        Assert.NotNull(main.CurrentGame);
        Assert.NotNull(GameEntry.Sound!.GetMusicSerialId());
        Assert.Equal(1, GameEntry.DataNode!.Get(Constant.DataNode.CityNum, 0));
        // Takes the last four lines, since the procedures run before the menu have logged theirs
        // too. The order shows that the scene change stands between menu and play.
        Assert.Equal(
        [
            "Leave ProcedureMenu", "Enter ProcedureChangeScene", "Leave ProcedureChangeScene", "Enter ProcedureMain",
        ], flow.ProcedureLines()[^4..]);

        Assert.Same(form, main.GameForm);
    }

    [Fact]
    public void Going_back_to_the_menu_closes_the_play_screen_at_once_and_changes_scene_in_the_next_update()
    {
        using var flow = new FlowHost();
        flow.RunToPlay();
        flow.Step();
        var main = flow.Procedure<ProcedureMain>();

        main.GotoMenu();
        Assert.Null(flow.Form<GameForm>(UIFormId.GameForm));
        // The screen is gone but the procedure is still the current one: the change waits for the
        // update below.
        Assert.IsType<ProcedureMain>(flow.Current);

        flow.Step();
        Assert.IsType<ProcedureChangeScene>(flow.Current);
        // The reference taken before leaving still points to the procedure, so the test can see
        // that it let go of its game and form.
        Assert.Null(main.CurrentGame);
        Assert.Null(main.GameForm);
        Assert.Contains("[Info] ShutDown", flow.Log.Lines);
        // Scene 1 is the menu, the target handed to the scene change through the machine's data.
        Assert.Equal(1, flow.Machine.GetData(Constant.ProcedureData.NextSceneId));
        Assert.False(flow.IsOpenOrLoading(UIFormId.LoadForm));
    }

    [Fact]
    public void A_second_round_opens_a_new_menu_with_music_and_then_a_fresh_play_screen()
    {
        using var flow = new FlowHost();
        var first = flow.RunToPlay();
        flow.Step();
        // Noted before leaving, so that a different id in the menu shows that new music was
        // started there.
        int? firstMusic = GameEntry.Sound!.GetMusicSerialId();
        flow.Procedure<ProcedureMain>().GotoMenu();
        var menu = flow.RunToMenu();
        Assert.Same(flow.Procedure<ProcedureMenu>(), menu.ProcedureMenu);
        Assert.NotEqual(firstMusic, GameEntry.Sound!.GetMusicSerialId());
        // The full list is compared, so a play scene left loaded would fail here.
        Assert.Equal(["Assets/GameMain/Scenes/Menu.scene"], GameEntry.Scene!.GetLoadedSceneAssetNames());

        flow.OpenCitySelection();
        // City 1 needs no unlock, so this tap leads straight to play.
        flow.ClickNode("city01");
        var second = flow.WaitForPlay();
        flow.Step();
        Assert.True(second.Available);
        Assert.Same(second, flow.Procedure<ProcedureMain>().GameForm);
        Assert.Equal(2, flow.ProcedureLines().Count(l => l == "Enter ProcedureMain"));
        Assert.Equal(2, flow.ProcedureLines().Count(l => l == "Enter ProcedureMenu"));

        // One subscription of each handler while the screen is open, besides the skill buttons' own.
        Assert.Equal(1 + LockSkills(second), GameEntry.Event!.Count(EventSelectSkill.EventId));
        // A handler left over from the first round would make this 2.
        Assert.Equal(1, GameEntry.Event.Count(EventOpenReset.EventId));
    }

    [Fact]
    public void A_reset_opens_the_cover_and_sets_the_same_city_up_again_without_leaving_the_play_procedure()
    {
        // City 4 is used because a reset that fell back to city 1 would go unnoticed if city 1
        // were being played.
        using var flow = new FlowHost("""{ "city04": true }""");
        flow.RunToMenu();
        flow.OpenCitySelection();
        flow.ClickNode("city04");
        var form = flow.WaitForPlay();
        var main = flow.Procedure<ProcedureMain>();
        var game = main.CurrentGame;
        // The log holds the whole run, so the shutdowns are counted before the reset and compared
        // as a difference.
        int shutdowns = flow.Log.Lines.Count(l => l == "[Info] ShutDown");

        main.ResetGame();
        flow.Step();
        Assert.True(flow.IsOpenOrLoading(UIFormId.FakeLoadForm));
        Assert.Equal(shutdowns + 1, flow.Log.Lines.Count(l => l == "[Info] ShutDown"));
        // The same game object goes on after its shutdown; the reset does not replace it.
        Assert.Same(game, main.CurrentGame);
        Assert.Equal("04", ShownCity(flow));
        Assert.IsType<ProcedureMain>(flow.Current);
        Assert.True(form.Available);
        Assert.DoesNotContain("Leave ProcedureMain", flow.ProcedureLines());
    }

    [Fact]
    public void Reset_and_back_to_the_menu_in_one_frame_reset_first_then_leave()
    {
        using var flow = new FlowHost();
        flow.RunToPlay();
        var main = flow.Procedure<ProcedureMain>();
        int shutdowns = flow.Log.Lines.Count(l => l == "[Info] ShutDown");

        main.ResetGame();
        main.GotoMenu();
        flow.Step();
        // One shutdown belongs to the reset and one to leaving. A count of one more would mean
        // that a request was dropped.
        Assert.Equal(shutdowns + 2, flow.Log.Lines.Count(l => l == "[Info] ShutDown"));
        Assert.IsType<ProcedureChangeScene>(flow.Current);
        Assert.Null(main.CurrentGame);

        // The cover of that reset went with the play procedure: it does not stand over the menu.
        Assert.False(flow.IsOpenOrLoading(UIFormId.FakeLoadForm));
        flow.RunToMenu();
        // Looks after every second, because a cover that opened late and closed again would escape
        // a single check at the end.
        for (int second = 0; second < 10; second++)
        {
            flow.StepSeconds(1);
            Assert.False(flow.IsOpenOrLoading(UIFormId.FakeLoadForm), $"the cover is up {second + 1} s into the menu");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_reset_cover_up_when_the_player_goes_back_closes_with_the_play_procedure(int framesAfterReset)
    {
        using var flow = new FlowHost();
        flow.RunToPlay();
        var main = flow.Procedure<ProcedureMain>();
        main.ResetGame();
        flow.Step();
        // With the step above, 1 or 4 updates pass after the reset, so going back is tried at two
        // ages of the cover. The check below accepts a cover that is still loading.
        flow.Step(framesAfterReset);
        Assert.True(flow.IsOpenOrLoading(UIFormId.FakeLoadForm));

        main.GotoMenu();
        flow.Step();
        Assert.IsType<ProcedureChangeScene>(flow.Current);
        Assert.False(flow.IsOpenOrLoading(UIFormId.FakeLoadForm));
        flow.RunToMenu();
        flow.StepSeconds(10);
        Assert.False(flow.IsOpenOrLoading(UIFormId.FakeLoadForm));
    }

    [Fact]
    public void Going_back_twice_before_the_next_update_closes_the_play_screen_once()
    {
        using var flow = new FlowHost();
        var form = flow.RunToPlay();
        flow.Step();
        var main = flow.Procedure<ProcedureMain>();

        main.GotoMenu();
        // The screen is already closed at this point. Closing it again would log a "Can not close
        // form" entry, which the last check looks for.
        main.GotoMenu();
        Assert.False(form.Available);

        flow.Step();
        Assert.IsType<ProcedureChangeScene>(flow.Current);
        Assert.Single(flow.ProcedureLines(), l => l == "Leave ProcedureMain");
        flow.RunToMenu();
        Assert.DoesNotContain(flow.Log.Entries, e => e.Text.StartsWith("Can not close form", StringComparison.Ordinal));
    }

    [Fact]
    public void A_watched_reset_video_resets_the_city_through_the_play_screen()
    {
        using var flow = new FlowHost();
        flow.RunToPlay();
        flow.ClickNode("ResetButton");
        Assert.Equal("ShowRewardedVideoAd(ResetForm)", flow.Activity.Calls[^1]);
        // The click only asks for the video. The reset waits for the reward reported under the
        // same name.
        Assert.False(flow.IsOpenOrLoading(UIFormId.FakeLoadForm));

        flow.Reward("ResetForm");
        flow.RunUntil(() => flow.IsOpenOrLoading(UIFormId.FakeLoadForm), "the reset cover");
        Assert.IsType<ProcedureMain>(flow.Current);
    }

    [Fact]
    public void The_play_screen_leaves_no_handler_behind_when_it_closes()
    {
        using var flow = new FlowHost();
        flow.RunToPlay();
        // The events the play screen listens to. The selection event is the special case, since
        // the skill buttons listen to it as well.
        int[] ids =
        [
            EventSelectSkill.EventId, EventSelecting.EventId, EventLockedSkill.EventId, EventCanChange.EventId,
            EventUnLockWeather.EventId, EventUnLockBG.EventId, EventOpenReset.EventId,
        ];
        var form = flow.Form<GameForm>(UIFormId.GameForm)!;
        int buttons = LockSkills(form);
        // Ties the count to the catalogue, so the sums below cannot pass on a wrong number of
        // buttons found.
        Assert.Equal(SkillCatalog.Skills.Count, buttons);
        // With n skill buttons, the selection event has 1 + n handlers while the screen is open
        // and each other event has 1.
        Assert.All(ids, id => Assert.Equal(id == EventSelectSkill.EventId ? 1 + buttons : 1, GameEntry.Event!.Count(id)));

        // The skill buttons keep theirs while the closed screen waits to be opened again.
        flow.Procedure<ProcedureMain>().GotoMenu();
        // No frame passes after going back, so the screen has to unsubscribe within its close. The
        // selection event falls from 1 + n to n, the others from 1 to 0.
        Assert.All(ids, id => Assert.Equal(id == EventSelectSkill.EventId ? buttons : 0, GameEntry.Event!.Count(id)));
    }

    /// <summary>The skill buttons' lock keepers, each subscribed to the selection from its first frame on.</summary>
    private static int LockSkills(GameForm form)
    {
        var list = new List<LockSkill>();
        // Inactive nodes are included so that the count does not depend on which buttons are
        // shown.
        form.Node.GetBehavioursInChildren(list, includeInactive: true);
        return list.Count;
    }
}
