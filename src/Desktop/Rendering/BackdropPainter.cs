using System.Text;
using Raylib_cs;
using Wrecktown.Engine.Diagnostics;

namespace Wrecktown.Desktop.Rendering;

/// <summary>Draws the backdrop picture over the whole window, cropped to keep its shape, opaque; textures are cached by path.</summary>
internal sealed class BackdropPainter : IDisposable
{
    private readonly Dictionary<string, Texture2D?> m_Textures = new(StringComparer.Ordinal);

    public string ContentRoot { get; set; } = AppContext.BaseDirectory;

    /// <summary>True when the picture loads: drawn, it then covers the window.</summary>
    public bool CanDraw(string picture) => Get(picture) is { Width: > 0 };

    /// <summary>
    /// Covers the window with the picture, its <paramref name="horizon"/> row (0 top, 1 bottom) moved up onto
    /// <paramref name="screenHorizon"/> (pixels from the top) as far as the picture still reaches the top edge.
    /// </summary>
    public void Draw(string? picture, float horizon, float screenHorizon, int width, int height, Wrecktown.Engine.Mathematics.Color tint)
    {
        if (picture == null)
        {
            return;
        }

        var texture = Get(picture);
        if (texture is not { } t || t.Width == 0)
        {
            return;
        }

        // Cover: scale so the picture fills the window, cut the overflow evenly.
        float scale = MathF.Max(width / (float)t.Width, height / (float)t.Height);
        float sw = width / scale;
        float drawnHeight = t.Height * scale;
        float top = Wrecktown.Engine.Rendering.Backdrop.PlaceTop(horizon, screenHorizon, drawnHeight, height);

        var source = new Rectangle((t.Width - sw) / 2, 0, sw, t.Height);

        // Nothing shows through a picture: no blending, so a software rasteriser skips reading what is under it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(t, source, new Rectangle(0, top, width, drawnHeight), default, 0, RaylibRenderer.ToRl(tint));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        foreach (var t in m_Textures.Values)
        {
            if (t.HasValue)
            {
                Raylib.UnloadTexture(t.Value);
            }
        }

        m_Textures.Clear();
    }

    private Texture2D? Get(string picture)
    {
        if (m_Textures.TryGetValue(picture, out var cached))
        {
            return cached;
        }

        Texture2D? result = null;
        string path = Path.Combine(ContentRoot, picture);
        try
        {
            var bytes = File.ReadAllBytes(path);
            result = Load(bytes);
            if (result == null)
            {
                Log.Warning($"Backdrop '{picture}' could not be decoded.");
            }
        }
        catch (IOException e)
        {
            Log.Warning($"Backdrop '{picture}' could not be read: {e.Message}");
        }

        m_Textures[picture] = result;
        return result;
    }

    private static unsafe Texture2D? Load(byte[] bytes)
    {
        var ext = Encoding.ASCII.GetBytes(".png\0");
        Image image;
        fixed (byte* e = ext)
        fixed (byte* data = bytes)
        {
            image = Raylib.LoadImageFromMemory((sbyte*)e, data, bytes.Length);
        }

        if (image.Width == 0)
        {
            return null;
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
