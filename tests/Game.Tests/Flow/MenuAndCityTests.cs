/*
 * Walks from the main menu through the city selection into play, on a FlowHost that each test
 * creates and disposes for itself. Most tests run to the menu, open the selection, act on a city
 * and then step frames or wait for a condition. The results are read from the recorded
 * advertisement calls, the lock covers in the scene tree and the shared GameEntry services.
 * Settings JSON given to the host stands for unlocks from earlier runs, under the same names as
 * the city nodes.
 */
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.Procedures;
using Wrecktown.Game.Play;
using Wrecktown.Game.Play.Events;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Tests.Flow;

public class MenuAndCityTests
{
    /// <summary>
    /// Reads the cover node itself and not the settings, so it tells what is shown. It throws when
    /// the selection panel is not in the scene, so the selection has to be open first.
    /// </summary>
    private static bool Locked(FlowHost flow, string city) =>
        flow.Scenes.Find(SelectCityForm.PanelName)!.FindChild(city)!.FindChild(SelectCityForm.LockName)!.ActiveSelf;

    [Fact]
    public void Start_asks_for_the_city_selection_first_then_the_interstitial_and_closes_the_menu_at_once()
    {
        using var flow = new FlowHost();
        var menu = flow.RunToMenu();
        bool selectionRequested = false;
        // Runs while the advertisement is being requested and notes whether the selection was
        // already open or loading by then. A check after the click could not tell which of the two
        // came first.
        flow.Activity.OnRequest = call => selectionRequested = flow.IsOpenOrLoading(UIFormId.SelectCityForm);

        menu.OnStartButtonClick();
        Assert.Equal(["ShowInterstitialAd()"], flow.Activity.Calls);
        Assert.True(selectionRequested);
        // No frame passes between the click and these checks, so the menu has to close inside the
        // click handler.
        Assert.False(menu.Available);
        Assert.Null(flow.Form<MenuForm>(UIFormId.MenuForm));

        flow.RunUntil(() => flow.Form<SelectCityForm>(UIFormId.SelectCityForm) != null, "the city selection");
        Assert.Same(flow.Procedure<ProcedureMenu>(), flow.Form<SelectCityForm>(UIFormId.SelectCityForm)!.ProcedureMenu);
    }

    [Fact]
    public void A_menu_opened_without_the_menu_procedure_warns_and_its_start_button_does_nothing()
    {
        using var flow = new FlowHost();
        var menu = flow.RunToMenu();
        menu.Close(true);
        // The null takes the place of the menu procedure. The next check uses the old reference
        // without stepping, so it relies on the closed form being reused and opened within this
        // call.
        GameEntry.UI!.OpenUIForm(UIFormId.MenuForm, null);
        Assert.True(menu.Available);
        Assert.Contains("[Warning] ProcedureMenu is invalid when open MenuForm.", flow.Log.Lines);

        menu.OnStartButtonClick();
        Assert.True(menu.Available);
        Assert.Empty(flow.Activity.Calls);
        Assert.False(flow.IsOpenOrLoading(UIFormId.SelectCityForm));
    }

    [Fact]
    public void On_a_fresh_installation_only_city_1_is_open_and_a_locked_city_asks_for_its_video()
    {
        using var flow = new FlowHost();
        flow.RunToMenu();
        flow.OpenCitySelection();
        Assert.False(Locked(flow, "city01"));
        Assert.All(["city02", "city03", "city04", "city05"], c => Assert.True(Locked(flow, c)));
        // The host got no settings, so this value was set by the game on its way here.
        Assert.True(GameEntry.Setting!.GetBool("city01"));

        flow.ClickNode("city02");
        Assert.Equal("ShowRewardedVideoAd(city02)", flow.Activity.Calls[^1]);
        // No reward is reported. The checks below are that nothing happens, so there is no
        // condition to wait for and a fixed run of frames gives a wrong start time to show.
        flow.Step(120);
        Assert.IsType<ProcedureMenu>(flow.Current);
        Assert.NotNull(flow.Form<SelectCityForm>(UIFormId.SelectCityForm));
        Assert.False(flow.Procedure<ProcedureMenu>().StartGameFlag);
    }

    [Fact]
    public void A_watched_video_unlocks_the_city_while_the_selection_is_open_and_the_next_tap_plays_it()
    {
        using var flow = new FlowHost();
        flow.RunToMenu();
        flow.OpenCitySelection();
        flow.ClickNode("city03");
        // The tap alone leaves the cover on; it goes only after the reward below.
        Assert.True(Locked(flow, "city03"));

        flow.Reward("city03");
        flow.RunUntil(() => !Locked(flow, "city03"), "the city 3 cover to go");
        Assert.True(flow.SavedSettings().GetProperty("city03").GetBoolean());
        Assert.True(Locked(flow, "city02"));

        // Earlier calls, the video request among them, are already in the list. Skipping that many
        // leaves just what the second tap caused: an interstitial and no further video.
        int calls = flow.Activity.Calls.Count;
        flow.ClickNode("city03");
        Assert.Equal(["ShowInterstitialAd()"], flow.Activity.Calls.Skip(calls));
        Assert.Equal(3, GameEntry.DataNode!.Get(Constant.DataNode.CityNum, 0));
        flow.WaitForPlay();
        // Single throws unless exactly one city is active, so this also rules out two cities shown
        // together.
        Assert.Equal("03", flow.Scenes.Find("City")!.Children.Single(c => c.ActiveSelf).Name);
    }

    [Fact]
    public void Cities_unlocked_in_an_earlier_run_show_without_a_cover_from_the_first_frame()
    {
        using var flow = new FlowHost("""{ "city02": true, "city05": true }""");
        var menu = flow.RunToMenu();
        menu.OnStartButtonClick();
        flow.RunUntil(() => flow.Form<SelectCityForm>(UIFormId.SelectCityForm) != null, "the city selection");
        // No step follows the wait, so the covers are judged in the same frame in which the form
        // is first found.
        Assert.False(Locked(flow, "city02"));
        Assert.False(Locked(flow, "city05"));
        Assert.True(Locked(flow, "city03"));
    }

    [Fact]
    public void Back_reopens_the_menu_with_the_same_procedure_and_closes_the_selection_at_once()
    {
        using var flow = new FlowHost();
        flow.RunToMenu();
        var selection = flow.OpenCitySelection();
        // Kept before going back, because closing clears the property on the selection.
        var procedure = selection.ProcedureMenu;

        selection.Back();
        Assert.False(selection.Available);
        Assert.Null(selection.ProcedureMenu);
        var menu = flow.Form<MenuForm>(UIFormId.MenuForm);
        Assert.NotNull(menu);
        Assert.Same(procedure, menu!.ProcedureMenu);
        // A count of zero shows that the closed selection has given up its subscription to city
        // unlocks.
        Assert.Equal(0, GameEntry.Event!.Count(EventUnlockCity.EventId));
    }

    [Theory]
    [InlineData("city02", nameof(SelectCityForm.City02))]
    [InlineData("city05", nameof(SelectCityForm.City05))]
    public void A_locked_city_never_starts_the_game_whatever_the_advertisement_does(string key, string handler)
    {
        using var flow = new FlowHost();
        flow.RunToMenu();
        var selection = flow.OpenCitySelection();
        // Calls the button's public handler by name, so no click handling stands between the test
        // and the lock check.
        typeof(SelectCityForm).GetMethod(handler)!.Invoke(selection, null);
        Assert.Equal($"ShowRewardedVideoAd({key})", flow.Activity.Calls[^1]);
        Assert.True(selection.Available);
        // HasValue is asked because Get with a default could not tell a missing city number from a
        // stored one.
        Assert.False(GameEntry.DataNode!.HasValue(Constant.DataNode.CityNum));
    }

    [Fact]
    public void The_city_buttons_are_bound_and_named_as_the_unlock_keys()
    {
        using var flow = new FlowHost();
        flow.RunToMenu();
        flow.OpenCitySelection();
        var panel = flow.Scenes.Find(SelectCityForm.PanelName)!;
        // Compares order as well as names: each city node must bear the key its unlock is stored
        // under.
        Assert.Equal(UnlockKeys.Cities, panel.Children.Select(c => c.Name));
        Assert.All(panel.Children, c => Assert.NotNull(c.FindChild("Lock")));
        Assert.NotNull(flow.Scenes.Find("BackButton"));
    }

    /// <summary>
    /// city01 is left out because the game opens it by itself. The first case leaves city05 locked,
    /// so the hint shows; the second leaves none.
    /// </summary>
    [Theory]
    [InlineData("""{ "city02": true, "city03": true, "city04": true }""", true)]
    [InlineData("""{ "city02": true, "city03": true, "city04": true, "city05": true }""", false)]
    public void The_hint_about_locked_cities_shows_only_while_one_is_locked(string settings, bool shown)
    {
        using var flow = new FlowHost(settings);
        flow.RunToMenu();
        flow.OpenCitySelection();
        var hint = flow.Form<SelectCityForm>(UIFormId.SelectCityForm)!.LockHint!;
        Assert.Equal(shown, hint.ActiveSelf);
    }

    [Fact]
    public void The_hint_goes_when_the_last_locked_city_is_unlocked_while_the_selection_is_open()
    {
        // Just city05 stays locked, so its reward is the one that has to remove the hint.
        using var flow = new FlowHost("""{ "city02": true, "city03": true, "city04": true }""");
        flow.RunToMenu();
        flow.OpenCitySelection();
        var hint = flow.Form<SelectCityForm>(UIFormId.SelectCityForm)!.LockHint!;
        Assert.True(hint.ActiveSelf);
        flow.ClickNode("city05");
        flow.Reward("city05");
        flow.RunUntil(() => !Locked(flow, "city05"), "the city 5 cover to go");
        Assert.False(hint.ActiveSelf);
    }
}
