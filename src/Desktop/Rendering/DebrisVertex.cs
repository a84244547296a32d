using System.Numerics;
using System.Runtime.InteropServices;

namespace Wrecktown.Desktop.Rendering;

/// <summary>One vertex of baked debris, already in raylib's world space: 32 bytes, colour and emission as bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct DebrisVertex
{
    public const int Stride = 32;

    public Vector3 Position;
    public Vector3 Normal;
    public uint Color;
    public uint Emission;
}
