using System.Diagnostics.CodeAnalysis;

namespace Wrecktown.Engine.Audio;

/// <summary>
/// The backend of headless runs and of machines without a sound device: plays nothing, but keeps every voice's
/// logical state exactly as a device backend does (positions advance in real time, loops wrap, one-shots end).
/// </summary>
public sealed class SilentAudioBackend : AudioBackendBase
{
    public override bool IsAudible => false;

    protected override bool TryCreateClip(string name, byte[] data, in AudioFileInfo info, bool streamed, [NotNullWhen(true)] out AudioClip? clip, [NotNullWhen(false)] out string? error)
    {
        clip = new AudioClip(name, info, streamed);
        error = null;
        return true;
    }

    protected override void OnUnloadClip(AudioClip clip)
    {
    }

    protected override bool TryStartVoice(AudioClip clip, in AudioVoiceSettings settings, [NotNullWhen(true)] out AudioVoice? voice, [NotNullWhen(false)] out string? error)
    {
        voice = new AudioVoice(clip, settings);
        error = null;
        return true;
    }

    protected override void OnStop(AudioVoice voice)
    {
    }

    protected override void OnPause(AudioVoice voice)
    {
    }

    protected override void OnResume(AudioVoice voice)
    {
    }

    protected override void OnApply(AudioVoice voice)
    {
    }

    protected override bool AdvancePlayback(AudioVoice voice, float realSeconds) => AdvanceByClock(voice, realSeconds);
}
