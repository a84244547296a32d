using Wrecktown.Engine.Input;

namespace Wrecktown.Engine.UI;

/// <summary>
/// A value from 0 to 1 drawn as a filled bar: the fill image shows the value as its fill amount in the slider's
/// direction. When interactable, pressing and dragging over the slider sets the value from the pointer.
/// </summary>
public sealed class Slider : Selectable
{
    private float m_Value;
    private Image? m_Fill;
    private SliderDirection m_Direction;
    private bool m_Dragging;

    public Slider()
    {
        Transition = SelectableTransition.None;
    }

    /// <summary>The bar that shows the value; it becomes a filled image in the slider's direction.</summary>
    public Image? FillImage
    {
        get => m_Fill;
        set
        {
            m_Fill = value;
            UpdateFill();
        }
    }

    public SliderDirection Direction
    {
        get => m_Direction;
        set
        {
            m_Direction = value;
            UpdateFill();
        }
    }

    /// <summary>The value, clamped to 0..1.</summary>
    public float Value
    {
        get => m_Value;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == m_Value)
            {
                return;
            }

            m_Value = v;
            UpdateFill();
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>Told the new value whenever it changes; run-time listeners, not copied with templates.</summary>
    public event Action<float>? ValueChanged;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Primary && IsInteractable())
        {
            m_Dragging = true;
            SetFromPointer(eventData.Position);
        }
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (eventData.Button == PointerButton.Primary)
        {
            m_Dragging = false;
        }
    }

    protected internal override void Awake() => UpdateFill();

    protected internal override void Update()
    {
        base.Update();
        if (!m_Dragging)
        {
            return;
        }

        if (!Engine.Input.Pointer.Held || !IsInteractable())
        {
            m_Dragging = false;
            return;
        }

        SetFromPointer(Engine.Input.PointerPosition);
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        ValueChanged = null;
        m_Dragging = false;
    }

    private void SetFromPointer(System.Numerics.Vector2 p)
    {
        var ui = Engine.GetSystem<UiSystem>();
        if (ui == null || !ui.TryGetScreenRect(Node, out var r) || r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        Value = m_Direction switch
        {
            SliderDirection.LeftToRight => (p.X - r.X) / r.Width,
            SliderDirection.RightToLeft => (r.XMax - p.X) / r.Width,
            SliderDirection.BottomToTop => (r.YMax - p.Y) / r.Height,
            _ => (p.Y - r.Y) / r.Height,
        };
    }

    private void UpdateFill()
    {
        if (m_Fill == null)
        {
            return;
        }

        m_Fill.Type = ImageType.Filled;
        m_Fill.FillMethod = m_Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? FillMethod.Horizontal : FillMethod.Vertical;
        m_Fill.FillOrigin = m_Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom ? 1 : 0;
        m_Fill.FillAmount = m_Value;
    }
}
