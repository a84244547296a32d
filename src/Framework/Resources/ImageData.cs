using System.Buffers.Binary;

namespace Wrecktown.Framework.Resources;

/// <summary>A PNG file as loaded from disk, with the size read from its header; the renderer decodes it.</summary>
public sealed class ImageData
{
    /// <summary>The eight bytes every PNG file starts with.</summary>
    public static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public ImageData(string assetPath, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        ArgumentNullException.ThrowIfNull(bytes);
        if (!TryReadSize(bytes, out int width, out int height))
        {
            throw new InvalidDataException($"Asset '{assetPath}' is not a PNG file.");
        }

        AssetPath = assetPath;
        Bytes = bytes;
        Width = width;
        Height = height;
    }

    public string AssetPath { get; }

    /// <summary>The whole file.</summary>
    public byte[] Bytes { get; }

    /// <summary>Width in pixels, from the header.</summary>
    public int Width { get; }

    /// <summary>Height in pixels, from the header.</summary>
    public int Height { get; }

    /// <summary>Reads the size from the signature and header chunk; false when the bytes are no PNG.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = 0;
        height = 0;
        // Signature, then the IHDR chunk: length (4), type (4), width (4), height (4).
        if (bytes.Length < 24 || !bytes[..8].SequenceEqual(PngSignature) || !bytes.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return false;
        }

        width = BinaryPrimitives.ReadInt32BigEndian(bytes.Slice(16, 4));
        height = BinaryPrimitives.ReadInt32BigEndian(bytes.Slice(20, 4));
        return width > 0 && height > 0;
    }

    public override string ToString() => AssetPath;
}
