namespace Wrecktown.Engine.UI;

/// <summary>
/// A picture for images: the asset path of a PNG under Assets/GameMain/UI (the desktop renderer loads and caches
/// it), its pixel size when known, and its nine-slice border. Sprites are shared assets: template copies refer to
/// the same instance. Immutable.
/// </summary>
public sealed class Sprite
{
    public Sprite(string assetPath, int width = 0, int height = 0, SpriteBorder border = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetPath);
        AssetPath = assetPath;
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        Border = border;
    }

    public string AssetPath { get; }

    /// <summary>Pixel width, 0 when unknown (the renderer then uses the texture's).</summary>
    public int Width { get; }

    public int Height { get; }

    public SpriteBorder Border { get; }

    /// <summary>Width over height, 1 when the size is unknown.</summary>
    public float Aspect => Width > 0 && Height > 0 ? (float)Width / Height : 1f;

    public override string ToString() => AssetPath;
}
