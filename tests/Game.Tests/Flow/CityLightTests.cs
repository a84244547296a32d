/*
 * Plays from launch into a city with FlowHost, then reads the picture on the BG node, its Backdrop
 * and the renderer's sun intensity. Two more frames are stepped after the play screen opens or the
 * sprite changes, before anything is read.
 */
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.UI;
using Wrecktown.Game.Content.World;
using Wrecktown.Game.Core.Procedures;

namespace Wrecktown.Game.Tests.Flow;

/// <summary>Each city starts in its own light; the player's choice of backdrop then holds, also over a reset.</summary>
public class CityLightTests
{
    /// <summary>
    /// Written as saved settings before launch, so that the later cities can be entered. city01
    /// needs no entry.
    /// </summary>
    private const string AllCities = """{ "city02": true, "city03": true, "city04": true, "city05": true }""";

    private static string? Picture(FlowHost flow) => flow.Scenes.Find("BG")!.GetBehaviour<Image>()!.Sprite?.AssetPath;

    [Theory]
    [InlineData("city01", Backdrops.CityView)]
    [InlineData("city02", Backdrops.CityView)]
    [InlineData("city03", Backdrops.Mountain)]
    [InlineData("city04", Backdrops.Mountain)]
    [InlineData("city05", Backdrops.Night)]
    public void A_city_first_appears_with_its_own_backdrop_and_light(string city, string picture)
    {
        using var flow = new FlowHost(AllCities);
        flow.RunToMenu();
        flow.OpenCitySelection();
        flow.ClickNode(city);
        flow.WaitForPlay();
        flow.Step(2);
        Assert.Equal(picture, Picture(flow));
        var backdrop = flow.Scenes.Find("BG")!.GetBehaviour<Backdrop>()!;
        Assert.Equal(picture, backdrop.Picture);
        // Looks is keyed by picture, so the light is compared with the table's own value and may
        // be retuned without a change here.
        Assert.Equal(Backdrops.Looks()[picture].SunIntensity, flow.Host.Engine.Render.Environment.SunIntensity);
    }

    [Fact]
    public void The_backdrop_the_player_chose_stays_over_a_reset_and_the_next_city_starts_in_its_own()
    {
        using var flow = new FlowHost(AllCities);
        flow.RunToMenu();
        flow.OpenCitySelection();
        flow.ClickNode("city05");
        flow.WaitForPlay();
        // Stands for the player's choice. Sprites runs parallel to All, so the index of Forest in
        // All picks its sprite.
        flow.Scenes.Find("BG")!.GetBehaviour<Image>()!.Sprite = Backdrops.Sprites[Array.IndexOf(Backdrops.All, Backdrops.Forest)];
        flow.Step(2);

        flow.Procedure<ProcedureMain>().ResetGame();
        // Ten seconds outlast the reset cover, which closes after about nine.
        flow.StepSeconds(10f);
        Assert.Equal(Backdrops.Forest, Picture(flow));

        flow.Procedure<ProcedureMain>().GotoMenu();
        flow.RunUntil(() => flow.Current is ProcedureMenu, "the menu");
        flow.OpenCitySelection();
        flow.ClickNode("city04");
        flow.WaitForPlay();
        flow.Step(2);
        // The same run goes on into another city, so Forest showing here would mean that the
        // choice had leaked across.
        Assert.Equal(Backdrops.Mountain, Picture(flow));
    }
}
