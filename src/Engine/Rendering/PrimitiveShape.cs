namespace Wrecktown.Engine.Rendering;

/// <summary>The built-in meshes, each of unit size centred on the node (plane: 1 × 1 in x and z, facing +y).</summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Plane,
    Cone,
}
