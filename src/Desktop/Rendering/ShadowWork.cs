namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// One frame's shadow drawing: the still layer again (<see cref="Still"/>), and moving casters over a copy of it
/// (<see cref="Moving"/>). <see cref="Flying"/>: moving casters exist this frame, drawn now or in a recent frame
/// whose map the lit pass samples; without them the lit pass samples the still layer itself.
/// </summary>
internal readonly record struct ShadowWork(bool Still, bool Moving, bool Flying);
