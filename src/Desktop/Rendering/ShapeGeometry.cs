using System.Numerics;
using Raylib_cs;

namespace Wrecktown.Desktop.Rendering;

/// <summary>A primitive's vertices, normals and triangles (raylib space) copied out of its mesh, for baking on the CPU.</summary>
internal sealed class ShapeGeometry(Vector3[] positions, Vector3[] normals, ushort[] indices)
{
    public Vector3[] Positions { get; } = positions;

    public Vector3[] Normals { get; } = normals;

    /// <summary>Three per triangle; a mesh drawn without indices gets 0, 1, 2...</summary>
    public ushort[] Indices { get; } = indices;

    public static ShapeGeometry[] Of(Mesh[] meshes)
    {
        var shapes = new ShapeGeometry[meshes.Length];
        for (int i = 0; i < meshes.Length; i++)
        {
            var m = meshes[i];
            unsafe
            {
                var positions = m.VerticesAs<Vector3>().ToArray();
                var normals = m.Normals != null ? m.NormalsAs<Vector3>().ToArray() : new Vector3[positions.Length];
                ushort[] indices;
                if (m.Indices != null)
                {
                    indices = m.IndicesAs<ushort>()[..(m.TriangleCount * 3)].ToArray();
                }
                else
                {
                    indices = new ushort[positions.Length];
                    for (int v = 0; v < indices.Length; v++)
                    {
                        indices[v] = (ushort)v;
                    }
                }

                shapes[i] = new ShapeGeometry(positions, normals, indices);
            }
        }

        return shapes;
    }
}
