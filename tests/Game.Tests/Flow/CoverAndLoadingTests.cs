/*
 * Times the two covering screens frame by frame: LoadForm over a scene load and FakeLoadForm over
 * a reset. LoadForm is opened with a ProcedureChangeScene and closes once that reports progress 1
 * and the form's delay has passed. FakeLoadForm keeps a fixed schedule: debris is cleared at 8 s,
 * and at 9 s it closes and the buildings are reset. The LoadForm tests close and reopen one
 * instance, so state left over from an earlier use would show.
 */
using Wrecktown.Engine.Destruction;
using Wrecktown.Engine.UI;
using Wrecktown.Framework.Events;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.Procedures;
using Wrecktown.Game.Play.Events;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Tests.Flow;

public class CoverAndLoadingTests
{
    /// <summary>Frames of 1/60 s a screen waits for <paramref name="delay"/>, adding the frame time as the screen does.</summary>
    private static int FramesFor(float delay)
    {
        int frames = 0;
        float t = 0f;
        // The body runs at least once because the screen needs a frame even without a delay:
        // FramesFor(0) is 1. Adding up floats instead of computing delay * 60 repeats the screen's
        // rounding, which can shift the result by a frame.
        do
        {
            frames++;
            t += 1f / 60f;
        }
        while (t < delay);
        return frames;
    }

    /// <summary>In the menu, with a loading screen instance already made (and closed again).</summary>
    private static (FlowHost Flow, LoadForm Form) MenuWithLoadingScreen()
    {
        // The host is handed to the caller, who must dispose it.
        var flow = new FlowHost();
        flow.RunToMenu();
        // A procedure that never ran reports progress 0, so the screen cannot close by itself
        // before it is fetched below.
        GameEntry.UI!.OpenUIForm(UIFormId.LoadForm, new ProcedureChangeScene());
        flow.RunUntil(() => flow.Form<LoadForm>(UIFormId.LoadForm) != null, "the loading screen");
        var form = flow.Form<LoadForm>(UIFormId.LoadForm)!;
        form.Close(true);
        return (flow, form);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void A_finished_load_keeps_the_loading_screen_for_its_delay_even_when_progress_jumped_to_1(float delay)
    {
        var (flow, form) = MenuWithLoadingScreen();
        using var _ = flow;
        form.delay = delay;

        // The menu's scene change finished long ago: its progress reads 1 from the first frame.
        var finished = flow.Procedure<ProcedureChangeScene>();
        Assert.Equal(1f, finished.LoadProgress);
        GameEntry.UI!.OpenUIForm(UIFormId.LoadForm, finished);
        // True straight after the call, without a step in between, because the closed instance is
        // reused and needs no loading.
        Assert.True(form.Available);

        int frames = 0;
        while (form.Available)
        {
            flow.Step();
            frames++;
            Assert.Equal(1f, form.slider!.Value);
            // The longest delay takes about 60 frames, so 200 is reached only if the screen hangs.
            Assert.True(frames <= 200, "the loading screen never closed");
        }

        Assert.Equal(FramesFor(delay), frames);
    }

    [Fact]
    public void A_reused_loading_screen_waits_for_the_new_load()
    {
        var (flow, form) = MenuWithLoadingScreen();
        using var _ = flow;
        GameEntry.UI!.OpenUIForm(UIFormId.LoadForm, flow.Procedure<ProcedureChangeScene>());
        // Longer than the delay, so the instance has been through a completed load before it is
        // opened again.
        flow.StepSeconds(1.2f);
        Assert.False(form.Available);

        // The next load has not started reporting: the screen must stay.
        GameEntry.UI!.OpenUIForm(UIFormId.LoadForm, new ProcedureChangeScene());
        // Far longer than the delay: a completed flag or elapsed time kept from the first use
        // would close the screen within this span.
        flow.StepSeconds(3f);
        Assert.True(form.Available);
        Assert.False(form.IsLoadCompleted);
        Assert.Equal(0f, form.slider!.Value);
    }

    [Fact]
    public void The_reset_cover_shows_80_percent_for_8_s_clears_the_debris_then_restores_the_buildings_at_9_s()
    {
        using var flow = new FlowHost();
        flow.RunToPlay();
        var clock = flow.Host.Engine.Clock;
        int resets = 0;
        // Kept in a variable because unsubscribing at the end needs the same delegate.
        EventHandler<GameEventArgs> count = (_, _) => resets++;
        GameEntry.Event!.Subscribe(EventHouseReset.EventId, count);

        flow.Procedure<ProcedureMain>().ResetGame();
        flow.RunUntil(() => flow.Form<FakeLoadForm>(UIFormId.FakeLoadForm) != null, "the reset cover");
        var cover = flow.Form<FakeLoadForm>(UIFormId.FakeLoadForm)!;
        // The schedule is measured from the frame in which the cover is first seen open.
        float opened = clock.Time;
        Assert.Same(flow.Procedure<ProcedureMain>(), cover.ProcedureMain);
        Assert.Equal(0.8f, cover.slider!.FillAmount);

        // Debris left by the play so far.
        var fragments = flow.Scenes.Find(DestructionService.FragmentContainerName)!;
        var debris = new[] { fragments.CreateChild("Debris A"), fragments.CreateChild("Debris B") };
        flow.Step(2);
        // Taken just before the timed part, so earlier reset events do not count.
        int resetsBefore = resets;

        // Steps whole frames until the clock reaches the given time after opening, so it may
        // overshoot by up to a frame. Calls must go forward in time, since a moment already past
        // steps nothing.
        void StepTo(float seconds)
        {
            while (clock.Time < opened + seconds)
            {
                flow.Step();
            }
        }

        // Each check lies 0.05 s, or three frames of 1/60 s, from the 8 s or 9 s mark, which
        // leaves room for frame rounding.
        StepTo(7.95f);
        Assert.Equal(0.8f, cover.slider.FillAmount);
        Assert.All(debris, d => Assert.True(d.ActiveSelf));

        StepTo(8.05f);
        Assert.Equal(1f, cover.slider.FillAmount);
        // The debris goes while the cover is still up, a second before the buildings are reset.
        Assert.All(debris, d => Assert.False(d.ActiveSelf));
        Assert.True(cover.Available);

        StepTo(8.95f);
        Assert.True(cover.Available);
        Assert.Equal(resetsBefore, resets);

        StepTo(9.05f);
        Assert.False(cover.Available);
        // The reset event is given one more frame to arrive after the cover has closed.
        flow.Step();
        Assert.Equal(resetsBefore + 1, resets);
        Assert.IsType<ProcedureMain>(flow.Current);
        GameEntry.Event.Unsubscribe(EventHouseReset.EventId, count);
    }

    [Fact]
    public void A_cover_without_a_play_scene_still_closes_on_time()
    {
        using var flow = new FlowHost();
        flow.RunToMenu();
        // With null there is no play procedure to tell about the reset, and the cover has to keep
        // its schedule without one.
        GameEntry.UI!.OpenUIForm(UIFormId.FakeLoadForm, null);
        flow.RunUntil(() => flow.Form<FakeLoadForm>(UIFormId.FakeLoadForm) != null, "the reset cover");
        var cover = flow.Form<FakeLoadForm>(UIFormId.FakeLoadForm)!;
        flow.StepSeconds(9.1f);
        Assert.False(cover.Available);
    }

    [Fact]
    public void The_reset_cover_moves_while_its_bar_stands_at_eighty_percent()
    {
        using var flow = new FlowHost();
        flow.RunToMenu();
        GameEntry.UI!.OpenUIForm(UIFormId.FakeLoadForm, null);
        flow.RunUntil(() => flow.Form<FakeLoadForm>(UIFormId.FakeLoadForm) != null, "the reset cover");
        var cover = flow.Form<FakeLoadForm>(UIFormId.FakeLoadForm)!;
        var band = flow.Scenes.Find("Shimmer")!;
        var caption = flow.Scenes.Find("progress")!.GetBehaviour<TextLabel>()!;

        var seen = new List<(float X, float Alpha, string Caption)>();
        // Eight samples half a second apart end at about 4 s, well before the bar fills at 8 s, so
        // the fill must read 0.8 each time.
        for (int i = 0; i < 8; i++)
        {
            flow.StepSeconds(0.5f);
            Assert.Equal(0.8f, cover.slider!.FillAmount);
            seen.Add((band.GetBehaviour<RectTransform>()!.AnchoredPosition.X, band.GetBehaviour<CanvasGroup>()!.Alpha, caption.Text));
        }

        // Every half second something differs from the half second before.
        for (int i = 1; i < seen.Count; i++)
        {
            // The tuples differ as soon as position, alpha or caption differs, so one moving part
            // is enough.
            Assert.NotEqual(seen[i - 1], seen[i]);
        }

        // The highlight stays on the filled part of the bar, and the caption is always the same words.
        Assert.All(seen, s => Assert.InRange(s.X, 14f, (640f * 0.8f) - 38f - 14f));
        Assert.All(seen, s => Assert.StartsWith("Putting every building back", s.Caption, StringComparison.Ordinal));
        // The beginning of the caption is fixed, so the change must lie in what follows it.
        Assert.True(seen.Select(s => s.Caption).Distinct().Count() > 1);
    }
}
