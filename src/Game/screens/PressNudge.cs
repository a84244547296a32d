using System.Numerics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;

namespace Wrecktown.Game.Screens;

/// <summary>Moves a button's content down while the button shows pressed, as its face sinks onto the lip.</summary>
public sealed class PressNudge : Behaviour
{
    private bool m_Down;

    /// <summary>The button whose state is followed.</summary>
    public Selectable? Button { get; set; }

    /// <summary>The content that moves (label or glyph).</summary>
    public RectTransform? Content { get; set; }

    /// <summary>How far it moves, in canvas units (y down).</summary>
    public float Offset { get; set; } = 4f;

    protected override void Update()
    {
        if (Button == null || Content == null)
        {
            return;
        }

        bool down = Button.State == SelectableState.Pressed;
        if (down != m_Down)
        {
            m_Down = down;
            Content.AnchoredPosition += new Vector2(0, down ? Offset : -Offset);
        }
    }

    protected override void OnDisable()
    {
        if (m_Down && Content != null)
        {
            m_Down = false;
            Content.AnchoredPosition -= new Vector2(0, Offset);
        }
    }
}
