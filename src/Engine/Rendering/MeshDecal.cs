using System.Numerics;
using Wrecktown.Engine.Mathematics;

namespace Wrecktown.Engine.Rendering;

/// <summary>
/// A flat pattern (a row of windows, a band) drawn on a mesh without a node of its own: its shape, colours and its
/// place in the mesh node's local space (scale, then rotation, then translation, as a child node would be).
/// </summary>
public readonly record struct MeshDecal(PrimitiveShape Shape, Matrix4x4 Local, Color Color, Color Emission)
{
    /// <summary>Where the decal lies in the world when its mesh's node has <paramref name="world"/>.</summary>
    public Matrix4x4 WorldOn(in Matrix4x4 world) => Local * world;
}
