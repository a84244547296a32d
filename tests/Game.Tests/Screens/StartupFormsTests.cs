/*
 * Builds the whole headless game and checks what start-up leaves behind: three form groups with
 * their canvas sorting orders, and a standby view whose logo sits at a known screen point and lets
 * a click through.
 */
using Wrecktown.Engine.UI;
using Wrecktown.Game.Core;
using Wrecktown.Game.Screens;
using Wrecktown.Game.Tests.Support;

namespace Wrecktown.Game.Tests.Screens;

public class StartupFormsTests
{
    [Fact]
    public void Start_up_registers_the_form_groups_and_shows_the_name_on_the_standby_view()
    {
        using var host = new GameTestHost();
        host.Step(2);

        var forms = GameEntry.UI!;
        // The comparison is ordered, so the groups must come in this sequence; each canvas order
        // is the group's depth times 10000, as depth 2 gives 20000.
        Assert.Equal(["Default", "Popup", "Loading"], forms.Groups.Select(g => g.Name));
        Assert.Equal([0, 1, 2], forms.Groups.Select(g => g.Depth));
        Assert.Equal([0, 10000, 20000], forms.Groups.Select(g => g.Helper.Node.GetBehaviour<Canvas>()!.SortingOrder));
        Assert.All(forms.Groups, g => Assert.IsType<UGuiGroupHelper>(g.Helper));

        var standby = host.Engine.Scenes.Find("StandbyCanvas");
        Assert.NotNull(standby);
        var logo = standby!.FindChild("Logo")!.GetBehaviour<Image>()!;
        Assert.Same(UiStyle.Logo, logo.Sprite);
        var ui = host.Engine.GetSystem<UiSystem>()!;
        Assert.True(ui.TryGetScreenPoint(logo.Node, out var centre));
        // The click below uses this same point, so it is known to land on the logo.
        Assert.Equal(new System.Numerics.Vector2(640, 290), centre);

        // The standby view takes no pointer: taps go to the world.
        host.Click(640, 290);
        Assert.False(host.Engine.Input.PointerOverUI);
    }
}
