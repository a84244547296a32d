using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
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
    /// <summary>Builds the play scene and shows <paramref name="city"/> the way the game mode does.</summary>
    public static Scene Show(GameEngine engine, int city)
    {
        var scene = engine.Scenes.CreateScene(AssetUtility.GetSceneAsset("Main"));
        MainScene.Create().Populate(scene);
        GameEntry.DataNode?.Set(Constant.DataNode.CityNum, city);
        new NormalGame().Initialize();
        return scene;
    }

    /// <summary>Switches the weather ("rain", "snow" or "none") and the backdrop ("night", "forest", "city", "mountain").</summary>
    public static void Apply(GameEngine engine, string option)
    {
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
        if (index >= 0 && engine.Scenes.Find("BG")?.GetBehaviour<Backdrop>() is { } bg)
        {
            bg.Picture = Backdrops.All[index];
        }
    }

    /// <summary>Parses "view:3:rain:night": the city and the options after it; false when it is no view request.</summary>
    public static bool TryParseView(string? bench, out int city, out string[] options)
    {
        city = 1;
        options = [];
        if (bench == null || !bench.StartsWith("view", StringComparison.Ordinal))
        {
            return false;
        }

        var parts = bench.Split(':', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length > 1 && int.TryParse(parts[1], out int n))
        {
            city = n;
        }

        options = parts.Skip(2).ToArray();
        return true;
    }
}
