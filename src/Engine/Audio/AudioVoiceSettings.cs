namespace Wrecktown.Engine.Audio;

/// <summary>How a voice starts. Start from <see cref="Default"/>: a zeroed value is silent and has pitch 0.</summary>
public struct AudioVoiceSettings
{
    /// <summary>Volume 0–1 before mute and fade.</summary>
    public float Volume;

    public bool Muted;

    /// <summary>Stereo position, −1 left, 0 centre, 1 right.</summary>
    public float Pan;

    /// <summary>Repeat from the start when the end is reached; fixed for the voice's life.</summary>
    public bool Loop;

    /// <summary>Playback speed, 1 normal; fixed for the voice's life.</summary>
    public float Pitch;

    /// <summary>Where in the clip to begin, in seconds.</summary>
    public float StartTime;

    /// <summary>Rise from silence over this many seconds; 0 starts at full gain.</summary>
    public float FadeInSeconds;

    /// <summary>The clock of every fade of the voice.</summary>
    public AudioTimeBase FadeTimeBase;

    /// <summary>Full volume, centred, pitch 1, no loop, no fade, fades in real time.</summary>
    public static AudioVoiceSettings Default => new() { Volume = 1f, Pitch = 1f, FadeTimeBase = AudioTimeBase.Real };
}
