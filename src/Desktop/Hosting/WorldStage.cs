using System.Numerics;
using Wrecktown.Engine.Input;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Base;
using Wrecktown.Game.Content;
using Wrecktown.Game.Content.World;
using Wrecktown.Game.Core;
using Wrecktown.Game.World;

namespace Wrecktown.Desktop.Hosting;

/// <summary>
/// Puts the play scene straight into a running engine with one city shown, without the menus: for benchmarks and
/// for looking at the cities ("--bench view:N[:rain|snow][:night|forest|city|mountain]").
/// </summary>
internal static class WorldStage
{
    /// <summary>A headless engine at a 1280×720 screen with the game built but its flow not started.</summary>
    public static GameEngine Headless(string dataDir, out FrameworkBase framework)
    {
        var engine = new GameEngine(new ScriptedInput());
        engine.Input.ScreenSize = new Vector2(1280, 720);
        framework = StartupScene.Build(engine, new GameOptions
        {
            DataDirectory = dataDir,
            ContentRoot = GameSession.ContentRoot,
            Headless = true,
            StartFlow = false,
        });
        return engine;
    }

    /// <summary>Builds the play scene and shows <paramref name="city"/> the way the game mode does.</summary>
    public static Scene Show(GameEngine engine, int city)
    {
        var scene = engine.Scenes.CreateScene(AssetUtility.GetSceneAsset("Main"));
        MainScene.Create().Populate(scene);
        GameEntry.DataNode?.Set(Constant.DataNode.CityNum, city);
        new NormalGame().Initialize();
        Backdrops.ShowCityStart(engine.Scenes, city);

        // The start-up title would otherwise sit over the city; the menus hide it in the real flow.
        engine.Scenes.Find("StandbyCanvas")?.SetActive(false);
        return scene;
    }

    /// <summary>The menu scene alone, as the menu screens show it.</summary>
    public static Scene ShowMenu(GameEngine engine)
    {
        var scene = engine.Scenes.CreateScene(AssetUtility.GetSceneAsset("Menu"));
        MenuScene.Create().Populate(scene);
        engine.Scenes.Find("StandbyCanvas")?.SetActive(false);
        return scene;
    }

    /// <summary>
    /// Switches the weather ("rain", "snow" or "none"), the backdrop ("night", "forest", "city", "mountain"), breaks
    /// the front row of the shown city ("wreck") or all of it ("wreckall"), puts a disaster template still at a point under "Space"
    /// ("spawn=Longjuanfeng@100,40,385") or raises the monster's arrival ("monster").
    /// </summary>
    public static void Apply(GameEngine engine, string option)
    {
        if (option.StartsWith("spawn=", StringComparison.Ordinal))
        {
            Spawn(engine, option["spawn=".Length..]);
            return;
        }

        if (option == "monster")
        {
            // The copies subscribe when they come alive in the next frames.
            engine.StepFrames(2, 1f / 60f);
            GameEntry.Event?.Fire(engine, Wrecktown.Framework.Pooling.RecyclePool.Acquire<Wrecktown.Game.Play.Events.EventMonster>());
            return;
        }

        if (option is "wreck" or "wreckall")
        {
            var city = engine.Scenes.FindWithTag("City");
            var service = Wrecktown.Engine.Destruction.DestructionService.Instance;
            if (city != null && service != null)
            {
                bool all = option == "wreckall";
                foreach (var house in FindTool.FindAllChild(city, "House").Where(h => h.Tag == Wrecktown.Engine.Destruction.DestructionService.DestructibleTag && (all || h.Position.Z < 380)).Take(all ? int.MaxValue : 8))
                {
                    service.Explode(house);
                }
            }

            return;
        }

        var weather = engine.Scenes.FindIncludingInactive("Weather");
        switch (option)
        {
            case "rain":
            case "snow":
                weather?.FindChild("Rain")?.SetActive(option == "rain");
                weather?.FindChild("Snow")?.SetActive(option == "snow");
                return;
            case "none":
                weather?.FindChild("Rain")?.SetActive(false);
                weather?.FindChild("Snow")?.SetActive(false);
                return;
        }

        int index = Array.IndexOf(["night", "forest", "city", "mountain"], option);
        if (index >= 0 && engine.Scenes.Find("BG")?.GetBehaviour<Wrecktown.Engine.UI.Image>() is { } bg)
        {
            // The way the play screen does it: swap the image's picture; the light follows.
            bg.Sprite = Backdrops.Sprites[index];
        }
    }

    private static void Spawn(GameEngine engine, string what)
    {
        var parts = what.Split('@');
        var t = parts.Length == 2 ? Wrecktown.Game.Content.Disasters.DisasterTemplates.Load(GameEntry.Resource?.Catalog, parts[0]) : null;
        if (t == null)
        {
            return;
        }

        var xyz = parts[1].Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        engine.Scenes.Instantiate(t, new System.Numerics.Vector3(xyz[0], xyz[1], xyz[2]), t.LocalRotation, engine.Scenes.Find("Space"));
    }
}
