using System.Numerics;
using Raylib_cs;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Rendering;

namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: the world's instance groups drawn depth-only from the sun through an orthographic box
/// around the city, sampled by the lit shader with four taps. Kept from frame to frame and drawn again only when
/// <see cref="ShadowRefresh"/> says so. Window thread only.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public const int Size = 1024;

    /// <summary>Middle of the shadowed box, in game space: the city around depth 385 and a little behind.</summary>
    private static readonly Vector3 Focus = new(40, 40, 440);

    private const float Extent = 1250f;
    private const float Distance = 1500f;
    private const int Slot = 10;

    private Shader m_Shader;
    private Material m_Material;
    private RenderTexture2D m_Target;
    private bool m_Loaded;
    private bool m_Failed;
    private int m_Mvp;
    private readonly ShadowRefresh m_Refresh = new();

    /// <summary>World (raylib space) to the sun's clip space, valid after <see cref="Render"/> returned true.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>Redraws caused so far (the map is kept between frames while nothing it shows changed).</summary>
    public int Redraws => m_Refresh.Redraws;

    /// <summary>Draws the depth pass when due; false when shadows are unavailable (no depth textures on this GPU).</summary>
    public bool Render(InstanceGatherer gathered, Mesh[] meshes, RenderEnvironment env, StaticBatchRenderer batches, IReadOnlyList<StaticBatch> live, InstanceBuffer instances, DebrisChunkMeshes debris, IReadOnlyList<DebrisChunk> chunks)
    {
        if (!EnsureLoaded())
        {
            return false;
        }

        var sun = Vector3.Normalize(env.SunDirection);
        if (!m_Refresh.Due(gathered.MovingCasters, batches.CastersVersion, sun, gathered.RestingCasters))
        {
            return true;
        }

        var groups = gathered.ActiveList;
        var target = CoordinateConversion.ToRaylib(Focus);
        var eye = CoordinateConversion.ToRaylib(Focus - (sun * Distance));
        var light = new Camera3D
        {
            Position = eye,
            Target = target,
            Up = MathF.Abs(sun.Y) > 0.99f ? new Vector3(0, 0, 1) : new Vector3(0, 1, 0),
            FovY = Extent,
            Projection = CameraProjection.Orthographic,
        };

        Raylib.BeginTextureMode(m_Target);
        Raylib.ClearBackground(Color.White);
        Rlgl.SetClipPlanes(Distance - 900, Distance + 1300);
        Raylib.BeginMode3D(light);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());

        // Back faces into the map: lit faces then never shadow themselves.
        Rlgl.SetCullFace(0);
        Rlgl.EnableShader(m_Shader.Id);
        Rlgl.SetUniformMatrix(m_Mvp, LightViewProjection);
        foreach (var g in groups)
        {
            if (g.Color.A < 1f || !g.CastsShadows)
            {
                continue;
            }

            instances.Draw(meshes[(int)g.Shape], g);
        }

        Rlgl.DisableShader();
        debris.DrawDepth(chunks);
        batches.DrawDepth(live);
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        return true;
    }

    /// <summary>Binds the map to the lit shader's sampler.</summary>
    public void Bind(Shader shader, int location)
    {
        Rlgl.ActiveTextureSlot(Slot);
        Rlgl.EnableTexture(m_Target.Depth.Id);
        Rlgl.ActiveTextureSlot(0);
        Raylib.SetShaderValue(shader, location, Slot, ShaderUniformDataType.Int);
    }

    public void Dispose()
    {
        if (!m_Loaded)
        {
            return;
        }

        Rlgl.UnloadFramebuffer(m_Target.Id);
        Rlgl.UnloadTexture(m_Target.Depth.Id);
        Raylib.UnloadShader(m_Shader);
        m_Loaded = false;
    }

    /// <summary>Makes the map's target and shader now; false when shadows are unavailable here.</summary>
    public bool Load() => EnsureLoaded();

    private bool EnsureLoaded()
    {
        if (m_Loaded || m_Failed)
        {
            return m_Loaded;
        }

        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            m_Failed = true;
            Log.Warning("Shadows are off: no framebuffer for the shadow map.");
            return false;
        }

        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            m_Failed = true;
            Log.Warning("Shadows are off: the shadow map's framebuffer is incomplete.");
            return false;
        }

        m_Target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = Size, Height = Size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = (PixelFormat)19 },
        };

        m_Shader = Raylib.LoadShaderFromMemory(LitShaderSource.DepthVertex, LitShaderSource.DepthFragment);
        unsafe
        {
            m_Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(m_Shader, "mvp");
            m_Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(m_Shader, "instanceTransform");
        }

        m_Mvp = Raylib.GetShaderLocation(m_Shader, "mvp");
        m_Material = Raylib.LoadMaterialDefault();
        m_Material.Shader = m_Shader;
        m_Loaded = true;
        return true;
    }
}
