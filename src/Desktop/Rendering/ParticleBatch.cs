using System.Numerics;
using Raylib_cs;
using Wrecktown.Engine.Particles;
using Wrecktown.Engine.Rendering;
using EngineColor = Wrecktown.Engine.Mathematics.Color;

namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// Draws every particle as a camera-facing quad: all systems go into two dynamic meshes (blended and additive), each
/// filled on the CPU and drawn with one call. Nothing is allocated per frame. Window thread only.
/// </summary>
internal sealed class ParticleBatch : IDisposable
{
    public const int Capacity = 16000;

    private readonly Layer m_Blended = new();
    private readonly Layer m_Additive = new();
    private Shader m_Shader;
    private Material m_Material;
    private bool m_Loaded;

    /// <summary>Particles drawn last frame.</summary>
    public int LastCount { get; private set; }

    /// <summary>True once the shader and the quad meshes are made.</summary>
    public bool IsLoaded => m_Loaded;

    public void Draw(IReadOnlyList<ParticleSystem> systems, Vector3 cameraPos, Vector3 right, Vector3 up, RenderEnvironment env)
    {
        if (systems.Count == 0)
        {
            LastCount = 0;
            return;
        }

        EnsureLoaded();
        m_Blended.Count = 0;
        m_Additive.Count = 0;
        var forward = Vector3.Normalize(Vector3.Cross(right, up));
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (system.ParticleCount == 0)
            {
                continue;
            }

            var layer = system.Additive ? m_Additive : m_Blended;
            bool local = !system.WorldSpace;
            var world = local ? system.Node.WorldMatrix : Matrix4x4.Identity;
            var localRot = local ? system.Node.Rotation : Quaternion.Identity;
            var particles = system.Particles;
            for (int i = 0; i < particles.Length && layer.Count < Capacity; i++)
            {
                ref readonly var p = ref particles[i];
                var pos = local ? Vector3.Transform(p.Position, world) : p.Position;
                var color = system.ColorOf(p);
                if (!system.IgnoreFog)
                {
                    float dist = Vector3.Distance(pos, cameraPos);
                    float f = Math.Clamp((dist - env.FogStart) / MathF.Max(env.FogEnd - env.FogStart, 1f), 0f, 1f);
                    color = system.Additive ? color with { A = color.A * (1 - f) } : EngineColor.Lerp(color, env.FogColor with { A = color.A }, f);
                }

                float size = system.SizeOf(p);
                Vector3 ax, ay;
                if (system.RenderMode == ParticleRenderMode.Stretched)
                {
                    var vel = local ? Vector3.Transform(p.Velocity, localRot) : p.Velocity;
                    float speed = vel.Length();
                    var dir = speed > 1e-4f ? vel / speed : up;
                    var side = Vector3.Cross(dir, forward);
                    side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : right;
                    ax = side * (size * 0.5f);
                    ay = dir * ((size + (speed * system.StretchFactor)) * 0.5f);
                }
                else
                {
                    ax = right * (size * 0.5f);
                    ay = up * (size * 0.5f);
                }

                layer.Add(pos, ax, ay, RaylibRenderer.ToRl(color));
            }
        }

        LastCount = m_Blended.Count + m_Additive.Count;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        if (m_Blended.Count > 0)
        {
            Raylib.BeginBlendMode(BlendMode.Alpha);
            m_Blended.Flush(m_Material);
            Raylib.EndBlendMode();
        }

        if (m_Additive.Count > 0)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
            m_Additive.Flush(m_Material);
            Raylib.EndBlendMode();
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        if (!m_Loaded)
        {
            return;
        }

        m_Blended.Unload();
        m_Additive.Unload();
        Raylib.UnloadShader(m_Shader);
        m_Loaded = false;
    }

    /// <summary>Makes the shader and the quad meshes now, not in the first frame that has particles.</summary>
    public void Load() => EnsureLoaded();

    private void EnsureLoaded()
    {
        if (m_Loaded)
        {
            return;
        }

        m_Shader = Raylib.LoadShaderFromMemory(LitShaderSource.ParticleVertex, LitShaderSource.ParticleFragment);
        m_Material = Raylib.LoadMaterialDefault();
        m_Material.Shader = m_Shader;
        m_Blended.Load();
        m_Additive.Load();
        m_Loaded = true;
    }

    /// <summary>One dynamic mesh of quads.</summary>
    private sealed class Layer
    {
        private Mesh m_Mesh;
        private Vector3[] m_Positions = [];
        private Vector2[] m_Uvs = [];
        private Color[] m_Colors = [];

        public int Count { get; set; }

        public unsafe void Load()
        {
            int verts = Capacity * 4;
            m_Positions = new Vector3[verts];
            m_Uvs = new Vector2[verts];
            m_Colors = new Color[verts];
            m_Mesh = new Mesh { VertexCount = verts, TriangleCount = Capacity * 2 };
            m_Mesh.AllocVertices();
            m_Mesh.AllocTexCoords();
            m_Mesh.AllocColors();
            m_Mesh.AllocIndices();
            var idx = m_Mesh.IndicesAs<ushort>();
            for (int q = 0; q < Capacity; q++)
            {
                int v = q * 4;
                int i = q * 6;
                idx[i] = (ushort)v;
                idx[i + 1] = (ushort)(v + 1);
                idx[i + 2] = (ushort)(v + 2);
                idx[i + 3] = (ushort)v;
                idx[i + 4] = (ushort)(v + 2);
                idx[i + 5] = (ushort)(v + 3);
            }

            for (int q = 0; q < Capacity; q++)
            {
                m_Uvs[(q * 4) + 0] = new Vector2(0, 0);
                m_Uvs[(q * 4) + 1] = new Vector2(1, 0);
                m_Uvs[(q * 4) + 2] = new Vector2(1, 1);
                m_Uvs[(q * 4) + 3] = new Vector2(0, 1);
            }

            m_Uvs.AsSpan().CopyTo(m_Mesh.TexCoordsAs<Vector2>());
            fixed (Mesh* mesh = &m_Mesh)
            {
                Raylib.UploadMesh(mesh, true);
            }
        }

        public void Add(Vector3 centre, Vector3 ax, Vector3 ay, Color color)
        {
            int v = Count * 4;
            m_Positions[v] = CoordinateConversion.ToRaylib(centre - ax - ay);
            m_Positions[v + 1] = CoordinateConversion.ToRaylib(centre + ax - ay);
            m_Positions[v + 2] = CoordinateConversion.ToRaylib(centre + ax + ay);
            m_Positions[v + 3] = CoordinateConversion.ToRaylib(centre - ax + ay);
            m_Colors[v] = m_Colors[v + 1] = m_Colors[v + 2] = m_Colors[v + 3] = color;
            Count++;
        }

        public unsafe void Flush(Material material)
        {
            int verts = Count * 4;
            fixed (Vector3* p = m_Positions)
            {
                Raylib.UpdateMeshBuffer(m_Mesh, 0, p, verts * sizeof(Vector3), 0);
            }

            fixed (Color* c = m_Colors)
            {
                Raylib.UpdateMeshBuffer(m_Mesh, 3, c, verts * sizeof(Color), 0);
            }

            var mesh = m_Mesh;
            mesh.TriangleCount = Count * 2;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        }

        public void Unload() => Raylib.UnloadMesh(m_Mesh);
    }
}
