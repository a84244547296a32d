using System.Numerics;
using Raylib_cs;

namespace Wrecktown.Desktop.Rendering;

/// <summary>Builds the flat-shaded meshes raylib has no generator for: the gable-roof wedge and the hip-roof pyramid.</summary>
internal static class PrimitiveMeshes
{
    /// <summary>Unit footprint, ridge along x at the top.</summary>
    public static Mesh Wedge()
    {
        Vector3 a = new(-0.5f, -0.5f, -0.5f), b = new(0.5f, -0.5f, -0.5f), c = new(0.5f, -0.5f, 0.5f), d = new(-0.5f, -0.5f, 0.5f);
        Vector3 r0 = new(-0.5f, 0.5f, 0), r1 = new(0.5f, 0.5f, 0);
        return Build(
        [
            a, b, c, a, c, d,
            a, b, r1, a, r1, r0,
            d, c, r1, d, r1, r0,
            a, d, r0,
            b, c, r1,
        ]);
    }

    /// <summary>Unit footprint, apex at the top centre.</summary>
    public static Mesh Pyramid()
    {
        Vector3 a = new(-0.5f, -0.5f, -0.5f), b = new(0.5f, -0.5f, -0.5f), c = new(0.5f, -0.5f, 0.5f), d = new(-0.5f, -0.5f, 0.5f);
        Vector3 top = new(0, 0.5f, 0);
        return Build([a, b, c, a, c, d, a, b, top, b, c, top, c, d, top, d, a, top]);
    }

    /// <summary>Uploads triangles with one normal per face, each wound counter-clockwise seen from outside.</summary>
    private static unsafe Mesh Build(Vector3[] tris)
    {
        var mesh = new Mesh { VertexCount = tris.Length, TriangleCount = tris.Length / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < tris.Length; i += 3)
        {
            var p0 = tris[i];
            var p1 = tris[i + 1];
            var p2 = tris[i + 2];
            var normal = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));

            // The shapes are convex around the origin: a normal pointing inward means the winding is backward.
            if (Vector3.Dot(normal, (p0 + p1 + p2) / 3f) < 0)
            {
                (p1, p2) = (p2, p1);
                normal = -normal;
            }

            v[i] = p0;
            v[i + 1] = p1;
            v[i + 2] = p2;
            n[i] = n[i + 1] = n[i + 2] = normal;
            t[i] = t[i + 1] = t[i + 2] = Vector2.Zero;
        }

        Raylib.UploadMesh(&mesh, false);
        return mesh;
    }
}
