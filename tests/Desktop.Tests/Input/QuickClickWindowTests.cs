/*
 * Sends mouse clicks and key taps through xdotool while no frame is running, then steps the game
 * and counts how many it noticed. Both tests share one pattern: check that the display and the
 * tool exist, open a window with player input, send an event, and step a bounded number of frames
 * until its effect shows. The count is compared only at the end, so a failure tells how many
 * inputs arrived and not just that one was lost.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Wrecktown.Desktop.Hosting;
using Wrecktown.Desktop.Tests.Support;
using Wrecktown.Engine.Input;
using Wrecktown.Engine.UI;
using Wrecktown.Game.Core;
using Wrecktown.Game.Screens;

namespace Wrecktown.Desktop.Tests.Input;

/// <summary>Real clicks from the X server, as short as a trackpad tap, on the game's own window.</summary>
[Trait("Category", "Window")]
public class QuickClickWindowTests
{
    private const int Rounds = 20;

    [WindowFact]
    public void Twenty_instant_clicks_on_START_all_open_the_city_selection()
    {
        Assert.True(GameProcess.HasDisplay, "WRECKTOWN_REQUIRE_DISPLAY=1 but no DISPLAY is set.");
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is missing (apt-get install xdotool).");

        using var game = new WindowGame(AdsMode.Reward, width: 854, height: 480, flow: true, playerInput: true);
        // A precondition of the test: without raw button events, a press and release that both
        // fall between two frames could go unseen.
        Assert.True(game.PlayerInput!.SeesEveryClick, "XInput2 raw button events are not available on this display.");
        var ui = game.Engine.GetSystem<UiSystem>()!;
        int registered = 0;
        for (int round = 1; round <= Rounds; round++)
        {
            StepUntil(game, () => GameEntry.UI?.GetUIForm(UIFormId.MenuForm) != null && game.Engine.Scenes.Find("StartButton") != null, "the menu");
            var start = game.Engine.Scenes.Find("StartButton")!;
            // The point is relative to the window, while xdotool mousemove takes screen
            // coordinates, hence the window position added below.
            Assert.True(ui.TryGetScreenPoint(start, out var point));
            var window = Raylib.GetWindowPosition();

            // Press and release in one request, between two frames: no frame ever sees the button down.
            Xdotool("mousemove", Px(window.X + point.X), Px(window.Y + point.Y), "click", "1");
            for (int frame = 0; frame < 30 && GameEntry.UI!.GetUIForm(UIFormId.SelectCityForm) == null; frame++)
            {
                game.Step();
                Thread.Sleep(1);
            }

            var cities = GameEntry.UI!.GetUIForm(UIFormId.SelectCityForm) as SelectCityForm;
            // A missed click leaves the menu open, so the next round can start from there; the
            // round just goes uncounted.
            if (cities == null)
            {
                continue;
            }

            registered++;

            // Back to the menu for the next round, past the advertisement that the start button shows.
            game.HostLayer.Activity.Close();
            cities.Back();
        }

        Assert.Equal(Rounds, registered);
    }

    [WindowFact]
    public void Ten_instant_key_taps_all_reach_the_game()
    {
        Assert.True(GameProcess.HasDisplay, "WRECKTOWN_REQUIRE_DISPLAY=1 but no DISPLAY is set.");
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is missing (apt-get install xdotool).");

        using var game = new WindowGame(AdsMode.Reward, width: 854, height: 480, playerInput: true);
        var window = Raylib.GetWindowPosition();
        Xdotool("mousemove", Px(window.X + 400), Px(window.Y + 240));
        game.Step(2);
        int seen = 0;
        for (int tap = 0; tap < 10; tap++)
        {
            // Down and up in one request, between two frames.
            Xdotool("key", "F2");
            for (int frame = 0; frame < 10; frame++)
            {
                game.Step();
                if (game.Engine.Input.WasKeyPressed(Key.F2))
                {
                    // Leaving at the first sighting counts a tap once at most, so one tap seen in
                    // two frames cannot make up for a lost one.
                    seen++;
                    break;
                }
            }
        }

        Assert.Equal(10, seen);
    }

    /// <summary>
    /// Whole pixels in invariant digits, whatever the machine's culture; halves round to the even
    /// number, so 100.5 gives "100" and 101.5 gives "102".
    /// </summary>
    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private static void StepUntil(WindowGame game, Func<bool> condition, string what)
    {
        for (int i = 0; i < 1200 && !condition(); i++)
        {
            game.Step();
            Thread.Sleep(1);
        }

        // Asked once more after the loop, so a condition met by the last of the 1200 steps still
        // passes.
        Assert.True(condition(), "never: " + what);
    }

    private static void Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        // Read to the end before waiting: a child blocked on a full error pipe would never exit.
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "xdotool failed: " + err);
    }
}
