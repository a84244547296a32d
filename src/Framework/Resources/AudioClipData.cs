namespace Wrecktown.Framework.Resources;

/// <summary>An encoded sound file as loaded from disk; the audio backend decodes it.</summary>
public sealed class AudioClipData
{
    public AudioClipData(string assetPath, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        ArgumentNullException.ThrowIfNull(bytes);
        AssetPath = assetPath;
        Bytes = bytes;
        FileType = Path.GetExtension(assetPath).ToLowerInvariant();
    }

    /// <summary>The asset path the clip was loaded under.</summary>
    public string AssetPath { get; }

    /// <summary>The whole file.</summary>
    public byte[] Bytes { get; }

    /// <summary>The file type with its dot, ".ogg" or ".wav", as decoders ask for it.</summary>
    public string FileType { get; }

    public override string ToString() => AssetPath;
}
