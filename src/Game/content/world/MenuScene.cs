using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Resources;
using Wrecktown.Game.World;

namespace Wrecktown.Game.Content.World;

/// <summary>
/// The menu scene "Menu": the harbour town with its traffic, seen through a camera that drifts slowly, behind the
/// menu screens. Its nodes use names of their own, so nothing the play scene looks up is found here.
/// </summary>
public static class MenuScene
{
    public static SceneBuilder Create() => new(
    [
        new SceneBuildStep("MenuCity", () =>
        {
            var root = new SceneNode("MenuCity");
            var city = Harbour.Build();
            city.Name = "MenuHarbour";
            city.Tag = SceneNode.Untagged;
            city.SetParent(root, false);
            return [root];
        }),
        new SceneBuildStep("MenuCamera", () =>
        {
            var rig = MainScene.BuildCameraRig("MenuCameraRig", "Menu Camera", 0);
            rig.AddBehaviour<CameraDrift>();
            return [rig];
        }),
        new SceneBuildStep("MenuBG", () => [Backdrops.Build("MenuBG")]),
    ]);
}
