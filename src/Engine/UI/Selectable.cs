using Wrecktown.Engine.Input;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.UI;

/// <summary>
/// Base of pointer-driven controls: tracks hover and press from the pointer callbacks and shows normal, hover,
/// pressed and disabled looks on its target image by colour tint or sprite swap. Not interactable (its own flag,
/// a canvas group above, or disabled) means the disabled look and no clicks.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private SelectableState m_Applied = (SelectableState)(-1);
    private Color m_BaseColor = Color.White;
    private bool m_BaseCaptured;

    public bool Interactable { get; set; } = true;

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    /// <summary>The image that shows the state; usually the control's background.</summary>
    public Image? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HoverColor { get; set; } = new(1.08f, 1.08f, 1.08f, 1f);

    public Color PressedColor { get; set; } = new(0.8f, 0.8f, 0.8f, 1f);

    public Color DisabledColor { get; set; } = new(0.75f, 0.75f, 0.75f, 0.6f);

    /// <summary>Sprite of the normal state for sprite swap; taken from the target when left null.</summary>
    public Sprite? NormalSprite { get; set; }

    public Sprite? HoverSprite { get; set; }

    public Sprite? PressedSprite { get; set; }

    public Sprite? DisabledSprite { get; set; }

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    /// <summary>The look this frame.</summary>
    public SelectableState State => !IsInteractable() ? SelectableState.Disabled
        : IsPressed && IsHovered ? SelectableState.Pressed
        : IsHovered ? SelectableState.Hover
        : SelectableState.Normal;

    /// <summary>Own flag, enabled on an active node, and no canvas group above switching interaction off.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && UiSystem.IsInteractable(Node);

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsHovered = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsHovered = false;
        ApplyState();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Primary)
        {
            IsPressed = true;
            ApplyState();
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Primary)
        {
            IsPressed = false;
            ApplyState();
        }
    }

    protected internal override void Update() => ApplyState();

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        ApplyState();
    }

    /// <summary>Shows the current state on the target when it changed.</summary>
    protected void ApplyState()
    {
        var target = TargetGraphic;
        if (target == null || Transition == SelectableTransition.None)
        {
            return;
        }

        var state = State;
        if (state == m_Applied)
        {
            return;
        }

        m_Applied = state;
        if (Transition == SelectableTransition.ColorTint)
        {
            if (!m_BaseCaptured)
            {
                m_BaseColor = target.Color;
                m_BaseCaptured = true;
            }

            target.Color = m_BaseColor * state switch
            {
                SelectableState.Hover => HoverColor,
                SelectableState.Pressed => PressedColor,
                SelectableState.Disabled => DisabledColor,
                _ => NormalColor,
            };
            return;
        }

        NormalSprite ??= target.Sprite;
        target.Sprite = state switch
        {
            SelectableState.Hover => HoverSprite ?? NormalSprite,
            SelectableState.Pressed => PressedSprite ?? HoverSprite ?? NormalSprite,
            SelectableState.Disabled => DisabledSprite ?? NormalSprite,
            _ => NormalSprite,
        };
    }

    internal override void OnCloned()
    {
        m_Applied = (SelectableState)(-1);
        m_BaseCaptured = false;
        IsHovered = false;
        IsPressed = false;
    }
}
