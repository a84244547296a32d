/*
 * Feeds sound files built in memory by TestClips to AudioFileInfo.TryRead and checks the format,
 * channels, rate and length it reports. Damaged input must come back as false with an exact
 * reason, and scraps after the last whole OGG page must not disturb the length.
 */
using System.Text;
using Wrecktown.Engine.Audio;

namespace Wrecktown.Engine.Tests.Audio;

public class AudioFileInfoTests
{
    [Theory]
    [InlineData(2.5, 44100, 2)]
    [InlineData(0.1, 22050, 1)]
    [InlineData(45, 48000, 2)]
    public void Ogg_header_gives_channels_rate_and_length(double seconds, int rate, int channels)
    {
        Assert.True(AudioFileInfo.TryRead(TestClips.Ogg(seconds, rate, channels), out var info, out var error), error);
        Assert.Equal(AudioFileFormat.OggVorbis, info.Format);
        Assert.Equal(channels, info.Channels);
        Assert.Equal(rate, info.SampleRate);
        Assert.Equal(seconds, info.Duration, 3);
        Assert.Equal(".ogg", info.FileExtension);
    }

    [Theory]
    [InlineData(1.0, 22050, 1)]
    [InlineData(0.25, 44100, 2)]
    public void Wav_header_gives_channels_rate_and_length(double seconds, int rate, int channels)
    {
        Assert.True(AudioFileInfo.TryRead(TestClips.Wav(seconds, rate, channels), out var info, out var error), error);
        Assert.Equal(AudioFileFormat.Wav, info.Format);
        Assert.Equal(channels, info.Channels);
        Assert.Equal(rate, info.SampleRate);
        Assert.Equal(seconds, info.Duration, 3);
    }

    /// <summary>
    /// The cuts fit the generated layout: 40 bytes end inside the first OGG page, which has 28
    /// bytes of header and 30 of body, and 36 bytes of the WAV end just before its data chunk.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "empty", [], "the file is empty" },
        { "text", Encoding.ASCII.GetBytes("hello, this is no sound"), "not an OGG or WAV file" },
        { "ogg cut inside the first page", TestClips.Ogg(1)[..40], "truncated OGG file" },
        { "ogg without audio pages", TestClips.Ogg(1, audioPages: 0), "the OGG stream holds no audio" },
        { "opus in ogg", OpusLike(), "the OGG stream is not Vorbis" },
        { "wav without data chunk", TestClips.Wav(1)[..36], "the WAV file holds no audio" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_files_are_refused_with_a_reason(string what, byte[] data, string reason)
    {
        Assert.False(AudioFileInfo.TryRead(data, out _, out var error), what);
        Assert.Equal(reason, error);
    }

    [Fact]
    public void Bytes_after_the_last_whole_page_are_ignored()
    {
        // The eight extra bytes begin with a page's mark but are far shorter than the 28 byte
        // header TestClips writes.
        var data = TestClips.Ogg(3).Concat(Encoding.ASCII.GetBytes("OggS-cut")).ToArray();
        Assert.True(AudioFileInfo.TryRead(data, out var info, out _));
        Assert.Equal(3, info.Duration, 3);
    }

    private static byte[] OpusLike()
    {
        var data = TestClips.Ogg(1);
        // Offset 28 is where the first page's body starts, right after its header. The seven bytes
        // cover the type byte, which stays 1, and the name "vorbis", while the page around them
        // stays whole.
        Encoding.ASCII.GetBytes("\u0001Opus!!").CopyTo(data, 28);
        return data;
    }
}
