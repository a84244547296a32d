/*
 * Checks the play scene that MainScene builds, before and after a city is shown, against the
 * names, tags and components that other code relies on. The tests cover the fixed nodes, the
 * contents of the five cities, picking a building through the main camera, and the fog that goes
 * with a backdrop. They read the scene through WorldFixture, and step the host where a change
 * needs a frame to take effect.
 */
using System.Numerics;
using Wrecktown.Engine.Destruction;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.Content.World;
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
        // Passes only when the root is not tagged: a root tagged "City" turns the actual value
        // into "root tagged", which differs from the expected "City". A tagged root would be found
        // by the tag lookup even with no city shown.
        Assert.Equal("City", city.Tag == "City" ? "root tagged" : "City");
        Assert.NotNull(w.Graph.Find("Space"));
        Assert.NotNull(w.Graph.FindIncludingInactive(DestructionService.FragmentContainerName));
        Assert.NotNull(DestructionService.Instance);
        var camera = w.Graph.Find("Main Camera")!;
        Assert.NotNull(camera.Parent);
        // A zero local position puts the camera at its parent's origin, so the parent decides
        // where the view stands.
        Assert.Equal(Vector3.Zero, camera.LocalPosition);
        Assert.Same(camera.GetBehaviour<Camera>(), w.Host.Engine.Render.MainCamera);
        var bg = w.Graph.Find("BG")!;
        Assert.NotNull(bg.GetBehaviour<Backdrop>());
        Assert.Equal(Backdrops.CityView, bg.GetBehaviour<Wrecktown.Engine.UI.Image>()!.Sprite!.AssetPath);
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
        // City 3 gives "House03", which matches both the node of exactly that name and the longer
        // names starting with it. The loop therefore holds the plain-named node to the same tag,
        // collider, behaviour and mesh rules.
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
        // The aim point is raised by half the box height, so the ray goes for the middle of the
        // building and not its foot at ground level.
        var centre = target.Position + new Vector3(0, box.Size.Y / 2, 0);
        var screen = camera.WorldToScreenPoint(centre);
        Assert.True(engine.Physics.Raycast(camera, new Vector2(screen.X, screen.Y), out var hit));
        Assert.Same(target, hit.Node);

        // The sky still gives a point, on the backstop behind the last building, so it hides none of them.
        Assert.True(engine.Physics.Raycast(camera, new Vector2(640, 20), out hit));
        Assert.Equal("Ground", hit.Node.Tag);
        Assert.True(hit.Collider.QueryOnly);
        // A building's back face is its centre Z plus half its depth: one at 300 with a depth of
        // 40 reaches 320. The backstop has to lie beyond the largest such value.
        float farthest = FindTool.FindAllChild(w.City(1), "House01").Max(h => h.Position.Z + (h.GetBehaviour<BoxCollider>()!.Size.Z / 2));
        Assert.True(hit.Point.Z > farthest, $"the backstop at {hit.Point.Z} stands in front of a building reaching {farthest}");
    }

    [Theory]
    [InlineData(0, "#252758")]
    [InlineData(1, "#39754F")]
    [InlineData(2, "#9AB4D4")]
    [InlineData(3, "#528C80")]
    public void Swapping_the_backdrop_picture_brings_its_fog(int index, string fog)
    {
        using var w = new WorldFixture();
        w.Graph.Find("BG")!.GetBehaviour<Wrecktown.Engine.UI.Image>()!.Sprite = Backdrops.Sprites[index];
        // The fog is compared only after a frame, since assigning the sprite is the sole change
        // made here and the backdrop's fog has to follow it.
        w.Host.Step();
        Assert.Equal(Wrecktown.Engine.Mathematics.Color.FromHex(fog), w.Host.Engine.Render.Environment.FogColor);
    }

    private static List<MeshRenderer> GetMeshes(SceneNode n)
    {
        // Inactive children count as well, so a house passes on what it contains, whether or not
        // its city is being shown.
        var list = new List<MeshRenderer>();
        n.GetBehavioursInChildren(list, includeInactive: true);
        return list;
    }
}
