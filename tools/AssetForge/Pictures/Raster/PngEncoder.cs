/*
 * Builds a PNG in memory from straight 8-bit RGBA. Pixels are first packed to three or four
 * channels, then each row is filtered, the filtered rows are compressed as one zlib stream, and
 * the result is wrapped in chunks with their checksums. The caller decides whether alpha is kept;
 * the alpha values aren't examined here. PngCheck undoes the same steps, so a change to the layout
 * or the filters must be matched there.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Wrecktown.AssetForge.Pictures.Raster;

/// <summary>
/// Minimal PNG writer: 8-bit RGBA (or RGB when every pixel is opaque), one IDAT chunk, per-row filter chosen by
/// the minimum-sum-of-absolute-differences rule, no ancillary chunks, so equal pixels give equal bytes.
/// </summary>
internal static class PngEncoder
{
    private static readonly uint[] s_CrcTable = BuildCrcTable();

    public static byte[] Encode(int width, int height, byte[] rgba, bool keepAlpha)
    {
        int channels = keepAlpha ? 4 : 3;
        int stride = width * channels;
        var raw = new byte[height * stride];
        for (int p = 0, o = 0; p < width * height; p++)
        {
            raw[o++] = rgba[p * 4];
            raw[o++] = rgba[p * 4 + 1];
            raw[o++] = rgba[p * 4 + 2];
            if (keepAlpha)
            {
                raw[o++] = rgba[p * 4 + 3];
            }
        }

        var filtered = new byte[height * (stride + 1)];
        // Rows can run in parallel because each one reads only the unfiltered pixels and writes
        // its own slice of the output.
        Parallel.For(0, height, y => FilterRow(raw, y, stride, channels, filtered.AsSpan(y * (stride + 1), stride + 1)));

        byte[] idat;
        using (var ms = new MemoryStream())
        {
            // The compressor must be disposed before ms is read, as that writes out the end of the
            // stream; leaveOpen keeps ms usable afterwards.
            using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                z.Write(filtered);
            }

            idat = ms.ToArray();
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)height);
        // Eight bits per channel, then colour type 6 (RGBA) or 2 (RGB). The last three bytes stay
        // 0: standard compression, standard filtering, no interlacing.
        ihdr[8] = 8;
        ihdr[9] = (byte)(keepAlpha ? 6 : 2);
        WriteChunk(png, "IHDR", ihdr);
        WriteChunk(png, "IDAT", idat);
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Tries all five PNG filters on one row and leaves the best in outRow, filter number first.
    /// Neighbours left of the row or above the picture count as 0.
    /// </summary>
    private static void FilterRow(byte[] raw, int y, int stride, int bpp, Span<byte> outRow)
    {
        ReadOnlySpan<byte> cur = raw.AsSpan(y * stride, stride);
        ReadOnlySpan<byte> prev = y > 0 ? raw.AsSpan((y - 1) * stride, stride) : new byte[stride];
        Span<byte> trial = stackalloc byte[stride];
        long bestScore = long.MaxValue;
        for (int f = 0; f < 5; f++)
        {
            long score = 0;
            for (int i = 0; i < stride; i++)
            {
                int a = i >= bpp ? cur[i - bpp] : 0;
                int b = prev[i];
                int c = i >= bpp ? prev[i - bpp] : 0;
                int pred = f switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    _ => Paeth(a, b, c),
                };
                byte v = (byte)(cur[i] - pred);
                trial[i] = v;
                // Reads the byte as a signed difference, so 255 costs 1 and 128 costs 128; small
                // residues tend to compress better.
                score += v < 128 ? v : 256 - v;
            }

            // The strict comparison gives ties to the lower filter number, which keeps the output
            // repeatable.
            if (score < bestScore)
            {
                bestScore = score;
                outRow[0] = (byte)f;
                trial.CopyTo(outRow[1..]);
            }
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b, as decoders
        // expect. For a = 100, b = 120, c = 110 the estimate is 110, so c wins.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(len, (uint)data.Length);
        s.Write(len);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The CRC runs on from the type into the data and is inverted once at the end; the length
        // isn't included.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
        {
            crc = s_CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // Each entry is the effect of shifting one byte value through the reflected CRC-32
                // polynomial, so Crc can take a byte per step.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            t[n] = c;
        }

        return t;
    }
}
