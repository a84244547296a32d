using Raylib_cs;
using Wrecktown.Desktop.Hosting;
using Wrecktown.Desktop.Tests.Support;
using Wrecktown.Game.Core;

namespace Wrecktown.Desktop.Tests.HostLayer;

/// <summary>
/// The overlays drawn in the real window. The screenshots go to WRECKTOWN_SHOT_DIR when it is set (to look at
/// them), else to a temporary folder.
/// </summary>
[Trait("Category", "Window")]
public class AdOverlayWindowTests
{
    private static string ShotDir()
    {
        var dir = Environment.GetEnvironmentVariable("WRECKTOWN_SHOT_DIR");
        if (string.IsNullOrEmpty(dir))
        {
            return GameProcess.TempDir();
        }

        Directory.CreateDirectory(dir);
        return dir;
    }

    private static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;

    [WindowFact]
    public void Every_overlay_draws_over_the_game_in_the_look()
    {
        Assert.True(GameProcess.HasDisplay, "WRECKTOWN_REQUIRE_DISPLAY=1 but no DISPLAY is set.");
        string dir = ShotDir();
        string plain = Path.Combine(dir, "ad-none.png");
        string interstitial = Path.Combine(dir, "ad-interstitial.png");
        string counting = Path.Combine(dir, "ad-video-countdown.png");
        string claim = Path.Combine(dir, "ad-video-claim.png");

        using (var game = new WindowGame(AdsMode.Interactive))
        {
            game.Step(10);
            game.Screenshot(plain);

            GameEntry.Ad!.ShowInterstitialAd();
            game.StepSeconds(0.5f);
            game.Screenshot(interstitial);
            game.HostLayer.Activity.Close();

            GameEntry.Ad.ShowRewardedVideoAd("Heidong");
            game.StepSeconds(2.2f);
            game.Screenshot(counting);
            game.StepSeconds(3.2f);
            game.Screenshot(claim);
            Assert.True(game.HostLayer.Activity.CanClaim);
        }

        FrameCheck.AssertProbes(interstitial, LookProbes.Interstitial);

        // Outside the card the game is dimmed; the card's recess is the cream of the look.
        foreach (var shot in new[] { interstitial, counting, claim })
        {
            Assert.True(Brightness(WindowGame.PixelOf(shot, 60, 60)) < Brightness(WindowGame.PixelOf(plain, 60, 60)) * 0.6f, shot);
            var recess = WindowGame.PixelOf(shot, 375, 470);
            Assert.True(recess.R > 200 && recess.G > 180 && recess.B > 140 && recess.R >= recess.B, $"{shot}: {recess.R},{recess.G},{recess.B}");
        }

        // The claim button (sunny orange) shows only once the video has run.
        var button = WindowGame.PixelOf(claim, 520, 530);
        var noButton = WindowGame.PixelOf(counting, 520, 530);
        Assert.True(button.R > 200 && button.G > 100 && button.B < 100, $"claim: {button.R},{button.G},{button.B}");
        Assert.False(noButton.R > 200 && noButton.G > 100 && noButton.B < 100, $"countdown: {noButton.R},{noButton.G},{noButton.B}");
    }
}
