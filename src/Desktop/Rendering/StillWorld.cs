using System.Numerics;
using Raylib_cs;
using Wrecktown.Engine.Diagnostics;

namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// The still part of the world (the merged city but its pieces on the move, the baked debris, the ground) kept as a
/// picture with its depths while nothing it shows changes: such a frame copies it in one screen-sized pass and draws
/// only what moves over it, where the software renderer would otherwise shade and bin the whole city again. The
/// picture holds the still casters' shadows only; those of casters on the move are laid on it afterwards
/// (<see cref="LayShadows"/>) from its depths and the sun's share each pixel kept in a second target. Drawn anew
/// once its <see cref="StillKey"/> holds for a frame (at once when only what a held view shows changed), so a view
/// that changes every frame (the camera moving) is drawn directly as before and pays nothing for the copy.
/// Off with multisampling (a GPU draws the world cheaply, and the copy would lose the edges' samples). Window thread only.
/// </summary>
internal sealed class StillWorld : IDisposable
{
    /// <summary>Writes the kept picture's colour and depth at each pixel.</summary>
    private const string CopyFragment = """
        #version 330
        uniform sampler2D stillColor;
        uniform sampler2D stillDepth;
        uniform int flipRows;
        out vec4 finalColor;
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            if (flipRows > 0) p.y = flipRows - 1 - p.y;
            float depth = texelFetch(stillDepth, p, 0).r;

            // Nothing of the still world here: the window's own clear colour and depth are the picture's.
            if (depth >= 1.0) discard;
            gl_FragDepth = depth;
            finalColor = vec4(texelFetch(stillColor, p, 0).rgb, 1.0);
        }
        """;

    /// <summary>
    /// The shadows of casters on the move laid on the copied still world, drawn (subtracting) only where it still
    /// shows once what moves is drawn over it: each pixel's place and biased depth in the sun's map as its lit shader
    /// worked them out, its taps on the map with the moving casters, and the pixel darkened by the share of sun they
    /// take that the still casters (whose shadows are in the picture) had let through.
    /// </summary>
    private const string ShadedCopyFragment = """
        #version VERSION
        uniform sampler2D stillSun;
        uniform sampler2D shadowMap;
        uniform vec4 movingArea;
        uniform float shadowTexel;
        uniform int flipRows;
        out vec4 finalColor;
        void main()
        {
            ivec2 px = ivec2(gl_FragCoord.xy);
            if (flipRows > 0) px.y = flipRows - 1 - px.y;
            vec4 kept = texelFetch(stillSun, px, 0);
            uint word = floatBitsToUint(kept.w);
            vec3 share = vec3(uvec3(word, word >> 8, word >> 16) & 255u) / 255.0;
            float quarters = float((word >> 24) & 7u);
            vec2 p = kept.xy;
            float d = kept.z;
            float taken = 0.0;

            // Only where the moving casters' part of the map lies does it differ from the still layer.
            if (all(greaterThan(vec4(p, movingArea.zw), vec4(movingArea.xy, p))) && d < 1.0 && quarters > 0.0)
            {
                TAPS
                taken = max(quarters - lit, 0.0) * 0.25;
            }

            finalColor = vec4(share * taken, 0.0);
        }
        """;

    /// <summary>
    /// The same from each pixel's depth (the old way, WRECKTOWN_DEBRIS_DRAW=depthshade): its place in the world and in
    /// the sun's map worked out again through the eye's and the sun's matrices.
    /// </summary>
    private const string DepthShadedFragment = """
        #version VERSION
        uniform sampler2D stillDepth;
        uniform sampler2D stillSun;
        uniform sampler2D shadowMap;
        uniform mat4 screenToWorld;
        uniform mat4 lightVP;
        uniform vec2 screenSize;
        uniform vec4 movingArea;
        uniform float shadowTexel;
        uniform int flipRows;
        out vec4 finalColor;
        void main()
        {
            ivec2 px = ivec2(gl_FragCoord.xy);
            if (flipRows > 0) px.y = flipRows - 1 - px.y;
            float depth = texelFetch(stillDepth, px, 0).r;
            uint word = floatBitsToUint(texelFetch(stillSun, px, 0).w);
            vec3 share = vec3(uvec3(word, word >> 8, word >> 16) & 255u) / 255.0;
            float quarters = float((word >> 24) & 7u);
            float ndl = float(word >> 27) / 31.0;
            vec4 world = screenToWorld * vec4(gl_FragCoord.xy / screenSize * 2.0 - 1.0, depth * 2.0 - 1.0, 1.0);
            vec3 p = (lightVP * vec4(world.xyz / world.w, 1.0)).xyz * 0.5 + 0.5;
            float taken = 0.0;
            if (all(greaterThan(vec4(p.xy, movingArea.zw), vec4(movingArea.xy, p.xy))) && p.z < 1.0 && quarters > 0.0 && ndl > 0.0)
            {
                float d = p.z - mix(0.0012, 0.0004, ndl);
                TAPS
                taken = max(quarters - lit, 0.0) * 0.25;
            }

            finalColor = vec4(share * taken, 0.0);
        }
        """;

    /// <summary>The lit shaders' four taps half a texel around (nearest texels): the two by two texels about the place, in one gather.</summary>
    private const string GatherTaps = "float lit = dot(step(vec4(d), textureGather(shadowMap, p.xy)), vec4(1.0));";

    /// <summary>The same four taps one by one, where a driver has no gather (before GLSL 4.00).</summary>
    private const string FourTaps = """
        float lit = step(d, texture(shadowMap, p.xy + vec2(-0.5, -0.5) * shadowTexel).r)
                    + step(d, texture(shadowMap, p.xy + vec2(0.5, -0.5) * shadowTexel).r)
                    + step(d, texture(shadowMap, p.xy + vec2(-0.5, 0.5) * shadowTexel).r)
                    + step(d, texture(shadowMap, p.xy + vec2(0.5, 0.5) * shadowTexel).r);
        """;

    private const int ColorSlot = 12;
    private const int DepthSlot = 13;
    private const int SunSlot = 14;
    private const int MapSlot = 15;

    private RenderTexture2D m_Target;
    private uint m_Sun;
    private Shader m_Copy;
    private ShadePass m_Shade;
    private ShadePass m_DepthShade;
    private int m_CopyFlip;

    /// <summary>The picture is stored upside down as the window is, and copied to it by a blit of its buffers.</summary>
    private bool m_Flipped;
    private bool m_Blits;
    private bool m_Loaded;
    private bool m_Failed;
    private bool m_Valid;
    private StillKey m_Last;
    private bool m_HasLast;

    /// <summary>Last frame decided on took the picture, and a picture taken at once on a change was never copied.</summary>
    private bool m_CapturedLast;
    private bool m_Wasted;
    private bool m_Patching;

    /// <summary>What this frame does with the still world.</summary>
    public enum Plan
    {
        /// <summary>Drawn with everything else, straight to the window.</summary>
        Direct,

        /// <summary>Drawn into the kept picture, which is then copied to the window.</summary>
        Capture,

        /// <summary>The kept picture copied to the window; the still world is not drawn.</summary>
        Reuse,

        /// <summary>Only debris came to rest: the chunks that grew are drawn into the kept picture, which is then copied.</summary>
        Patch,
    }

    /// <summary>Frames so far that copied the kept picture instead of drawing the still world, and that drew it into the picture.</summary>
    public int Reused { get; private set; }

    /// <summary>Frames so far that drew only debris come to rest into the kept picture.</summary>
    public int Patched { get; private set; }

    public int Captured { get; private set; }

    /// <summary>The picture is copied to the window by a blit (once its target is made, while the window takes it).</summary>
    public bool Blits => m_Blits;

    /// <summary>The picture holds what lies behind the world (the sky, the backdrop) where nothing of the still world covers it.</summary>
    public bool HoldsBehind { get; set; }

    /// <summary>
    /// The plan for a frame whose still world is described by <paramref name="key"/>: direct while the view changes
    /// (or when <paramref name="allowed"/> is false, which forgets the picture), captured once it stayed the same for
    /// a frame, reused after. A change of what the view shows (debris baked, the city or the shadows changed) under a
    /// view that holds is captured at once, unless the last picture taken so was never copied (the world then
    /// changes every frame; it is drawn directly until a key holds again). <paramref name="redraw"/> draws directly
    /// without forgetting (to compare the two ways). With <paramref name="debrisGrewOnly"/> (the baked debris only
    /// gained pieces since the picture was taken) a change of the debris alone patches the picture.
    /// </summary>
    public Plan Decide(in StillKey key, bool allowed, bool redraw = false, bool debrisGrewOnly = false)
    {
        if (redraw)
        {
            return Plan.Direct;
        }

        if (allowed && m_HasLast && m_Valid && debrisGrewOnly && key != m_Last && key == m_Last with { DebrisVersion = key.DebrisVersion })
        {
            m_Last = key;
            m_CapturedLast = false;
            m_Patching = true;
            Patched++;
            return Plan.Patch;
        }

        if (!allowed || !m_HasLast || key != m_Last)
        {
            m_Wasted |= m_CapturedLast;
            bool early = allowed && m_HasLast && !m_Wasted && SameView(key, m_Last);
            m_Last = key;
            m_HasLast = allowed;
            m_Valid = false;
            m_CapturedLast = early;
            return early ? Plan.Capture : Plan.Direct;
        }

        m_Wasted = false;
        m_CapturedLast = !m_Valid;
        if (m_Valid)
        {
            Reused++;
            return Plan.Reuse;
        }

        return Plan.Capture;
    }

    private static bool SameView(in StillKey a, in StillKey b) => a.Eye == b.Eye && a.Forward == b.Forward && a.Up == b.Up
        && a.FieldOfView == b.FieldOfView && a.Near == b.Near && a.Far == b.Far && a.Width == b.Width && a.Height == b.Height;

    /// <summary>
    /// Draws into the kept picture (cleared to <paramref name="clear"/>, or kept as it is to add to it) until
    /// <see cref="EndCapture"/>; false when it cannot be made.
    /// </summary>
    public bool BeginCapture(int width, int height, Color? clear)
    {
        if (!EnsureTarget(width, height))
        {
            return false;
        }

        Raylib.BeginTextureMode(m_Target);
        if (clear is { } c)
        {
            Raylib.ClearBackground(c);
        }

        // The still world's pixels are marked in the picture's own stencil, which a blit carries to the window's.
        GlStencil.Mark(1, clear: clear != null);

        // The second target's alpha carries numbers, not coverage; the still world is opaque.
        Rlgl.DisableColorBlend();
        return true;
    }

    public void EndCapture()
    {
        Rlgl.DrawRenderBatchActive();
        GlStencil.Off();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        MarkCaptured();
    }

    /// <summary>The picture now holds the still world of the last key decided on.</summary>
    internal void MarkCaptured()
    {
        m_Valid = true;
        Captured += m_Patching ? 0 : 1;
        m_Patching = false;
    }

    /// <summary>
    /// Copies the kept picture and its depths to the window, pixel for pixel; outside any 3D pass. With
    /// <paramref name="marks"/> the still world's pixels are left marked 1 in the stencil and what is drawn from now
    /// on unmarks its own (see <see cref="LayShadows"/>). A blit where the window's buffers match the picture's
    /// (unless <paramref name="drawn"/>; the window needs no clearing before), else a screen quad over the cleared
    /// window that leaves out the empty pixels (<paramref name="marksCleared"/>: its marks are 0 already). True:
    /// blitted, with what lies behind the world where the picture holds it.
    /// </summary>
    public bool Show(bool marks, bool marksCleared, bool drawn = false)
    {
        Rlgl.DrawRenderBatchActive();
        bool blit = m_Blits && !drawn;
        if (blit)
        {
            // Depths and marks first: a memory copy on this thread that waits for whatever queued drawing touches
            // the window, which the colour's blit (drawn) would be.
            GlFramebuffers.Blit(m_Target.Id, 0, 0, 0, m_Target.Texture.Width, m_Target.Texture.Height, GlFramebuffers.DepthBit | GlFramebuffers.StencilBit);
            GlFramebuffers.Blit(m_Target.Id, 0, 0, 0, m_Target.Texture.Width, m_Target.Texture.Height, GlFramebuffers.ColorBit);
            if (GlFramebuffers.Failed())
            {
                m_Blits = false;
                Log.Warning("The still world's picture is copied by a drawn quad: the window refused its blit.");
                GlStencil.ClearDepthAndMarks();
                return Show(marks, marksCleared: true, drawn: true);
            }
        }
        else
        {
            if (marks)
            {
                GlStencil.Mark(1, clear: !marksCleared);
            }

            Bind(ColorSlot, m_Target.Texture.Id);
            Bind(DepthSlot, m_Target.Depth.Id);
            Raylib.SetShaderValue(m_Copy, m_CopyFlip, m_Flipped ? m_Target.Texture.Height : 0, ShaderUniformDataType.Int);
            Rlgl.EnableDepthTest();
            Cover(m_Copy);
            Rlgl.DisableDepthTest();
        }

        if (marks)
        {
            GlStencil.Mark(0);
        }

        return blit;
    }

    /// <summary>
    /// Lays the shadows of casters on the move on the pixels <see cref="GlStencil"/> kept marked since
    /// <see cref="Show"/> (the still world where nothing was drawn over it): <paramref name="moving"/> is the shadow
    /// map with them the lit pass sampled, <paramref name="movingArea"/> the part of it they cover (x0, y0, x1, y1 in
    /// 0..1), <paramref name="viewProjection"/> the eye's, <paramref name="heights"/> the lowest point of the world and
    /// the moving casters' highest (their shadows fall between; null: anywhere). Outside any 3D pass.
    /// </summary>
    public void LayShadows(uint moving, in Matrix4x4 lightViewProjection, Vector4 movingArea, in Matrix4x4 viewProjection, Vector2? heights = null)
    {
        Rlgl.DrawRenderBatchActive();
        Bind(DepthSlot, m_Target.Depth.Id);
        Bind(SunSlot, m_Sun);
        Bind(MapSlot, moving);
        var pass = DrawSwitches.DepthShade ? m_DepthShade : m_Shade;
        if (pass.ScreenToWorld >= 0)
        {
            Matrix4x4.Invert(viewProjection, out var screenToWorld);
            Raylib.SetShaderValueMatrix(pass.Shader, pass.ScreenToWorld, screenToWorld);
            Raylib.SetShaderValueMatrix(pass.Shader, pass.LightVP, lightViewProjection);
            Raylib.SetShaderValue(pass.Shader, pass.ScreenSize, new Vector2(m_Target.Texture.Width, m_Target.Texture.Height), ShaderUniformDataType.Vec2);
        }

        Raylib.SetShaderValue(pass.Shader, pass.MovingArea, movingArea, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(pass.Shader, pass.Flip, m_Flipped ? m_Target.Texture.Height : 0, ShaderUniformDataType.Int);
        GlStencil.Only(1);

        // Only where the still world under the moving casters' part of the map shows, unless asked for the whole window.
        var rect = heights is { } h && !DrawSwitches.WholeShade
            ? Footprint(lightViewProjection, movingArea, viewProjection, h.X, h.Y, m_Target.Texture.Width, m_Target.Texture.Height)
            : new TexelRect(0, 0, m_Target.Texture.Width, m_Target.Texture.Height);
        LastShadedPixels = rect.Width * rect.Height;
        if (rect.IsEmpty)
        {
            GlStencil.Off();
            return;
        }

        Rlgl.EnableScissorTest();
        Rlgl.Scissor(rect.X0, rect.Y0, rect.Width, rect.Height);

        // The colour goes down by what the shader gives: destination minus source.
        Rlgl.SetBlendFactors(1, 1, 0x800B);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Cover(pass.Shader);
        Raylib.EndBlendMode();
        GlStencil.Off();
        Rlgl.DisableScissorTest();
    }

    /// <summary>Pixels the last <see cref="LayShadows"/> went over (the rectangle, of which it shades the marked ones).</summary>
    public int LastShadedPixels { get; private set; }

    /// <summary>
    /// The window's pixels (x0, y0 from the bottom left; x1, y1 past the end) where the world between heights
    /// <paramref name="low"/> and <paramref name="high"/> (raylib space) lies inside <paramref name="area"/> of the sun's
    /// map: the eye's view of that part of the sun's box, cut at the eye. The whole window when the sun skims the ground.
    /// </summary>
    internal static TexelRect Footprint(in Matrix4x4 lightViewProjection, Vector4 area, in Matrix4x4 viewProjection, float low, float high, int width, int height)
    {
        var whole = new TexelRect(0, 0, width, height);
        if (!Matrix4x4.Invert(Matrix4x4.Transpose(lightViewProjection), out var fromLight))
        {
            return whole;
        }

        // The box's corners in the eye's clip space: the map's four corners of the area, each where the sun's ray
        // through it is at the low and at the high height (the height changes linearly along the ray).
        var toEye = Matrix4x4.Transpose(viewProjection);
        Span<Vector4> clip = stackalloc Vector4[8];
        for (int corner = 0; corner < 4; corner++)
        {
            float u = ((corner & 1) == 0 ? area.X : area.Z) * 2 - 1;
            float v = ((corner & 2) == 0 ? area.Y : area.W) * 2 - 1;
            var near = Vector4.Transform(new Vector4(u, v, -1, 1), fromLight);
            var far = Vector4.Transform(new Vector4(u, v, 1, 1), fromLight);
            float rise = far.Y - near.Y;
            if (MathF.Abs(rise) < 1e-3f)
            {
                return whole;
            }

            for (int end = 0; end < 2; end++)
            {
                var world = Vector4.Lerp(near, far, ((end == 0 ? low : high) - near.Y) / rise);
                clip[(corner * 2) + end] = Vector4.Transform(world with { W = 1 }, toEye);
            }
        }

        // The corners in front of the eye, and where the box's edges pass its near side.
        const float Front = 1e-2f;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            if (clip[i].W >= Front)
            {
                Grow(clip[i], ref x0, ref y0, ref x1, ref y1);
            }
        }

        for (int i = 0; i < 8; i++)
        {
            // Edges: along the ray (i with i ^ 1) and round each end's ring (i with i ^ 2 and i ^ 4).
            for (int flip = 1; flip <= 4; flip <<= 1)
            {
                int j = i ^ flip;
                if (j > i && (clip[i].W >= Front) != (clip[j].W >= Front))
                {
                    Grow(Vector4.Lerp(clip[i], clip[j], (Front - clip[i].W) / (clip[j].W - clip[i].W)), ref x0, ref y0, ref x1, ref y1);
                }
            }
        }

        if (x0 > x1)
        {
            return default;
        }

        // Whole pixels round it; the taps' reach is in the area already.
        int ix0 = Math.Clamp((int)MathF.Floor(((x0 + 1) * 0.5f * width) - 1), 0, width);
        int iy0 = Math.Clamp((int)MathF.Floor(((y0 + 1) * 0.5f * height) - 1), 0, height);
        int ix1 = Math.Clamp((int)MathF.Ceiling(((x1 + 1) * 0.5f * width) + 1), 0, width);
        int iy1 = Math.Clamp((int)MathF.Ceiling(((y1 + 1) * 0.5f * height) + 1), 0, height);
        return new TexelRect(ix0, iy0, Math.Max(ix0, ix1), Math.Max(iy0, iy1));
    }

    private static void Grow(Vector4 clip, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        x0 = MathF.Min(x0, x);
        y0 = MathF.Min(y0, y);
        x1 = MathF.Max(x1, x);
        y1 = MathF.Max(y1, y);
    }

    private static void Bind(int slot, uint texture)
    {
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(texture);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>A rectangle over the whole window (in its own units) drawn by <paramref name="shader"/>; each pixel fetches its own texel.</summary>
    private static void Cover(Shader shader)
    {
        Raylib.BeginShaderMode(shader);
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>Forgets the picture: the next frames draw the still world again.</summary>
    public void Forget()
    {
        m_Patching = false;
        m_Valid = false;
        m_HasLast = false;
        m_CapturedLast = false;
    }

    public void Dispose()
    {
        UnloadTarget();
        if (m_Loaded)
        {
            Raylib.UnloadShader(m_Copy);
            Raylib.UnloadShader(m_Shade.Shader);
            Raylib.UnloadShader(m_DepthShade.Shader);
            m_Loaded = false;
        }
    }

    /// <summary>Makes the copy's shaders now (while loading) rather than in the first frame that keeps the picture.</summary>
    public void Load()
    {
        if (m_Loaded)
        {
            return;
        }

        m_Copy = Raylib.LoadShaderFromMemory(LitShaderSource.DepthCopyVertex, CopyFragment);
        Raylib.SetShaderValue(m_Copy, Raylib.GetShaderLocation(m_Copy, "stillColor"), ColorSlot, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(m_Copy, Raylib.GetShaderLocation(m_Copy, "stillDepth"), DepthSlot, ShaderUniformDataType.Int);
        m_CopyFlip = Raylib.GetShaderLocation(m_Copy, "flipRows");
        m_Shade = ShadePass.Load(ShadedCopyFragment);
        m_DepthShade = ShadePass.Load(DepthShadedFragment);
        m_Loaded = true;
    }

    private bool EnsureTarget(int width, int height)
    {
        if (m_Failed)
        {
            return false;
        }

        Load();
        if (m_Target.Id != 0 && m_Target.Texture.Width == width && m_Target.Texture.Height == height)
        {
            return true;
        }

        UnloadTarget();
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            return Fail("no framebuffer");
        }

        unsafe
        {
            // Laid out as the window's buffers are (colour bytes, depth with stencil, rows upside down) so that the
            // copy is a blit of memory; the stencil keeps the still world's marks.
            m_Flipped = GlFramebuffers.WindowBlittable();
            m_Blits = m_Flipped;
            Rlgl.EnableFramebuffer(fbo);
            uint color = GlFramebuffers.WindowColorTexture(width, height);
            m_Sun = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR32G32B32A32, 1);
            uint depth = GlFramebuffers.DepthStencilTexture(width, height);
            Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(fbo, m_Sun, FramebufferAttachType.ColorChannel1, FramebufferAttachTextureType.Texture2D, 0);
            GlFramebuffers.AttachDepthStencil(fbo, depth, m_Flipped);

            // The lit shaders' second output (the sun's share) goes to the second target (attaching unbinds the framebuffer).
            Rlgl.EnableFramebuffer(fbo);
            Rlgl.ActiveDrawBuffers(2);
            bool complete = Rlgl.FramebufferComplete(fbo);
            Rlgl.DisableFramebuffer();
            m_Target = new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 },
            };

            if (!complete)
            {
                UnloadTarget();
                return Fail("its framebuffer is incomplete");
            }
        }

        return true;
    }

    private bool Fail(string why)
    {
        m_Failed = true;
        Log.Warning($"The still world is drawn every frame: {why}.");
        return false;
    }

    private void UnloadTarget()
    {
        if (m_Target.Id == 0)
        {
            return;
        }

        Rlgl.UnloadFramebuffer(m_Target.Id);
        Rlgl.UnloadTexture(m_Target.Texture.Id);
        Rlgl.UnloadTexture(m_Target.Depth.Id);
        Rlgl.UnloadTexture(m_Sun);
        m_Sun = 0;
        m_Target = default;
        m_Valid = false;
    }

    /// <summary>A shader laying the moving casters' shadows, with its uniforms' places (-1: it has none such).</summary>
    private readonly record struct ShadePass(Shader Shader, int ScreenToWorld, int LightVP, int ScreenSize, int MovingArea, int Flip)
    {
        /// <summary>Made from <paramref name="fragment"/> with the taps in one gather where GLSL 4.00 compiles, else one by one.</summary>
        public static ShadePass Load(string fragment)
        {
            var shader = Raylib.LoadShaderFromMemory(LitShaderSource.DepthCopyVertex, fragment.Replace("VERSION", "400", StringComparison.Ordinal).Replace("TAPS", GatherTaps, StringComparison.Ordinal));
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            {
                shader = Raylib.LoadShaderFromMemory(LitShaderSource.DepthCopyVertex, fragment.Replace("VERSION", "330", StringComparison.Ordinal).Replace("TAPS", FourTaps, StringComparison.Ordinal));
            }

            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "stillDepth"), DepthSlot, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "stillSun"), SunSlot, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "shadowMap"), MapSlot, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "shadowTexel"), 1f / ShadowMap.Size, ShaderUniformDataType.Float);
            return new ShadePass(
                shader,
                Raylib.GetShaderLocation(shader, "screenToWorld"),
                Raylib.GetShaderLocation(shader, "lightVP"),
                Raylib.GetShaderLocation(shader, "screenSize"),
                Raylib.GetShaderLocation(shader, "movingArea"),
                Raylib.GetShaderLocation(shader, "flipRows"));
        }
    }
}
