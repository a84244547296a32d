using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.UI;

/// <summary>
/// Lets the pointer hit the graphics of the canvas on its node and of every canvas nested in it. A canvas with no
/// enabled ray-caster on itself or on a canvas above it takes no pointer input.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    /// <summary>The node's ray-caster, adding one if it has none.</summary>
    public static GraphicRaycaster GetOrAdd(SceneNode node) => node.GetBehaviour<GraphicRaycaster>() ?? node.AddBehaviour<GraphicRaycaster>();
}
