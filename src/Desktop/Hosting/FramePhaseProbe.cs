using System.Diagnostics;
using Wrecktown.Engine.Loop;

namespace Wrecktown.Desktop.Hosting;

/// <summary>
/// Marks in the frame's phases, to say where the time goes: the end of the pointer phase (physics starts), the
/// end of physics (behaviours, delayed calls, tweens and particles follow), the end of the late phase (drawing
/// follows) and the end of the frame.
/// </summary>
internal sealed class FramePhaseProbe
{
    private readonly Mark m_BeforePhysics;
    private readonly Mark m_AfterPhysics;
    private readonly Mark m_AfterLate;
    private readonly Mark m_AfterFrame;
    private long m_Begin;

    public FramePhaseProbe(GameEngine engine)
    {
        m_BeforePhysics = new Mark(FramePhase.Pointer);
        m_AfterPhysics = new Mark(FramePhase.Physics);
        m_AfterLate = new Mark(FramePhase.LateUpdate);
        m_AfterFrame = new Mark(FramePhase.EndOfFrame);

        // Each runs after the engine's own systems of its phase, which were added first.
        engine.AddSystem(m_BeforePhysics);
        engine.AddSystem(m_AfterPhysics);
        engine.AddSystem(m_AfterLate);
        engine.AddSystem(m_AfterFrame);
    }

    public void Begin(long timestamp) => m_Begin = timestamp;

    /// <summary>The last frame's physics, update, render and other milliseconds (set by <see cref="End"/>).</summary>
    public double[] Last { get; } = new double[4];

    /// <summary>Adds this frame's physics, update, render and other milliseconds to <paramref name="into"/>.</summary>
    public void End(double[] into)
    {
        long end = Stopwatch.GetTimestamp();
        Last[0] = Ms(m_BeforePhysics.At, m_AfterPhysics.At);
        Last[1] = Ms(m_AfterPhysics.At, m_AfterLate.At);
        Last[2] = Ms(m_AfterLate.At, m_AfterFrame.At);
        Last[3] = Ms(m_Begin, m_BeforePhysics.At) + Ms(m_AfterFrame.At, end);
        for (int i = 0; i < 4; i++)
        {
            into[i] += Last[i];
        }
    }

    private static double Ms(long from, long to) => to > from ? Stopwatch.GetElapsedTime(from, to).TotalMilliseconds : 0;

    private sealed class Mark(FramePhase phase) : IFrameSystem
    {
        public long At;

        public FramePhase Phase { get; } = phase;

        public void Tick(GameEngine engine) => At = Stopwatch.GetTimestamp();
    }
}
