using Raylib_cs;
using Wrecktown.Engine.Diagnostics;

namespace Wrecktown.Desktop.Rendering.UI;

/// <summary>
/// UI pictures by asset path: PNG files under the content root, decoded by raylib, premultiplied (so filtering
/// and mipmaps never darken soft edges) and kept for the life of the window. Decoding and the mipmap chain are
/// done on the CPU, ahead of time on the thread pool for pictures asked for with <see cref="Prefetch"/>; the
/// window thread only uploads. (Asking the driver for mipmaps makes a software renderer finish every draw queued
/// so far first: up to a frame's time for each picture.) A picture that can not be loaded is reported once and
/// then drawn as nothing. Window thread only, except the decoding inside.
/// </summary>
internal sealed class UiTextureCache : IDisposable
{
    private readonly string m_ContentRoot;
    private readonly Dictionary<string, Texture2D?> m_Textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<Decoded>> m_Pending = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Opaque = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Scaled> m_Scaled = new(StringComparer.Ordinal);

    /// <summary>Largest side a picture is made again at for drawing pixel for pixel.</summary>
    internal const int MaxScaledSide = 4096;

    /// <summary>Leaves the backdrops drawn from their mipmapped pictures (WRECKTOWN_BACKDROP_SCALED=off), to compare.</summary>
    private static readonly bool s_NoScaled = Environment.GetEnvironmentVariable("WRECKTOWN_BACKDROP_SCALED") == "off";

    public UiTextureCache(string contentRoot)
    {
        m_ContentRoot = contentRoot;
    }

    public int Count => m_Textures.Count;

    /// <summary>Pictures still being decoded or waiting for their first use.</summary>
    public int PendingCount => m_Pending.Count;

    /// <summary>Starts decoding the pictures on the thread pool, so their first use only uploads them.</summary>
    public void Prefetch(IEnumerable<string> assetPaths)
    {
        string root = m_ContentRoot;
        foreach (var path in assetPaths)
        {
            if (!m_Textures.ContainsKey(path) && !m_Pending.ContainsKey(path))
            {
                m_Pending[path] = Task.Run(() => Decode(root, path));
            }
        }
    }

    /// <summary>Every PNG under the folders (asset paths relative to the content root, such as "Assets/GameMain/UI").</summary>
    public IEnumerable<string> PicturesUnder(params string[] folders)
    {
        foreach (var folder in folders)
        {
            string full = Path.Combine(m_ContentRoot, folder);
            if (!Directory.Exists(full))
            {
                continue;
            }

            foreach (var file in Directory.EnumerateFiles(full, "*.png", SearchOption.AllDirectories))
            {
                yield return Path.GetRelativePath(m_ContentRoot, file).Replace('\\', '/');
            }
        }
    }

    /// <summary>The texture of the asset, loading it on first use; false when it could not be loaded.</summary>
    public bool TryGet(string assetPath, out Texture2D texture)
    {
        if (!m_Textures.TryGetValue(assetPath, out var cached))
        {
            var decoded = m_Pending.Remove(assetPath, out var task) ? task.GetAwaiter().GetResult() : Decode(m_ContentRoot, assetPath);
            cached = Upload(assetPath, decoded);
            m_Textures[assetPath] = cached;
        }

        texture = cached.GetValueOrDefault();
        return cached.HasValue;
    }

    /// <summary>
    /// Whether a picture of <paramref name="textureWidth"/> × <paramref name="textureHeight"/> drawn over
    /// <paramref name="width"/> × <paramref name="height"/> pixels is worth a copy made at that size: a picture
    /// shrunk or stretched by more than a pixel, to a size a texture can have.
    /// </summary>
    internal static bool WantsScaled(int width, int height, int textureWidth, int textureHeight) =>
        width > 0 && height > 0 && width <= MaxScaledSide && height <= MaxScaledSide
        && (Math.Abs(width - textureWidth) > 1 || Math.Abs(height - textureHeight) > 1);

    /// <summary>
    /// The opaque picture made again at exactly <paramref name="width"/> × <paramref name="height"/> (resampled once
    /// on the thread pool), to draw pixel for pixel without filtering: a backdrop shrunk from 1920×1080 through its
    /// mipmaps costs a software renderer eight texel reads a pixel over the whole window. False while the copy is
    /// being made (draw the picture itself meanwhile) or when none is wanted or it failed.
    /// </summary>
    public bool TryGetScaled(string assetPath, int width, int height, out Texture2D texture)
    {
        texture = default;
        if (s_NoScaled || !TryGet(assetPath, out var full) || !m_Opaque.Contains(assetPath) || !WantsScaled(width, height, full.Width, full.Height))
        {
            return false;
        }

        if (!m_Scaled.TryGetValue(assetPath, out var scaled) || scaled.Width != width || scaled.Height != height)
        {
            scaled?.Release();
            m_Scaled[assetPath] = new Scaled(width, height, ResampleLater(m_ContentRoot, assetPath, width, height));
            return false;
        }

        return scaled.TryTake(out texture);
    }

    /// <summary>True for a loaded picture without an alpha channel: it may be drawn with blending off.</summary>
    public bool IsOpaque(string assetPath) => m_Opaque.Contains(assetPath);

    public void Dispose()
    {
        foreach (var t in m_Textures.Values)
        {
            if (t.HasValue)
            {
                Raylib.UnloadTexture(t.Value);
            }
        }

        foreach (var task in m_Pending.Values)
        {
            if (task.GetAwaiter().GetResult().Image is { } image)
            {
                Raylib.UnloadImage(image);
            }
        }

        foreach (var scaled in m_Scaled.Values)
        {
            scaled.Release();
        }

        m_Scaled.Clear();
        m_Textures.Clear();
        m_Pending.Clear();
        m_Opaque.Clear();
    }

    private Texture2D? Upload(string assetPath, Decoded decoded)
    {
        if (decoded.Image is not { } image)
        {
            Log.Warning(decoded.Error!);
            return null;
        }

        if (decoded.Opaque)
        {
            m_Opaque.Add(assetPath);
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Reads, decodes, premultiplies and builds the mipmap chain on the CPU; any thread.</summary>
    private static Decoded Decode(string contentRoot, string assetPath)
    {
        string file = Path.Combine(contentRoot, assetPath);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Decoded(null, false, $"UI picture '{assetPath}' could not be loaded: {e.Message}");
        }

        var image = Raylib.LoadImageFromMemory(Path.GetExtension(file).ToLowerInvariant(), bytes);
        if (!Raylib.IsImageValid(image))
        {
            return new Decoded(null, false, $"UI picture '{assetPath}' could not be decoded.");
        }

        // A picture without alpha (the backdrops) needs no premultiplying, and is drawn opaque.
        bool opaque = image.Format is PixelFormat.UncompressedR8G8B8 or PixelFormat.UncompressedGrayscale or PixelFormat.UncompressedR5G6B5;
        if (!opaque)
        {
            Raylib.ImageAlphaPremultiply(ref image);
        }
        else
        {
            // Stored as four bytes a pixel, the driver copies it as it is: three-byte pixels took a software
            // renderer ~10 ms more to take in for a 1920x1080 backdrop, on the window thread.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        }

        Raylib.ImageMipmaps(ref image);
        return new Decoded(image, opaque, null);
    }

    // Apart from TryGetScaled: a lambda there made its captures' object on every call, 40 bytes a frame.
    private static Task<Image?> ResampleLater(string contentRoot, string assetPath, int width, int height) =>
        Task.Run(() => Resample(contentRoot, assetPath, width, height));

    /// <summary>The picture decoded and resampled to the size it is drawn at; null when it can not be read.</summary>
    private static Image? Resample(string contentRoot, string assetPath, int width, int height)
    {
        string file = Path.Combine(contentRoot, assetPath);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        var image = Raylib.LoadImageFromMemory(Path.GetExtension(file).ToLowerInvariant(), bytes);
        if (!Raylib.IsImageValid(image))
        {
            return null;
        }

        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageResize(ref image, width, height);
        return image;
    }

    /// <summary>A picture's copy at one drawn size: being made, uploaded, or failed.</summary>
    private sealed class Scaled(int width, int height, Task<Image?> work)
    {
        private Task<Image?>? m_Work = work;
        private Texture2D? m_Texture;

        public int Width { get; } = width;

        public int Height { get; } = height;

        public bool TryTake(out Texture2D texture)
        {
            if (m_Work is { IsCompleted: true } done)
            {
                m_Work = null;
                if (done.Result is { } image)
                {
                    var t = Raylib.LoadTextureFromImage(image);
                    Raylib.UnloadImage(image);
                    Raylib.SetTextureFilter(t, TextureFilter.Point);
                    Raylib.SetTextureWrap(t, TextureWrap.Clamp);
                    m_Texture = t;
                }
            }

            texture = m_Texture.GetValueOrDefault();
            return m_Texture.HasValue;
        }

        /// <summary>Frees the texture, or the image once it is made.</summary>
        public void Release()
        {
            if (m_Texture is { } t)
            {
                Raylib.UnloadTexture(t);
                m_Texture = null;
            }

            m_Work?.ContinueWith(static w => { if (w.Result is { } image) Raylib.UnloadImage(image); }, TaskScheduler.Default);
            m_Work = null;
        }
    }

    private readonly record struct Decoded(Image? Image, bool Opaque, string? Error);
}
