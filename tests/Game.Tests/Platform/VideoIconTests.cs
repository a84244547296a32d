/*
 * Checks that a node carrying VideoIcon takes its active state from GameEntry.Ad.RewardIconEnable
 * once, when the behaviour enters a scene, and ignores the flag afterwards.
 */
using Wrecktown.Game.Core;
using Wrecktown.Game.Platform;
using Wrecktown.Game.Tests.Support;

namespace Wrecktown.Game.Tests.Platform;

public sealed class VideoIconTests : IDisposable
{
    private readonly GameTestHost m_Host = new();

    public VideoIconTests() => m_Host.Step();

    public void Dispose() => m_Host.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_icon_shows_only_when_reward_icons_are_enabled_and_never_changes(bool enabled)
    {
        GameEntry.Ad!.RewardIconEnable = enabled;
        var button = m_Host.Engine.Scenes.StartupScene.CreateNode("Button");
        var icon = button.CreateChild("Video");
        icon.AddBehaviour<VideoIcon>();
        Assert.Equal(enabled, icon.ActiveSelf);
        // Flipping the flag and running a frame would expose an icon that polls the setting
        // instead of keeping its first decision.
        GameEntry.Ad.RewardIconEnable = !enabled;
        m_Host.Step();
        Assert.Equal(enabled, icon.ActiveSelf);
    }

    [Fact]
    public void Icons_in_a_template_decide_when_copied_into_the_scene()
    {
        GameEntry.Ad!.RewardIconEnable = false;
        var template = new Engine.Scene.SceneNode("Locked");
        template.CreateChild("Video").AddBehaviour<VideoIcon>();
        // The template belongs to no scene, so its icon stays active although the flag is already
        // false; only the instantiated copy decides.
        Assert.True(template.FindChild("Video")!.ActiveSelf);
        var copy = m_Host.Engine.Scenes.Instantiate(template);
        Assert.False(copy.FindChild("Video")!.ActiveSelf);
    }
}
