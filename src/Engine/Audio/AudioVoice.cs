namespace Wrecktown.Engine.Audio;

/// <summary>
/// One playing instance of a clip and its whole logical state: what plays, where in the clip, volume, mute, pan,
/// looping and the running fade. Both backends keep this state the same way, so what the silent backend reports
/// is what a device would play. Volume, mute and pan may be changed at any time; the backend applies them in its
/// next update. Main thread only.
/// </summary>
public class AudioVoice
{
    private float m_Volume;
    private bool m_Muted;
    private float m_Pan;
    private float m_FadeFrom;
    private float m_FadeDuration;
    private float m_FadeElapsed;

    protected internal AudioVoice(AudioClip clip, in AudioVoiceSettings settings)
    {
        Clip = clip;
        Loop = settings.Loop;
        Pitch = settings.Pitch > 0 && float.IsFinite(settings.Pitch) ? settings.Pitch : 1f;
        FadeTimeBase = settings.FadeTimeBase;
        m_Volume = Clamp01(settings.Volume);
        m_Muted = settings.Muted;
        m_Pan = ClampPan(settings.Pan);
        FadeGain = 1f;
        FadeTarget = 1f;
        float duration = clip.Duration;
        float start = float.IsFinite(settings.StartTime) ? settings.StartTime : 0f;
        Time = duration > 0 ? Math.Clamp(start, 0f, duration) : 0f;
        if (settings.FadeInSeconds > 0)
        {
            FadeGain = 0f;
            BeginFade(1f, settings.FadeInSeconds, AudioFadeEnd.None);
        }
    }

    /// <summary>Unique among the voices of one backend; never reused.</summary>
    public int Id { get; internal set; }

    public AudioClip Clip { get; }

    public AudioVoiceState State { get; internal set; } = AudioVoiceState.Playing;

    public bool Loop { get; }

    public float Pitch { get; }

    /// <summary>The clock the voice's fades run on.</summary>
    public AudioTimeBase FadeTimeBase { get; }

    /// <summary>Volume 0–1 before mute and fade; clamped.</summary>
    public float Volume
    {
        get => m_Volume;
        set
        {
            float v = Clamp01(value);
            if (v != m_Volume)
            {
                m_Volume = v;
                Dirty = true;
            }
        }
    }

    public bool Muted
    {
        get => m_Muted;
        set
        {
            if (value != m_Muted)
            {
                m_Muted = value;
                Dirty = true;
            }
        }
    }

    /// <summary>Stereo position, −1 left, 0 centre, 1 right; clamped.</summary>
    public float Pan
    {
        get => m_Pan;
        set
        {
            float p = ClampPan(value);
            if (p != m_Pan)
            {
                m_Pan = p;
                Dirty = true;
            }
        }
    }

    /// <summary>Position in the clip, seconds.</summary>
    public float Time { get; internal set; }

    /// <summary>How often a looping voice has wrapped round to the start.</summary>
    public int CompletedLoops { get; internal set; }

    /// <summary>The fade's current gain, 0–1; 1 when no fade ever ran.</summary>
    public float FadeGain { get; private set; }

    /// <summary>The gain the running fade heads for (the current gain when none runs).</summary>
    public float FadeTarget { get; private set; }

    /// <summary>What the running fade does when it arrives.</summary>
    public AudioFadeEnd FadeEnd { get; private set; }

    public bool IsFading => m_FadeElapsed < m_FadeDuration;

    /// <summary>Seconds of the running fade still to go on its clock; 0 when none runs.</summary>
    public float FadeSecondsLeft => IsFading ? m_FadeDuration - m_FadeElapsed : 0f;

    /// <summary>Fading out towards its end: the slot it holds is as good as free.</summary>
    public bool IsStopping => State == AudioVoiceState.Playing && FadeEnd == AudioFadeEnd.Stop;

    /// <summary>What reaches the speakers: 0 when muted, stopped or paused, else volume × fade gain.</summary>
    public float EffectiveVolume => State != AudioVoiceState.Playing || m_Muted ? 0f : m_Volume * FadeGain;

    /// <summary>Something the device must hear about changed since the last update.</summary>
    internal bool Dirty { get; set; } = true;

    public override string ToString() =>
        $"Voice {Id} {Clip.Name} {State} t={Time:0.###} vol={EffectiveVolume:0.###}";

    /// <summary>Starts a linear ramp of the gain from where it is now to <paramref name="target"/>.</summary>
    internal void BeginFade(float target, float seconds, AudioFadeEnd end)
    {
        target = Clamp01(target);
        FadeEnd = end;
        FadeTarget = target;
        Dirty = true;
        if (!(seconds > 0) || FadeGain == target)
        {
            FadeGain = target;
            m_FadeDuration = 0;
            m_FadeElapsed = 0;
            return;
        }

        m_FadeFrom = FadeGain;
        m_FadeDuration = seconds;
        m_FadeElapsed = 0;
    }

    /// <summary>Moves the running fade on; true when it arrived in this step (or had arrived with an end to act on).</summary>
    internal bool AdvanceFade(float seconds)
    {
        if (!IsFading)
        {
            return FadeEnd != AudioFadeEnd.None;
        }

        m_FadeElapsed += seconds > 0 ? seconds : 0;
        Dirty = true;
        if (m_FadeElapsed >= m_FadeDuration)
        {
            m_FadeElapsed = m_FadeDuration = 0;
            FadeGain = FadeTarget;
            return FadeEnd != AudioFadeEnd.None;
        }

        FadeGain = m_FadeFrom + ((FadeTarget - m_FadeFrom) * (m_FadeElapsed / m_FadeDuration));
        return false;
    }

    /// <summary>Sets the gain at once, ending any running fade.</summary>
    internal void SetFadeGain(float gain)
    {
        FadeGain = FadeTarget = Clamp01(gain);
        m_FadeDuration = m_FadeElapsed = 0;
        FadeEnd = AudioFadeEnd.None;
        Dirty = true;
    }

    /// <summary>Clears the end action once it was carried out.</summary>
    internal void ClearFadeEnd() => FadeEnd = AudioFadeEnd.None;

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private static float ClampPan(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
}
