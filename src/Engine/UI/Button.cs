using Wrecktown.Engine.Input;

namespace Wrecktown.Engine.UI;

/// <summary>
/// A clickable control: a primary-button click while interactable runs <see cref="Clicked"/> listeners added by
/// code, then the click actions bound by name in the layout (<see cref="OnClick"/>).
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Operations bound by name in the layout; copied with templates.</summary>
    public UIActionList OnClick { get; private set; } = new();

    /// <summary>Listeners added by code at run time; template copies do not inherit them.</summary>
    public event Action<Button>? Clicked;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Primary)
        {
            Click();
        }
    }

    /// <summary>Clicks the button from code: does what a pointer click does when interactable.</summary>
    public void Click()
    {
        if (!IsInteractable())
        {
            return;
        }

        Clicked?.Invoke(this);
        OnClick.Invoke();
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        Clicked = null;
    }
}
