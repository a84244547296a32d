using System.Numerics;

namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// Everything the still world's picture depends on (with what lies behind it, which the picture holds too); two frames
/// with equal keys draw the same still world.
/// </summary>
internal readonly record struct StillKey(
    Vector3 Eye,
    Vector3 Forward,
    Vector3 Up,
    float FieldOfView,
    float Near,
    float Far,
    int Width,
    int Height,
    EnvironmentLook Look,
    bool Shadows,
    int ShadowRedraws,
    int BatchVersion,
    int DebrisVersion,
    bool DebrisShown,
    BehindLook Behind = default);
