using System.Buffers.Binary;
using System.Text;

namespace Wrecktown.Engine.Tests.Audio;

/// <summary>
/// Small sound files built in memory: a WAV of silence, and an OGG whose pages carry a Vorbis identification
/// header and the granule positions the header reader needs (its audio packets are not decodable).
/// </summary>
public static class TestClips
{
    /// <summary>16-bit PCM: silence, or a sine of <paramref name="frequency"/> Hz at half scale.</summary>
    public static byte[] Wav(double seconds, int sampleRate = 22050, int channels = 1, double frequency = 0)
    {
        int frames = (int)Math.Round(seconds * sampleRate);
        int block = channels * 2;
        int dataBytes = frames * block;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * block);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)block);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        if (frequency > 0)
        {
            for (int f = 0; f < frames; f++)
            {
                short v = (short)(16000 * Math.Sin(2 * Math.PI * frequency * f / sampleRate));
                for (int c = 0; c < channels; c++)
                {
                    BinaryPrimitives.WriteInt16LittleEndian(s[(44 + (f * block) + (c * 2))..], v);
                }
            }
        }

        return bytes;
    }

    /// <summary>Pages: identification header, then audio pages whose last granule is the frame count.</summary>
    public static byte[] Ogg(double seconds, int sampleRate = 44100, int channels = 2, int audioPages = 3)
    {
        long frames = (long)Math.Round(seconds * sampleRate);
        var ms = new MemoryStream();
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), sampleRate);
        id[28] = 0xB8;
        id[29] = 1;
        WritePage(ms, 0, id, sequence: 0);
        WritePage(ms, 0, new byte[40], sequence: 1);
        for (int i = 1; i <= audioPages; i++)
        {
            WritePage(ms, frames * i / audioPages, new byte[100], sequence: 1 + i);
        }

        return ms.ToArray();
    }

    private static void WritePage(Stream s, long granule, byte[] body, int sequence)
    {
        var header = new byte[28];
        Encoding.ASCII.GetBytes("OggS").CopyTo(header, 0);
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(14), 0x1234);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(18), sequence);
        header[26] = 1;
        header[27] = (byte)body.Length;
        s.Write(header);
        s.Write(body);
    }
}
