using Raylib_cs;
using Wrecktown.Engine.Diagnostics;

namespace Wrecktown.Desktop.Rendering.UI;

/// <summary>
/// UI pictures by asset path: PNG files under the content root, decoded by raylib, premultiplied (so filtering
/// and mipmaps never darken soft edges) and kept for the life of the window. A picture that can not be loaded is
/// reported once and then drawn as nothing. Window thread only.
/// </summary>
internal sealed class UiTextureCache : IDisposable
{
    private readonly string m_ContentRoot;
    private readonly Dictionary<string, Texture2D?> m_Textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Opaque = new(StringComparer.Ordinal);

    public UiTextureCache(string contentRoot)
    {
        m_ContentRoot = contentRoot;
    }

    public int Count => m_Textures.Count;

    /// <summary>The texture of the asset, loading it on first use; false when it could not be loaded.</summary>
    public bool TryGet(string assetPath, out Texture2D texture)
    {
        if (!m_Textures.TryGetValue(assetPath, out var cached))
        {
            cached = Load(assetPath);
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

        m_Textures.Clear();
        m_Opaque.Clear();
    }

    private Texture2D? Load(string assetPath)
    {
        string file = Path.Combine(m_ContentRoot, assetPath);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"UI picture '{assetPath}' could not be loaded: {e.Message}");
            return null;
        }

        var image = Raylib.LoadImageFromMemory(Path.GetExtension(file).ToLowerInvariant(), bytes);
        if (!Raylib.IsImageValid(image))
        {
            Log.Warning($"UI picture '{assetPath}' could not be decoded.");
            return null;
        }

        // A picture without alpha (the backdrops) needs no premultiplying, and is drawn opaque.
        if (image.Format is PixelFormat.UncompressedR8G8B8 or PixelFormat.UncompressedGrayscale or PixelFormat.UncompressedR5G6B5)
        {
            m_Opaque.Add(assetPath);
        }
        else
        {
            Raylib.ImageAlphaPremultiply(ref image);
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
