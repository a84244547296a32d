using System.Numerics;

namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// What lies behind the world in a frame: the sky gradient's colours (unless a painted backdrop or a background layer
/// covers the window), the backdrop picture, where its horizon lands and how light it is, and the background layers'
/// looks (null when one cannot say: it is then drawn every frame). Two frames with equal looks draw the same background.
/// </summary>
internal readonly record struct BehindLook(
    bool Gradient,
    Vector4 Top,
    Vector4 Bottom,
    string? Picture,
    float Horizon,
    float ScreenHorizon,
    float Light,
    int Width,
    int Height,
    int? Layers);
