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

    /// <summary>
    /// The same triangles with the corners they share merged into one vertex each and no normals: for flat-faced
    /// shapes drawn with a shader that takes the face's own normal (a box: 8 vertices instead of 24).
    /// </summary>
    public ShapeGeometry Welded()
    {
        var corners = new List<Vector3>();
        var map = new ushort[Positions.Length];
        for (int v = 0; v < Positions.Length; v++)
        {
            int at = corners.IndexOf(Positions[v]);
            if (at < 0)
            {
                at = corners.Count;
                corners.Add(Positions[v]);
            }

            map[v] = (ushort)at;
        }

        var indices = new ushort[Indices.Length];
        for (int i = 0; i < indices.Length; i++)
        {
            indices[i] = map[Indices[i]];
        }

        return new ShapeGeometry(corners.ToArray(), new Vector3[corners.Count], indices);
    }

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
