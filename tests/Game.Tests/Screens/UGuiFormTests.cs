/*
 * Tests how UI forms open, fade, pause, close and sort, with a host that each test creates for
 * itself so that no form or journal line carries over. A test opens forms by identifier or asset
 * name, steps frames or game seconds, then reads alpha, active state, depth and the journal, where
 * forms leave lines such as "GameForm.Pause". The number of steps before an assertion is part of
 * what is tested, because some effects must show in the same call and others only after a fade.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.UI;
using Wrecktown.Game.Core;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Tests.Screens;

public class UGuiFormTests
{
    [Fact]
    public void A_single_instance_form_opened_twice_yields_one_form_also_while_loading()
    {
        var host = new FormsTestHost();
        var first = host.Forms.OpenUIForm(UIFormId.MenuForm, "a");
        Assert.NotNull(first);
        Assert.True(host.Forms.IsLoadingForm(first!.Value));
        // The first request is still loading here, so the refusal comes from the pending load and
        // not from an open form.
        Assert.Null(host.Forms.OpenUIForm(UIFormId.MenuForm, "b"));

        host.Step(5);
        var form = host.Forms.GetUIForm(UIFormId.MenuForm);
        Assert.NotNull(form);
        Assert.Null(host.Forms.OpenUIForm(UIFormId.MenuForm, "c"));
        host.Step(5);
        // The whole journal is compared: one open line and nothing else, so neither refused call
        // left a trace.
        Assert.Equal(["MenuForm.Open"], host.Journal.Lines);
        Assert.Equal(1, host.Forms.GetGroup("Default")!.FormCount);
    }

    [Fact]
    public void A_multi_instance_form_opens_again_and_a_closed_one_is_reused()
    {
        var host = new FormsTestHost();
        var dialog = host.Open(UIFormId.DialogForm);
        // A result that is not null means the request was accepted; the steps after it let the
        // second dialog arrive before the group is counted.
        Assert.NotNull(host.Forms.OpenUIForm(UIFormId.DialogForm));
        host.Step(3);
        Assert.Equal(2, host.Forms.GetGroup("Popup")!.FormCount);

        var menu = host.Open(UIFormId.MenuForm);
        menu.Close(true);
        Assert.False(host.Forms.HasUIForm(UIFormId.MenuForm));
        // The same object comes back after a close, so a form's opening code must not rely on a
        // freshly built instance.
        Assert.Same(menu, host.Open(UIFormId.MenuForm));
        Assert.NotSame(dialog.Node, menu.Node);
    }

    [Fact]
    public void An_identifier_without_a_row_opens_nothing_and_warns()
    {
        using var log = new LogCapture();
        var host = new FormsTestHost();
        Assert.Null(host.Forms.OpenUIForm(77));
        Assert.True(log.Contains("Can not load UI form '77' from data table."));
        Assert.False(host.Forms.HasUIForm(77));
        Assert.Null(host.Forms.GetUIForm(77));
        // The identifier is a good one here; only the group name matches nothing, and the answer
        // is false rather than an exception.
        Assert.False(host.Forms.HasUIForm(UIFormId.MenuForm, "Nowhere"));
    }

    [Fact]
    public void Finding_by_group_asks_that_group_only()
    {
        var host = new FormsTestHost();
        var load = host.Open(UIFormId.LoadForm);
        Assert.True(host.Forms.HasUIForm(UIFormId.LoadForm));
        Assert.True(host.Forms.HasUIForm(UIFormId.LoadForm, "Loading"));
        Assert.False(host.Forms.HasUIForm(UIFormId.LoadForm, "Default"));
        Assert.Same(load, host.Forms.GetUIForm(UIFormId.LoadForm, "Loading"));
        Assert.Null(host.Forms.GetUIForm(UIFormId.LoadForm, "Default"));
    }

    [Fact]
    public void Opening_fades_in_over_the_fade_time_of_game_time()
    {
        var host = new FormsTestHost();
        var menu = host.Open(UIFormId.MenuForm);
        float early = menu.CanvasGroup.Alpha;
        // A range, since frames may pass inside Open: at an even rate a 0.3 s fade gains about
        // 0.056 a frame, so 0.25 leaves room for four.
        Assert.InRange(early, 0f, 0.25f);
        host.StepSeconds(0.15f);
        // Half the fade time adds about 0.5 to the early alpha of 0 to 0.25, which gives 0.5 to
        // 0.75; the lower bound has some slack.
        Assert.InRange(menu.CanvasGroup.Alpha, 0.4f, 0.75f);

        // Paused game time holds the fade.
        float held = menu.CanvasGroup.Alpha;
        host.Framework.GameSpeed = 0;
        host.Step(30);
        // Thirty frames are more than the fade still needs, so a fade that ignored the game speed
        // would have reached 1 by now.
        Assert.Equal(held, menu.CanvasGroup.Alpha);
        host.Framework.GameSpeed = 1;
        host.StepSeconds(0.2f);
        Assert.Equal(1f, menu.CanvasGroup.Alpha);
    }

    [Fact]
    public void A_paused_form_fades_in_again_on_resume_while_a_covered_one_stays_visible()
    {
        var host = new FormsTestHost();
        var game = host.Open(UIFormId.GameForm);
        host.StepSeconds(0.5f);

        // The new-skill offer only covers the play screen: it stays visible, no fade.
        var offer = host.Open(UIFormId.NewSkillForm);
        // Checked on every frame, because a fade restarted from 0 would be over in 0.3 s and a
        // single look at the end would miss it.
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            Assert.True(game.Node.ActiveInHierarchy);
            Assert.Equal(1f, game.CanvasGroup.Alpha);
        }

        offer.Close(true);
        host.Step(20);
        Assert.Equal(1f, game.CanvasGroup.Alpha);

        // The settings screen pauses it: hidden, then back from alpha 0 over 0.3 s when it closes.
        var setting = host.Open(UIFormId.SettingForm);
        Assert.False(game.Node.ActiveInHierarchy);
        Assert.Contains("GameForm.Pause", host.Journal.Lines);
        setting.Close(true);
        // No step lies between the close and this check: closing at once also brings the paused
        // form back within the same call.
        Assert.True(game.Node.ActiveInHierarchy);

        // From 0: the fade's first step already counts this frame's time.
        Assert.InRange(game.CanvasGroup.Alpha, 0f, (1f / 60f / UGuiForm.FadeTime) + 1e-4f);
        host.StepSeconds(0.15f);
        Assert.InRange(game.CanvasGroup.Alpha, 0.3f, 0.8f);
        host.StepSeconds(0.2f);
        Assert.Equal(1f, game.CanvasGroup.Alpha);
        // One resume in all: the end of the offer did not count as a resume, only the return from
        // the settings screen.
        Assert.Equal(1, host.Journal.Lines.Count(l => l == "GameForm.Resume"));
    }

    [Fact]
    public void Close_without_ignoring_the_fade_does_nothing_on_an_inactive_node_and_close_now_still_closes()
    {
        var host = new FormsTestHost();
        var game = host.Open(UIFormId.GameForm);
        host.Open(UIFormId.SettingForm);
        Assert.False(game.Node.ActiveInHierarchy);

        game.Close(false);
        host.StepSeconds(0.5f);
        // Half a second outlasts the 0.3 s fade, so the form is not just late in closing: the
        // request had no effect, and a hidden form has to be closed with the fade ignored.
        Assert.True(host.Forms.HasUIForm(UIFormId.GameForm));
        Assert.DoesNotContain("GameForm.Close", host.Journal.Lines);

        game.Close(true);
        Assert.False(host.Forms.HasUIForm(UIFormId.GameForm));
        Assert.Contains("GameForm.Close", host.Journal.Lines);
    }

    [Fact]
    public void A_faded_close_closes_after_the_fade_and_a_second_close_restarts_or_cuts_it()
    {
        var host = new FormsTestHost();
        var menu = host.Open(UIFormId.MenuForm);
        host.StepSeconds(0.4f);

        menu.Close();
        host.StepSeconds(0.15f);
        float mid = menu.CanvasGroup.Alpha;
        // Half the fade time takes alpha from 1 to about 0.5, and the form counts as open until
        // the fade has run out.
        Assert.InRange(mid, 0.3f, 0.7f);
        Assert.True(host.Forms.HasUIForm(UIFormId.MenuForm));

        // A second faded close restarts from the current alpha: a full fade time again.
        menu.Close(false);
        host.StepSeconds(0.2f);
        // 0.35 s have passed since the first close, more than one fade time; the form is still
        // open because the second close began a new 0.3 s.
        Assert.True(host.Forms.HasUIForm(UIFormId.MenuForm));
        Assert.InRange(menu.CanvasGroup.Alpha, 0.01f, mid);
        host.StepSeconds(0.15f);
        Assert.False(host.Forms.HasUIForm(UIFormId.MenuForm));
        Assert.Equal(0f, menu.CanvasGroup.Alpha);

        var again = host.Open(UIFormId.MenuForm);
        host.StepSeconds(0.4f);
        again.Close(false);
        host.Step(3);
        // Cuts the running fade: three frames in, alpha is still well above 0, yet the form is
        // gone without another step.
        again.Close(true);
        Assert.False(host.Forms.HasUIForm(UIFormId.MenuForm));
    }

    [Fact]
    public void Canvases_follow_group_and_form_depth()
    {
        var host = new FormsTestHost();

        // The Loading group is at depth 2: the third form in it is at depth 3.
        host.Open(UIFormId.DialogForm);
        // Opening by asset name lets the caller choose the group, so a dialog can join Loading
        // although its identifier leads to Popup. The steps between the calls let each form arrive
        // before the next is asked for, which fixes their order.
        host.Forms.OpenForm(AssetUtility.GetUIFormAsset("LoadForm"), "Loading", 50, false, null);
        host.Step(3);
        var firstLoad = host.Forms.GetForm(AssetUtility.GetUIFormAsset("LoadForm"))!;
        host.Forms.OpenForm(AssetUtility.GetUIFormAsset("DialogForm"), "Loading", 50, false, null);
        host.Step(3);
        host.Forms.OpenForm(AssetUtility.GetUIFormAsset("FakeLoadForm"), "Loading", 50, false, null);
        host.Step(3);
        var fake = (ProbeForm)host.Forms.GetUIForm(UIFormId.FakeLoadForm)!;
        var nested = fake.Node.FindChild("Nested")!.GetBehaviour<Canvas>()!;
        var hidden = fake.Node.FindChild("Hidden")!.GetBehaviour<Canvas>()!;

        Assert.Equal(0, fake.OriginalDepth);
        // 10000 × group depth 2 plus 100 × form depth 3 gives 20300. The nested canvases keep
        // their own offsets of 5 and 7 on top of that.
        Assert.Equal(20300, fake.Depth);
        Assert.Equal(20305, nested.SortingOrder);
        Assert.Equal(20307, hidden.SortingOrder);

        // Closing the two below moves it to depth 1 in its group.
        host.Forms.CloseForm(firstLoad);
        // Two dialogs share this asset name, one in Popup and one in Loading; Single picks the one
        // in Loading and fails unless there is exactly one.
        var list = new List<Wrecktown.Framework.Forms.Form>();
        host.Forms.GetForms(AssetUtility.GetUIFormAsset("DialogForm"), list);
        host.Forms.CloseForm(list.Single(f => f.Group!.Name == "Loading"));
        // 20000 + 100 × 1. The nested orders drop by the same 200, from 20305 to 20105, so
        // repeated depth changes must not add up in them.
        Assert.Equal(20100, fake.Depth);
        Assert.Equal(20105, nested.SortingOrder);
        Assert.Equal(20107, hidden.SortingOrder);

        // The groups' own canvases carry 10000 × their depth.
        Assert.Equal(20000, host.Forms.GetGroup("Loading")!.Helper.Node.GetBehaviour<Canvas>()!.SortingOrder);
        Assert.Equal(10000, host.Forms.GetGroup("Popup")!.Helper.Node.GetBehaviour<Canvas>()!.SortingOrder);
        Assert.True(host.Forms.GetGroup("Popup")!.Helper.Node.GetBehaviour<Canvas>()!.OverrideSorting);
    }

    [Fact]
    public void Form_setup_stretches_the_form_and_adds_what_it_lacks()
    {
        var host = new FormsTestHost();
        var menu = host.Open(UIFormId.MenuForm);
        var rect = menu.Node.GetBehaviour<RectTransform>()!;
        // Anchors at 0 and 1 with zero offsets make the form fill its parent at any size.
        Assert.Equal(System.Numerics.Vector2.Zero, rect.AnchorMin);
        Assert.Equal(System.Numerics.Vector2.One, rect.AnchorMax);
        Assert.Equal(System.Numerics.Vector2.Zero, rect.OffsetMin);
        Assert.Equal(System.Numerics.Vector2.Zero, rect.OffsetMax);
        Assert.NotNull(menu.Node.GetBehaviour<GraphicRaycaster>());
        Assert.True(menu.Node.GetBehaviour<Canvas>()!.OverrideSorting);
        // First form in the Default group: 10000 × 0 + 100 × 1.
        Assert.Equal(100, menu.Depth);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_fade_of_no_length_sets_the_target_in_the_same_step(float duration)
    {
        var host = new FormsTestHost();
        var menu = host.Open(UIFormId.MenuForm);
        host.StepSeconds(0.4f);
        // Stops the form's other routines, so that only the fade started below writes alpha.
        menu.StopAllRoutines();
        var routine = menu.StartRoutine(menu.CanvasGroup.FadeToAlpha(0.25f, duration));
        // There is no step in between: starting a routine already runs it to its first yield, and
        // with a duration of zero or less it finishes there.
        Assert.Equal(0.25f, menu.CanvasGroup.Alpha);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Smooth_value_eases_a_slider_the_same_way()
    {
        var host = new FormsTestHost();
        var menu = host.Open(UIFormId.MenuForm);
        var slider = menu.Node.FindChild("Button")!.AddBehaviour<Slider>();
        menu.StartRoutine(slider.SmoothValue(1f, 0.5f));
        host.StepSeconds(0.25f);
        // 0.25 s is half of the 0.5 s duration, so a rise from 0 to 1 stands near 0.5; the 0.3 s
        // that follow carry it past the end.
        Assert.InRange(slider.Value, 0.4f, 0.6f);
        host.StepSeconds(0.3f);
        Assert.Equal(1f, slider.Value);
    }
}
