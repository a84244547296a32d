/*
 * Decodes a finished PNG independently of the encoder and compares it with the pixels it was made
 * from. One pass walks the chunks, checking each CRC and gathering the compressed data; the second
 * inflates that data, undoes the row filters and compares row by row. A failed check throws
 * InvalidDataException, and a normal return means the comparison reached the last row.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Wrecktown.AssetForge.Pictures.Raster;

/// <summary>
/// Reads back what <see cref="PngEncoder"/> wrote (chunk CRCs, zlib stream, row filters) and compares the pixels,
/// so a fault in the encoder stops the run instead of landing broken assets.
/// </summary>
internal static class PngCheck
{
    public static void Verify(byte[] png, int width, int height, byte[] rgba, bool keepAlpha)
    {
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        Require(png.AsSpan(0, 8).SequenceEqual(sig), "signature");
        int pos = 8;
        using var idat = new MemoryStream();
        bool sawEnd = false;
        while (pos < png.Length)
        {
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC. The length
            // counts the data alone, while the CRC covers type and data, hence len + 4 from pos +
            // 4 and a step of 12 + len.
            int len = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos));
            string type = Encoding.ASCII.GetString(png, pos + 4, 4);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            Require(crc == Crc32(png.AsSpan(pos + 4, len + 4)), $"{type} CRC");
            ReadOnlySpan<byte> data = png.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                Require(BinaryPrimitives.ReadUInt32BigEndian(data) == width && BinaryPrimitives.ReadUInt32BigEndian(data[4..]) == height, "size");
                Require(data[8] == 8 && data[9] == (keepAlpha ? 6 : 2), "format");
            }
            else if (type == "IDAT")
            {
                // Several IDAT chunks form one zlib stream, so their data is joined before
                // inflating.
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                sawEnd = true;
            }

            pos += 12 + len;
        }

        Require(sawEnd, "IEND");
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int bpp = keepAlpha ? 4 : 3, stride = width * bpp;
        // Each row is preceded by one filter byte, hence stride + 1.
        var raw = new byte[height * (stride + 1)];
        int read = 0;
        while (read < raw.Length)
        {
            // A read may return fewer bytes than asked for, so the loop goes on until the buffer
            // is full; 0 means the stream ended early.
            int n = z.Read(raw, read, raw.Length - read);
            Require(n > 0, "short image data");
            read += n;
        }

        // Both rows hold decoded bytes, since the filters predict from decoded neighbours. The
        // zeroed prev stands for the row above the first one.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int f = raw[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int p = a + b - c;
                int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                int pred = f switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                    _ => throw new InvalidDataException("png check: bad filter"),
                };
                // The cast wraps modulo 256, which reverses the encoder's wrapped subtraction: 250
                // + 10 becomes 4.
                cur[i] = (byte)(raw[y * (stride + 1) + 1 + i] + pred);
            }

            for (int x = 0; x < width; x++)
            {
                for (int ch = 0; ch < bpp; ch++)
                {
                    // The source always steps four bytes a pixel; without alpha only its first
                    // three are compared.
                    Require(cur[x * bpp + ch] == rgba[(y * width + x) * 4 + ch], "pixels differ");
                }
            }

            (prev, cur) = (cur, prev);
        }
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        // Works bit by bit without the encoder's lookup table, so a wrong table entry there can't
        // cancel itself out here.
        uint crc = 0xFFFFFFFFu;
        foreach (byte v in data)
        {
            crc ^= v;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return ~crc;
    }

    private static void Require(bool ok, string what)
    {
        if (!ok)
        {
            throw new InvalidDataException($"png check: {what}");
        }
    }
}
