using Wrecktown.Framework.Resources;
using Wrecktown.Game.Content.World;
using Wrecktown.Game.Core;

namespace Wrecktown.Game.Content;

/// <summary>Registers the world's scenes with the asset catalogue: "Main" (play), "Menu" (its living backdrop) and "Load".</summary>
public static class WorldScenes
{
    public static void Register(AssetCatalog catalog)
    {
        catalog.Register(AssetUtility.GetSceneAsset("Main"), () => MainScene.Create());
        catalog.Register(AssetUtility.GetSceneAsset("Menu"), () => MenuScene.Create());

        // The relay scene between two others holds nothing.
        catalog.Register(AssetUtility.GetSceneAsset("Load"), () => new SceneBuilder(static _ => { }));
    }
}
