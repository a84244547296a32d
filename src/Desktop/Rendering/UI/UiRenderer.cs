using System.Numerics;
using Raylib_cs;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.UI;
using EngineColor = Wrecktown.Engine.Mathematics.Color;
using EngineRect = Wrecktown.Engine.Mathematics.Rect;
using Image = Wrecktown.Engine.UI.Image;

namespace Wrecktown.Desktop.Rendering.UI;

/// <summary>
/// Draws the engine's canvases with raylib: the layout is built once per frame, then the items behind the world
/// (in the background layer, which the world renderer draws at the far plane where no world was drawn) and the rest
/// (after the world) go out in drawing order as textured quads through raylib's batch, which merges consecutive
/// quads of one texture into one draw call. Blending is premultiplied alpha, except for opaque pictures behind the
/// world. Window thread only.
/// </summary>
internal sealed partial class UiRenderer : IDisposable
{
    private readonly UiTextureCache m_Textures;
    private readonly UiFonts m_Fonts = new();
    private long m_BuiltFrame = -1;
    private uint m_WhiteTexture;

    public UiRenderer(string contentRoot)
    {
        m_Textures = new UiTextureCache(contentRoot);

        // Decoded on the thread pool while the game starts, so no frame waits for a picture the first time it shows.
        m_Textures.Prefetch(m_Textures.PicturesUnder("Assets/GameMain/UI", "Assets/GameMain/Textures"));
        BackgroundLayer = new Layer(this, behindWorld: true);
        ForegroundLayer = new Layer(this, behindWorld: false);
    }

    /// <summary>Items drawn in the last frame (both layers).</summary>
    public int LastItemCount { get; private set; }

    /// <summary>Stopwatch ticks spent in the UI layers in the last frame (layout and submission).</summary>
    public long LastDrawTicks { get; private set; }

    public UiTextureCache Textures => m_Textures;

    public UiFonts Fonts => m_Fonts;

    /// <summary>The two screen layers: behind the world and after it.</summary>
    public IDrawLayer BackgroundLayer { get; }

    public IDrawLayer ForegroundLayer { get; }

    public void Draw(GameEngine engine, bool behindWorld)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (m_BuiltFrame != engine.Clock.FrameCount)
        {
            LastDrawTicks = 0;
        }

        try
        {
            DrawLayer(engine, behindWorld);
        }
        finally
        {
            LastDrawTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        }
    }

    /// <summary>
    /// True when an opaque picture behind the world covers the whole window this frame, so nothing under it (the
    /// sky) needs painting. Builds the frame's layout if it was not yet built.
    /// </summary>
    public bool BackgroundCoversWindow(GameEngine engine) => Covers(engine, behindWorld: true, 0.999f);

    /// <summary>
    /// True when an opaque picture after the world, drawn at <paramref name="opacity"/> or more, covers the whole
    /// window this frame: the world under it can hardly be seen.
    /// </summary>
    public bool ForegroundHidesWorld(GameEngine engine, float opacity) => Covers(engine, behindWorld: false, opacity);

    private bool Covers(GameEngine engine, bool behindWorld, float opacity)
    {
        var ui = Built(engine);
        if (ui == null)
        {
            return false;
        }

        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        var items = ui.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.BehindWorld == behindWorld && item.Color.A >= opacity && IsOpaquePicture(in item)
                && item.Graphic is Image { Type: ImageType.Simple } image && !image.PreserveAspect
                && item.Rect.X <= 0 && item.Rect.Y <= 0 && item.Rect.XMax >= w && item.Rect.YMax >= h)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// What the layer behind the world draws this frame, as a number equal in frames that draw it alike: its plain
    /// pictures, their places, colours and textures (as far as loaded); null when it holds anything else.
    /// </summary>
    public int? BackgroundLook(GameEngine engine)
    {
        var ui = Built(engine);
        if (ui == null)
        {
            return 0;
        }

        var look = default(HashCode);
        var items = ui.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (!item.BehindWorld || item.Color.A <= 0.002f || item.Rect.Width <= 0 || item.Rect.Height <= 0)
            {
                continue;
            }

            if (item.Graphic is not Image { Type: ImageType.Simple, Sprite: { } sprite } image)
            {
                return null;
            }

            var r = item.Rect;
            look.Add(image);
            look.Add(sprite.AssetPath);
            look.Add(image.PreserveAspect);
            look.Add(r);
            look.Add(item.Color);
            look.Add(m_Textures.TryGet(sprite.AssetPath, out var t) ? t.Id : 0);

            // The copy made at the window's size, where the layer draws from one (as it does below).
            look.Add(IsOpaque(in item) && !image.PreserveAspect && m_Textures.TryGetScaled(sprite.AssetPath, (int)MathF.Round(r.Width), (int)MathF.Round(r.Height), out var scaled) ? scaled.Id : 0);
        }

        return look.ToHashCode();
    }

    private UiSystem? Built(GameEngine engine)
    {
        var ui = engine.GetSystem<UiSystem>();
        if (ui != null && m_BuiltFrame != engine.Clock.FrameCount)
        {
            ui.Build(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            m_BuiltFrame = engine.Clock.FrameCount;
            LastItemCount = 0;
            PruneLayouts(engine.Clock.FrameCount);
        }

        return ui;
    }

    /// <summary>A picture without alpha at full opacity: what is under it never shows.</summary>
    private bool IsOpaque(in UiDrawItem item) => item.Color.A >= 0.999f && IsOpaquePicture(in item);

    /// <summary>A picture without alpha, whatever the opacity it is drawn at.</summary>
    private bool IsOpaquePicture(in UiDrawItem item) =>
        item.Graphic is Image { Sprite: { } sprite } && m_Textures.TryGet(sprite.AssetPath, out _) && m_Textures.IsOpaque(sprite.AssetPath);

    private void DrawLayer(GameEngine engine, bool behindWorld)
    {
        var ui = Built(engine);
        if (ui == null)
        {
            return;
        }

        var items = ui.Items;
        if (items.IsEmpty)
        {
            return;
        }

        if (m_WhiteTexture == 0)
        {
            m_WhiteTexture = Rlgl.GetTextureIdDefault();
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.DisableBackfaceCulling();
        int drawn = 0;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.BehindWorld != behindWorld || item.Color.A <= 0.002f || item.Rect.Width <= 0 || item.Rect.Height <= 0)
            {
                continue;
            }

            switch (item.Graphic)
            {
                case Image image when behindWorld && IsOpaque(in item):
                    // No blending for a picture nothing shows through: a software rasteriser skips the read.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableColorBlend();
                    if (!DrawScaled(in item, image))
                    {
                        DrawImage(in item, image);
                    }

                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableColorBlend();
                    break;
                case Image image:
                    DrawImage(in item, image);
                    break;
                case TextLabel label:
                    DrawText(in item, label);
                    break;
            }

            drawn++;
        }

        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
        LastItemCount += drawn;
    }

    public void Dispose()
    {
        m_Textures.Dispose();
        m_Fonts.Dispose();
    }

    private static void SetColor(EngineColor c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        Rlgl.Color4ub(
            (byte)((Math.Clamp(c.R, 0f, 1f) * a * 255f) + 0.5f),
            (byte)((Math.Clamp(c.G, 0f, 1f) * a * 255f) + 0.5f),
            (byte)((Math.Clamp(c.B, 0f, 1f) * a * 255f) + 0.5f),
            (byte)((a * 255f) + 0.5f));
    }

    /// <summary>One quad, corners in raylib's order (top-left, bottom-left, bottom-right, top-right).</summary>
    private static void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
    }

    private static void Begin(uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
    }

    private static EngineRect Fit(EngineRect r, float aspect)
    {
        if (aspect <= 0)
        {
            return r;
        }

        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new EngineRect(r.X + ((r.Width - w) / 2), r.Y, w, r.Height);
        }

        float h = r.Width / aspect;
        return new EngineRect(r.X, r.Y + ((r.Height - h) / 2), r.Width, h);
    }

    private sealed class Layer(UiRenderer owner, bool behindWorld) : IDrawLayer
    {
        // Backgrounds go first among the layers behind the world; the UI last of those after it.
        public int Order => behindWorld ? -1000 : 1000;

        public bool CoversWindow(GameEngine engine) => behindWorld && owner.BackgroundCoversWindow(engine);

        public bool HidesWorld(GameEngine engine, float opacity) => !behindWorld && owner.ForegroundHidesWorld(engine, opacity);

        public int? StillLook(GameEngine engine) => behindWorld ? owner.BackgroundLook(engine) : null;

        public void Draw(GameEngine engine, RaylibRenderer renderer) => owner.Draw(engine, behindWorld);
    }
}
