namespace Wrecktown.Engine.UI;

/// <summary>A behaviour told when a button goes down and up over the same handler. Called in the UI pointer step of the frame.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
