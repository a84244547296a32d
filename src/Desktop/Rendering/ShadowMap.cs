using System.Numerics;
using Raylib_cs;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Rendering;

namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: the world drawn depth-only from the sun through an orthographic box around the city,
/// sampled by the lit shader with four taps. Two layers: the still one (the city, resting debris) kept from frame to
/// frame and drawn again only when <see cref="ShadowRefresh"/> says so, and, while anything casting moves, a copy of
/// it with the moving casters drawn over, which the lit pass samples a frame later (two such maps take turns).
/// Window thread only.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public const int Size = 1024;

    /// <summary>Middle of the shadowed box, in game space: the city around depth 385 and a little behind.</summary>
    private static readonly Vector3 Focus = new(40, 40, 440);

    private const float Extent = 1250f;
    private const float Distance = 1500f;
    private const int Slot = 10;
    private const int CopySlot = 11;

    /// <summary>Texels around the moving casters' box the copy also covers: the lit shader's taps reach half a texel.</summary>
    private const int RegionPad = 3;

    private Shader m_Shader;
    private Shader m_Copy;
    private RenderTexture2D m_Still;
    private readonly RenderTexture2D[] m_WithMoving = new RenderTexture2D[2];
    private readonly TexelRect[] m_CastersAt = new TexelRect[2];
    private readonly float[] m_CastersTop = new float[2];
    private int m_Turn;
    private int m_LastDrawn = -1;
    private int m_Sampled = -1;
    private bool m_HadMoving;
    private bool m_Loaded;
    private bool m_Failed;
    private int m_Mvp;
    private readonly ShadowRefresh m_Refresh;

    /// <param name="movingInterval">Frames between two drawings of the moving casters while they exist.</param>
    public ShadowMap(int movingInterval = 1) => m_Refresh = new ShadowRefresh(movingInterval);

    /// <summary>
    /// Moving casters are drawn over a copy of the still layer (true), or the whole map is drawn again every frame
    /// they exist (false: the plain way, kept to measure against).
    /// </summary>
    public bool Split { get; set; } = true;

    /// <summary>The lit pass samples the moving casters' map of the frame before (false: this frame's, waiting for it).</summary>
    public bool SampleLate { get; set; } = true;

    /// <summary>World (raylib space) to the sun's clip space, valid after <see cref="Render"/> returned true.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>Times the still layer (the whole city) was drawn so far; it is kept while nothing it shows changed.</summary>
    public int Redraws { get; private set; }

    /// <summary>Texels the last frame with moving casters copied from the still layer.</summary>
    public int LastCopiedTexels { get; private set; }

    /// <summary>Frames that drew moving casters into the map so far.</summary>
    public int MovingDraws => m_Refresh.MovingDraws;

    /// <summary>The next frame draws the still layer again if resting casters changed.</summary>
    public bool RestingDue => m_Refresh.RestingDue;

    /// <summary>
    /// Draws what is due: the still layer (the city's batches, the resting debris and resting casters) when it
    /// changed, and the moving casters over a copy of it each frame they exist; false when shadows are unavailable
    /// (no depth textures on this GPU).
    /// </summary>
    public bool Render(InstanceGatherer gathered, Mesh[] meshes, RenderEnvironment env, StaticBatchRenderer batches, IReadOnlyList<StaticBatch> live, InstanceBuffer instances, DebrisChunkMeshes debris, IReadOnlyList<DebrisChunk> chunks, DebrisChunkMeshes moving, IReadOnlyList<DebrisChunk> movingChunks)
    {
        if (!EnsureLoaded())
        {
            return false;
        }

        var sun = Vector3.Normalize(env.SunDirection);
        var work = m_Refresh.Plan(gathered.MovingCasters, batches.CastersVersion, sun, gathered.RestingCasters);
        if (!Split)
        {
            // The plain way: one map, drawn whole while anything casting moves and once after.
            bool whole = work.Still || work.Flying || m_HadMoving;
            m_HadMoving = work.Flying;
            m_Sampled = -1;
            if (whole)
            {
                Redraws++;
                Begin(m_Still, sun);
                DrawStill(gathered, meshes, batches, live, instances, debris, chunks);
                DrawMoving(gathered, meshes, instances, moving, movingChunks);
                End();
            }

            return true;
        }

        if (work.Still)
        {
            Redraws++;
            Begin(m_Still, sun);
            DrawStill(gathered, meshes, batches, live, instances, debris, chunks);
            End();
            RenderProbe.Mark("sh_still");
        }

        // The lit pass samples the moving casters' map drawn a frame ago (or the last one drawn in this flight): its
        // drawing is done by now, so the window thread does not stop to wait for this frame's (their shadows trail
        // them by a frame or two, a texel or so).
        if (!work.Flying)
        {
            m_LastDrawn = -1;
        }

        m_Sampled = !work.Flying ? -1 : work.Moving && !SampleLate ? m_Turn : m_LastDrawn;
        if (work.Moving)
        {
            // A copy of the still layer where moving casters are and were, then the casters over it: the city is not
            // drawn again, and the rest of the map keeps the copy made before.
            // Mirroring z swaps the box's near and far ends.
            var min = gathered.MovingCastersMin;
            var max = gathered.MovingCastersMax;
            var casters = TexelRect.Covering(new Vector3(min.X, min.Y, -max.Z), new Vector3(max.X, max.Y, -min.Z), LightViewProjection, Size, RegionPad);
            m_CastersAt[m_Turn] = casters;
            m_CastersTop[m_Turn] = max.Y;
            var region = m_Refresh.MovingRegion(casters, Size, m_Turn);
            LastCopiedTexels = region.Width * region.Height;
            Begin(m_WithMoving[m_Turn], sun, region);
            RenderProbe.Mark("sh_copy");
            DrawMoving(gathered, meshes, instances, moving, movingChunks);
            End();
            RenderProbe.Mark("sh_moving");
            m_LastDrawn = m_Turn;
            m_Turn = 1 - m_Turn;
        }

        return true;
    }

    /// <summary>
    /// Into <paramref name="target"/>, cleared, or with <paramref name="copyStill"/> given the still layer's depths in
    /// that region only, from the sun; the depth pass's matrix is set for what follows.
    /// </summary>
    private void Begin(RenderTexture2D target, Vector3 sun, TexelRect? copyStill = null)
    {
        var target3 = CoordinateConversion.ToRaylib(Focus);
        var eye = CoordinateConversion.ToRaylib(Focus - (sun * Distance));
        var light = new Camera3D
        {
            Position = eye,
            Target = target3,
            Up = MathF.Abs(sun.Y) > 0.99f ? new Vector3(0, 0, 1) : new Vector3(0, 1, 0),
            FovY = Extent,
            Projection = CameraProjection.Orthographic,
        };

        if (copyStill is { } copied && DrawSwitches.BlitMap)
        {
            // The region's depths copied as they lie, no pixel shaded.
            Rlgl.DrawRenderBatchActive();
            GlFramebuffers.Blit(m_Still.Id, target.Id, copied.X0, copied.Y0, copied.Width, copied.Height, GlFramebuffers.DepthBit);
            Raylib.BeginTextureMode(target);
        }
        else if (copyStill is { } region)
        {
            Raylib.BeginTextureMode(target);
            // The clear and the copy touch only the region.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(region.X0, region.Y0, region.Width, region.Height);
            Raylib.ClearBackground(Color.White);
            CopyStill();
            Rlgl.DisableScissorTest();
        }
        else
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.White);
        }

        Rlgl.SetClipPlanes(Distance - 900, Distance + 1300);
        Raylib.BeginMode3D(light);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());

        // Back faces into the map: lit faces then never shadow themselves.
        Rlgl.SetCullFace(0);
    }

    /// <summary>
    /// The still layer's depths into the bound target, drawn as one square whose pixels each write their texel's
    /// depth (WRECKTOWN_DEBRIS_DRAW=blitmap blits instead: a memory copy on the window thread, a few tenths of
    /// a millisecond for the whole map, where this shades every texel of the region).
    /// </summary>
    private void CopyStill()
    {
        Rlgl.ActiveTextureSlot(CopySlot);
        Rlgl.EnableTexture(m_Still.Depth.Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableDepthTest();
        Raylib.BeginShaderMode(m_Copy);
        Raylib.DrawRectangle(0, 0, Size, Size, Color.White);
        Raylib.EndShaderMode();
        Rlgl.DisableDepthTest();
    }

    private static void End()
    {
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    private void DrawStill(InstanceGatherer gathered, Mesh[] meshes, StaticBatchRenderer batches, IReadOnlyList<StaticBatch> live, InstanceBuffer instances, DebrisChunkMeshes debris, IReadOnlyList<DebrisChunk> chunks)
    {
        DrawGroups(gathered, meshes, instances, moving: false);
        debris.DrawDepth(chunks);
        batches.DrawDepth(live);
    }

    private void DrawMoving(InstanceGatherer gathered, Mesh[] meshes, InstanceBuffer instances, DebrisChunkMeshes moving, IReadOnlyList<DebrisChunk> movingChunks)
    {
        DrawGroups(gathered, meshes, instances, moving: true);
        moving.DrawDepth(movingChunks);
    }

    /// <summary>The casting instance groups that move, or those that rest.</summary>
    private void DrawGroups(InstanceGatherer gathered, Mesh[] meshes, InstanceBuffer instances, bool moving)
    {
        bool any = false;
        foreach (var g in gathered.ActiveList)
        {
            if (g.Color.A < 1f || !g.CastsShadows || g.Moving != moving)
            {
                continue;
            }

            if (!any)
            {
                any = true;
                Rlgl.EnableShader(m_Shader.Id);
                Rlgl.SetUniformMatrix(m_Mvp, LightViewProjection);
            }

            instances.Draw(meshes[(int)g.Shape], g);
        }

        if (any)
        {
            Rlgl.DisableShader();
        }
    }

    /// <summary>
    /// The lit pass samples the still layer even while casters move (the still world's picture holds only its own
    /// shadows; the moving ones are laid on it as it is copied).
    /// </summary>
    public bool SampleStill { get; set; }

    /// <summary>The depth texture of the map with the moving casters the lit pass samples this frame; 0 when there is none.</summary>
    public uint MovingDepth => m_Sampled >= 0 ? m_WithMoving[m_Sampled].Depth.Id : 0;

    /// <summary>Where that map's moving casters lie (with the taps' reach), as x0, y0, x1, y1 in 0..1 of the map.</summary>
    public Vector4 MovingArea
    {
        get
        {
            var r = m_Sampled >= 0 ? m_CastersAt[m_Sampled] : default;
            return new Vector4(r.X0, r.Y0, r.X1, r.Y1) / Size;
        }
    }

    /// <summary>The highest point of that map's moving casters (their shadows fall below it).</summary>
    public float MovingTop => m_Sampled >= 0 ? m_CastersTop[m_Sampled] : 0;

    /// <summary>Binds the map to the lit shader's sampler.</summary>
    public void Bind(Shader shader, int location)
    {
        Rlgl.ActiveTextureSlot(Slot);
        Rlgl.EnableTexture((m_Sampled >= 0 && !SampleStill ? m_WithMoving[m_Sampled] : m_Still).Depth.Id);
        Rlgl.ActiveTextureSlot(0);
        Raylib.SetShaderValue(shader, location, Slot, ShaderUniformDataType.Int);
    }

    public void Dispose()
    {
        if (!m_Loaded)
        {
            return;
        }

        Unload(m_Still);
        Unload(m_WithMoving[0]);
        Unload(m_WithMoving[1]);

        Raylib.UnloadShader(m_Shader);
        Raylib.UnloadShader(m_Copy);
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

        if (!TryMakeTarget(out m_Still))
        {
            return false;
        }

        if (!TryMakeTarget(out m_WithMoving[0]))
        {
            Unload(m_Still);
            return false;
        }

        if (!TryMakeTarget(out m_WithMoving[1]))
        {
            Unload(m_Still);
            Unload(m_WithMoving[0]);
            return false;
        }

        m_Shader = Raylib.LoadShaderFromMemory(LitShaderSource.DepthVertex, LitShaderSource.DepthFragment);
        unsafe
        {
            m_Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(m_Shader, "mvp");
            m_Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(m_Shader, "instanceTransform");
        }

        m_Mvp = Raylib.GetShaderLocation(m_Shader, "mvp");
        m_Copy = Raylib.LoadShaderFromMemory(LitShaderSource.DepthCopyVertex, LitShaderSource.DepthCopyFragment);
        Raylib.SetShaderValue(m_Copy, Raylib.GetShaderLocation(m_Copy, "stillLayer"), CopySlot, ShaderUniformDataType.Int);
        m_Loaded = true;
        return true;
    }

    private static void Unload(RenderTexture2D target)
    {
        Rlgl.UnloadFramebuffer(target.Id);
        Rlgl.UnloadTexture(target.Depth.Id);
    }

    /// <summary>A depth-only framebuffer of the map's size; false (and shadows off) when this GPU cannot make one.</summary>
    private bool TryMakeTarget(out RenderTexture2D target)
    {
        target = default;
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
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(depth);
            m_Failed = true;
            Log.Warning("Shadows are off: the shadow map's framebuffer is incomplete.");
            return false;
        }

        target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = Size, Height = Size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        return true;
    }
}
