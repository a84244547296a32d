using System.Numerics;
using Wrecktown.Engine.Input;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.UI;

/// <summary>
/// What a pointer handler is told. One instance is reused for every event of a frame, so handlers read it during
/// the call and keep nothing of it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The pointer in window pixels, origin top-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>The button of a press, release or click; primary for enter and leave.</summary>
    public PointerButton Button { get; internal set; }

    /// <summary>The topmost UI node under the pointer, or null.</summary>
    public SceneNode? Hovered { get; internal set; }

    /// <summary>The node the press of <see cref="Button"/> hit, during release and click.</summary>
    public SceneNode? PressedNode { get; internal set; }

    /// <summary>Where the press of <see cref="Button"/> went down.</summary>
    public Vector2 PressPosition { get; internal set; }
}
