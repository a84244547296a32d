/*
 * Plays one in-process game from the start screen through the choice of a city to the settings,
 * once per window size, and checks at each stop that the named nodes can be clicked. The test
 * method drives the game; the AssertReachable overloads look a node up, then test its rectangle
 * and a raycast, and AssertChildrenReachable does so for the buttons under a parent. The stops
 * depend on each other, since each click opens the screen that the next checks look at.
 */
using Raylib_cs;
using Wrecktown.Desktop.Hosting;
using Wrecktown.Desktop.Tests.Support;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;
using Wrecktown.Game.Play;

namespace Wrecktown.Desktop.Tests;

/// <summary>Every screen's cards, buttons and panels lie inside the window and take the click, at every window shape.</summary>
public sealed class WindowShapeTests
{
    private static void AssertReachable(WindowGame game, string name)
    {
        var node = game.Engine.Scenes.Find(name);
        Assert.True(node != null, $"'{name}' is not shown.");
        AssertReachable(game, node);
    }

    private static void AssertReachable(WindowGame game, SceneNode node)
    {
        var ui = game.Engine.GetSystem<UiSystem>()!;
        var window = game.Engine.Input.ScreenSize;
        Assert.True(ui.TryGetScreenRect(node, out var rect), $"'{node.Name}' has no place on screen.");
        // Half a pixel of slack absorbs rounding: in an 800 wide window a right edge at 800.4
        // passes and one at 800.6 fails.
        Assert.True(
            rect.X >= -0.5f && rect.Y >= -0.5f && rect.XMax <= window.X + 0.5f && rect.YMax <= window.Y + 0.5f,
            $"'{node.Name}' at {rect} is not inside the {window.X}x{window.Y} window.");
        var hit = ui.Raycast(rect.Center);
        // The hit may be a descendant of the node, so the walk climbs the parents until it meets
        // the node. Running past the root gives null, which means something else took the click; a
        // raycast that hits nothing fails the same way on the first pass.
        for (var n = hit; n != node; n = n.Parent)
        {
            Assert.True(n != null, $"the centre of '{node.Name}' is covered by '{hit?.Name}'.");
        }
    }

    private static void AssertChildrenReachable(WindowGame game, string parent)
    {
        var node = game.Engine.Scenes.Find(parent);
        Assert.True(node != null, $"'{parent}' is not shown.");
        // Only direct children are visited, and those without a Button are passed over.
        for (int i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i).GetBehaviour<Button>() != null)
            {
                AssertReachable(game, node.GetChild(i));
            }
        }
    }

    [Trait("Category", "Window")]
    [WindowTheory]
    [InlineData(540, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    public void Every_card_button_and_panel_is_inside_the_window_and_takes_the_click(int width, int height)
    {
        using var game = new WindowGame(AdsMode.Reward, width, height, flow: true);
        Assert.Equal((width, height), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));

        // Big windows draw slowly on a CPU rasteriser: the interstitials are closed at once instead of waited for.
        Assert.True(game.StepUntilNode("StartButton"));
        game.Step(20);
        AssertReachable(game, "StartButton");
        game.ClickNode("StartButton");
        game.HostLayer.Activity.Close();

        Assert.True(game.StepUntilNode(Wrecktown.Game.Screens.SelectCityForm.PanelName));
        game.Step(20);
        foreach (var city in UnlockKeys.Cities)
        {
            AssertReachable(game, city);
        }

        AssertReachable(game, "CityFrame");
        AssertReachable(game, "BackButton");

        game.ClickNode("city01");
        game.HostLayer.Activity.Close();
        Assert.True(game.StepUntilNode("GameForm"));
        // GameForm can be found while LoadForm is still there, so up to 900 single steps are given
        // for it to go.
        for (int i = 0; i < 900 && game.Engine.Scenes.Find("LoadForm") != null; i++)
        {
            game.Step();
        }

        game.Step(20);
        AssertChildrenReachable(game, "Content");
        AssertReachable(game, "SettingButton");
        AssertReachable(game, "ResetButton");
        AssertReachable(game, "RightPanelButton");

        // The panel as its toggle shows it.
        game.Engine.Scenes.FindIncludingInactive("RightButtonPanel")!.SetActive(true);
        game.Step(2);
        AssertChildrenReachable(game, "RightButtonPanel");

        game.ClickNode("SettingButton");
        game.HostLayer.Activity.Close();
        Assert.True(game.StepUntilNode("SettingCloseButton"));
        game.Step(20);
        AssertReachable(game, "SettingCloseButton");
        AssertReachable(game, "SoundButton");
        AssertReachable(game, "MenuButton");
    }
}
