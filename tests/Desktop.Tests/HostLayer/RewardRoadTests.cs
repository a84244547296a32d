/*
 * Plays one rewarded video for each row in a headless game and compares three records of the
 * unlock: the live settings, the settings file read back, and the unlock events raised. The row's
 * mode decides how the video ends, and only Interactive needs a click on the claim button.
 */
using Wrecktown.Desktop.Hosting;
using Wrecktown.Desktop.HostLayer;
using Wrecktown.Desktop.Tests.Support;
using Wrecktown.Engine.UI;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Settings;
using Wrecktown.Game.Core;
using Wrecktown.Game.Play.Events;

namespace Wrecktown.Desktop.Tests.HostLayer;

/// <summary>
/// From a screen's request to the unlock, through the bridge, the desktop's overlay (its claim button pressed where
/// the player must press it) and the receiver.
/// </summary>
public sealed class RewardRoadTests
{
    [Theory]
    [InlineData("Interactive", true)]
    [InlineData("Reward", true)]
    [InlineData("Decline", false)]
    public void A_city_video_unlocks_the_city_only_where_it_completed(string modeName, bool completes)
    {
        var mode = Enum.Parse<AdsMode>(modeName);
        using var game = new HeadlessGame(mode);
        var unlocked = new List<string>();
        EventHandler<GameEventArgs> onUnlock = (_, e) => unlocked.Add(((EventUnlockCity)e).m_name);
        // Subscribed before the video is asked for, so an unlock raised at any later step lands in
        // the list.
        GameEntry.Event!.Subscribe(EventUnlockCity.EventId, onUnlock);

        Assert.True(GameEntry.Ad!.ShowRewardedVideoAd("city03"));
        Assert.Equal(AdOverlayKind.RewardedVideo, game.Activity.Showing);
        game.StepSeconds(DesktopActivity.VideoSeconds + 0.25f);
        if (mode == AdsMode.Interactive)
        {
            // HasSetting shows that no entry exists yet, which GetBool could not tell from a
            // stored false.
            Assert.False(GameEntry.Setting!.HasSetting("city03"));
            var claim = game.Engine.Scenes.Find(AdOverlayView.ClaimButtonName);
            Assert.NotNull(claim);
            Assert.True(game.Engine.GetSystem<UiSystem>()!.TryGetScreenPoint(claim, out var at));
            game.Click(at);
        }

        game.Step(3);
        Assert.Equal(AdOverlayKind.None, game.Activity.Showing);
        Assert.Equal(completes, GameEntry.Setting!.GetBool("city03"));
        // A second store reads the file afresh, so an unlock kept only in memory would fail here;
        // with no file the left side is false, as Decline expects.
        Assert.Equal(completes, File.Exists(game.SettingsFile) && new SettingStore(game.SettingsFile).GetBool("city03"));
        Assert.Equal(completes ? ["city03"] : [], unlocked);
        GameEntry.Event.Unsubscribe(EventUnlockCity.EventId, onUnlock);
    }
}
