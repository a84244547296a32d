namespace Wrecktown.Engine.Tweening;

/// <summary>
/// A reference to a running tween for setting its easing, delay and completion, or for killing it. Stays safe after
/// the tween ended: every call is then a no-op. Main thread only.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? m_Tween;
    private readonly int m_Version;
    private readonly TweenService? m_Service;

    internal TweenHandle(TweenService service, Tween tween)
    {
        m_Service = service;
        m_Tween = tween;
        m_Version = tween.Version;
    }

    /// <summary>True while the tween runs (or waits for its delay).</summary>
    public bool IsActive => m_Tween != null && m_Tween.Version == m_Version && !m_Tween.Killed && !m_Tween.Done;

    /// <summary>Seconds of the tween that have run, its delay not counted.</summary>
    public float Elapsed => IsActive ? (float)Math.Max(0, m_Tween!.Elapsed - m_Tween.Delay) : 0f;

    public TweenHandle SetEase(Ease ease)
    {
        if (IsActive)
        {
            m_Tween!.Ease = ease;
        }

        return this;
    }

    /// <summary>Waits this many seconds of game time before moving; the start value is read when the wait ends.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (IsActive)
        {
            m_Tween!.Delay = MathF.Max(0, seconds);
            m_Tween.Captured = m_Tween.Delay <= 0;
        }

        return this;
    }

    /// <summary>Called once on the main thread when the tween reaches its end; not when it is killed or taken over.</summary>
    public TweenHandle OnComplete(Action? callback)
    {
        if (IsActive)
        {
            m_Tween!.OnComplete = callback;
        }

        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (IsActive)
        {
            m_Service!.Kill(m_Tween!, complete);
        }
    }
}
