using Wrecktown.Engine.Scene;

namespace Wrecktown.Framework.Resources;

/// <summary>
/// One named part of a code-built scene (a city, the weather, the camera rig): builds its root nodes detached, so
/// nothing in it wakes before the whole scene is in place. The scene loader runs one step a frame.
/// </summary>
public sealed record SceneBuildStep(string Name, Func<IReadOnlyList<SceneNode>> Build);
