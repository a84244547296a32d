using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Rendering;
using EngineColor = Wrecktown.Engine.Mathematics.Color;

namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// Draws the world through raylib: every opaque mesh instanced per shape and colour with the lit shader, then what
/// lies behind the world (the sky gradient, unless a backdrop picture covers the window, and the backdrop) at the far
/// plane so only pixels the world left empty are filled, then the translucent meshes and particles, then the screen
/// layers (UI, overlays). Window thread only.
/// </summary>
internal sealed class RaylibRenderer : IRenderBackend, IDisposable
{
    /// <summary>Resting pieces made room for while loading.</summary>
    private const int DebrisPieceReserve = 2048;

    /// <summary>
    /// Their vertices (a box and its rows take up to 40), a flight of as many again, and the part-filled pages of
    /// the small chunks at the edge of a heap: 5 MiB.
    /// </summary>
    private const int DebrisVertexReserve = 160 * DebrisPages.VertexPage;

    /// <summary>Leaves the translucent meshes out (WRECKTOWN_TRANSLUCENT=off), to measure what they cost.</summary>
    private static readonly bool s_NoTranslucent = Environment.GetEnvironmentVariable("WRECKTOWN_TRANSLUCENT") == "off";

    /// <summary>Draws the translucent meshes with the per-pixel lit shader (WRECKTOWN_TRANSLUCENT=lit), to compare.</summary>
    private static readonly bool s_LitTranslucent = Environment.GetEnvironmentVariable("WRECKTOWN_TRANSLUCENT") == "lit";

    private readonly InstanceGatherer m_Gathered = new();
    private readonly List<IDrawLayer> m_Layers = new();
    private readonly Mesh[] m_Meshes = new Mesh[Enum.GetValues<PrimitiveShape>().Length];

    /// <summary>This frame's clear set the window's stencil marks to 0 already.</summary>
    private bool m_MarksCleared;

    /// <summary>This world's frame clears the window once it knows whether the still world's picture is blitted over it.</summary>
    private bool m_Deferred;
    private readonly Matrix4x4[] m_ShapeOffsets = new Matrix4x4[Enum.GetValues<PrimitiveShape>().Length];
    private readonly ParticleBatch m_Particles = new();
    private readonly BackdropPainter m_Backdrop = new();
    /// <summary>WRECKTOWN_MOVING_SHADOW_EVERY=N draws the pieces in flight into the shadow map every N frames.</summary>
    private readonly ShadowMap m_ShadowMap = new(int.TryParse(Environment.GetEnvironmentVariable("WRECKTOWN_MOVING_SHADOW_EVERY"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int every) ? every : 1);
    private readonly StaticBatchRenderer m_Batches = new();
    private readonly InstanceBuffer m_Instances = new();
    private readonly DebrisChunkMeshes m_DebrisMeshes = new();
    /// <summary>
    /// Pieces in flight, lit with the shadow map's place from their corners, flat-faced ones once per face
    /// (WRECKTOWN_MOVING_LIT=merged: the settled debris' shader for all, to measure against).
    /// </summary>
    private readonly DebrisChunkMeshes m_MovingMeshes = s_MergedMoving
        ? new()
        : new(LitShaderSource.MovingVertex, LitShaderSource.MovingFragment, faceLit: true);

    private static readonly bool s_MergedMoving = Environment.GetEnvironmentVariable("WRECKTOWN_MOVING_LIT") == "merged";
    private DebrisChunks? m_Debris;
    private ViewFrustum m_View;
    private LitUniforms? m_LitUniforms;
    private LitUniforms? m_BatchUniforms;
    private Shader m_Shader;
    private Material m_Material;
    private int m_LocEmission;
    private Shader m_FaceShader;
    private LitUniforms? m_FaceUniforms;
    private bool m_FaceShaderWarm;
    private int m_FaceEmission;
    private int m_FaceColor;
    private int m_FaceMvp;
    private int m_LocColor;
    private int m_LocMvp;
    private Shader m_TranslucentShader;
    private LitUniforms? m_TranslucentUniforms;
    private int m_TranslucentEmission;
    private int m_TranslucentColor;
    private int m_TranslucentMvp;
    private string? m_PendingScreenshot;
    private string? m_PendingPhoto;
    private Action<bool>? m_PhotoDone;
    private string? m_ContentRoot;
    private Vector3 m_ViewPosition;
    private bool m_Loaded;
    private readonly CoveredWorld m_WorldHold = new();
    private readonly StillWorld m_StillWorld = new();
    private readonly StillDebris m_StillDebris = new();
    private float m_Floor;
    private int m_FloorVersion = -1;
    private int m_FloorMeshes = -1;

    /// <summary>The still world may be kept as a picture: not with multisampling.</summary>
    private bool m_StillAllowed;

    /// <summary>The window has stencil bits, which laying moving shadows on the still world's picture needs.</summary>
    private bool m_Stencil;

    /// <summary>Meshes registered last frame (batched or not) and the draw calls the world took.</summary>
    public int LastMeshCount { get; private set; }

    public int LastDrawCalls { get; private set; }

    /// <summary>The 3D world was drawn last frame (not left out under a cover, and a camera showed it).</summary>
    public bool WorldDrawn { get; private set; }

    /// <summary>Meshes and decals drawn one by one (instanced) last frame.</summary>
    public int LastGatheredCount { get; private set; }

    /// <summary>Meshes and decals left out last frame as out of sight.</summary>
    public int LastCulledCount { get; private set; }

    /// <summary>Where last frame's drawing went on the window thread.</summary>
    public RenderParts LastParts { get; private set; }

    /// <summary>Frames so far that copied the kept picture of the still world instead of drawing it, and that drew that picture.</summary>
    public int StillReused => m_StillWorld.Reused;

    public int StillCaptured => m_StillWorld.Captured;

    public int StillPatched => m_StillWorld.Patched;

    /// <summary>What last frame did with the still world, and whether it laid moving casters' shadows on its picture.</summary>
    public StillWorld.Plan LastStillPlan { get; private set; }

    public bool LastStillShaded { get; private set; }

    /// <summary>Times the shadow map's still layer (the whole city) was drawn so far; it is kept while it did not change.</summary>
    public int ShadowRedraws => m_ShadowMap.Redraws;

    /// <summary>Frames so far that drew moving casters into the shadow map, over its kept still layer.</summary>
    public int ShadowMovingDraws => m_ShadowMap.MovingDraws;

    /// <summary>Settled pieces drawn inside merged debris chunks last frame, and the chunks drawn lit.</summary>
    public int LastBakedCount => m_Debris?.BakedCount ?? 0;

    public int LastDebrisChunkDraws { get; private set; }

    /// <summary>Vertices and triangles of the lit pass last frame: the merged city, then the settled debris.</summary>
    public int LastBatchVertices => m_Batches.LastVertexCount;

    public int LastBatchTriangles => m_Batches.LastTriangleCount;

    public int LastDebrisVertices { get; private set; }

    public int LastDebrisTriangles { get; private set; }

    /// <summary>Moving pieces and rows drawn from the meshes made again each frame, last frame.</summary>
    public int LastMovingMerged => m_Debris?.MovingCount ?? 0;

    /// <summary>Parts drawn inside merged batches last frame.</summary>
    public int LastBatchedCount { get; private set; }

    /// <summary>Particles drawn last frame.</summary>
    public int LastParticleCount => m_Particles.LastCount;

    /// <summary>Screens' worth of particle sprites drawn last frame, overdraw included.</summary>
    public float LastParticleCoverage => m_Particles.LastCoverage;

    /// <summary>CPU milliseconds the drawing thread took for last frame's translucent meshes, with WRECKTOWN_PARTICLE_TIMING=1 (see <see cref="ParticleBatch"/>); otherwise 0.</summary>
    public double LastTranslucentDrawMs { get; private set; }

    /// <summary>CPU milliseconds the drawing thread took for last frame's shadow map, lit opaque world and background, with WRECKTOWN_PARTICLE_TIMING=1; otherwise 0.</summary>
    public double LastShadowDrawMs { get; private set; }

    public double LastOpaqueDrawMs { get; private set; }

    public double LastBehindDrawMs { get; private set; }

    /// <summary>The same for the screen layers over the world (the interface), when timed.</summary>
    public double LastLayersDrawMs { get; private set; }

    /// <summary>CPU milliseconds the drawing thread took for last frame's particles, with WRECKTOWN_PARTICLE_TIMING=1; otherwise 0.</summary>
    public double LastParticleDrawMs => m_Particles.LastDrawMs;

    /// <summary>True once the particles' shader is compiled (by <see cref="LoadResources"/>, before any frame needs it).</summary>
    public bool ParticlesLoaded => m_Particles.IsLoaded;

    /// <summary>True once the lit and translucent shaders compiled (raylib falls back to its default shader when one does not).</summary>
    public bool WorldShadersCompiled => m_Loaded && Compiled(m_Shader) && Compiled(m_FaceShader) && Compiled(m_TranslucentShader);

    private static bool Compiled(Shader shader) => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Draws the sun's shadow map each frame; off on machines that cannot afford it.</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>Screen layers drawn before (negative order) and after the world.</summary>
    public void AddLayer(IDrawLayer layer)
    {
        m_Layers.Add(layer);
        m_Layers.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public void RemoveLayer(IDrawLayer layer) => m_Layers.Remove(layer);

    /// <summary>The folder holding "Assets/GameMain", for pictures the world draws (backdrops).</summary>
    public string ContentRoot
    {
        get => m_ContentRoot ?? AppContext.BaseDirectory;
        set
        {
            m_ContentRoot = value;
            m_Backdrop.ContentRoot = value;
        }
    }

    /// <summary>Saves the next finished frame as a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => m_PendingScreenshot = path;

    public bool ScreenshotPending => m_PendingScreenshot != null;

    /// <summary>
    /// Saves the next frame's world (backdrop and 3D, without the interface drawn over it) as a PNG at
    /// <paramref name="path"/>; <paramref name="done"/> hears whether it was written.
    /// </summary>
    public void RequestPhoto(string path, Action<bool> done)
    {
        m_PendingPhoto = path;
        m_PhotoDone = done;
    }

    /// <summary>
    /// Makes the renderer's GPU resources (meshes, shaders, the shadow map's target) now rather than in the first
    /// frame: called while the window waits for the game being built elsewhere.
    /// </summary>
    public void LoadResources()
    {
        EnsureLoaded();
        m_Batches.LoadShaders(LitShaderSource.BatchVertex, LitShaderSource.MergedFragment);

        // Compiling the particle shader in the first frame that has a particle system cost that frame ~8 ms.
        m_Particles.Load();
        m_StillWorld.Load();
        if (ShadowsEnabled)
        {
            m_ShadowMap.Load();
        }
    }

    public void Render(GameEngine engine)
    {
        long start = Stopwatch.GetTimestamp();
        long gathered = start, sent = start, shadowed = start, drawn = start;
        DrawSwitches.NextFrame();
        EnsureLoaded();
        RenderProbe.Begin();
        var env = engine.Render.Environment;
        Raylib.BeginDrawing();
        var camera = engine.Render.MainCamera;

        // A world's frame clears the window once it knows how (see DrawWorld): a blit of the still world's picture
        // writes every pixel, and the blit into a window no queued drawing touches waits for nothing.
        m_MarksCleared = false;
        m_Deferred = camera != null && !DrawSwitches.ColourClear;
        if (!m_Deferred)
        {
            Raylib.ClearBackground(ToRl(env.SkyHorizon));
        }

        // The window's clear is rasterised on its own, before the shadow pass's target: a step apart.
        RenderProbe.Mark("clear");
        if (camera == null)
        {
            // No world covers anything: the background in painter's order.
            DrawBehindWorld(engine);
            WorldDrawn = false;
        }
        else
        {
            // Merges finished on the pool are uploaded first, so a world waiting for them is drawn in this frame.
            m_Batches.Prepare(engine.Render.Batches, m_Meshes, m_ShapeOffsets, LitShaderSource.BatchVertex, LitShaderSource.MergedFragment);
            bool covered = m_PendingPhoto == null && Hidden(engine, CoveredWorld.HidingOpacity);
            bool newScene = m_PendingPhoto == null && m_PendingScreenshot == null && m_Batches.OnlyFirstMergesWaiting(engine.Render.Batches);
            if (m_WorldHold.LeaveOut(covered, m_Batches.AnyWaiting(engine.Render.Batches), newScene))
            {
                if (m_Deferred)
                {
                    Raylib.ClearBackground(ToRl(env.SkyHorizon));
                }

                // What shows (through a cover still fading in, or of a scene just come in) is the background alone, as
                // in the frames before the scene's world came in.
                if (!Hidden(engine, 0.999f))
                {
                    DrawBehindWorld(engine);
                }

                WorldDrawn = false;
            }
            else
            {
                m_ViewPosition = camera.Node.Position;
                m_Debris!.MovingLight = env.SunDirection;
                bool shadowsWanted = ShadowsEnabled && env.Shadows;

                // Bakes while casters fly wait for a frame that draws the still world anew anyway.
                m_Debris!.CastersFlying = m_Gathered.MovingCasters;
                m_Debris.StillDue = shadowsWanted && m_ShadowMap.RestingDue;
                CollectGroups(engine.Render.Meshes, camera, !shadowsWanted);
                gathered = Stopwatch.GetTimestamp();
                RenderProbe.Mark("gather");
                m_Instances.Upload(m_Gathered.ActiveList);
                if (!DrawSwitches.Unordered)
                {
                    m_Debris!.Order(m_ViewPosition);
                }

                m_DebrisMeshes.Sync(m_Debris!.Chunks);
                m_MovingMeshes.Sync(m_Debris.Moving);
                sent = Stopwatch.GetTimestamp();
                RenderProbe.Mark("send");
                double shadowStart = ParticleBatch.Timed ? ParticleBatch.WaitForRasteriser() : 0;
                bool shadows = shadowsWanted && m_ShadowMap.Render(m_Gathered, m_Meshes, env, m_Batches, engine.Render.Batches, m_Instances, m_DebrisMeshes, m_Debris.Chunks, m_MovingMeshes, m_Debris.Moving);
                shadowed = Stopwatch.GetTimestamp();
                LastShadowDrawMs = ParticleBatch.Timed ? ParticleBatch.WaitForRasteriser() - shadowStart : 0;
                DrawWorld(engine, camera, shadows);
                drawn = Stopwatch.GetTimestamp();
                WorldDrawn = true;
            }
        }

        if (m_PendingPhoto != null)
        {
            var done = m_PhotoDone;
            bool saved = SavePng(m_PendingPhoto, "Photo");
            m_PendingPhoto = null;
            m_PhotoDone = null;
            done?.Invoke(saved);
        }

        double layersStart = ParticleBatch.Timed ? ParticleBatch.WaitForRasteriser() : 0;
        for (int layer = 0; layer < m_Layers.Count; layer++)
        {
            if (m_Layers[layer].Order >= 0)
            {
                m_Layers[layer].Draw(engine, this);
            }
        }

        LastLayersDrawMs = ParticleBatch.Timed ? ParticleBatch.WaitForRasteriser() - layersStart : 0;

        if (m_PendingScreenshot != null)
        {
            SavePng(m_PendingScreenshot, "Screenshot");
            m_PendingScreenshot = null;
        }

        Raylib.EndDrawing();
        RenderProbe.Mark("present");
        if (RenderProbe.On)
        {
            RenderProbe.End(LastMovingMerged, LastBakedCount, LastGatheredCount, m_ShadowMap.LastCopiedTexels, m_Particles.LastCount, m_Particles.LastCoverage, m_Debris?.WaitingCount ?? 0, m_Debris?.Bakes ?? 0, m_Debris?.Unbakes ?? 0, m_DebrisMeshes.Version, m_Gathered.Active.Count);
        }

        LastParts = new RenderParts(Ms(start, gathered), Ms(gathered, sent), Ms(sent, shadowed), Ms(shadowed, drawn), Ms(drawn, Stopwatch.GetTimestamp()));
    }

    private static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

    public void Dispose()
    {
        if (!m_Loaded)
        {
            return;
        }

        foreach (var m in m_Meshes)
        {
            Raylib.UnloadMesh(m);
        }

        Raylib.UnloadShader(m_Shader);
        Raylib.UnloadShader(m_FaceShader);
        Raylib.UnloadShader(m_TranslucentShader);
        m_Particles.Dispose();
        m_Backdrop.Dispose();
        m_ShadowMap.Dispose();
        m_Batches.Dispose();
        m_Instances.Dispose();
        m_DebrisMeshes.Dispose();
        m_MovingMeshes.Dispose();
        m_StillWorld.Dispose();
        m_Loaded = false;
    }

    /// <summary>A screen layer after the world covers the whole window at <paramref name="opacity"/> or more.</summary>
    private bool Hidden(GameEngine engine, float opacity)
    {
        for (int i = 0; i < m_Layers.Count; i++)
        {
            if (m_Layers[i].Order >= 0 && m_Layers[i].HidesWorld(engine, opacity))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The sky gradient where no background covers the window, the painted backdrop, the background layers.</summary>
    private void DrawBehindWorld(GameEngine engine) => DrawBehind(engine, LookBehind(engine));

    /// <summary>What <see cref="DrawBehind"/> draws this frame.</summary>
    private BehindLook LookBehind(GameEngine engine)
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        var env = engine.Render.Environment;
        var backdrop = engine.Render.Backdrop;
        bool painted = backdrop?.Picture != null && !backdrop.DrawnByImage && m_Backdrop.CanDraw(backdrop.Picture);
        bool covered = painted;
        for (int i = 0; i < m_Layers.Count && !covered; i++)
        {
            covered = m_Layers[i].Order < 0 && m_Layers[i].CoversWindow(engine);
        }

        var grey = new EngineColor(0.55f, 0.58f, 0.62f);
        var top = covered ? default : ToVec4(EngineColor.Lerp(env.SkyTop, grey, env.Overcast));
        var bottom = covered ? default : ToVec4(EngineColor.Lerp(env.SkyHorizon, grey, env.Overcast));
        float horizon = float.NaN;
        var camera = engine.Render.MainCamera;
        if (painted && camera != null)
        {
            var p = camera.WorldToScreenPoint(backdrop!.HorizonPoint);
            if (p.Z > 0)
            {
                horizon = p.Y * h / MathF.Max(1, camera.ScreenSize.Y);
            }
        }

        int? layers = 0;
        for (int i = 0; i < m_Layers.Count && layers != null; i++)
        {
            if (m_Layers[i].Order < 0)
            {
                layers = m_Layers[i].StillLook(engine) is { } look ? HashCode.Combine(layers, look) : null;
            }
        }

        float light = 1f - (0.4f * env.Overcast);
        return new BehindLook(!covered, top, bottom, painted ? backdrop!.Picture : null, painted ? backdrop!.Horizon : 0, horizon, light, w, h, layers);
    }

    /// <summary>The background <paramref name="look"/> describes (the sky gradient, the painted backdrop), then the background layers.</summary>
    private void DrawBehind(GameEngine engine, in BehindLook look)
    {
        if (look.Gradient)
        {
            Raylib.DrawRectangleGradientV(0, 0, look.Width, look.Height, ToRl(look.Top), ToRl(look.Bottom));
        }

        if (look.Picture != null)
        {
            m_Backdrop.Draw(look.Picture, look.Horizon, look.ScreenHorizon, look.Width, look.Height, new EngineColor(look.Light, look.Light, look.Light * 1.03f));
        }

        for (int i = 0; i < m_Layers.Count; i++)
        {
            if (m_Layers[i].Order < 0)
            {
                m_Layers[i].Draw(engine, this);
            }
        }
    }

    /// <summary>
    /// Screen-space drawing from here on lands at the far plane behind a depth test that passes only where the depth
    /// buffer still holds its clear value: what the world covers is neither shaded nor blended.
    /// </summary>
    private static void BeginFarPlane()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.PushMatrix();

        // The screen projection maps z = -1 to depth 1, the clear value; raylib's depth test passes on equal.
        Rlgl.Translatef(0, 0, -1);
        Rlgl.Scalef(1, 1, 0);
    }

    private static void EndFarPlane()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    private void DrawWorld(GameEngine engine, Camera camera, bool shadows)
    {
        var env = engine.Render.Environment;
        var node = camera.Node;
        var pos = node.Position;
        var cam = new Camera3D
        {
            Position = CoordinateConversion.ToRaylib(pos),
            Target = CoordinateConversion.ToRaylib(pos + node.Forward),
            Up = CoordinateConversion.ToRaylib(node.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };

        var shadowMap = shadows ? m_ShadowMap : null;
        bool groundLast = !DrawSwitches.GroundFirst;
        var batches = engine.Render.Batches;
        // The picture is as big as the framebuffer (larger than the window's size on a high-density screen).
        int w = Raylib.GetRenderWidth();
        int h = Raylib.GetRenderHeight();

        // The still world is kept as a picture while nothing it shows changes, with the still casters' shadows only:
        // those of casters on the move are laid on it as it is copied (the plain shadow map has them drawn in).
        var behind = LookBehind(engine);
        var key = new StillKey(pos, node.Forward, node.Up, camera.FieldOfView, camera.NearClip, camera.FarClip, w, h, EnvironmentLook.Of(env), shadowMap != null, m_ShadowMap.Redraws, m_Batches.StillVersion, m_DebrisMeshes.Version, !DrawSwitches.NoDebris, behind);
        bool flying = m_Gathered.MovingCasters;
        bool allowed = m_StillAllowed && (!flying || shadowMap == null || (m_ShadowMap.Split && m_Stencil));
        bool grewOnly = m_StillDebris.OnlyGrew(m_Debris!.Chunks) && !DrawSwitches.NoDebris;
        var plan = m_StillWorld.Decide(key, allowed, DrawSwitches.Redraw || (flying && DrawSwitches.FlyDirect), grewOnly);
        uint movingShadows = shadowMap != null && flying ? m_ShadowMap.MovingDepth : 0;
        int calls = 0;
        double opaqueStart = ParticleBatch.Timed ? ParticleBatch.WaitForRasteriser() : 0;
        if (plan is StillWorld.Plan.Capture or StillWorld.Plan.Patch)
        {
            bool patch = plan == StillWorld.Plan.Patch;
            if (m_StillWorld.BeginCapture(w, h, patch ? null : ToRl(env.SkyHorizon)))
            {
                m_ShadowMap.SampleStill = true;
                BeginLit(env, camera, cam, pos, shadowMap);
                if (patch)
                {
                    // Pieces come to rest only add to the picture: what they hide is behind them in depth.
                    m_DebrisMeshes.DrawLit(m_StillDebris.Grown, m_View, pos);
                    calls += m_DebrisMeshes.LastDrawCount;
                }
                else
                {
                    DrawStill(batches, pos, groundLast, SlotView.Still);
                    calls += m_DebrisMeshes.LastDrawCount + m_Batches.LastDrawCount;
                }

                Raylib.EndMode3D();
                if (!patch)
                {
                    // What lies behind the world stands still with the view (unless a layer cannot say): kept in the
                    // picture too, unmarked.
                    m_StillWorld.HoldsBehind = !DrawSwitches.LiveBehind && behind.Layers != null;
                    if (m_StillWorld.HoldsBehind)
                    {
                        GlStencil.Off();
                        BeginFarPlane();
                        DrawBehind(engine, behind);
                        EndFarPlane();
                    }
                }

                m_StillWorld.EndCapture();
                m_ShadowMap.SampleStill = false;
                m_StillDebris.Hold(m_Debris.Chunks);
            }
            else
            {
                plan = StillWorld.Plan.Direct;
                m_StillWorld.Forget();
            }
        }

        LastStillPlan = plan;
        bool behindShown = false;
        // The picture is copied by the quad, drawn on the rasteriser's threads: a blit's memory copy of its depths
        // lands on the window's thread, which bounds the frame on a machine with cores to spare (WRECKTOWN_DEBRIS_DRAW
        // =blitcopy blits it, with what lies behind the world, where no casters move; =flyblit where they do too).
        bool blitted = plan != StillWorld.Plan.Direct && m_StillWorld.Blits && (DrawSwitches.BlitCopy || DrawSwitches.FlyBlit) && (movingShadows == 0 || DrawSwitches.FlyBlit);
        if (m_Deferred && !blitted)
        {
            // The world, or the background behind it where the depth stays cleared, writes every pixel's colour:
            // only depths and marks are cleared, together (the colours and a pass of their own for the marks were
            // the software renderer's work over the whole window twice).
            GlStencil.ClearDepthAndMarks();
            m_MarksCleared = true;
        }

        LastStillShaded = plan != StillWorld.Plan.Direct && movingShadows != 0;
        if (plan != StillWorld.Plan.Direct)
        {
            // With casters on the move, the still world's pixels are marked as it is copied and unmarked where
            // anything is drawn over it, so their shadows are laid (after what moves) only where it still shows.
            behindShown = m_StillWorld.Show(movingShadows != 0, m_MarksCleared, drawn: !blitted) && m_StillWorld.HoldsBehind && !DrawSwitches.LiveBehind;

            calls++;
        }

        BeginLit(env, camera, cam, pos, shadowMap);
        var movingView = plan == StillWorld.Plan.Direct ? SlotView.All : SlotView.Moving;
        if (plan == StillWorld.Plan.Direct)
        {
            DrawStill(batches, pos, groundLast, SlotView.All);
            calls += m_DebrisMeshes.LastDrawCount;
        }
        else
        {
            m_Batches.DrawLit(batches, flat: false, SlotView.Moving);
        }

        RenderProbe.Mark("still");
        m_MovingMeshes.DrawLit(m_Debris!.Moving, m_View, pos);
        RenderProbe.Mark("moving");

        // The groups are sorted opaque first.
        calls += m_MovingMeshes.LastDrawCount;
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        int g = DrawOpaqueGroups(mvp, ref calls);
        RenderProbe.Mark("groups");

        // The ground last of the opaque world: what stands or lies on it hides much of it.
        if (groundLast || movingView == SlotView.Moving)
        {
            m_Batches.DrawLit(batches, flat: true, movingView);
        }

        calls += m_Batches.LastDrawCount;
        Raylib.EndMode3D();
        RenderProbe.Mark("ground");
        if (LastStillShaded)
        {
            // The eye's view and projection as the lit pass set them.
            Raylib.BeginMode3D(cam);
            var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
            Raylib.EndMode3D();
            m_StillWorld.LayShadows(movingShadows, m_ShadowMap.LightViewProjection, m_ShadowMap.MovingArea, viewProjection, new Vector2(WorldFloor(engine.Render.Meshes), m_ShadowMap.MovingTop));
            calls++;
            RenderProbe.Mark("shaded");
        }

        double behindStart = ParticleBatch.Timed ? ParticleBatch.WaitForRasteriser() : 0;
        LastOpaqueDrawMs = behindStart - opaqueStart;

        if (!behindShown)
        {
            BeginFarPlane();
            DrawBehind(engine, behind);
            EndFarPlane();
            RenderProbe.Mark("behind");
        }

        LastBehindDrawMs = ParticleBatch.Timed ? ParticleBatch.WaitForRasteriser() - behindStart : 0;

        // Translucent things blend over whatever is behind them, the background included.
        Raylib.BeginMode3D(cam);
        double translucentStart = ParticleBatch.Timed ? ParticleBatch.WaitForRasteriser() : 0;
        if (s_LitTranslucent)
        {
            Rlgl.EnableShader(m_Shader.Id);
        }
        else
        {
            Rlgl.EnableShader(m_TranslucentShader.Id);
            m_TranslucentUniforms!.Apply(env, pos, null);
        }

        for (; g < m_Gathered.Active.Count && !s_NoTranslucent; g++)
        {
            if (s_LitTranslucent)
            {
                DrawGroup(m_Gathered.Active[g], mvp);
            }
            else
            {
                DrawGroup(m_Gathered.Active[g], mvp, m_TranslucentColor, m_TranslucentEmission, m_TranslucentMvp);
            }

            calls++;
        }

        Rlgl.DisableShader();
        RenderProbe.Mark("translucent");
        LastTranslucentDrawMs = ParticleBatch.Timed ? ParticleBatch.WaitForRasteriser() - translucentStart : 0;

        float focal = 1f / MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        float aspect = Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib.GetScreenHeight());
        m_Particles.Draw(engine.Particles.Systems, pos, node.Right, node.Up, focal, aspect, env);
        Raylib.EndMode3D();
        RenderProbe.Mark("particles");
        LastDrawCalls = calls;
    }

    /// <summary>
    /// The lowest point of any mesh of the world (a box's corner; every shape fits its box), worked out again when
    /// the still city changed or meshes came or went.
    /// </summary>
    private float WorldFloor(IReadOnlyList<MeshRenderer> meshes)
    {
        if (m_FloorVersion == m_Batches.StillVersion && m_FloorMeshes == meshes.Count)
        {
            return m_Floor;
        }

        float floor = float.MaxValue;
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i].Node.WorldMatrix;
            floor = MathF.Min(floor, m.M42 - (0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32))));
        }

        m_FloorVersion = m_Batches.StillVersion;
        m_FloorMeshes = meshes.Count;
        m_Floor = floor == float.MaxValue ? 0 : floor;
        return m_Floor;
    }

    /// <summary>Begins the 3D pass and sets the lit shaders' shared uniforms.</summary>
    private void BeginLit(RenderEnvironment env, Camera camera, Camera3D cam, Vector3 pos, ShadowMap? shadowMap)
    {
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(cam);
        m_LitUniforms!.Apply(env, pos, shadowMap);
        m_FaceUniforms!.Apply(env, pos, shadowMap);
        m_BatchUniforms ??= new LitUniforms(m_Batches.LitShader);
        m_BatchUniforms.Apply(env, pos, shadowMap);
        m_DebrisMeshes.ApplyUniforms(env, pos, shadowMap);
        m_MovingMeshes.ApplyUniforms(env, pos, shadowMap);
    }

    /// <summary>
    /// The merged city's pieces that stand (those of <paramref name="view"/>), then the baked debris; the flat
    /// pieces before them with the ground first, else the caller draws them after whatever else stands on them.
    /// </summary>
    private void DrawStill(IReadOnlyList<StaticBatch> batches, Vector3 pos, bool groundLast, SlotView view)
    {
        m_Batches.DrawLit(batches, flat: false, view);
        if (!groundLast)
        {
            m_Batches.DrawLit(batches, flat: true, view);
        }

        if (!DrawSwitches.NoDebris)
        {
            m_DebrisMeshes.DrawLit(m_Debris!.Chunks, m_View, pos);
        }

        // The whole baked debris' figures (a patch of the picture draws only the chunks that grew).
        LastDebrisChunkDraws = m_DebrisMeshes.LastDrawCount;
        LastDebrisVertices = m_DebrisMeshes.LastVertexCount;
        LastDebrisTriangles = m_DebrisMeshes.LastTriangleCount;

        if (groundLast && view == SlotView.Still)
        {
            m_Batches.DrawLit(batches, flat: true, view);
        }
    }

    /// <summary>
    /// The opaque groups (sorted first, nearest first): those of flat-faced shapes lit once per face, then the rest.
    /// Returns where the translucent ones start.
    /// </summary>
    private int DrawOpaqueGroups(in Matrix4x4 mvp, ref int calls)
    {
        var groups = m_Gathered.Active;
        int opaque = 0;
        while (opaque < groups.Count && groups[opaque].Color.A >= 1f)
        {
            opaque++;
        }

        bool perFace = !DrawSwitches.PixelLitGroups;
        if (!m_FaceShaderWarm)
        {
            // The first waiting pieces come mid-flight: their shader's code is built in the first frames instead.
            Rlgl.EnableShader(m_FaceShader.Id);
            m_Instances.DrawNothing(m_Meshes[(int)PrimitiveShape.Box]);
            m_Instances.DrawNothing(m_Meshes[(int)PrimitiveShape.Panel]);
            Rlgl.DisableShader();
            m_FaceShaderWarm = true;
        }

        for (int pass = perFace ? 0 : 1; pass < 2; pass++)
        {
            bool face = pass == 0;
            Rlgl.EnableShader(face ? m_FaceShader.Id : m_Shader.Id);
            for (int g = 0; g < opaque; g++)
            {
                var group = groups[g];
                if (!group.ShadowOnly && (!perFace || group.FlatFaced == face))
                {
                    if (face)
                    {
                        DrawGroup(group, mvp, m_FaceColor, m_FaceEmission, m_FaceMvp);
                    }
                    else
                    {
                        DrawGroup(group, mvp);
                    }

                    calls++;
                }
            }

            Rlgl.DisableShader();
        }

        return opaque;
    }

    /// <summary>WRECKTOWN_BAKE: "each" bakes resting debris piece by piece in any frame, "never" leaves it instanced.</summary>
    private static DebrisChunks.Cadence BakeCadence() => Environment.GetEnvironmentVariable("WRECKTOWN_BAKE") switch
    {
        "each" => DebrisChunks.Cadence.Each,
        "never" => DebrisChunks.Cadence.Never,
        _ => DebrisChunks.Cadence.Batched,
    };

    /// <summary>One group from the shared instance buffer; the lit shader is enabled by the caller.</summary>
    private void DrawGroup(InstanceGroup g, in Matrix4x4 mvp) => DrawGroup(g, mvp, m_LocColor, m_LocEmission, m_LocMvp);

    /// <summary>One group with the shader the caller enabled, whose colour, emission and matrix are at the locations given.</summary>
    private unsafe void DrawGroup(InstanceGroup g, in Matrix4x4 mvp, int locColor, int locEmission, int locMvp)
    {
        // The colour goes through bytes, as raylib's material colour did.
        var c = ToRl(g.Color);
        var color = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        var emission = ToVec3(g.Emission);
        Rlgl.SetUniform(locColor, &color, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(locEmission, &emission, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniformMatrix(locMvp, mvp);
        m_Instances.Draw(m_Meshes[(int)g.Shape], g);
    }

    private void CollectGroups(IReadOnlyList<MeshRenderer> meshes, Camera camera, bool cullCasters)
    {
        var node = camera.Node;
        float aspect = Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib.GetScreenHeight());
        m_View = new ViewFrustum(node.Position, node.Forward, node.Up, node.Right, camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
        m_Gathered.Gather(meshes, m_ShapeOffsets, m_View, m_ViewPosition, cullCasters);
        LastMeshCount = meshes.Count;
        LastGatheredCount = m_Gathered.GatheredCount;
        LastCulledCount = m_Gathered.CulledCount;
        LastBatchedCount = m_Batches.LastPartCount;
    }

    private void EnsureLoaded()
    {
        if (m_Loaded)
        {
            return;
        }

        m_Meshes[(int)PrimitiveShape.Box] = Raylib.GenMeshCube(1, 1, 1);
        // Indexed low-poly meshes: on a software renderer the vertex work of a whole city decides the frame time.
        m_Meshes[(int)PrimitiveShape.Sphere] = PrimitiveMeshes.Sphere();
        m_Meshes[(int)PrimitiveShape.Cylinder] = PrimitiveMeshes.Cylinder();
        m_Meshes[(int)PrimitiveShape.Plane] = Raylib.GenMeshPlane(1, 1, 1, 1);
        m_Meshes[(int)PrimitiveShape.Cone] = PrimitiveMeshes.Cone();
        m_Meshes[(int)PrimitiveShape.Wedge] = PrimitiveMeshes.Wedge();
        m_Meshes[(int)PrimitiveShape.Pyramid] = PrimitiveMeshes.Pyramid();
        m_Meshes[(int)PrimitiveShape.Panel] = PrimitiveMeshes.Panel();
        for (int i = 0; i < m_ShapeOffsets.Length; i++)
        {
            m_ShapeOffsets[i] = Matrix4x4.Identity;
        }

        // raylib's cylinder and cone stand on y = 0; ours are centred.
        m_ShapeOffsets[(int)PrimitiveShape.Cylinder] = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        m_ShapeOffsets[(int)PrimitiveShape.Cone] = Matrix4x4.CreateTranslation(0, -0.5f, 0);

        m_Shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment);
        unsafe
        {
            m_Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(m_Shader, "mvp");
            m_Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(m_Shader, "instanceTransform");
            m_Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(m_Shader, "colDiffuse");
        }

        m_LocEmission = Raylib.GetShaderLocation(m_Shader, "emission");
        m_LocColor = Raylib.GetShaderLocation(m_Shader, "colDiffuse");
        m_LocMvp = Raylib.GetShaderLocation(m_Shader, "mvp");
        m_FaceShader = Raylib.LoadShaderFromMemory(LitShaderSource.FaceVertex, LitShaderSource.FaceFragment);
        m_FaceEmission = Raylib.GetShaderLocation(m_FaceShader, "emission");
        m_FaceColor = Raylib.GetShaderLocation(m_FaceShader, "colDiffuse");
        m_FaceMvp = Raylib.GetShaderLocation(m_FaceShader, "mvp");
        m_FaceUniforms = new LitUniforms(m_FaceShader);
        m_TranslucentShader = Raylib.LoadShaderFromMemory(LitShaderSource.TranslucentVertex, LitShaderSource.TranslucentFragment);
        m_TranslucentEmission = Raylib.GetShaderLocation(m_TranslucentShader, "emission");
        m_TranslucentColor = Raylib.GetShaderLocation(m_TranslucentShader, "colDiffuse");
        m_TranslucentMvp = Raylib.GetShaderLocation(m_TranslucentShader, "mvp");
        m_TranslucentUniforms = new LitUniforms(m_TranslucentShader);
        // Boxes are baked from their 8 corners, the debris shader taking each face's normal: a third of the vertex work.
        var debrisShapes = ShapeGeometry.Of(m_Meshes);
        if (!DrawSwitches.Faced)
        {
            debrisShapes[(int)PrimitiveShape.Box] = debrisShapes[(int)PrimitiveShape.Box].Welded();
        }

        m_Debris = new DebrisChunks(debrisShapes, m_ShapeOffsets) { OrderMoving = !DrawSwitches.Unordered, Baking = BakeCadence(), FaceLit = !s_MergedMoving };

        // Room for a city's worth of settled pieces and their window rows, made now rather than while it settles.
        m_Debris.Reserve(DebrisPieceReserve, DebrisVertexReserve);
        m_Gathered.Debris = m_Debris;

        // Switches to measure the shadows of moving pieces against: none at all, the whole map drawn for them, or their
        // map sampled in the frame that draws it.
        m_Gathered.MovingShadows = Environment.GetEnvironmentVariable("WRECKTOWN_MOVING_SHADOWS") != "0";
        m_ShadowMap.Split = Environment.GetEnvironmentVariable("WRECKTOWN_SHADOW_SPLIT") != "0";
        m_ShadowMap.SampleLate = Environment.GetEnvironmentVariable("WRECKTOWN_MOVING_SHADOW_LATE") != "0";
        m_Material = Raylib.LoadMaterialDefault();
        m_Material.Shader = m_Shader;
        m_LitUniforms = new LitUniforms(m_Shader);
        m_StillAllowed = GraphicsProbe.Samples() <= 1;
        m_Stencil = GlStencil.Available();
        if (!m_Stencil)
        {
            Log.Info("No stencil bits: frames with pieces in flight draw the still world directly.");
        }

        m_ContentRoot ??= AppContext.BaseDirectory;
        m_Backdrop.ContentRoot = m_ContentRoot;
        m_Loaded = true;
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(m_Shader, loc, v, ShaderUniformDataType.Vec3);

    /// <summary>What is drawn so far, as a PNG; <paramref name="what"/> names it in the log.</summary>
    private static bool SavePng(string path, string what)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            // Batched 2D draws are still pending until flushed.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, Path.GetFullPath(path));
            Raylib.UnloadImage(image);
            if (ok)
            {
                Log.Info($"{what} saved to '{path}'.");
            }
            else
            {
                Log.Error($"{what} could not be written to '{path}'.");
            }

            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{what} could not be written to '{path}': {e.Message}");
            return false;
        }
    }

    internal static Color ToRl(EngineColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    private static Vector3 ToVec3(EngineColor c) => new(c.R, c.G, c.B);

    private static Vector4 ToVec4(EngineColor c) => new(c.R, c.G, c.B, c.A);

    private static Color ToRl(Vector4 c) => ToRl(new EngineColor(c.X, c.Y, c.Z, c.W));
}
