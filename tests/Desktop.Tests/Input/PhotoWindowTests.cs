/*
 * Plays the game from the start button through the city choice into a level, then compares two
 * images of one frame: the photo that F12 writes and an ordinary screenshot. Pixels under the
 * interface must differ and pixels clear of it must agree, which shows that the photo holds the
 * world alone. The file name, the log line and the short-lived notice are checked from the same
 * key press, so the steps must run in this order.
 */
using Wrecktown.Desktop.Hosting;
using Wrecktown.Desktop.Tests.Support;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Input;
using Wrecktown.Engine.UI;

namespace Wrecktown.Desktop.Tests.Input;

/// <summary>F12 in the window: a PNG of the world under the data directory's photos/, without the interface.</summary>
public sealed class PhotoWindowTests
{
    [Trait("Category", "Window")]
    [WindowFact]
    public void F12_saves_the_world_without_the_interface_under_photos_and_says_so()
    {
        using var game = new WindowGame(AdsMode.Reward, flow: true);
        using var log = new LogCapture();
        Assert.True(game.StepUntilNode("StartButton"));
        game.ClickNode("StartButton");
        game.HostLayer.Activity.Close();
        Assert.True(game.StepUntilNode("city01"));
        game.ClickNode("city01");
        game.HostLayer.Activity.Close();
        Assert.True(game.StepUntilNode("GameForm"));
        // The cap of 900 frames keeps a load that never ends from hanging the test.
        for (int i = 0; i < 900 && game.Engine.Scenes.Find("LoadForm") != null; i++)
        {
            game.Step();
        }

        game.StepSeconds(1f);

        // The photo and a screenshot of the very same frame: they differ only where the interface is.
        string shot = Path.Combine(game.DataDirectory, "same-frame.png");
        // No Step comes between the two calls, as it would move the world on between the images;
        // the photo must be on disk once Screenshot returns.
        game.Input.PressKey(Key.F12);
        game.Screenshot(shot);
        var photos = Directory.GetFiles(Path.Combine(game.DataDirectory, "photos"), "*.png");
        string photo = Assert.Single(photos);
        Assert.Matches(@"wrecktown-\d{8}-\d{6}\.png$", photo);
        Assert.True(log.Contains(LogLevel.Info, $"Photo saved to '{photo}'."));
        File.Copy(photo, Path.Combine(Path.GetTempPath(), "wrecktown-photo-f12.png"), true);

        var ui = game.Engine.GetSystem<UiSystem>()!;
        Assert.True(ui.TryGetScreenRect(game.Engine.Scenes.Find("Content")!, out var dock));
        var inDock = ((int)dock.Center.X, (int)dock.Center.Y);
        Assert.True(ui.TryGetScreenRect(game.Engine.Scenes.Find("SettingButton")!, out var button));
        var onButton = ((int)button.Center.X, (int)button.Center.Y);
        foreach (var (x, y) in new[] { inDock, onButton })
        {
            Assert.NotEqual(WindowGame.PixelOf(shot, x, y), WindowGame.PixelOf(photo, x, y));
        }

        // Mid-sky and mid-city carry no interface: the same pixels in both.
        int same = 0, tried = 0;
        for (int x = 200; x < 1000; x += 50)
        {
            tried++;
            if (WindowGame.PixelOf(shot, x, 300).Equals(WindowGame.PixelOf(photo, x, 300)))
            {
                same++;
            }
        }

        // The loop samples x = 200, 250 and so on up to 950, 16 points in all; two may differ, so
        // 14 matches pass and 13 fail.
        Assert.True(same >= tried - 2, $"only {same} of {tried} interface-free pixels agree");

        // The flash and the notice follow.
        game.Step(2);
        Assert.NotNull(game.Engine.Scenes.Find("PhotoCard"));
        Assert.NotNull(game.Engine.Scenes.Find("PhotoFlash"));
        Assert.Equal($"Photo saved: photos/{Path.GetFileName(photo)}", game.Engine.Scenes.Find("PhotoText")!.GetBehaviour<TextLabel>()!.Text);
        game.StepSeconds(3f);
        Assert.Null(game.Engine.Scenes.Find("PhotoCard"));
        Assert.Null(game.Engine.Scenes.Find("PhotoFlash"));
    }
}
