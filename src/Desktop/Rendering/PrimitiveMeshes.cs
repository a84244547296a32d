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

    /// <summary>One face of 1 × 1 facing the viewer (−z in the game's space, +z in raylib's mirrored one).</summary>
    public static unsafe Mesh Panel()
    {
        var mesh = new Mesh { VertexCount = 4, TriangleCount = 2 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        v[0] = new Vector3(-0.5f, -0.5f, 0);
        v[1] = new Vector3(0.5f, -0.5f, 0);
        v[2] = new Vector3(0.5f, 0.5f, 0);
        v[3] = new Vector3(-0.5f, 0.5f, 0);
        for (int i = 0; i < 4; i++)
        {
            n[i] = Vector3.UnitZ;
            t[i] = Vector2.Zero;
        }

        var ix = mesh.IndicesAs<ushort>();
        ix[0] = 0;
        ix[1] = 1;
        ix[2] = 2;
        ix[3] = 0;
        ix[4] = 2;
        ix[5] = 3;
        Raylib.UploadMesh(&mesh, false);
        return mesh;
    }

    /// <summary>A smooth sphere of diameter 1, indexed so each vertex is shaded once.</summary>
    public static Mesh Sphere(int rings = 8, int slices = 14)
    {
        var verts = new List<(Vector3 P, Vector3 N)>();
        var idx = new List<ushort>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= slices; s++)
            {
                float theta = MathF.Tau * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                verts.Add((n * 0.5f, n));
            }
        }

        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < slices; s++)
            {
                int a = (r * (slices + 1)) + s;
                int b = a + slices + 1;
                Quad(idx, verts, a, a + 1, b + 1, b);
            }
        }

        return BuildIndexed(verts, idx);
    }

    /// <summary>A cylinder of diameter 1 and height 1 standing on y = 0 (the renderer centres it).</summary>
    public static Mesh Cylinder(int slices = 12)
    {
        var verts = new List<(Vector3 P, Vector3 N)>();
        var idx = new List<ushort>();
        for (int s = 0; s <= slices; s++)
        {
            float t = MathF.Tau * s / slices;
            var n = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            verts.Add((new Vector3(n.X * 0.5f, 0, n.Z * 0.5f), n));
            verts.Add((new Vector3(n.X * 0.5f, 1, n.Z * 0.5f), n));
        }

        for (int s = 0; s < slices; s++)
        {
            int a = s * 2;
            Quad(idx, verts, a, a + 2, a + 3, a + 1);
        }

        Cap(verts, idx, slices, 0, -Vector3.UnitY);
        Cap(verts, idx, slices, 1, Vector3.UnitY);
        return BuildIndexed(verts, idx);
    }

    /// <summary>A cone of base diameter 1 and height 1 standing on y = 0 (the renderer centres it).</summary>
    public static Mesh Cone(int slices = 12)
    {
        var verts = new List<(Vector3 P, Vector3 N)>();
        var idx = new List<ushort>();
        for (int s = 0; s <= slices; s++)
        {
            float t = MathF.Tau * s / slices;
            var n = Vector3.Normalize(new Vector3(MathF.Cos(t), 0.5f, MathF.Sin(t)));
            verts.Add((new Vector3(MathF.Cos(t) * 0.5f, 0, MathF.Sin(t) * 0.5f), n));
            float tm = MathF.Tau * (s + 0.5f) / slices;
            verts.Add((new Vector3(0, 1, 0), Vector3.Normalize(new Vector3(MathF.Cos(tm), 0.5f, MathF.Sin(tm)))));
        }

        for (int s = 0; s < slices; s++)
        {
            int a = s * 2;
            Tri(idx, verts, a, a + 2, a + 1);
        }

        Cap(verts, idx, slices, 0, -Vector3.UnitY);
        return BuildIndexed(verts, idx);
    }

    private static void Cap(List<(Vector3 P, Vector3 N)> verts, List<ushort> idx, int slices, float y, Vector3 normal)
    {
        int centre = verts.Count;
        verts.Add((new Vector3(0, y, 0), normal));
        for (int s = 0; s <= slices; s++)
        {
            float t = MathF.Tau * s / slices;
            verts.Add((new Vector3(MathF.Cos(t) * 0.5f, y, MathF.Sin(t) * 0.5f), normal));
        }

        for (int s = 0; s < slices; s++)
        {
            Tri(idx, verts, centre, centre + 1 + s, centre + 2 + s);
        }
    }

    private static void Quad(List<ushort> idx, List<(Vector3 P, Vector3 N)> verts, int a, int b, int c, int d)
    {
        Tri(idx, verts, a, b, c);
        Tri(idx, verts, a, c, d);
    }

    /// <summary>Adds a triangle wound counter-clockwise seen from where its vertex normals point.</summary>
    private static void Tri(List<ushort> idx, List<(Vector3 P, Vector3 N)> verts, int a, int b, int c)
    {
        var face = Vector3.Cross(verts[b].P - verts[a].P, verts[c].P - verts[a].P);
        var normal = verts[a].N + verts[b].N + verts[c].N;
        if (face.LengthSquared() < 1e-12f)
        {
            return;
        }

        if (Vector3.Dot(face, normal) < 0)
        {
            (b, c) = (c, b);
        }

        idx.Add((ushort)a);
        idx.Add((ushort)b);
        idx.Add((ushort)c);
    }

    private static unsafe Mesh BuildIndexed(List<(Vector3 P, Vector3 N)> verts, List<ushort> idx)
    {
        var mesh = new Mesh { VertexCount = verts.Count, TriangleCount = idx.Count / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        var ix = mesh.IndicesAs<ushort>();
        for (int i = 0; i < verts.Count; i++)
        {
            v[i] = verts[i].P;
            n[i] = verts[i].N;
            t[i] = Vector2.Zero;
        }

        for (int i = 0; i < idx.Count; i++)
        {
            ix[i] = idx[i];
        }

        Raylib.UploadMesh(&mesh, false);
        return mesh;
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
