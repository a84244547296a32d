namespace Wrecktown.Engine.Time;

/// <summary>
/// The engine's clock. Game time is real time scaled by <see cref="TimeScale"/>; at scale 0 game time stands
/// still. Behaviours, tweens, delayed calls and routines read this clock, never the wall clock.
/// </summary>
public sealed class GameClock
{
    private float m_TimeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public float Time { get; private set; }

    /// <summary>Real seconds since start.</summary>
    public float UnscaledTime { get; private set; }

    /// <summary>Frames advanced so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The game speed; 0 pauses game time. Negative values count as 0.</summary>
    public float TimeScale
    {
        get => m_TimeScale;
        set => m_TimeScale = value < 0 ? 0 : value;
    }

    /// <summary>Longest real step taken for one frame, so a stall does not throw the world forward.</summary>
    public float MaxDeltaTime { get; set; } = 1f / 3f;

    internal void Advance(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta))
        {
            realDelta = 0;
        }

        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        float scaled = MathF.Min(realDelta, MaxDeltaTime) * m_TimeScale;
        DeltaTime = scaled;
        Time += scaled;
        FrameCount++;
    }
}
