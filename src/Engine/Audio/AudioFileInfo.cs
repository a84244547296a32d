/*
 * Works out the format, channels, sample rate and frame count of a sound file from its bytes
 * alone. TryRead picks a parser by the opening signature; the OGG one walks the pages and takes
 * the length from the last usable granule position, the WAV one walks the chunks up to the sample
 * data. Both collect values first and check them after the walk, so a missing header shows up as a
 * value left at its initial 0 or -1. The length in seconds is then frames divided by rate.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace Wrecktown.Engine.Audio;

/// <summary>
/// What the header of an OGG Vorbis or WAV file says: channels, sample rate and length. Read without decoding,
/// so the silent backend knows how long a clip plays and every backend refuses a damaged file the same way.
/// </summary>
public readonly record struct AudioFileInfo(AudioFileFormat Format, int Channels, int SampleRate, long FrameCount)
{
    /// <summary>Length in seconds.</summary>
    public double Duration => SampleRate > 0 ? (double)FrameCount / SampleRate : 0;

    /// <summary>The extension raylib and friends pick the decoder by: ".ogg" or ".wav".</summary>
    public string FileExtension => Format == AudioFileFormat.Wav ? ".wav" : ".ogg";

    /// <summary>Reads the header; false with a reason when the bytes are no playable OGG Vorbis or WAV file.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out AudioFileInfo info, [NotNullWhen(false)] out string? error)
    {
        info = default;
        if (data.Length >= 4 && data[..4].SequenceEqual("OggS"u8))
        {
            return TryReadOgg(data, out info, out error);
        }

        // The four bytes between the two signatures hold the RIFF size, which is not compared with
        // the real length.
        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return TryReadWav(data, out info, out error);
        }

        error = data.Length == 0 ? "the file is empty" : "not an OGG or WAV file";
        return false;
    }

    private static bool TryReadOgg(ReadOnlySpan<byte> data, out AudioFileInfo info, [NotNullWhen(false)] out string? error)
    {
        info = default;
        int channels = 0;
        int rate = 0;
        uint serial = 0;
        // Stays -1 until a page after the first supplies a position, so a file of just one page is
        // refused below as holding no audio.
        long lastGranule = -1;
        bool first = true;
        int offset = 0;
        while (offset < data.Length)
        {
            var page = data[offset..];
            // 27 bytes is the fixed part of a page header, before the segment table.
            if (page.Length < 27 || !page[..4].SequenceEqual("OggS"u8))
            {
                if (first)
                {
                    error = "damaged OGG page";
                    return false;
                }

                // Trailing garbage after the last whole page: keep what was read.
                break;
            }

            int segments = page[26];
            // If this cuts off the very first page, the channel count is still 0 and the check
            // after the loop reports a damaged header.
            if (page.Length < 27 + segments)
            {
                break;
            }

            int body = 0;
            for (int i = 0; i < segments; i++)
            {
                body += page[27 + i];
            }

            // The table has one length byte per segment. A page with a single segment of 30 bytes
            // takes 27 + 1 + 30 = 58 bytes, and the next page starts right there.
            int size = 27 + segments + body;
            if (page.Length < size)
            {
                if (first)
                {
                    error = "truncated OGG file";
                    return false;
                }

                break;
            }

            long granule = BinaryPrimitives.ReadInt64LittleEndian(page.Slice(6, 8));
            uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(page.Slice(14, 4));
            if (first)
            {
                var packet = page.Slice(27 + segments, body);
                // The first page must open with the Vorbis identification header: type byte 1,
                // then the name. Channels sit at byte 11 and the rate at bytes 12 to 15, hence the
                // minimum of 16.
                if (packet.Length >= 7 && packet[0] == 1 && packet.Slice(1, 6).SequenceEqual("vorbis"u8))
                {
                    if (packet.Length < 16)
                    {
                        error = "damaged Vorbis header";
                        return false;
                    }

                    channels = packet[11];
                    rate = BinaryPrimitives.ReadInt32LittleEndian(packet.Slice(12, 4));
                }
                else
                {
                    error = "the OGG stream is not Vorbis";
                    return false;
                }

                // Later pages count only if they carry this serial, so another stream in the same
                // file cannot change the length.
                serial = pageSerial;
                first = false;
            }
            else if (pageSerial == serial && granule >= 0)
            {
                // For Vorbis this is the number of frames up to the end of the page, so the last
                // one is the total: 96000 at 48000 Hz gives 2 seconds. A negative value marks a
                // page on which no packet ends and is passed over.
                lastGranule = granule;
            }

            offset += size;
        }

        if (channels < 1 || channels > 8 || rate <= 0)
        {
            error = "damaged Vorbis header";
            return false;
        }

        if (lastGranule <= 0)
        {
            error = "the OGG stream holds no audio";
            return false;
        }

        info = new AudioFileInfo(AudioFileFormat.OggVorbis, channels, rate, lastGranule);
        error = null;
        return true;
    }

    /// <summary>
    /// The format chunk has to come before the data chunk, because the walk stops at the data; in
    /// the other order the format is still 0 and the file is refused.
    /// </summary>
    private static bool TryReadWav(ReadOnlySpan<byte> data, out AudioFileInfo info, [NotNullWhen(false)] out string? error)
    {
        info = default;
        int channels = 0;
        int rate = 0;
        int blockAlign = 0;
        int format = 0;
        // -1 means no data chunk was found, which falls below any valid block size and so ends as
        // no audio.
        long dataBytes = -1;
        int offset = 12;
        while (offset + 8 <= data.Length)
        {
            var id = data.Slice(offset, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(offset + 4, 4));
            int start = offset + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || start + 16 > data.Length)
                {
                    error = "damaged WAV format chunk";
                    return false;
                }

                var fmt = data.Slice(start, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A writer that never patched the size leaves 0 or all ones: the data runs to the end.
                long available = data.Length - start;
                // A size larger than what is there is cut down: 1000 claimed with 400 bytes left
                // gives 400, so a truncated file still loads with its shorter length.
                dataBytes = size == 0 || size > available ? available : size;
                break;
            }

            // Chunks are padded to an even length without counting the pad byte, so a chunk of 5
            // bytes is stepped over as 6.
            offset = (int)Math.Min(int.MaxValue, start + size + (size & 1));
        }

        // 1 integer PCM, 3 float PCM, 0xFFFE extensible.
        if (format is not (1 or 3 or 0xFFFE) || channels < 1 || channels > 8 || rate <= 0 || blockAlign <= 0)
        {
            error = "unsupported or damaged WAV format";
            return false;
        }

        // Less than one whole frame counts as empty.
        if (dataBytes < blockAlign)
        {
            error = "the WAV file holds no audio";
            return false;
        }

        // Whole division drops a partial last frame: 10 bytes in blocks of 4 make 2 frames. The
        // check above has ruled out a block size of 0.
        info = new AudioFileInfo(AudioFileFormat.Wav, channels, rate, dataBytes / blockAlign);
        error = null;
        return true;
    }
}
