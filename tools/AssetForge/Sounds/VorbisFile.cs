using OggVorbisEncoder;

namespace Wrecktown.AssetForge.Sounds;

/// <summary>Encodes PCM to an Ogg Vorbis file in memory, with nothing in it that changes from run to run.</summary>
internal static class VorbisFile
{
    // The encoder swallows the first 1024 samples of a stream; this much silence goes in ahead of the sound.
    private const int EncoderLead = 1024;
    private const int Chunk = 1024;

    public static byte[] Encode(double[][] channels, float quality, string title)
    {
        // The encoder's mono path is unreliable (invalid streams or wrong levels at some qualities), so a mono
        // sound goes out as two identical channels; the coupled side channel is silent and costs next to nothing.
        if (channels.Length == 1)
        {
            channels = [channels[0], channels[0]];
        }

        int ch = channels.Length;
        int n = channels[0].Length;
        var info = VorbisInfo.InitVariableBitRate(ch, Dsp.Rate, quality);
        var stream = new OggStream(SerialFor(title));
        var comments = new Comments();
        comments.AddTag("TITLE", title);
        comments.AddTag("ALBUM", "Wrecktown");

        using var output = new MemoryStream();
        stream.PacketIn(HeaderPacketBuilder.BuildInfoPacket(info));
        stream.PacketIn(HeaderPacketBuilder.BuildCommentsPacket(comments));
        stream.PacketIn(HeaderPacketBuilder.BuildBooksPacket(info));
        while (stream.PageOut(out OggPage page, true))
        {
            Write(output, page);
        }

        var state = ProcessingState.Create(info);
        var buffer = new float[ch][];
        for (int c = 0; c < ch; c++)
        {
            buffer[c] = new float[Chunk];
        }

        int total = EncoderLead + n;
        for (int pos = 0; pos < total; pos += Chunk)
        {
            int count = Math.Min(Chunk, total - pos);
            for (int c = 0; c < ch; c++)
            {
                for (int i = 0; i < count; i++)
                {
                    int src = pos + i - EncoderLead;
                    buffer[c][i] = src < 0 ? 0f : (float)channels[c][src];
                }
            }

            state.WriteData(buffer, count, 0);
            Drain(state, stream, output);
        }

        state.WriteEndOfStream();
        Drain(state, stream, output);
        while (stream.PageOut(out OggPage last, true))
        {
            Write(output, last);
        }

        return output.ToArray();
    }

    private static void Drain(ProcessingState state, OggStream stream, MemoryStream output)
    {
        while (!stream.Finished && state.PacketOut(out OggPacket packet))
        {
            stream.PacketIn(packet);
            while (!stream.Finished && stream.PageOut(out OggPage page, false))
            {
                Write(output, page);
            }
        }
    }

    private static void Write(MemoryStream output, OggPage page)
    {
        output.Write(page.Header, 0, page.Header.Length);
        output.Write(page.Body, 0, page.Body.Length);
    }

    /// <summary>A fixed stream serial per title (FNV-1a), so every run writes the same bytes.</summary>
    private static int SerialFor(string title)
    {
        uint h = 2166136261;
        foreach (char c in title)
        {
            h = (h ^ c) * 16777619;
        }

        return (int)(h & 0x7FFFFFFF);
    }
}
