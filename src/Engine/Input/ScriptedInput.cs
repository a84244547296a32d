using System.Numerics;

namespace Wrecktown.Engine.Input;

/// <summary>
/// Input driven by code: headless tests and scripts press, move and release the pointer between frames.
/// A press and its release given before one frame still show as two frames (down, then up).
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly Queue<Action<ScriptedInput>> m_Pending = new();
    private readonly List<Key> m_Keys = new();
    private bool m_Down;
    private bool m_WasDown;
    private bool m_SecondaryDown;
    private bool m_SecondaryWasDown;

    public Vector2 Position { get; private set; }

    /// <summary>The pointer goes down at the point in the next frame.</summary>
    public void Press(Vector2 position) => m_Pending.Enqueue(s => { s.Position = position; s.m_Down = true; });

    /// <summary>The given button goes down at the point in the next frame.</summary>
    public void Press(Vector2 position, PointerButton button)
    {
        if (button == PointerButton.Primary)
        {
            Press(position);
            return;
        }

        m_Pending.Enqueue(s => { s.Position = position; s.m_SecondaryDown = true; });
    }

    /// <summary>The given button goes up in the next frame.</summary>
    public void Release(PointerButton button)
    {
        if (button == PointerButton.Primary)
        {
            Release();
            return;
        }

        m_Pending.Enqueue(s => s.m_SecondaryDown = false);
    }

    /// <summary>The pointer moves (held or not) in the next frame.</summary>
    public void Move(Vector2 position) => m_Pending.Enqueue(s => s.Position = position);

    /// <summary>The pointer goes up in the next frame.</summary>
    public void Release() => m_Pending.Enqueue(s => s.m_Down = false);

    /// <summary>Press, then release one frame later.</summary>
    public void Click(Vector2 position)
    {
        Press(position);
        Release();
    }

    public void PressKey(Key key) => m_Keys.Add(key);

    /// <summary>True while scripted steps wait for frames.</summary>
    public bool HasPending => m_Pending.Count > 0;

    public void Sample(InputState state)
    {
        // One queued step per frame, so edges never collapse.
        if (m_Pending.Count > 0)
        {
            m_Pending.Dequeue()(this);
        }

        state.Pointer.Position = Position;
        state.Pointer.Held = m_Down;
        state.Pointer.Pressed = m_Down && !m_WasDown;
        state.Pointer.Released = !m_Down && m_WasDown;
        m_WasDown = m_Down;
        state.Pointer.SecondaryHeld = m_SecondaryDown;
        state.Pointer.SecondaryPressed = m_SecondaryDown && !m_SecondaryWasDown;
        state.Pointer.SecondaryReleased = !m_SecondaryDown && m_SecondaryWasDown;
        m_SecondaryWasDown = m_SecondaryDown;
        foreach (var k in m_Keys)
        {
            state.AddKeyPressed(k);
        }

        m_Keys.Clear();
    }
}
