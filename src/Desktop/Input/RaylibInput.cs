using System.Numerics;
using Raylib_cs;
using Wrecktown.Engine.Input;

namespace Wrecktown.Desktop.Input;

/// <summary>
/// The mouse as the primary pointer, and the keys the game reads. Under X the buttons come from
/// <see cref="RawButtonListener"/> through a <see cref="ButtonQueue"/>, so no click is lost however short; elsewhere
/// they are polled once a frame. Keys come from the window library's queue of presses, which keeps every press
/// since the last frame. Main thread, once a frame.
/// </summary>
internal sealed class RaylibInput : IInputBackend, IDisposable
{
    private static readonly Dictionary<KeyboardKey, Key> s_Keys = new()
    {
        [KeyboardKey.Escape] = Key.Escape, [KeyboardKey.Enter] = Key.Enter, [KeyboardKey.Space] = Key.Space,
        [KeyboardKey.Backspace] = Key.Back, [KeyboardKey.F1] = Key.F1, [KeyboardKey.F2] = Key.F2,
        [KeyboardKey.F3] = Key.F3, [KeyboardKey.F11] = Key.F11, [KeyboardKey.F12] = Key.F12,
    };

    private readonly RawButtonListener? m_Listener;
    private readonly ButtonQueue m_Buttons = new();
    private readonly Func<ButtonTransition, bool> m_Accept;
    private Vector2 m_WindowPosition;
    private Vector2 m_WindowSize;
    private long m_Frame;

    /// <summary>Starts the raw button listener when X offers one. Call after the window is open.</summary>
    public RaylibInput()
        : this(RawButtonListener.TryStart())
    {
    }

    private RaylibInput(RawButtonListener? listener)
    {
        m_Listener = listener;
        m_Accept = Accept;
    }

    /// <summary>True when every button change is seen (XInput2), false when buttons are polled per frame.</summary>
    public bool SeesEveryClick => m_Listener != null;

    /// <summary>The button changes of the last frame, in order, and that frame's number (for recording input).</summary>
    public ButtonQueue Buttons => m_Buttons;

    public void Sample(InputState state)
    {
        m_Frame++;
        m_WindowSize = new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        state.ScreenSize = m_WindowSize;
        state.Pointer.Position = Raylib.GetMousePosition();
        if (m_Listener != null)
        {
            SampleQueued(state);
        }
        else
        {
            state.Pointer.Pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            state.Pointer.Held = Raylib.IsMouseButtonDown(MouseButton.Left);
            state.Pointer.Released = Raylib.IsMouseButtonReleased(MouseButton.Left);
            state.Pointer.SecondaryPressed = Raylib.IsMouseButtonPressed(MouseButton.Right);
            state.Pointer.SecondaryHeld = Raylib.IsMouseButtonDown(MouseButton.Right);
            state.Pointer.SecondaryReleased = Raylib.IsMouseButtonReleased(MouseButton.Right);
        }

        for (int raw = Raylib.GetKeyPressed(); raw != 0; raw = Raylib.GetKeyPressed())
        {
            if (s_Keys.TryGetValue((KeyboardKey)raw, out var key))
            {
                state.AddKeyPressed(key);
            }
        }
    }

    public void Dispose() => m_Listener?.Dispose();

    private void SampleQueued(InputState state)
    {
        while (m_Listener!.TryDequeue(out var t))
        {
            m_Buttons.Enqueue(t);
        }

        m_WindowPosition = Raylib.GetWindowPosition();
        var at = m_Buttons.Deliver(ref state.Pointer, m_Frame, m_Accept);
        if (at.HasValue)
        {
            // The press lands where it happened, though the window library has not seen the pointer move there yet.
            state.Pointer.Position = at.Value - m_WindowPosition;
        }
    }

    /// <summary>A press counts only while the window has focus and the pointer is over it.</summary>
    private bool Accept(ButtonTransition t)
    {
        var p = t.ScreenPosition - m_WindowPosition;
        return Raylib.IsWindowFocused() && p.X >= 0 && p.Y >= 0 && p.X < m_WindowSize.X && p.Y < m_WindowSize.Y;
    }
}
