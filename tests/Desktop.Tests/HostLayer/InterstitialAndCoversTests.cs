using Wrecktown.Desktop.Hosting;
using Wrecktown.Desktop.HostLayer;
using Wrecktown.Desktop.Tests.Support;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;

namespace Wrecktown.Desktop.Tests.HostLayer;

/// <summary>The interstitial asked for with a city, against the loading screen that follows it, in the real flow.</summary>
public sealed class InterstitialAndCoversTests : IDisposable
{
    private readonly HeadlessGame m_Game = new(AdsMode.Interactive, flow: true);

    public void Dispose() => m_Game.Dispose();

    private static bool Under(SceneNode? node, string ancestor)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (n.Name == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private SceneNode? TopmostAtCentre() => m_Game.Engine.GetSystem<UiSystem>()!.Raycast(m_Game.Engine.Input.ScreenSize / 2);

    [Fact]
    public void The_loading_screen_draws_above_the_interstitial_which_runs_its_time_out_behind_it()
    {
        Assert.True(m_Game.StepUntilNode("StartButton"));
        m_Game.ClickNode("StartButton");
        Assert.Equal(AdOverlayKind.Interstitial, m_Game.Activity.Showing);
        Assert.True(Under(TopmostAtCentre(), "AdOverlay"));

        // Interactive mode too: the card goes by itself, nobody has to find its button.
        m_Game.StepSeconds(2.1f);
        Assert.Equal(AdOverlayKind.None, m_Game.Activity.Showing);

        m_Game.ClickNode("city01");
        Assert.Equal(AdOverlayKind.Interstitial, m_Game.Activity.Showing);
        Assert.True(m_Game.StepUntilNode("LoadForm"));
        m_Game.Step(2);
        Assert.Equal(AdOverlayKind.Interstitial, m_Game.Activity.Showing);
        Assert.True(Under(TopmostAtCentre(), "LoadForm"), $"topmost: {TopmostAtCentre()?.Name}");

        // Behind the loading screen the card still takes no pointer away from it, and it closes on time.
        m_Game.StepSeconds(2.1f);
        Assert.Equal(AdOverlayKind.None, m_Game.Activity.Showing);
        Assert.True(m_Game.StepUntilNode("GameForm"));
        for (int i = 0; i < 600 && m_Game.Engine.Scenes.Find("LoadForm") != null; i++)
        {
            m_Game.Step();
        }

        Assert.Null(m_Game.Engine.Scenes.Find("LoadForm"));

        // Without a cover the overlay is above everything again.
        m_Game.ClickNode("SettingButton");
        m_Game.Step(2);
        Assert.Equal(AdOverlayKind.Interstitial, m_Game.Activity.Showing);
        Assert.True(Under(TopmostAtCentre(), "AdOverlay"));
    }
}
