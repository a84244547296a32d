using Raylib_cs;
using Wrecktown.Desktop.Hosting;
using Wrecktown.Desktop.Tests.Support;
using Wrecktown.Game.Core;
using Wrecktown.Game.Screens;

namespace Wrecktown.Desktop.Tests.Hosting;

/// <summary>The start's frames run uncapped until the menu opens, then the window keeps pace again.</summary>
public sealed class StartupPacingTests
{
    [Trait("Category", "Window")]
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Frames_keep_pace_from_the_frame_the_menu_opens_on(bool vsync)
    {
        using var game = new WindowGame(AdsMode.Reward, flow: true);
        bool opened = Raylib.IsWindowState(ConfigFlags.VSyncHint);
        var pacing = StartupPacing.Start(game.Engine, vsync);

        // Without the display's pace asked for, the window's own setting is left alone.
        bool paced = vsync || opened;
        Assert.Equal(!vsync && opened, (bool)Raylib.IsWindowState(ConfigFlags.VSyncHint));
        int frames = 0;
        while (GameEntry.UI?.GetUIForm(UIFormId.MenuForm) == null)
        {
            Assert.False(pacing.Paced);
            Assert.True(++frames < 600, "The menu never opened.");
            game.Step();
        }

        Assert.True(pacing.Paced);
        Assert.Equal(paced, (bool)Raylib.IsWindowState(ConfigFlags.VSyncHint));

        // Once paced it stays so, also when the menu closes for the city selection.
        Assert.True(game.StepUntilNode("StartButton"));
        game.ClickNode("StartButton");
        game.Step(10);
        Assert.True(pacing.Paced);
        Assert.Equal(paced, (bool)Raylib.IsWindowState(ConfigFlags.VSyncHint));
    }
}
