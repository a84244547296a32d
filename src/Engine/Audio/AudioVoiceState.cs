namespace Wrecktown.Engine.Audio;

/// <summary>Where a voice is in its life.</summary>
public enum AudioVoiceState
{
    Playing,
    Paused,

    /// <summary>Ended or stopped; the voice is spent and left the backend's list.</summary>
    Stopped,
}
