namespace Wrecktown.Engine.Rendering;

/// <summary>
/// The built-in meshes, each of unit size centred on the node (plane: 1 × 1 in x and z, facing +y). The wedge is a
/// gable roof: a box's footprint with its ridge along x at the top; the pyramid a hip roof with its apex on top.
/// </summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Plane,
    Cone,
    Wedge,
    Pyramid,
}
