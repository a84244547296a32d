using Wrecktown.Engine.Input;

namespace Wrecktown.Desktop.Automation;

/// <summary>
/// Plays a <see cref="Recording"/>'s input back, frame by frame, in place of the mouse, keys and script: the engine
/// sees exactly what it saw when the run was recorded. Main thread only.
/// </summary>
internal sealed class InputReplayer : IInputBackend
{
    private readonly Recording m_Recording;
    private PointerState m_Pointer;
    private System.Numerics.Vector2 m_Screen;
    private long m_Frame;

    public InputReplayer(Recording recording)
    {
        m_Recording = recording;
        m_Screen = new(recording.Width, recording.Height);
    }

    /// <summary>The seconds frame <paramref name="frame"/> lasted when recorded without a fixed step; null otherwise.</summary>
    public float? FrameDt(long frame) => m_Recording.Input.TryGetValue(frame, out var f) ? f.Dt : null;

    public void Sample(InputState state)
    {
        if (m_Recording.Input.TryGetValue(m_Frame, out var f))
        {
            if (f.ScreenSize is { } size)
            {
                m_Screen = size;
            }

            if (f.Pointer is { } pointer)
            {
                m_Pointer = pointer;
            }

            foreach (var key in f.Keys)
            {
                state.AddKeyPressed(key);
            }
        }

        state.ScreenSize = m_Screen;
        state.Pointer = m_Pointer;
        m_Frame++;
    }
}
