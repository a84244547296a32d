using System.Numerics;

namespace Wrecktown.Engine.Input;

/// <summary>The primary pointer for one frame: position in window pixels and the button's edges.</summary>
public struct PointerState
{
    /// <summary>Position in window pixels, origin top-left.</summary>
    public Vector2 Position;

    /// <summary>Went down this frame.</summary>
    public bool Pressed;

    /// <summary>Is down this frame (including the frame it went down).</summary>
    public bool Held;

    /// <summary>Went up this frame.</summary>
    public bool Released;

    /// <summary>The secondary button (right mouse) went down this frame.</summary>
    public bool SecondaryPressed;

    /// <summary>The secondary button is down this frame.</summary>
    public bool SecondaryHeld;

    /// <summary>The secondary button went up this frame.</summary>
    public bool SecondaryReleased;
}
