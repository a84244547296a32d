using System.Numerics;
using Wrecktown.Engine.Destruction;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Resources;

namespace Wrecktown.Game.Content.World;

/// <summary>
/// The play scene "Main": all five cities under "City" (only one shown at a time), "Space" for the disasters, the
/// destruction facility and its fragment container, the camera rig, "BG" and "Weather". Built in steps, one a frame.
/// </summary>
public static class MainScene
{
    /// <summary>Where the camera rig stands and how it looks down on the city around depth 385.</summary>
    public static readonly Vector3 CameraPosition = new(37.5f, 178, -40);

    public static readonly Vector3 CameraAngles = new(10, 0, 0);

    public const float CameraFieldOfView = 60f;

    public static SceneBuilder Create()
    {
        var cityRoot = new SceneNode("City");
        return new SceneBuilder(
        [
            new SceneBuildStep("City01", () =>
            {
                Add(cityRoot, Downtown.Build(), active: true);
                return [cityRoot];
            }),
            new SceneBuildStep("City02", () => Add(cityRoot, Harbour.Build(), active: false)),
            new SceneBuildStep("City03", () => Add(cityRoot, Desert.Build(), active: false)),
            new SceneBuildStep("City04", () => Add(cityRoot, SnowVillage.Build(), active: false)),
            new SceneBuildStep("City05", () => Add(cityRoot, NeonCity.Build(), active: false)),
            new SceneBuildStep("Space", () => [new SceneNode("Space")]),
            new SceneBuildStep("Destruction", BuildDestruction),
            new SceneBuildStep("Camera", () => [BuildCameraRig("CameraRig", "Main Camera", 0)]),
            new SceneBuildStep("BG", () => [Backdrops.Build()]),
            new SceneBuildStep("Weather", () => [Weather.Build()]),
        ]);
    }

    /// <summary>A camera under its rig: the rig holds the framing, the camera's local origin is its rest.</summary>
    internal static SceneNode BuildCameraRig(string rigName, string cameraName, int depth)
    {
        var rig = new SceneNode(rigName);
        rig.LocalPosition = CameraPosition;
        rig.LocalRotation = MathUtil.Euler(CameraAngles);
        var cam = rig.CreateChild(cameraName);
        var c = cam.AddBehaviour<Camera>();
        c.FieldOfView = CameraFieldOfView;
        c.NearClip = 2f;
        c.FarClip = 2600f;
        c.Depth = depth;
        return rig;
    }

    private static IReadOnlyList<SceneNode> BuildDestruction()
    {
        var node = new SceneNode("Destruction");
        var service = node.AddBehaviour<DestructionService>();

        // The whole pool is made with the scene, so that breaking a building makes nothing.
        service.PrewarmCount = service.MaxFragments;

        // A share a loading frame small enough that the loading screen keeps its pace (250 took 15-30 ms a frame).
        service.PrewarmPerFrame = 125;
        // The container goes first so the facility finds it instead of making its own.
        return [new SceneNode(DestructionService.FragmentContainerName), node];
    }

    private static IReadOnlyList<SceneNode> Add(SceneNode root, SceneNode city, bool active)
    {
        city.SetActive(active);
        city.SetParent(root, false);
        return [];
    }
}
