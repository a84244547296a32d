namespace Wrecktown.Engine.Audio;

/// <summary>The encodings a clip may come in.</summary>
public enum AudioFileFormat
{
    OggVorbis,
    Wav,
}
