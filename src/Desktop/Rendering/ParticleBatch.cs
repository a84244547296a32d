using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wrecktown.Engine.Particles;
using Wrecktown.Engine.Rendering;
using EngineColor = Wrecktown.Engine.Mathematics.Color;

namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// Draws every particle as a camera-facing square (see <see cref="Layer"/>): all systems go into two dynamic meshes
/// (blended and additive), each filled on the CPU and drawn with one call. Nothing is allocated per frame. Window
/// thread only.
/// </summary>
internal sealed partial class ParticleBatch : IDisposable
{
    /// <summary>Sprites a layer draws at most in a frame; their corners keep the vertices within 16-bit indices.</summary>
    public const int Capacity = 16000;

    /// <summary>
    /// Corners of the polygon a sprite is drawn as. An octagon about the round spot leaves out the square's corners
    /// (a sixth of its area), but llvmpipe's cost per triangle outweighed that: timed alone, octagons took 20–60 %
    /// longer than squares for the same sprites.
    /// </summary>
    internal const int Corners = 4;

    /// <summary>The corners in units of the half size: the square ±1, counter-clockwise.</summary>
    private static readonly Vector2[] s_Corner = SpriteCorners();

    /// <summary>Off to measure a frame without particles (WRECKTOWN_PARTICLES=off); the bench compares both.</summary>
    private static readonly bool s_Off = Environment.GetEnvironmentVariable("WRECKTOWN_PARTICLES") == "off";

    private readonly Layer m_Blended = new();
    private readonly Layer m_Additive = new();
    private Shader m_Shader;
    private Shader m_DiscardShader;
    private Material m_Material;
    private bool m_Loaded;

    /// <summary>
    /// With WRECKTOWN_PARTICLE_TIMING=1 the batch waits for the rasteriser before and after its draw and takes the
    /// drawing thread's CPU time between (<see cref="LastDrawMs"/>). With LP_NUM_THREADS=0 llvmpipe rasterises on
    /// that thread, so it is what the sprites alone cost, whatever else the frame draws and however busy the machine
    /// is. Benches only: the waits stall the pipeline.
    /// </summary>
    private static readonly bool s_Timed = Environment.GetEnvironmentVariable("WRECKTOWN_PARTICLE_TIMING") == "1";

    /// <summary>Whether the renderer's blended passes are timed (WRECKTOWN_PARTICLE_TIMING=1).</summary>
    internal static bool Timed => s_Timed;

    /// <summary>Particles drawn last frame.</summary>
    public int LastCount { get; private set; }

    /// <summary>CPU milliseconds of the drawing thread for last frame's sprites, when timed; otherwise 0.</summary>
    public double LastDrawMs { get; private set; }

    /// <summary>True once the shader and the sprite meshes are made.</summary>
    public bool IsLoaded => m_Loaded;

    /// <summary>
    /// The screen area the sprites drawn last frame covered, in whole screens (overdraw included): what the
    /// rasteriser shades and blends for them.
    /// </summary>
    public float LastCoverage { get; private set; }

    /// <param name="focal">The projection's scale, 1 / tan(half the vertical field of view).</param>
    /// <param name="aspect">Width over height of the window.</param>
    public void Draw(IReadOnlyList<ParticleSystem> systems, Vector3 cameraPos, Vector3 right, Vector3 up, float focal, float aspect, RenderEnvironment env)
    {
        LastCoverage = 0;
        LastDrawMs = 0;
        if (systems.Count == 0 || s_Off)
        {
            LastCount = 0;
            return;
        }

        EnsureLoaded();
        m_Blended.Count = 0;
        m_Additive.Count = 0;
        var forward = Vector3.Normalize(Vector3.Cross(right, up));

        // A sprite of area A at depth d covers A·focal² / (4·d²·aspect) of the screen.
        float coverScale = focal * focal / (4f * aspect);
        float coverage = 0;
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

                float depth = Vector3.Dot(pos - cameraPos, forward);
                if (depth > 1f)
                {
                    coverage += ParticleCoverage.SpriteArea * Vector3.Cross(ax, ay).Length() * coverScale / (depth * depth);
                }

                layer.Add(pos, ax, ay, RaylibRenderer.ToRl(color));
            }
        }

        LastCount = m_Blended.Count + m_Additive.Count;
        LastCoverage = coverage;
        double started = s_Timed ? WaitForRasteriser() : 0;

        m_Material.Shader = DrawSwitches.ParticleDiscard ? m_DiscardShader : m_Shader;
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
        if (s_Timed)
        {
            LastDrawMs = WaitForRasteriser() - started;
        }
    }

    /// <summary>The sprite's corners, counter-clockwise from (−1, −1); the round spot is the circle inside them.</summary>
    internal static Vector2[] SpriteCorners() => [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];

    /// <summary>Sends what is batched and waits until the rasteriser has drawn everything; this thread's CPU milliseconds after.</summary>
    internal static double WaitForRasteriser()
    {
        Rlgl.DrawRenderBatchActive();
        GlFinish();
        return Hosting.FrameSampler.CurrentThreadCpuMs();
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    public void Dispose()
    {
        if (!m_Loaded)
        {
            return;
        }

        m_Blended.Unload();
        m_Additive.Unload();
        Raylib.UnloadShader(m_Shader);
        Raylib.UnloadShader(m_DiscardShader);
        m_Loaded = false;
    }

    /// <summary>Makes the shader and the sprite meshes now, not in the first frame that has particles.</summary>
    public void Load() => EnsureLoaded();

    private void EnsureLoaded()
    {
        if (m_Loaded)
        {
            return;
        }

        m_Shader = Raylib.LoadShaderFromMemory(LitShaderSource.ParticleVertex, LitShaderSource.ParticleFragment);
        m_DiscardShader = Raylib.LoadShaderFromMemory(LitShaderSource.ParticleVertex, LitShaderSource.ParticleFragmentDiscard);
        m_Material = Raylib.LoadMaterialDefault();
        m_Material.Shader = m_Shader;
        m_Blended.Load();
        m_Additive.Load();
        m_Loaded = true;
    }

    /// <summary>One dynamic mesh of sprites, each a fan of triangles over its corners.</summary>
    private sealed class Layer
    {
        private Mesh m_Mesh;
        private Vector3[] m_Positions = [];
        private Color[] m_Colors = [];

        public int Count { get; set; }

        public unsafe void Load()
        {
            int verts = Capacity * Corners;
            m_Positions = new Vector3[verts];
            m_Colors = new Color[verts];
            var uvs = new Vector2[verts];
            m_Mesh = new Mesh { VertexCount = verts, TriangleCount = Capacity * (Corners - 2) };
            m_Mesh.AllocVertices();
            m_Mesh.AllocTexCoords();
            m_Mesh.AllocColors();
            m_Mesh.AllocIndices();
            var idx = m_Mesh.IndicesAs<ushort>();
            for (int q = 0; q < Capacity; q++)
            {
                int v = q * Corners;
                int i = q * (Corners - 2) * 3;
                for (int t = 0; t < Corners - 2; t++)
                {
                    idx[i + (t * 3)] = (ushort)v;
                    idx[i + (t * 3) + 1] = (ushort)(v + t + 1);
                    idx[i + (t * 3) + 2] = (ushort)(v + t + 2);
                }

                for (int c = 0; c < Corners; c++)
                {
                    // The texture space of the square: the spot's edge is the circle of radius ½ about (½, ½).
                    uvs[v + c] = new Vector2(0.5f + (0.5f * s_Corner[c].X), 0.5f + (0.5f * s_Corner[c].Y));
                }
            }

            uvs.AsSpan().CopyTo(m_Mesh.TexCoordsAs<Vector2>());
            fixed (Mesh* mesh = &m_Mesh)
            {
                Raylib.UploadMesh(mesh, true);
            }
        }

        public void Add(Vector3 centre, Vector3 ax, Vector3 ay, Color color)
        {
            int v = Count * Corners;
            for (int c = 0; c < Corners; c++)
            {
                m_Positions[v + c] = CoordinateConversion.ToRaylib(centre + (ax * s_Corner[c].X) + (ay * s_Corner[c].Y));
                m_Colors[v + c] = color;
            }

            Count++;
        }

        public unsafe void Flush(Material material)
        {
            int verts = Count * Corners;
            fixed (Vector3* p = m_Positions)
            {
                Raylib.UpdateMeshBuffer(m_Mesh, 0, p, verts * sizeof(Vector3), 0);
            }

            fixed (Color* c = m_Colors)
            {
                Raylib.UpdateMeshBuffer(m_Mesh, 3, c, verts * sizeof(Color), 0);
            }

            var mesh = m_Mesh;
            mesh.TriangleCount = Count * (Corners - 2);
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        }

        public void Unload() => Raylib.UnloadMesh(m_Mesh);
    }
}
