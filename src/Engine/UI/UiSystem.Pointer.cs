using System.Numerics;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Input;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.UI;

/// <summary>
/// Pointer dispatch. Enter and leave go to every node on the path from the topmost hit element up whose hover
/// changed; press goes to the nearest press handler from the hit element up; release goes to the node pressed,
/// wherever the pointer now is; click goes to the nearest click handler when it is the same one the press found.
/// Enter, press and click need the receiver interactable (no canvas group above it switched off); leave and
/// release always arrive, so controls never stay stuck hovered or pressed.
/// </summary>
public sealed partial class UiSystem
{
    private readonly PointerEventData m_Event = new();
    private readonly SceneNode?[] m_PressHit = new SceneNode?[2];
    private readonly SceneNode?[] m_ClickTarget = new SceneNode?[2];
    private readonly Vector2[] m_PressPosition = new Vector2[2];
    private List<SceneNode> m_Hovered = new();
    private List<SceneNode> m_NextHovered = new();

    private enum Kind
    {
        Enter,
        Exit,
        Down,
        Up,
        Click,
    }

    /// <summary>The topmost UI node under the pointer in this frame's pointer step, or null.</summary>
    public SceneNode? HitNode { get; private set; }

    /// <summary>The topmost raycast target under a window point in the last built frame, or null.</summary>
    public SceneNode? Raycast(Vector2 point)
    {
        var items = Items;
        for (int i = items.Length - 1; i >= 0; i--)
        {
            if (items[i].Raycast && items[i].Rect.Contains(point))
            {
                return items[i].Graphic.Node;
            }
        }

        return null;
    }

    private void DispatchPointer(InputState input)
    {
        var p = input.Pointer;
        var hit = Raycast(p.Position);
        HitNode = hit;
        if (hit != null)
        {
            input.PointerOverUI = true;
        }

        m_Event.Position = p.Position;
        m_Event.Hovered = hit;
        m_Event.Button = PointerButton.Primary;
        m_Event.PressedNode = null;
        UpdateHover(hit);

        if (p.Pressed)
        {
            Press(hit, PointerButton.Primary, p.Position);
        }

        if (p.SecondaryPressed)
        {
            Press(hit, PointerButton.Secondary, p.Position);
        }

        if (p.Released)
        {
            Release(hit, PointerButton.Primary);
        }

        if (p.SecondaryReleased)
        {
            Release(hit, PointerButton.Secondary);
        }
    }

    private void UpdateHover(SceneNode? hit)
    {
        m_NextHovered.Clear();
        for (var n = hit; n != null; n = n.Parent)
        {
            m_NextHovered.Add(n);
        }

        for (int i = 0; i < m_Hovered.Count; i++)
        {
            var n = m_Hovered[i];
            if (!m_NextHovered.Contains(n))
            {
                Send(n, Kind.Exit);
            }
        }

        // Parents first, as the pointer comes in from outside.
        for (int i = m_NextHovered.Count - 1; i >= 0; i--)
        {
            var n = m_NextHovered[i];
            if (!m_Hovered.Contains(n) && UiSystem.IsInteractable(n))
            {
                Send(n, Kind.Enter);
            }
        }

        (m_Hovered, m_NextHovered) = (m_NextHovered, m_Hovered);
    }

    private void Press(SceneNode? hit, PointerButton button, Vector2 position)
    {
        int b = (int)button;
        m_PressHit[b] = hit;
        m_PressPosition[b] = position;
        m_Event.Button = button;
        m_Event.PressedNode = hit;
        m_Event.PressPosition = position;
        var down = FindHandler(hit, Kind.Down);
        if (down != null && UiSystem.IsInteractable(down))
        {
            Send(down, Kind.Down);
        }

        m_ClickTarget[b] = FindHandler(hit, Kind.Click);
    }

    private void Release(SceneNode? hit, PointerButton button)
    {
        int b = (int)button;
        var pressed = m_PressHit[b];
        var clickTarget = m_ClickTarget[b];
        m_PressHit[b] = null;
        m_ClickTarget[b] = null;
        m_Event.Button = button;
        m_Event.PressedNode = pressed;
        m_Event.PressPosition = m_PressPosition[b];

        var up = FindHandler(pressed, Kind.Up);
        if (up != null)
        {
            Send(up, Kind.Up);
        }

        if (clickTarget != null && ReferenceEquals(FindHandler(hit, Kind.Click), clickTarget) && UiSystem.IsInteractable(clickTarget))
        {
            Send(clickTarget, Kind.Click);
        }
    }

    private static SceneNode? FindHandler(SceneNode? from, Kind kind)
    {
        for (var n = from; n != null; n = n.Parent)
        {
            if (!n.ActiveInHierarchy)
            {
                return null;
            }

            var behaviours = n.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                var b = behaviours[i];
                if (b.IsActiveAndEnabled && Handles(b, kind))
                {
                    return n;
                }
            }
        }

        return null;
    }

    private static bool Handles(Behaviour b, Kind kind) => kind switch
    {
        Kind.Enter => b is IPointerEnterHandler,
        Kind.Exit => b is IPointerExitHandler,
        Kind.Down => b is IPointerDownHandler,
        Kind.Up => b is IPointerUpHandler,
        _ => b is IPointerClickHandler,
    };

    private void Send(SceneNode node, Kind kind)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        var behaviours = node.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case Kind.Enter when b is IPointerEnterHandler h:
                        h.OnPointerEnter(m_Event);
                        break;
                    case Kind.Exit when b is IPointerExitHandler h:
                        h.OnPointerExit(m_Event);
                        break;
                    case Kind.Down when b is IPointerDownHandler h:
                        h.OnPointerDown(m_Event);
                        break;
                    case Kind.Up when b is IPointerUpHandler h:
                        h.OnPointerUp(m_Event);
                        break;
                    case Kind.Click when b is IPointerClickHandler h:
                        h.OnPointerClick(m_Event);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{b.GetType().Name} pointer {kind} on '{node.Name}' failed: {e}");
            }
        }
    }
}
