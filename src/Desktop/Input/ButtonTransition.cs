using System.Numerics;
using Wrecktown.Engine.Input;

namespace Wrecktown.Desktop.Input;

/// <summary>
/// A mouse button going down or up, as it happened between frames: which button, which way, and where the pointer
/// was on the screen (root window pixels) at that moment.
/// </summary>
internal readonly record struct ButtonTransition(PointerButton Button, bool Down, Vector2 ScreenPosition);
