using System.Diagnostics.CodeAnalysis;

namespace Wrecktown.Engine.Audio;

/// <summary>
/// Where sound goes: a device on the desktop, nowhere in headless runs. Every backend keeps the same logical state
/// in its <see cref="AudioVoice"/>s, so code above it (and tests) behave the same with or without a device.
/// All members run on the main thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when voices reach a real device; the silent backend says false.</summary>
    bool IsAudible { get; }

    /// <summary>Voices playing or paused, in the order they started.</summary>
    IReadOnlyList<AudioVoice> Voices { get; }

    /// <summary>Clips loaded and not unloaded.</summary>
    int ClipCount { get; }

    /// <summary>
    /// Takes in an OGG Vorbis or WAV file. A <paramref name="streamed"/> clip is decoded while it plays (music);
    /// any other is decoded once and shared by its voices. False with a reason when the bytes are no playable file.
    /// </summary>
    bool TryLoadClip(string name, byte[] data, bool streamed, [NotNullWhen(true)] out AudioClip? clip, [NotNullWhen(false)] out string? error);

    /// <summary>Stops the clip's voices at once and lets it go.</summary>
    void UnloadClip(AudioClip clip);

    /// <summary>Starts a voice of the clip; false with a reason when the device refuses.</summary>
    bool TryPlay(AudioClip clip, in AudioVoiceSettings settings, [NotNullWhen(true)] out AudioVoice? voice, [NotNullWhen(false)] out string? error);

    /// <summary>Fades the voice out on its clock and then stops it; 0 stops it at once.</summary>
    void Stop(AudioVoice voice, float fadeOutSeconds = 0f);

    /// <summary>Fades the voice out and then holds it where it is; 0 pauses at once.</summary>
    void Pause(AudioVoice voice, float fadeOutSeconds = 0f);

    /// <summary>Carries on a paused voice, rising from silence over <paramref name="fadeInSeconds"/>.</summary>
    void Resume(AudioVoice voice, float fadeInSeconds = 0f);

    /// <summary>
    /// Once a frame: moves fades on (each on its own clock), positions on in real time, ends voices that reached
    /// the end of a clip that does not loop, and hands changed volumes and pans to the device.
    /// </summary>
    void Update(float gameDeltaSeconds, float realDeltaSeconds);
}
