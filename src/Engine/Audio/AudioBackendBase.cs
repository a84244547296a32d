/*
 * Runs the life of clips and voices and leaves the device work to protected hooks. A clip or voice
 * enters its list only after the hook that builds it has succeeded, and a voice leaves the list
 * only through StopNow, which also marks it stopped. Update moves each playing voice on in a fixed
 * order: fade, then position, then volume and pan if the voice is dirty. Pause and Stop either act
 * at once or start a fade whose end action Update carries out later. After Dispose, loading and
 * playing throw, while Update does nothing.
 */
using System.Diagnostics.CodeAnalysis;

namespace Wrecktown.Engine.Audio;

/// <summary>
/// The logic every backend shares: the voice list, fades, positions, ends of clips and pushing changes to the device.
/// A backend fills in only what its device needs through the hooks. Main thread only.
/// </summary>
public abstract class AudioBackendBase : IAudioBackend
{
    /// <summary>
    /// Holds playing and paused voices; a stopped one is taken out in the same step that marks it.
    /// </summary>
    private readonly List<AudioVoice> m_Voices = new();
    private readonly List<AudioClip> m_Clips = new();
    private int m_NextVoiceId;
    private bool m_Disposed;

    public abstract bool IsAudible { get; }

    /// <summary>
    /// A live view of the list, not a snapshot: stopping a voice while looping over it changes the
    /// list underneath the loop.
    /// </summary>
    public IReadOnlyList<AudioVoice> Voices => m_Voices;

    public int ClipCount => m_Clips.Count;

    public bool TryLoadClip(string name, byte[] data, bool streamed, [NotNullWhen(true)] out AudioClip? clip, [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        clip = null;
        // The header is read first, so the hook is only reached with a known format, channel
        // count, rate and length.
        if (!AudioFileInfo.TryRead(data, out var info, out error))
        {
            return false;
        }

        if (!TryCreateClip(name, data, info, streamed, out clip, out error))
        {
            return false;
        }

        m_Clips.Add(clip);
        return true;
    }

    public void UnloadClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // Remove also fails for a clip this backend does not hold, which then keeps its flag and
        // its voices.
        if (clip.IsUnloaded || !m_Clips.Remove(clip))
        {
            return;
        }

        // Runs backwards because StopNow removes entry i, which shifts only the entries already
        // visited.
        for (int i = m_Voices.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(m_Voices[i].Clip, clip))
            {
                StopNow(i);
            }
        }

        clip.IsUnloaded = true;
        OnUnloadClip(clip);
    }

    public bool TryPlay(AudioClip clip, in AudioVoiceSettings settings, [NotNullWhen(true)] out AudioVoice? voice, [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        voice = null;
        if (clip.IsUnloaded)
        {
            error = $"the clip '{clip.Name}' was unloaded";
            return false;
        }

        if (!TryStartVoice(clip, settings, out voice, out error))
        {
            return false;
        }

        // Counted up only after a successful start, so the first voice gets 1 and a failed start
        // uses up no number.
        voice.Id = ++m_NextVoiceId;
        voice.State = AudioVoiceState.Playing;
        // A new voice is born dirty, but the hook has already started it with its initial volume
        // and pan, so nothing is left to push.
        voice.Dirty = false;
        m_Voices.Add(voice);
        return true;
    }

    public void Stop(AudioVoice voice, float fadeOutSeconds = 0f)
    {
        int index = IndexOf(voice);
        if (index < 0)
        {
            return;
        }

        // Only a playing voice can fade out. Update skips paused ones, so a fade begun there would
        // not move and the voice would stay in the list; it is stopped at once instead.
        if (voice.State == AudioVoiceState.Playing && fadeOutSeconds > 0)
        {
            voice.BeginFade(0f, fadeOutSeconds, AudioFadeEnd.Stop);
            return;
        }

        StopNow(index);
    }

    public void Pause(AudioVoice voice, float fadeOutSeconds = 0f)
    {
        // A voice already fading towards a stop is left alone, since a new fade would replace its
        // end action and turn the stop into a pause.
        if (IndexOf(voice) < 0 || voice.State != AudioVoiceState.Playing || voice.IsStopping)
        {
            return;
        }

        voice.BeginFade(0f, fadeOutSeconds, AudioFadeEnd.Pause);
        // BeginFade arrives at once when the time is not positive or the gain is already 0. The
        // pause then happens here rather than in the next Update.
        if (!voice.IsFading)
        {
            PauseNow(voice);
        }
    }

    public void Resume(AudioVoice voice, float fadeInSeconds = 0f)
    {
        if (IndexOf(voice) < 0)
        {
            return;
        }

        if (voice.State == AudioVoiceState.Paused)
        {
            // Must come before OnApply, because the effective volume is 0 in any state but
            // Playing.
            voice.State = AudioVoiceState.Playing;
            if (fadeInSeconds > 0)
            {
                voice.SetFadeGain(0f);
                voice.BeginFade(1f, fadeInSeconds, AudioFadeEnd.None);
            }
            else
            {
                // Pausing leaves the gain at 0 even without a fade, so without this the voice
                // would resume silent.
                voice.SetFadeGain(1f);
            }

            OnResume(voice);
            OnApply(voice);
            voice.Dirty = false;
        }
        else if (voice.State == AudioVoiceState.Playing && voice.FadeEnd == AudioFadeEnd.Pause)
        {
            // Resumed while still fading towards the pause: turn round.
            voice.BeginFade(1f, fadeInSeconds, AudioFadeEnd.None);
        }
    }

    public void Update(float gameDeltaSeconds, float realDeltaSeconds)
    {
        if (m_Disposed)
        {
            return;
        }

        // Negative, NaN and infinite steps count as 0, so a bad frame time moves neither fades nor
        // positions.
        float game = gameDeltaSeconds > 0 && float.IsFinite(gameDeltaSeconds) ? gameDeltaSeconds : 0f;
        float real = realDeltaSeconds > 0 && float.IsFinite(realDeltaSeconds) ? realDeltaSeconds : 0f;
        for (int i = 0; i < m_Voices.Count; i++)
        {
            var voice = m_Voices[i];
            if (voice.State != AudioVoiceState.Playing)
            {
                continue;
            }

            // The clock is chosen per voice for the fade only; playback below runs on real time in
            // either case. A fade that arrives with no end action returns false and falls through
            // to the position step.
            if (voice.AdvanceFade(voice.FadeTimeBase == AudioTimeBase.Game ? game : real))
            {
                var end = voice.FadeEnd;
                voice.ClearFadeEnd();
                if (end == AudioFadeEnd.Stop)
                {
                    StopNow(i);
                    // StopNow moved the next voice into slot i; stepping back keeps it from being
                    // skipped.
                    i--;
                    continue;
                }

                if (end == AudioFadeEnd.Pause)
                {
                    PauseNow(voice);
                    continue;
                }
            }

            if (!AdvancePlayback(voice, real))
            {
                StopNow(i);
                i--;
                continue;
            }

            // A moving fade marks its voice dirty at each step, so the ramp reaches the device
            // through this same path.
            if (voice.Dirty)
            {
                OnApply(voice);
                voice.Dirty = false;
            }
        }

        OnUpdated();
    }

    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        // Voices go before clips, so that no voice is still playing from a clip when the device
        // frees it.
        for (int i = m_Voices.Count - 1; i >= 0; i--)
        {
            StopNow(i);
        }

        for (int i = m_Clips.Count - 1; i >= 0; i--)
        {
            var clip = m_Clips[i];
            clip.IsUnloaded = true;
            OnUnloadClip(clip);
        }

        m_Clips.Clear();
        m_Disposed = true;
        OnDisposed();
        GC.SuppressFinalize(this);
    }

    /// <summary>Builds the backend's clip from a file whose header was read already.</summary>
    protected abstract bool TryCreateClip(string name, byte[] data, in AudioFileInfo info, bool streamed, [NotNullWhen(true)] out AudioClip? clip, [NotNullWhen(false)] out string? error);

    /// <summary>Frees what the clip holds on the device; its voices are stopped already.</summary>
    protected abstract void OnUnloadClip(AudioClip clip);

    /// <summary>Creates the backend's voice and starts it on the device with its initial volume and pan.</summary>
    protected abstract bool TryStartVoice(AudioClip clip, in AudioVoiceSettings settings, [NotNullWhen(true)] out AudioVoice? voice, [NotNullWhen(false)] out string? error);

    /// <summary>Stops the voice on the device and frees it there.</summary>
    protected abstract void OnStop(AudioVoice voice);

    protected abstract void OnPause(AudioVoice voice);

    protected abstract void OnResume(AudioVoice voice);

    /// <summary>Hands the voice's effective volume and pan to the device.</summary>
    protected abstract void OnApply(AudioVoice voice);

    /// <summary>
    /// Moves a playing voice on by <paramref name="realSeconds"/>: feeds streams, updates <see cref="AudioVoice.Time"/>
    /// and <see cref="AudioVoice.CompletedLoops"/>. False when the voice reached the end of a clip that does not loop.
    /// </summary>
    protected abstract bool AdvancePlayback(AudioVoice voice, float realSeconds);

    /// <summary>After every voice was updated.</summary>
    protected virtual void OnUpdated()
    {
    }

    protected virtual void OnDisposed()
    {
    }

    /// <summary>Records where the device says the voice is.</summary>
    protected static void ReportPosition(AudioVoice voice, float time, int completedLoops)
    {
        // Overwrites the loop count with the device's total, whereas AdvanceByClock adds to it.
        voice.Time = time;
        voice.CompletedLoops = completedLoops;
    }

    /// <summary>The logical position step shared by backends that cannot ask the device.</summary>
    protected static bool AdvanceByClock(AudioVoice voice, float realSeconds)
    {
        float duration = voice.Clip.Duration;
        float t = voice.Time + (realSeconds * voice.Pitch);
        // With a 2 s clip at 1.5 s and a step of 3 s at pitch 1, t is 4.5: a looping voice gains 2
        // loops and lands on 0.5 s, while any other stays at 2 s and returns false.
        if (t < duration)
        {
            voice.Time = t;
            return true;
        }

        // The length test also keeps a looping clip of zero length away from the division below.
        if (!voice.Loop || duration <= 0)
        {
            voice.Time = duration;
            return false;
        }

        int wraps = (int)(t / duration);
        voice.CompletedLoops += wraps;
        voice.Time = t - (wraps * duration);
        return true;
    }

    private void PauseNow(AudioVoice voice)
    {
        voice.ClearFadeEnd();
        voice.State = AudioVoiceState.Paused;
        OnPause(voice);
        // Changes made up to now need no push, because Resume applies volume and pan regardless of
        // the flag.
        voice.Dirty = false;
    }

    private void StopNow(int index)
    {
        // The voice is out of the list and marked stopped before the hook runs, so OnStop sees the
        // final state.
        var voice = m_Voices[index];
        m_Voices.RemoveAt(index);
        voice.ClearFadeEnd();
        voice.State = AudioVoiceState.Stopped;
        OnStop(voice);
    }

    /// <summary>
    /// Gives -1 for a stopped voice or one of another backend, which Stop, Pause and Resume treat
    /// as nothing to do; null throws.
    /// </summary>
    private int IndexOf(AudioVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        if (voice.State == AudioVoiceState.Stopped)
        {
            return -1;
        }

        for (int i = 0; i < m_Voices.Count; i++)
        {
            if (ReferenceEquals(m_Voices[i], voice))
            {
                return i;
            }
        }

        return -1;
    }
}
