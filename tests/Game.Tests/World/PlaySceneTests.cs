using System.Numerics;
using Wrecktown.Engine.Destruction;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.World;

namespace Wrecktown.Game.Tests.World;

public class PlaySceneTests
{
    [Fact]
    public void The_scene_holds_what_the_game_looks_up()
    {
        using var w = new WorldFixture();
        var city = w.CityRoot;
        Assert.Equal(["01", "02", "03", "04", "05"], city.Children.Select(c => c.Name));
        Assert.All(city.Children, c => Assert.Equal("City", c.Tag));
        Assert.Equal("City", city.Tag == "City" ? "root tagged" : "City");
        Assert.NotNull(w.Graph.Find("Space"));
        Assert.NotNull(w.Graph.FindIncludingInactive(DestructionService.FragmentContainerName));
        Assert.NotNull(DestructionService.Instance);
        var camera = w.Graph.Find("Main Camera")!;
        Assert.NotNull(camera.Parent);
        Assert.Equal(Vector3.Zero, camera.LocalPosition);
        Assert.Same(camera.GetBehaviour<Camera>(), w.Host.Engine.Render.MainCamera);
        Assert.NotNull(w.Graph.Find("BG")!.GetBehaviour<Backdrop>());
        var weather = w.Graph.Find("Weather")!;
        Assert.False(weather.FindChild("Rain")!.ActiveSelf);
        Assert.False(weather.FindChild("Snow")!.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_city_has_destructible_houses_a_house_group_ground_and_both_kinds_of_car(int n)
    {
        using var w = new WorldFixture();
        var city = w.City(n);
        string prefix = $"House{n:00}";
        var houses = FindTool.FindAllChild(city, prefix);
        Assert.True(houses.Count >= 15, $"city {n} has {houses.Count} buildings");
        Assert.Contains(houses, h => h.Name == prefix);
        foreach (var h in houses)
        {
            Assert.Equal(DestructionService.DestructibleTag, h.Tag);
            Assert.NotNull(h.GetBehaviour<BoxCollider>());
            Assert.NotNull(h.GetBehaviour<House>());
            Assert.NotEmpty(GetMeshes(h));
        }

        Assert.NotNull(city.FindChild("Ground"));
        Assert.Equal("Ground", city.FindChild("Ground")!.Tag);
        Assert.Contains(city.Children, c => c.GetBehaviour<ToLeftCar>() != null);
        Assert.Contains(city.Children, c => c.GetBehaviour<ToRightCar>() != null);
    }

    [Fact]
    public void A_tap_on_a_building_seen_through_the_main_camera_hits_it()
    {
        using var w = new WorldFixture();
        w.ShowCity(1);
        w.Host.Step();
        var engine = w.Host.Engine;
        var camera = engine.Render.MainCamera!;
        var target = FindTool.FindAllChild(w.City(1), "House01_").First(h => h.Position.Z < 360);
        var box = target.GetBehaviour<BoxCollider>()!;
        var centre = target.Position + new Vector3(0, box.Size.Y / 2, 0);
        var screen = camera.WorldToScreenPoint(centre);
        Assert.True(engine.Physics.Raycast(camera, new Vector2(screen.X, screen.Y), out var hit));
        Assert.Same(target, hit.Node);

        // The sky behind the city still gives a point at the city's depth.
        Assert.True(engine.Physics.Raycast(camera, new Vector2(640, 20), out hit));
        Assert.Equal("Ground", hit.Node.Tag);
        Assert.InRange(hit.Point.Z, 380, 460);
    }

    private static List<MeshRenderer> GetMeshes(SceneNode n)
    {
        var list = new List<MeshRenderer>();
        n.GetBehavioursInChildren(list, includeInactive: true);
        return list;
    }
}
