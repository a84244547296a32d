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

    private readonly record struct Decoded(Image? Image, bool Opaque, string? Error);
}
