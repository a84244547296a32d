using System.Numerics;
using Wrecktown.Engine.Input;

namespace Wrecktown.Desktop.Input;

/// <summary>
/// Mouse button transitions waiting for their frames. Each frame takes at most one change of each button, in the
/// order they happened, so a click shorter than a frame is a press in one frame and a release in the next, and a
/// burst of clicks spreads over as many frames as it needs. Main thread only.
/// </summary>
internal sealed class ButtonQueue
{
    /// <summary>More waiting changes than this means nobody is stepping frames; the oldest go.</summary>
    public const int Capacity = 64;

    private readonly Queue<ButtonTransition>[] m_Pending = [new(), new()];
    private readonly bool[] m_Down = new bool[2];
    private readonly List<ButtonTransition> m_Delivered = new(2);

    /// <summary>The changes handed to the game by the last <see cref="Deliver"/>, in order (at most one a button).</summary>
    public IReadOnlyList<ButtonTransition> Delivered => m_Delivered;

    /// <summary>The frame of the last <see cref="Deliver"/>.</summary>
    public long DeliveredFrame { get; private set; }

    /// <summary>Transitions still waiting for a frame.</summary>
    public int PendingCount => m_Pending[0].Count + m_Pending[1].Count;

    public void Enqueue(ButtonTransition transition)
    {
        var queue = m_Pending[(int)transition.Button];
        if (queue.Count >= Capacity)
        {
            queue.Dequeue();
        }

        queue.Enqueue(transition);
    }

    /// <summary>
    /// Sets the buttons of <paramref name="pointer"/> for frame <paramref name="frame"/>: at most one change a button.
    /// <paramref name="accept"/> says whether a press counts (the window had focus and the pointer was over it); a
    /// refused press is dropped with nothing, and its release then changes nothing either. Returns the position of
    /// the primary change of this frame, if any, else the secondary's, else null.
    /// </summary>
    public Vector2? Deliver(ref PointerState pointer, long frame, Func<ButtonTransition, bool> accept)
    {
        m_Delivered.Clear();
        DeliveredFrame = frame;
        Vector2? at = null;
        for (int b = 0; b < 2; b++)
        {
            bool pressed = false, released = false;
            var queue = m_Pending[b];
            while (queue.TryDequeue(out var t))
            {
                // A release of a press that never counted, or a repeat of the state the button is in, changes nothing.
                if (t.Down == m_Down[b] || (t.Down && !accept(t)))
                {
                    continue;
                }

                m_Down[b] = t.Down;
                pressed = t.Down;
                released = !t.Down;
                m_Delivered.Add(t);
                at ??= t.ScreenPosition;
                break;
            }

            if (b == (int)PointerButton.Primary)
            {
                pointer.Pressed = pressed;
                pointer.Released = released;
                pointer.Held = m_Down[b];
            }
            else
            {
                pointer.SecondaryPressed = pressed;
                pointer.SecondaryReleased = released;
                pointer.SecondaryHeld = m_Down[b];
            }
        }

        return at;
    }
}
