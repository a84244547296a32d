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
    /// Per triangle: it lies in the plane of the one before (a quad's second half), so it faces whatever that one
    /// faces, wherever the shape is placed.
    /// </summary>
    public bool[] SamePlaneAsPrevious { get; } = SamePlanes(positions, indices);

    private static bool[] SamePlanes(Vector3[] positions, ushort[] indices)
    {
        var same = new bool[indices.Length / 3];
        var before = Vector4.Zero;
        for (int t = 0; t < same.Length; t++)
        {
            var a = positions[indices[3 * t]];
            var n = Vector3.Cross(positions[indices[(3 * t) + 1]] - a, positions[indices[(3 * t) + 2]] - a);
            var plane = n.LengthSquared() > 1e-12f ? new Vector4(Vector3.Normalize(n), Vector3.Dot(Vector3.Normalize(n), a)) : Vector4.Zero;
            same[t] = t > 0 && plane != Vector4.Zero && Vector4.DistanceSquared(plane, before) < 1e-10f;
            before = plane;
        }

        return same;
    }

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

    /// <summary>
    /// The same triangles for drawing lit once per face: each one's corners turned (its winding kept) so that its last
    /// corner, whose values a flat output takes, stands for that triangle's face alone. A shape given normals must have
    /// one per face (all of a triangle's corners agree); a welded one (no normals) gets a last corner that no triangle
    /// of another face ends with, whose normal the placing then sets. Null for a shape with curved sides.
    /// </summary>
    public ShapeGeometry? Faceted()
    {
        int triangles = Indices.Length / 3;
        bool welded = Array.TrueForAll(Normals, n => n == Vector3.Zero);
        if (!welded)
        {
            for (int t = 0; t < triangles; t++)
            {
                var n = Normals[Indices[3 * t]];
                if (Vector3.DistanceSquared(n, Normals[Indices[(3 * t) + 1]]) > 1e-8f || Vector3.DistanceSquared(n, Normals[Indices[(3 * t) + 2]]) > 1e-8f)
                {
                    return null;
                }
            }

            return this;
        }

        // Faces told apart by their direction; a vertex may end the triangles of one face only.
        var faces = new int[triangles];
        var directions = new List<Vector3>();
        for (int t = 0; t < triangles; t++)
        {
            var a = Positions[Indices[3 * t]];
            var n = Vector3.Cross(Positions[Indices[(3 * t) + 1]] - a, Positions[Indices[(3 * t) + 2]] - a);
            var d = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.Zero;
            int at = directions.FindIndex(x => Vector3.DistanceSquared(x, d) < 1e-6f);
            if (at < 0)
            {
                at = directions.Count;
                directions.Add(d);
            }

            faces[t] = at;
        }

        var owner = new int[Positions.Length];
        Array.Fill(owner, -1);
        var last = new int[triangles];
        if (!Assign(0))
        {
            return null;
        }

        var indices = new ushort[Indices.Length];
        for (int t = 0; t < triangles; t++)
        {
            // Turning a triangle's corners round keeps its winding.
            for (int k = 0; k < 3; k++)
            {
                indices[(3 * t) + k] = Indices[(3 * t) + ((last[t] + 1 + k) % 3)];
            }
        }

        return new ShapeGeometry(Positions, Normals, indices);

        bool Assign(int t)
        {
            if (t == triangles)
            {
                return true;
            }

            for (int k = 0; k < 3; k++)
            {
                int v = Indices[(3 * t) + k];
                if (owner[v] >= 0 && owner[v] != faces[t])
                {
                    continue;
                }

                bool took = owner[v] < 0;
                owner[v] = faces[t];
                last[t] = k;
                if (Assign(t + 1))
                {
                    return true;
                }

                if (took)
                {
                    owner[v] = -1;
                }
            }

            return false;
        }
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
