using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.UI;

/// <summary>
/// Something the UI draws in its node's rectangle: an <see cref="Image"/> or a <see cref="TextLabel"/>. Graphics
/// draw in hierarchy order (parents before children) within their canvas; an enabled graphic that is a raycast
/// target takes the pointer for its node.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>Tint multiplied with the picture or text colour; its alpha multiplies with the canvas groups'.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The node's rectangle, or null when it simply fills its parent.</summary>
    public RectTransform? RectTransform => Node.GetBehaviour<RectTransform>();
}
