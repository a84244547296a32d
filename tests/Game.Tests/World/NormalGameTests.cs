/*
 * Checks what NormalGame does to a loaded play scene when it is initialized, updated and shut
 * down. Tests build their own WorldFixture, call ShowCity to store a city number and run
 * Initialize, then read the scene graph directly. Work that the engine does per frame, such as
 * returning a moved house or finishing an explosion, is seen only after Host.Step, so the place of
 * each Step among the assertions is part of what is tested. DestructionService.Instance and
 * GameEntry.Event are static entry points used alongside the fixture.
 */
using System.Numerics;
using Wrecktown.Engine.Destruction;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Game.Core;
using Wrecktown.Game.World;

namespace Wrecktown.Game.Tests.World;

public class NormalGameTests
{
    [Fact]
    public void City_three_is_shown_alone_with_every_house_back_even_ones_a_disaster_switched_off()
    {
        using var w = new WorldFixture();
        var city3 = w.City(3);
        // Two houses are switched off before Initialize, so the test fails if the game activates
        // only the city node and leaves its children as they were.
        var houses = FindTool.FindAllChild(city3, "House03");
        houses[2].SetActive(false);
        houses[5].SetActive(false);

        var game = w.ShowCity(3);
        Assert.Equal(GameMode.Normal, game.GameMode);
        Assert.Equal(["03"], w.CityRoot.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
        Assert.All(FindTool.FindAllChild(city3, "House03"), h => Assert.True(h.ActiveInHierarchy, h.Name));
        Assert.Same(city3, w.Graph.FindWithTag("City"));
    }

    [Fact]
    public void Only_names_that_start_with_the_full_prefix_are_brought_back()
    {
        using var w = new WorldFixture();
        var city3 = w.City(3);
        // "House" is shorter than the prefix "House03" and must stay off, while "House03Annex"
        // merely begins with it and must come on. The roof sits under the annex, so its
        // ActiveInHierarchy check needs both nodes switched on.
        var plain = city3.CreateChild("House");
        var longer = city3.CreateChild("House03Annex");
        var nested = longer.CreateChild("House03_Roof");
        plain.SetActive(false);
        longer.SetActive(false);
        nested.SetActive(false);

        w.ShowCity(3);
        Assert.False(plain.ActiveSelf);
        Assert.True(longer.ActiveSelf);
        Assert.True(nested.ActiveInHierarchy);
    }

    /// <summary>
    /// 0 and 6 lie just outside the cities 1 to 5. The root stays active yet the tag lookup gives
    /// null, so the root itself cannot carry the "City" tag.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(-1)]
    public void A_number_that_is_no_city_shows_no_city(int n)
    {
        using var w = new WorldFixture();
        w.ShowCity(n);
        Assert.Null(w.Graph.FindWithTag("City"));
        Assert.True(w.CityRoot.ActiveSelf);
    }

    [Fact]
    public void A_moved_building_is_back_one_frame_after_set_up_keeping_its_new_rotation()
    {
        using var w = new WorldFixture();
        w.ShowCity(3);
        w.Host.Step();
        var house = FindTool.FindAllChild(w.City(3), "House03_")[4];
        var home = house.Position;
        Assert.Equal(home, house.GetBehaviour<House>()!.FirstPoint);

        house.Position = home + new Vector3(50, 0, 0);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        house.Rotation = turned;
        w.ShowCity(3);
        // Straight after Initialize the house is still 50 units away. The Step that follows brings
        // it home, and only its position is restored, so the 0.7 radian turn survives.
        Assert.Equal(home + new Vector3(50, 0, 0), house.Position);
        w.Host.Step();
        Assert.Equal(home, house.Position);
        Assert.Equal(turned, house.Rotation);
    }

    [Fact]
    public void Set_up_and_shutdown_hide_the_fragments_and_the_spawned_skills()
    {
        using var w = new WorldFixture();
        var game = w.ShowCity(1);
        w.Host.Step();
        var service = DestructionService.Instance!;
        var building = FindTool.FindAllChild(w.City(1), "House01_")[0];
        service.Explode(building);
        w.Host.Step(2);
        Assert.False(building.ActiveSelf);
        Assert.True(service.ActiveFragmentCount > 0);
        var container = service.FragmentContainer;
        // One fragment is destroyed ahead of Shutdown, which must still get through the rest; the
        // later check filters out destroyed nodes for the same reason.
        var gone = container.GetChild(0);
        w.Graph.Destroy(gone);

        var space = w.Graph.Find("Space")!;
        // Both nodes sit under Space, but only the one whose name starts with "Skill" is expected
        // to be hidden.
        var missile = space.CreateChild("SkillDaodan");
        var other = space.CreateChild("Daodan");
        using var log = new LogCapture();
        game.Shutdown();
        Assert.Contains("[Info] ShutDown", log.Lines);
        Assert.False(missile.ActiveSelf);
        Assert.True(other.ActiveSelf);
        Assert.All(container.Children.Where(c => !c.IsDestroyed), f => Assert.False(f.ActiveSelf));

        w.Host.Step();
        game.Initialize();
        Assert.True(building.ActiveSelf);
    }

    [Fact]
    public void Shutdown_without_space_still_clears_the_fragments()
    {
        using var w = new WorldFixture();
        var game = w.ShowCity(2);
        w.Host.Step();
        DestructionService.Instance!.Explode(FindTool.FindAllChild(w.City(2), "House02_")[0]);
        w.Host.Step(2);
        w.Graph.Destroy(w.Graph.Find("Space")!);
        w.Host.Step();
        Assert.Null(w.Graph.Find("Space"));

        game.Shutdown();
        Assert.Equal(0, DestructionService.Instance!.ActiveFragmentCount);
    }

    [Fact]
    public void Update_changes_nothing()
    {
        using var w = new WorldFixture();
        var game = w.ShowCity(4);
        // Name, active flag and position of the nodes are joined into one string. No Step runs
        // between the two snapshots, so a difference can come only from Update.
        string Snapshot() => string.Join(";", FindTool.FindAllChild(w.CityRoot, "").Select(n => $"{n.Name}{n.ActiveSelf}{n.Position}"));
        var before = Snapshot();
        game.Update(0.016f, 0.016f);
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void A_house_answers_resets_while_hidden_and_stops_listening_when_destroyed()
    {
        using var w = new WorldFixture();
        w.ShowCity(5);
        w.Host.Step();
        var houses = FindTool.FindAllChild(w.City(5), "House05_");
        var hidden = houses[0];
        var home = hidden.Position;
        hidden.Position += new Vector3(0, 0, 30);
        hidden.SetActive(false);
        var doomed = houses[1];
        // The count is taken with the first house already hidden, so the drop of exactly one
        // belongs to the destroyed house. The event fired afterwards then proves that the hidden
        // one still listens.
        int before = GameEntry.Event!.Count(Wrecktown.Game.Play.Events.EventHouseReset.EventId);
        w.Graph.Destroy(doomed);
        w.Host.Step();
        Assert.Equal(before - 1, GameEntry.Event.Count(Wrecktown.Game.Play.Events.EventHouseReset.EventId));

        GameEntry.Event.Fire(this, Wrecktown.Framework.Pooling.RecyclePool.Acquire<Wrecktown.Game.Play.Events.EventHouseReset>());
        w.Host.Step();
        Assert.Equal(home, hidden.Position);
    }
}
