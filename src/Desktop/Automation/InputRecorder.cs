/*
 * Records input by comparing each frame with the last values written, so an unchanged screen or
 * pointer costs no line. Sample lets the wrapped back-end fill the state first, then appends text
 * records to m_Frames under the current frame number. End puts the recording's header before those
 * lines and an end record after them, giving the layout Recording.Parse reads.
 */
using System.Globalization;
using System.Text;
using Wrecktown.Engine.Input;
using Wrecktown.Engine.Time;

namespace Wrecktown.Desktop.Automation;

/// <summary>
/// Wraps the run's input back-end and writes what it hands the engine each frame (window size, pointer, keys, and
/// the frame's time when there is no fixed step) as the changes of a <see cref="Recording"/>. Writes the file once
/// the run has ended. Main thread only.
/// </summary>
internal sealed class InputRecorder : IInputBackend
{
    private readonly IInputBackend m_Inner;
    private readonly GameClock m_Clock;
    private readonly Recording m_Recording;
    private readonly StringBuilder m_Frames = new();
    private PointerState m_Pointer;
    /// <summary>
    /// No real window has this size, so the first frame writes a screen record.
    /// </summary>
    private System.Numerics.Vector2 m_Screen = new(-1, -1);
    /// <summary>
    /// Counts Sample calls from 0, matching the counter InputReplayer keeps.
    /// </summary>
    private long m_Frame;
    private bool m_Ended;

    public InputRecorder(IInputBackend inner, GameClock clock, Recording recording)
    {
        m_Inner = inner;
        m_Clock = clock;
        m_Recording = recording;
        // NaN equals nothing, itself included, so the first Sample writes the pointer wherever it
        // is.
        m_Pointer.Position = new System.Numerics.Vector2(float.NaN, float.NaN);
    }

    /// <summary>The back-end being recorded.</summary>
    public IInputBackend Inner => m_Inner;

    public void Sample(InputState state)
    {
        m_Inner.Sample(state);
        // After End the input still reaches the engine; only the recording stops.
        if (m_Ended)
        {
            return;
        }

        string frame = m_Frame.ToString(CultureInfo.InvariantCulture);
        if (state.ScreenSize != m_Screen)
        {
            m_Screen = state.ScreenSize;
            m_Frames.Append("f ").Append(frame).Append(" screen ").Append(Recording.Format(m_Screen.X)).Append(' ').Append(Recording.Format(m_Screen.Y)).Append('\n');
        }

        var p = state.Pointer;
        if (!Same(p, m_Pointer))
        {
            m_Pointer = p;
            // A press at 640, 360 in frame 12 reads "f 12 p 640 360 110000"; Parse takes the six
            // flags by position, so their order is fixed.
            m_Frames.Append("f ").Append(frame).Append(" p ").Append(Recording.Format(p.Position.X)).Append(' ').Append(Recording.Format(p.Position.Y)).Append(' ')
                .Append(Bit(p.Pressed)).Append(Bit(p.Held)).Append(Bit(p.Released))
                .Append(Bit(p.SecondaryPressed)).Append(Bit(p.SecondaryHeld)).Append(Bit(p.SecondaryReleased)).Append('\n');
        }

        // Key presses belong to a single frame, so they are written whenever present, not compared
        // with the previous frame.
        if (state.KeysPressed.Count > 0)
        {
            m_Frames.Append("f ").Append(frame).Append(" k");
            foreach (var key in state.KeysPressed)
            {
                m_Frames.Append(' ').Append(key.ToString());
            }

            m_Frames.Append('\n');
        }

        if (m_Recording.FixedDt == null)
        {
            m_Frames.Append("f ").Append(frame).Append(" dt ").Append(Recording.Format(m_Clock.UnscaledDeltaTime)).Append('\n');
        }

        // Advances on unchanged frames too, otherwise later records would replay too early.
        m_Frame++;
    }

    /// <summary>The run is over after <paramref name="frames"/> frames: writes the recording to <paramref name="path"/>.</summary>
    public void End(long frames, string path)
    {
        m_Ended = true;
        m_Recording.Frames = frames;
        var text = new StringBuilder(m_Recording.Header());
        text.Append(m_Frames);
        text.Append("end ").Append(frames.ToString(CultureInfo.InvariantCulture)).Append('\n');
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Written beside the target and then moved over it, so a failed write does not leave a
        // half-finished recording under the final name.
        string temporary = full + ".tmp";
        File.WriteAllText(temporary, text.ToString());
        File.Move(temporary, full, true);
    }

    private static char Bit(bool b) => b ? '1' : '0';

    /// <summary>
    /// Compares exactly the fields a pointer record holds; one left out here could change without
    /// being recorded.
    /// </summary>
    private static bool Same(in PointerState a, in PointerState b) =>
        a.Position == b.Position && a.Pressed == b.Pressed && a.Held == b.Held && a.Released == b.Released
        && a.SecondaryPressed == b.SecondaryPressed && a.SecondaryHeld == b.SecondaryHeld && a.SecondaryReleased == b.SecondaryReleased;
}
